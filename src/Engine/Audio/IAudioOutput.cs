namespace Waketrail.Engine.Audio;

/// <summary>
/// Where the mixer's sound goes. Once per frame (on the main thread) the audio system asks how many frames the
/// output wants, renders them in blocks of at most <see cref="AudioSystem.BlockFrames"/> frames and hands each
/// block over: interleaved stereo float at <see cref="AudioSystem.SampleRate"/>.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False for outputs that drop the sound: the mixer then only advances the sources, without mixing.</summary>
    bool NeedsSamples { get; }

    /// <summary>How many frames to render now, given the game frame's real duration in seconds.</summary>
    int FramesWanted(float deltaTime);

    /// <summary>
    /// How many frames to render now so that about <paramref name="seconds"/> of sound wait in the device's queue.
    /// Outputs that only keep game time (no device) want none: they must never run ahead of the game's clock.
    /// </summary>
    int FramesToQueue(float seconds) => 0;

    /// <summary>Takes one rendered block; the span is only valid during the call.</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);
}
