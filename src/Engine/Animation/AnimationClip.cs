namespace Waketrail.Engine.Animation;

/// <summary>
/// An animation clip: sprite-frame tracks, property tracks and events over a length, looping or not. Loaded from
/// "*.anim.yaml" content files or built in code.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<PropertyTrack> _tracks = new();
    private readonly List<SpriteFrameTrack> _spriteTracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1f;

    public AnimationClip(string name) => Name = name ?? string.Empty;

    /// <summary>The clip's name; override controllers replace clips by it.</summary>
    public string Name { get; set; }

    /// <summary>The resource path it was loaded from (empty for clips made in code).</summary>
    public string ResourcePath { get; internal set; } = string.Empty;

    /// <summary>Whether the clip starts over at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds; unless set, the time of the last key, frame or event.</summary>
    public float Length
    {
        get => _length >= 0f ? _length : NaturalLength();
        set => _length = value;
    }

    public IReadOnlyList<PropertyTrack> Tracks => _tracks;
    public IReadOnlyList<SpriteFrameTrack> SpriteTracks => _spriteTracks;

    /// <summary>The events, in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public void AddTrack(PropertyTrack track) => _tracks.Add(track);
    public void AddSpriteTrack(SpriteFrameTrack track) => _spriteTracks.Add(track);

    public void AddEvent(AnimationEvent animationEvent)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > animationEvent.Time) i--;
        _events.Insert(i, animationEvent);
    }

    private float NaturalLength()
    {
        float end = 0f;
        foreach (var t in _tracks) end = Math.Max(end, t.EndTime);
        foreach (var s in _spriteTracks) end = Math.Max(end, s.Duration);
        foreach (var e in _events) end = Math.Max(end, e.Time);
        return end;
    }

    public override string ToString() => $"AnimationClip {Name}";
}
