/*
 * Links a clip's data to live objects. The constructor looks up each track's target and stores it
 * under the track's own index, so the clip's lists must keep their order and length while the
 * binding is in use. Apply evaluates the tracks at a clip time and writes to those targets, while
 * Fire sends one event by its index. A path that leads nowhere is warned about during construction
 * and leaves a null, which Apply skips. Sprite frames are sent only on change, so
 * ForgetShownFrames has to run before a new pass.
 */
using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Animation;

/// <summary>
/// A clip's tracks resolved against one animated object: the transforms, colour and alpha targets and frame targets
/// its tracks write, found once (when the object first plays the clip) so that playing allocates and searches nothing.
/// </summary>
internal sealed class ClipBinding
{
    private readonly GameObject _owner;
    private readonly Transform?[] _transforms;
    private readonly IHasColor?[] _colors;
    private readonly IHasAlpha?[] _alphas;
    private readonly ISpriteFrameTarget?[] _frameTargets;
    /// <summary>
    /// Index of the frame last sent per sprite track; -1 matches no real frame, so the next pose
    /// sends whatever it finds.
    /// </summary>
    private readonly int[] _shownFrames;
    private readonly bool[] _eventWarned;

    public ClipBinding(AnimationClip clip, GameObject owner)
    {
        Clip = clip;
        _owner = owner;
        var tracks = clip.Tracks;
        _transforms = new Transform?[tracks.Count];
        _colors = new IHasColor?[tracks.Count];
        _alphas = new IHasAlpha?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = Find(tracks[i].Path);
            _transforms[i] = tr;
            if (tr is null) continue;
            if (tracks[i].Property is AnimatedProperty.Color or AnimatedProperty.Alpha)
            {
                _colors[i] = tr.GameObject.GetComponent<IHasColor>();
                _alphas[i] = tr.GameObject.GetComponent<IHasAlpha>();
                // A colour target serves both kinds of track, since alpha can be written into the
                // colour. An object with only IHasAlpha therefore passes for an Alpha track but is
                // warned about for a Color track.
                if (_colors[i] is null && (tracks[i].Property == AnimatedProperty.Color || _alphas[i] is null))
                    Warn($"'{tr.GameObject.Path}' has nothing with a colour for its {tracks[i].Property} track");
            }
        }
        var sprites = clip.SpriteTracks;
        _frameTargets = new ISpriteFrameTarget?[sprites.Count];
        _shownFrames = new int[sprites.Count];
        for (int i = 0; i < sprites.Count; i++)
        {
            var tr = Find(sprites[i].Path);
            _frameTargets[i] = tr?.GameObject.GetComponent<ISpriteFrameTarget>();
            if (tr is not null && _frameTargets[i] is null) Warn($"'{tr.GameObject.Path}' shows no sprite frames");
        }
        _eventWarned = new bool[clip.Events.Count];
        // A new int array holds zeros, which would read as "frame 0 already shown" and suppress
        // the first frame.
        ForgetShownFrames();
    }

    public AnimationClip Clip { get; }

    private Transform? Find(string path)
    {
        if (path.Length == 0) return _owner.Transform;
        var found = _owner.Transform.Find(path);
        if (found is null) Warn($"no object at path '{path}' under '{_owner.Path}'");
        return found;
    }

    private void Warn(string what) => _owner.World.Log.Warning($"Animation clip '{Clip.Name}': {what}.");

    /// <summary>Makes the next pose write every sprite frame again (a new pass may start on any frame).</summary>
    public void ForgetShownFrames() => Array.Fill(_shownFrames, -1);

    /// <summary>Writes the clip's pose at <paramref name="time"/> seconds into the bound targets.</summary>
    public void Apply(float time)
    {
        var tracks = Clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = _transforms[i];
            // The binding outlives single poses, so a target found at construction may have been
            // destroyed since.
            if (tr is null || !tr.IsAlive) continue;
            var track = tracks[i];
            Vector4 v = track.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                {
                    var p = tr.LocalPosition;
                    // Components the track does not key keep their current value: with 2
                    // dimensions x and y come from the keys and z stays.
                    tr.LocalPosition = new Vector3(v.X, track.Dimensions >= 2 ? v.Y : p.Y, track.Dimensions >= 3 ? v.Z : p.Z);
                    break;
                }
                case AnimatedProperty.Scale:
                {
                    var s = tr.LocalScale;
                    tr.LocalScale = new Vector3(v.X, track.Dimensions >= 2 ? v.Y : s.Y, track.Dimensions >= 3 ? v.Z : s.Z);
                    break;
                }
                case AnimatedProperty.Rotation:
                    tr.LocalRotation = v.X;
                    break;
                case AnimatedProperty.Color:
                    if (_colors[i] is { } c)
                        c.Color = new Color(v.X, v.Y, v.Z, track.Dimensions >= 4 ? v.W : c.Color.A);
                    break;
                case AnimatedProperty.Alpha:
                    // The colour's own alpha comes first; IHasAlpha is written only when the
                    // object has no colour target.
                    if (_colors[i] is { } tint) tint.Color = tint.Color.WithAlpha(v.X);
                    else if (_alphas[i] is { } group) group.Alpha = v.X;
                    break;
            }
        }

        var sprites = Clip.SpriteTracks;
        for (int i = 0; i < sprites.Count; i++)
        {
            if (_frameTargets[i] is not { } target) continue;
            int frame = sprites[i].FrameAt(time);
            // A track without frames gives -1. At 12 frames per second, times 0.30 and 0.32 both
            // give frame 3, so the second sends nothing; 0.34 gives frame 4 and is sent.
            if (frame < 0 || frame == _shownFrames[i]) continue;
            _shownFrames[i] = frame;
            target.SetSpriteFrame(sprites[i].Frames[frame]);
        }
    }

    /// <summary>Calls an event's method on the behaviours of the animated object.</summary>
    public void Fire(int index)
    {
        var e = Clip.Events[index];
        int handled = _owner.World.Messages.SendTo(_owner, e.FunctionName, e.Argument);
        if (handled == 0 && !_eventWarned[index])
        {
            // Set once per event and not cleared by a new pass, so a looping clip does not log the
            // same warning every round.
            _eventWarned[index] = true;
            _owner.World.Log.Warning($"Animation event '{e.FunctionName}' of clip '{Clip.Name}' has no receiver on '{_owner.Path}'.");
        }
    }
}
