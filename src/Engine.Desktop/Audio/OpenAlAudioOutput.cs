using Waketrail.Engine.Audio;
using Waketrail.Engine.Logging;

namespace Waketrail.Engine.Desktop.Audio;

/// <summary>
/// Streams the mixer to the sound device through OpenAL Soft (the library MonoGame ships): 48 kHz stereo, 16-bit,
/// queued on one source from a fixed ring of buffers, so that no block creates an object. Kept three blocks of
/// 1024 frames (about 64 ms) ahead, one more each time the device is found run dry (up to eight), and more while
/// scenes load (the audio system asks). Used from the main thread only. When there is no device (or it fails later)
/// it turns silent with one warning and from then on only keeps game time, like the null output.
/// </summary>
/// <remarks>
/// The device and context are this output's own. MonoGame's sound controller would open the same device, but it
/// takes every source OpenAL Soft allows on its context (256) into a pool it keeps to itself, so no source is left
/// for a stream of ours there; MonoGame's audio is therefore never started and only one device is open.
/// </remarks>
public sealed unsafe class OpenAlAudioOutput : IAudioOutput
{
    /// <summary>Buffers kept queued at first; fewer under-ran on this kind of machine.</summary>
    public const int QueuedBuffers = 3;

    /// <summary>The most buffers kept queued in normal play after the device has run dry (about 170 ms).</summary>
    public const int MaxQueuedBuffers = 8;

    /// <summary>Buffer names in the ring: the deepest queue a scene load asks for (0.4 s is 19 blocks) with room.</summary>
    public const int RingBuffers = 32;

    // A device that failed once is not tried again in this process: one warning, then silence to the end.
    private static bool s_deviceFailed;

    private readonly Logger? _log;
    private readonly NullAudioOutput _clock = new();
    private readonly short[] _pcm = new short[AudioSystem.BlockFrames * 2];
    private readonly uint[] _ring = new uint[RingBuffers];
    private readonly uint[] _unqueued = new uint[RingBuffers];
    private nint _device;
    private nint _context;
    private uint _source;
    private bool _open;
    private bool _started;
    // The current stop of the source has been counted as running dry; it is played again on the next block.
    private bool _dryCounted;
    private int _depth = QueuedBuffers;
    // The queued buffers are _ring[_head], _ring[_head + 1], ... (wrapping), _queued of them, oldest first.
    private int _head;
    private int _queued;

    /// <summary>Opens the device; <paramref name="log"/> (usually the world's) receives the one warning if it cannot.</summary>
    public OpenAlAudioOutput(Logger? log = null)
    {
        _log = log;
        if (s_deviceFailed) return;
        try
        {
            Open();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            GoSilent($"{ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Buffers kept queued in normal play now.</summary>
    public int QueueDepth => _depth;

    /// <summary>True when no device plays the sound.</summary>
    public bool IsSilent => !_open;

    /// <summary>Buffers waiting on the device's source, as the device counts them (played ones not yet taken back included).</summary>
    internal int DeviceQueuedBuffers => SourceValue(OpenAl.BuffersQueued);

    /// <summary>True while the device's source plays.</summary>
    internal bool IsPlaying => SourceValue(OpenAl.SourceState) == OpenAl.Playing;

    private int SourceValue(int param)
    {
        if (!_open) return 0;
        MakeCurrent();
        return OpenAl.GetSource(_source, param);
    }

    public bool NeedsSamples => _open;

    public int FramesWanted(float deltaTime)
    {
        if (!_open) return _clock.FramesWanted(deltaTime);
        MakeCurrent();
        Reclaim();
        if (_started && _queued == 0 && !RanDry()) return _clock.FramesWanted(deltaTime);
        int free = _depth - _queued;
        return free > 0 ? free * AudioSystem.BlockFrames : 0;
    }

    public int FramesToQueue(float seconds)
    {
        if (!_open) return 0;
        MakeCurrent();
        Reclaim();
        int wanted = Math.Min(RingBuffers, (int)Math.Ceiling(seconds * AudioSystem.SampleRate / AudioSystem.BlockFrames));
        int free = wanted - _queued;
        return free > 0 ? free * AudioSystem.BlockFrames : 0;
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        // A block past the ring (more than was asked for) has nowhere to go; its game time passes all the same.
        if (!_open || _queued == RingBuffers) return;
        int count = Math.Min(interleavedStereo.Length, _pcm.Length) & ~1;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
            _pcm[i] = (short)MathF.Round(Math.Clamp(interleavedStereo[i], -1f, 1f) * 32767f);

        MakeCurrent();
        // A stopped source holds only played buffers, and playing it again would start them over: take them back first.
        bool playing = OpenAl.GetSource(_source, OpenAl.SourceState) == OpenAl.Playing;
        if (!playing)
        {
            Reclaim();
            if (_started && !RanDry()) return;
        }
        uint buffer = _ring[(_head + _queued) % RingBuffers];
        fixed (short* pcm = _pcm)
            OpenAl.alBufferData(buffer, OpenAl.FormatStereo16, pcm, count * sizeof(short), AudioSystem.SampleRate);
        OpenAl.alSourceQueueBuffers(_source, 1, &buffer);
        if (!playing)
        {
            OpenAl.alSourcePlay(_source);
            _dryCounted = false;
        }
        int error = OpenAl.alGetError();
        if (error != OpenAl.NoError)
        {
            GoSilent($"OpenAL error 0x{error:X}");
            return;
        }
        _queued++;
        _started = true;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Close();
    }

    private void Open()
    {
        OpenAl.Load();
        _device = OpenAl.alcOpenDevice(null);
        if (_device == 0)
        {
            GoSilent(null);
            return;
        }
        _context = OpenAl.alcCreateContext(_device, null);
        if (_context == 0 || OpenAl.alcMakeContextCurrent(_context) == 0)
        {
            GoSilent("no context could be made on it");
            return;
        }
        OpenAl.alGetError();
        uint source;
        OpenAl.alGenSources(1, &source);
        if (OpenAl.alGetError() != OpenAl.NoError)
        {
            GoSilent("no source could be made");
            return;
        }
        _source = source;
        fixed (uint* ring = _ring) OpenAl.alGenBuffers(RingBuffers, ring);
        if (OpenAl.alGetError() != OpenAl.NoError)
        {
            GoSilent("no buffers could be made");
            return;
        }
        // The mixer places every sound itself: the stream plays as it is, at full gain, not placed in the world.
        OpenAl.alSourcei(_source, OpenAl.SourceRelative, 1);
        OpenAl.alSourcei(_source, OpenAl.Looping, 0);
        _open = true;
    }

    /// <summary>
    /// The device has played out its queue: the machine stalls longer than the queue lasts, so one more is kept
    /// (once per stop). False when it went silent instead: a device that went away looks the same, and never comes back.
    /// </summary>
    private bool RanDry()
    {
        if (_dryCounted) return true;
        _dryCounted = true;
        if (!IsConnected())
        {
            GoSilent("the device was disconnected");
            return false;
        }
        if (_depth < MaxQueuedBuffers) _depth++;
        return true;
    }

    // Source and buffer names belong to a context: another output's (a test's, a tool's) may be current.
    private void MakeCurrent()
    {
        if (OpenAl.alcGetCurrentContext() != _context) OpenAl.alcMakeContextCurrent(_context);
    }

    /// <summary>Takes back the buffers the device has played, so that their names can be filled again.</summary>
    private void Reclaim()
    {
        int processed = Math.Min(OpenAl.GetSource(_source, OpenAl.BuffersProcessed), _queued);
        if (processed <= 0) return;
        fixed (uint* names = _unqueued) OpenAl.alSourceUnqueueBuffers(_source, processed, names);
        _head = (_head + processed) % RingBuffers;
        _queued -= processed;
    }

    private bool IsConnected()
    {
        int connected = 1; // left as it is where the device cannot tell
        OpenAl.alcGetIntegerv(_device, OpenAl.AlcConnected, 1, &connected);
        return connected != 0;
    }

    // Frees what was made, in reverse; after a failure some of it may be missing or broken.
    private void Close()
    {
        try
        {
            nint other = _context != 0 ? OpenAl.alcGetCurrentContext() : 0;
            if (_context != 0 && other != _context) OpenAl.alcMakeContextCurrent(_context);
            if (_source != 0)
            {
                uint source = _source;
                OpenAl.alSourceStop(source);
                OpenAl.alSourcei(source, OpenAl.Buffer, 0);
                OpenAl.alDeleteSources(1, &source);
                fixed (uint* ring = _ring) OpenAl.alDeleteBuffers(RingBuffers, ring);
            }
            if (_context != 0)
            {
                // Another output's context stays current for it.
                OpenAl.alcMakeContextCurrent(other != _context ? other : 0);
                OpenAl.alcDestroyContext(_context);
            }
            if (_device != 0) OpenAl.alcCloseDevice(_device);
        }
        catch (Exception) { /* closing a broken device has nothing left to report */ }
        _source = 0;
        _context = 0;
        _device = 0;
        _queued = 0;
    }

    // reason null: there is no device at all.
    private void GoSilent(string? reason)
    {
        bool first = !s_deviceFailed;
        s_deviceFailed = true;
        _open = false;
        Close();
        if (!first) return;
        string message = reason is null
            ? "No audio device; the game runs without sound."
            : $"The audio device failed ({reason}); the game runs without sound.";
        if (_log is not null) _log.Warning(message);
        else Log.Warning(message);
    }
}
