namespace Waketrail.Engine.Audio;

/// <summary>
/// The audio of a world: sources, listener, mixer assets and the output. Each frame (step 10) it asks the output
/// how much sound it wants and renders that in blocks: every sounding source resampled to 48 kHz stereo, scaled by
/// its mixer groups, then the master volume and a limiter. Without a device the output is silent but still
/// takes game time, so sources end on time.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The rate the mixer renders at, in frames per second.</summary>
    public const int SampleRate = 48000;

    /// <summary>The largest block the mixer renders at once, in frames.</summary>
    public const int BlockFrames = 1024;

    private readonly World _world;
    private readonly List<AudioSource> _sounding = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly float[] _block = new float[BlockFrames * 2];
    private IAudioOutput _output = new NullAudioOutput();
    private float _volume = 1f;
    private float _limiterGain = 1f;
    private bool _warnedListeners;

    internal AudioSystem(World world)
    {
        _world = world;
        world.Resources.Register<AudioClip>(AudioClipReader.Extensions, AudioClipReader.Read, AudioClipReader.DecodeAhead);
        world.Resources.Register<AudioMixer>([".yaml"], AudioMixerReader.Read);
    }

    /// <summary>Where the sound goes; a silent output until the host sets another.</summary>
    public IAudioOutput Output => _output;

    /// <summary>Level of everything, 0..1, applied before the limiter.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener positional sources are heard from: the first enabled one, or none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Sources with something to play (the main clip or a one-shot).</summary>
    public int SoundingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sounding.Count; i++) if (_sounding[i].IsSounding) n++;
            return n;
        }
    }

    /// <summary>Replaces the output (the old one is disposed); null goes back to the silent one.</summary>
    public void SetOutput(IAudioOutput? output)
    {
        var old = _output;
        _output = output ?? new NullAudioOutput();
        if (!ReferenceEquals(old, _output)) old.Dispose();
    }

    /// <summary>
    /// Renders straight into <paramref name="interleavedStereo"/> (its length / 2 frames), advancing every source
    /// as playing would; for tests and offline tools. The output is not involved.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(BlockFrames, frames - done);
            RenderBlock(interleavedStereo.Slice(done * 2, n * 2), n, render: true);
            done += n;
        }
    }

    /// <summary>
    /// Seconds of sound kept in the device's queue at start, while scenes load and for a moment after, instead of the few
    /// blocks of normal play: loading, a new scene's first starts and its first drawing stall the main thread for
    /// longer than the short queue lasts, and a device that runs dry clicks and falls silent. Sounds started in
    /// that time come this much later, which the fades of a scene change hide.
    /// </summary>
    public const float LoadCoverSeconds = 0.4f;

    // Frames after the last scene operation that keep the deep queue: a new scene's Start and first draw are slow too.
    private const int CoverFramesAfterLoad = 90;

    // A world's first frames load and draw its first scene: they are covered like a load.
    private int _coverFrames = CoverFramesAfterLoad;

    /// <summary>True while the queue is kept deep for a scene load.</summary>
    public bool CoversSceneLoad => _coverFrames > 0;

    /// <summary>Step 10 of the frame: gives the output what it asks for.</summary>
    internal void Update(float deltaTime)
    {
        int frames;
        try { frames = _output.FramesWanted(deltaTime); }
        catch (Exception ex)
        {
            // This frame's time still passes, on the silent output that takes over.
            FailOutput(ex);
            frames = _output.FramesWanted(deltaTime);
        }
        if (_world.Scenes.HasPendingOperations) _coverFrames = CoverFramesAfterLoad;
        if (_coverFrames > 0)
        {
            _coverFrames--;
            frames = Math.Max(frames, QueueAhead());
        }
        Feed(frames);
    }

    /// <summary>
    /// Step 11, before scene work runs: fills the device's queue deep enough to sound through the load that
    /// follows, and keeps it so for the frames after it.
    /// </summary>
    internal void CoverSceneWork()
    {
        _coverFrames = CoverFramesAfterLoad;
        Feed(QueueAhead());
    }

    private int QueueAhead()
    {
        try { return _output.FramesToQueue(LoadCoverSeconds); }
        catch (Exception ex)
        {
            FailOutput(ex);
            return 0;
        }
    }

    private void Feed(int frames)
    {
        bool render = _output.NeedsSamples;
        while (frames > 0)
        {
            int n = Math.Min(BlockFrames, frames);
            var block = _block.AsSpan(0, n * 2);
            RenderBlock(block, n, render);
            if (render)
            {
                try { _output.Submit(block); }
                catch (Exception ex)
                {
                    FailOutput(ex);
                    render = false;
                }
            }
            frames -= n;
        }
    }

    /// <summary>Closes the output; the world is going away.</summary>
    internal void Shutdown()
    {
        for (int i = 0; i < _sounding.Count; i++) _sounding[i].InMixList = false;
        _sounding.Clear();
        _output.Dispose();
        _output = new NullAudioOutput();
    }

    internal void Activate(AudioSource source)
    {
        if (source.InMixList) return;
        source.InMixList = true;
        _sounding.Add(source);
    }

    internal void AddListener(AudioListener listener)
    {
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        if (_listeners.Count > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            _world.Log.Warning($"There are {_listeners.Count} audio listeners; sound is heard from '{_listeners[0].GameObject.Path}'.");
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    private void RenderBlock(Span<float> block, int frames, bool render)
    {
        if (render) block.Clear();
        var listener = Listener;
        int kept = 0;
        for (int i = 0; i < _sounding.Count; i++)
        {
            var source = _sounding[i];
            bool keep;
            try { keep = source.MixInto(block, frames, render, listener, SampleRate); }
            catch (Exception ex)
            {
                _world.Fault(source, "Mix", ex);
                keep = false;
            }
            if (keep) _sounding[kept++] = source;
            else source.InMixList = false;
        }
        if (kept < _sounding.Count) _sounding.RemoveRange(kept, _sounding.Count - kept);
        if (render) VoiceMixer.Limit(block, _volume, ref _limiterGain);
    }

    // An output that throws once will keep throwing: say so once and go on silently.
    private void FailOutput(Exception ex)
    {
        _world.Log.Warning($"Audio output failed ({ex.GetType().Name}: {ex.Message}); the game goes on without sound.");
        var old = _output;
        _output = new NullAudioOutput();
        try { old.Dispose(); }
        catch (Exception) { /* already broken */ }
    }
}
