using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Logging;

namespace Waketrail.Engine.Desktop.Audio;

/// <summary>
/// Streams the mixer to the sound device through MonoGame's dynamic sound instance: 48 kHz stereo, 16-bit, kept
/// three buffers of 1024 frames (about 64 ms) ahead, one more each time the device is found run dry (up to eight),
/// and more while scenes load (the audio system asks). Used from the main thread only. When there is no device (or it
/// fails later) it turns silent with one warning and from then on only keeps game time, like the null output.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    /// <summary>Buffers kept queued at first; fewer under-ran on this kind of machine.</summary>
    public const int QueuedBuffers = 3;

    /// <summary>The most buffers kept queued in normal play after the device has run dry (about 170 ms).</summary>
    public const int MaxQueuedBuffers = 8;

    // A failed OpenAL start cannot be retried in the same process (a second one seems to work but stays broken).
    private static bool s_deviceFailed;

    private readonly Logger? _log;
    private readonly NullAudioOutput _clock = new();
    private readonly byte[] _pcm = new byte[AudioSystem.BlockFrames * 4];
    private DynamicSoundEffectInstance? _instance;
    private bool _started;
    private int _depth = QueuedBuffers;

    /// <summary>Opens the device; <paramref name="log"/> (usually the world's) receives the one warning if it cannot.</summary>
    public MonoGameAudioOutput(Logger? log = null)
    {
        _log = log;
        if (s_deviceFailed) return;
        try
        {
            _instance = new DynamicSoundEffectInstance(AudioSystem.SampleRate, AudioChannels.Stereo);
        }
        catch (Exception ex)
        {
            GoSilent(ex);
        }
    }

    /// <summary>Buffers kept queued in normal play now.</summary>
    public int QueueDepth => _depth;

    /// <summary>True when no device plays the sound.</summary>
    public bool IsSilent => _instance is null;

    public bool NeedsSamples => _instance is not null;

    public int FramesWanted(float deltaTime)
    {
        if (_instance is null) return _clock.FramesWanted(deltaTime);
        try
        {
            // The queue count only drops when the dispatcher runs; a Game runs it each tick, other hosts rely on this.
            FrameworkDispatcher.Update();
            int pending = _instance.PendingBufferCount;
            // A queue found empty has run dry: the machine stalls longer than this queue lasts, so keep one more.
            if (_started && pending == 0 && _depth < MaxQueuedBuffers) _depth++;
            int free = _depth - pending;
            return free > 0 ? free * AudioSystem.BlockFrames : 0;
        }
        catch (Exception ex)
        {
            GoSilent(ex);
            return _clock.FramesWanted(deltaTime);
        }
    }

    public int FramesToQueue(float seconds)
    {
        if (_instance is null) return 0;
        try
        {
            FrameworkDispatcher.Update();
            int wanted = (int)Math.Ceiling(seconds * AudioSystem.SampleRate / AudioSystem.BlockFrames);
            int free = wanted - _instance.PendingBufferCount;
            return free > 0 ? free * AudioSystem.BlockFrames : 0;
        }
        catch (Exception ex)
        {
            GoSilent(ex);
            return 0;
        }
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (_instance is null) return;
        int count = Math.Min(interleavedStereo.Length, _pcm.Length / 2);
        for (int i = 0; i < count; i++)
        {
            int v = (int)MathF.Round(Math.Clamp(interleavedStereo[i], -1f, 1f) * 32767f);
            _pcm[i * 2] = (byte)v;
            _pcm[i * 2 + 1] = (byte)(v >> 8);
        }
        try
        {
            _instance.SubmitBuffer(_pcm, 0, count * 2);
            if (!_started)
            {
                _instance.Play();
                _started = true;
            }
        }
        catch (Exception ex)
        {
            GoSilent(ex);
        }
    }

    public void Dispose()
    {
        var instance = _instance;
        _instance = null;
        if (instance is null) return;
        try
        {
            instance.Stop();
            instance.Dispose();
        }
        catch (Exception) { /* closing a broken device has nothing left to report */ }
    }

    private void GoSilent(Exception ex)
    {
        bool first = !s_deviceFailed;
        s_deviceFailed = true;
        var instance = _instance;
        _instance = null;
        try { instance?.Dispose(); }
        catch (Exception) { /* already broken */ }
        if (!first) return;
        string message = ex is NoAudioHardwareException
            ? "No audio device; the game runs without sound."
            : $"The audio device failed ({ex.GetType().Name}: {ex.Message}); the game runs without sound.";
        if (_log is not null) _log.Warning(message);
        else Log.Warning(message);
    }
}
