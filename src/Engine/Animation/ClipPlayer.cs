using Waketrail.Engine.Core;

namespace Waketrail.Engine.Animation;

/// <summary>
/// Plays single clips on its object without a state machine (UI animations such as the title's): a default
/// <see cref="Clip"/>, more clips by name in <see cref="Clips"/>, events called on the object's behaviours. A clip that
/// does not loop stops at its end and holds its last pose.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly ClipPlayback _playback = new();
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private bool _playing;
    internal int SystemIndex = -1;

    /// <summary>The default clip, played by <see cref="Play()"/>.</summary>
    public AnimationClip? Clip;

    /// <summary>Other clips that <see cref="Play(string)"/> can play by name.</summary>
    public AnimationClip[] Clips = [];

    /// <summary>Play the default clip whenever the component is enabled.</summary>
    public bool PlayAutomatically = true;

    /// <summary>Playback speed.</summary>
    public float Speed = 1f;

    /// <summary>Advance with unscaled time (keeps playing while the time scale is 0).</summary>
    public bool UseUnscaledTime;

    /// <summary>True while a clip plays (a clip that does not loop stops at its end).</summary>
    public bool IsPlaying => _playing;

    /// <summary>The clip playing or last played.</summary>
    public AnimationClip? CurrentClip => _playback.Clip;

    /// <summary>Seconds since the current clip started (not wrapped for looping clips).</summary>
    public float Time => (float)_playback.Time;

    /// <summary>Rounds played of the current clip.</summary>
    public float NormalizedTime => (float)_playback.NormalizedTime;

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (Clip is null)
        {
            GameObject.World.Log.Warning($"ClipPlayer on '{GameObject.Path}' has no default clip to play.");
            return false;
        }
        Start(Clip);
        return true;
    }

    /// <summary>Plays the clip of that name (the default clip or one of <see cref="Clips"/>) from its start.</summary>
    public bool Play(string clipName)
    {
        var clip = FindClip(clipName);
        if (clip is null)
        {
            GameObject.World.Log.Warning($"ClipPlayer on '{GameObject.Path}' has no clip named '{clipName}'.");
            return false;
        }
        Start(clip);
        return true;
    }

    /// <summary>True while the clip of that name plays.</summary>
    public bool IsPlayingClip(string clipName) => _playing && _playback.Clip?.Name == clipName;

    /// <summary>Stops playing; the pose stays where it is.</summary>
    public void Stop()
    {
        _playing = false;
        _playback.Stop();
    }

    protected override void OnEnable()
    {
        World.Animation.Add(this);
        if (PlayAutomatically && Clip is not null) Start(Clip);
    }

    protected override void OnDisable() => World.Animation.Remove(this);

    internal void Tick(float deltaTime)
    {
        if (!_playing) return;
        int generation = _playback.Generation;
        if (!_playback.Advance((double)deltaTime * Speed)) return;
        if (!IsActiveAndEnabled || generation != _playback.Generation) return;
        _playback.Apply();
        if (_playback.Finished) _playing = false;
    }

    private void Start(AnimationClip clip)
    {
        if (!_bindings.TryGetValue(clip, out var binding))
        {
            binding = new ClipBinding(clip, GameObject);
            _bindings[clip] = binding;
        }
        _playback.Start(clip, binding, 0d);
        _playing = true;
    }

    private AnimationClip? FindClip(string name)
    {
        if (Clip is not null && Clip.Name == name) return Clip;
        foreach (var c in Clips)
            if (c is not null && c.Name == name) return c;
        return null;
    }
}
