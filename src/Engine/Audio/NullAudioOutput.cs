namespace Waketrail.Engine.Audio;

/// <summary>
/// The silent output of headless runs and machines without a device: it asks for exactly as many frames as game
/// time passed, so sources still reach their ends when they would have been heard ending.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private double _carry;

    public bool NeedsSamples => false;

    public int FramesWanted(float deltaTime)
    {
        if (!(deltaTime > 0f)) return 0;
        _carry += deltaTime * (double)AudioSystem.SampleRate;
        int frames = (int)_carry;
        _carry -= frames;
        return frames;
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo) { }

    public void Dispose() { }
}
