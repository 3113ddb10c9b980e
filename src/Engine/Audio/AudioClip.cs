using Waketrail.Engine.Core;

namespace Waketrail.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved samples (-1..1) with a rate and a channel count (mono or stereo). Clips read from
/// 8- and 16-bit files keep their 16-bit samples (half the memory of floats), outside the collected heap; long
/// 16-bit ones (music) are read from their file as they play; clips made in code, and files of deeper formats,
/// hold floats.
/// </summary>
public sealed class AudioClip
{
    /// <summary>What one 16-bit step is worth as a float sample.</summary>
    internal const float Pcm16Scale = 1f / 32768f;

    // A float[], a NativeBuffer<short> or a StreamedPcm16; the mixer reads the reference once per block, so a clip turned to
    // floats by SetData while it plays is read whole from one or the other.
    private volatile object _data;

    private AudioClip(string name, object data, int frames, int channels, int frequency)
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

    /// <summary>
    /// The interleaved samples as the mixer reads them: a float[] (-1..1), a <see cref="NativeBuffer{T}"/> of shorts
    /// (× <see cref="Pcm16Scale"/>) or the same shorts in their file (<see cref="StreamedPcm16"/>).
    /// </summary>
    internal object Data => _data;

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

    /// <summary>Wraps already decoded interleaved 16-bit samples (taken, not copied).</summary>
    internal static AudioClip FromPcm16(string name, NativeBuffer<short> data, int channels, int frequency)
        => new(name, data, data.Length / channels, channels, frequency);

    /// <summary>Wraps 16-bit samples read from their file as they play.</summary>
    internal static AudioClip FromStream(string name, StreamedPcm16 data, int frames, int channels, int frequency)
        => new(name, data, frames, channels, frequency);

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/>; false when they do not fit.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        long start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start + data.Length > (long)Samples * Channels) return false;
        // Floats given are kept as given (GetData gives them back), so a 16-bit clip turns into a float one first.
        var floats = _data as float[] ?? ToFloats();
        data.CopyTo(floats.AsSpan((int)start));
        _data = floats;
        return true;
    }

    /// <summary>Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        var samples = _data;
        long length = (long)Samples * Channels;
        long start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start > length) return false;
        int count = (int)Math.Min(data.Length, length - start);
        switch (samples)
        {
            case float[] floats:
                floats.AsSpan((int)start, count).CopyTo(data);
                break;
            case NativeBuffer<short> buffer:
                Scale(buffer.Span.Slice((int)start, count), data);
                GC.KeepAlive(buffer);
                break;
            default:
                ((StreamedPcm16)samples).Read(start, data[..count]);
                break;
        }
        return true;
    }

    private static void Scale(ReadOnlySpan<short> pcm, Span<float> into)
    {
        for (int i = 0; i < pcm.Length; i++) into[i] = pcm[i] * Pcm16Scale;
    }

    private float[] ToFloats()
    {
        var floats = new float[Samples * Channels];
        GetData(floats, 0);
        return floats;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
