namespace Waketrail.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples (-1..1) with a rate and a channel count (mono or stereo).</summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int frames, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Samples = frames;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>The clip's name (the file name without its extension for loaded clips).</summary>
    public string Name { get; set; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;

    /// <summary>The samples, interleaved; the mixer reads them directly.</summary>
    internal float[] Data => _data;

    /// <summary>Creates a silent clip to be filled with <see cref="SetData"/>; null (with a warning) for bad sizes.</summary>
    public static AudioClip? Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples <= 0 || channels is < 1 or > 2 || frequency is < 1000 or > 384000)
        {
            Logging.Log.Warning($"Audio clip \"{name}\" not created: {lengthSamples} frames, {channels} channels, {frequency} Hz is not a clip this engine plays (1 or 2 channels, 1000..384000 Hz).");
            return null;
        }
        return new AudioClip(name, new float[(long)lengthSamples * channels], lengthSamples, channels, frequency);
    }

    /// <summary>Wraps already decoded interleaved samples (taken, not copied).</summary>
    internal static AudioClip FromInterleaved(string name, float[] data, int channels, int frequency)
        => new(name, data, data.Length / channels, channels, frequency);

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/>; false when they do not fit.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        long start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start + data.Length > _data.Length) return false;
        data.CopyTo(_data.AsSpan((int)start));
        return true;
    }

    /// <summary>Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        long start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int count = (int)Math.Min(data.Length, _data.Length - start);
        _data.AsSpan((int)start, count).CopyTo(data);
        return true;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
