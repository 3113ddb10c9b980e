namespace Waketrail.Engine.Audio;

/// <summary>
/// Keeps everything the mixer renders (game time driven, like <see cref="NullAudioOutput"/>), for tests and
/// tools that inspect the sound. It grows without bound: not for long runs.
/// </summary>
public sealed class MemoryAudioOutput : IAudioOutput
{
    private readonly NullAudioOutput _clock = new();
    private float[] _samples;
    private int _count;

    public MemoryAudioOutput(int capacityFrames = AudioSystem.SampleRate) => _samples = new float[Math.Max(2, capacityFrames * 2)];

    public bool NeedsSamples => true;

    /// <summary>Frames received so far.</summary>
    public int Frames => _count / 2;

    /// <summary>The interleaved stereo samples received so far.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    public int FramesWanted(float deltaTime) => _clock.FramesWanted(deltaTime);

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (_count + interleavedStereo.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + interleavedStereo.Length));
        interleavedStereo.CopyTo(_samples.AsSpan(_count));
        _count += interleavedStereo.Length;
    }

    /// <summary>Forgets what was received.</summary>
    public void Clear() => _count = 0;

    public void Dispose() { }
}
