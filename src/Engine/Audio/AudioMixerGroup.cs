namespace Waketrail.Engine.Audio;

/// <summary>A bus of an <see cref="AudioMixer"/>: sources routed to it are scaled by its level and by its ancestors'.</summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = new();
    private float _volumeDb;
    private float _gain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volumeDb)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
        parent?._children.Add(this);
        VolumeDb = volumeDb;
        DefaultVolumeDb = _volumeDb;
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer AudioMixer { get; }

    public string Name { get; }

    /// <summary>Names from the top group down, joined by '/' ("Master/BGM").</summary>
    public string Path { get; }

    /// <summary>The group this one feeds, or null for the top group.</summary>
    public AudioMixerGroup? Parent { get; }

    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>Level in decibels, clamped to -80..20; -80 dB is silence.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            _volumeDb = float.IsNaN(value) ? AudioMath.SilenceDb : Math.Clamp(value, AudioMath.SilenceDb, AudioMath.MaxDb);
            _gain = AudioMath.DbToGain(_volumeDb);
        }
    }

    /// <summary>The level the content gave this group.</summary>
    public float DefaultVolumeDb { get; }

    /// <summary>Linear gain of this group times that of every group above it.</summary>
    internal float EffectiveGain
    {
        get
        {
            float g = _gain;
            for (var p = Parent; p is not null && g > 0f; p = p.Parent) g *= p._gain;
            return g;
        }
    }

    public override string ToString() => $"{Path} ({_volumeDb:0.#} dB)";
}
