using Waketrail.Engine.Core;

namespace Waketrail.Engine.Audio;

/// <summary>
/// Plays a clip on its scene object: volume, pitch, loop, a play position that can be read and set (sample
/// accurate), a mixer group to feed, and, with a spatial blend above 0, distance attenuation and stereo pan relative
/// to the <see cref="AudioListener"/>. A source whose object becomes inactive or is destroyed stops.
/// </summary>
public sealed partial class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _dopplerLevel = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _spatialBlend;
    private double _position;
    private bool _playing;
    private bool _paused;

    /// <summary>The clip to play. Changing it stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _playing = false;
            _paused = false;
            _position = 0;
        }
    }

    /// <summary>Level 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together, 0..3 (2 is an octave up and half the duration); 0 holds the position.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Starts the clip again from the beginning when it reaches its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays as soon as the source is enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>The mixer group this source feeds; none plays straight to the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Kept for content that sets it, 0..5; this 2D engine has no velocities, so it changes nothing.</summary>
    public float DopplerLevel
    {
        get => _dopplerLevel;
        set => _dopplerLevel = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 5f);
    }

    /// <summary>How the level falls with distance when <see cref="SpatialBlend"/> is above 0.</summary>
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Up to this distance from the listener the source plays at full level.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    /// <summary>Beyond this distance the level stops falling (logarithmic) or is silent (linear).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 500f : Math.Max(0f, value);
    }

    /// <summary>0 plays flat (no attenuation, no pan), 1 fully positional; values between blend the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the clip plays (not when paused, stopped or ended).</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>
    /// Play position in seconds; setting it seeks (clamped to the clip), also while playing, where the next block
    /// cross-fades from the old position to the new one so the jump does not click.
    /// </summary>
    public float Time
    {
        get => _clip is null ? 0f : (float)(_position / _clip.Frequency);
        set
        {
            if (_clip is null || float.IsNaN(value)) return;
            Seek(Math.Clamp(value * (double)_clip.Frequency, 0.0, _clip.Samples));
        }
    }

    /// <summary>Play position in sample frames of the clip; setting it seeks.</summary>
    public int TimeSamples
    {
        // Positions are sums of inexact steps: 11024.9999999 is frame 11025.
        get => (int)(_position + 1e-6);
        set
        {
            if (_clip is null) return;
            Seek(Math.Clamp(value, 0, _clip.Samples));
        }
    }

    /// <summary>
    /// Starts playing: from the beginning when the source was playing or paused, otherwise from <see cref="Time"/>
    /// (0 unless it was set since the last stop). Needs a clip and an active, enabled source.
    /// </summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!CanSound())
        {
            World.Log.Warning($"Can not play a disabled audio source ('{GameObject.Path}').");
            return;
        }
        if (_playing) _position = 0;
        _playing = true;
        _paused = false;
        ResetRamp();
        World.Audio.Activate(this);
    }

    /// <summary>Stops the clip and every one-shot and rewinds to the beginning.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShots.Clear();
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_playing) _paused = true;
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        ResetRamp();
        World.Audio.Activate(this);
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        if (!CanSound())
        {
            World.Log.Warning($"Can not play a disabled audio source ('{GameObject.Path}').");
            return;
        }
        _oneShots.Add(new OneShot(clip, Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f)));
        World.Audio.Activate(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private bool CanSound() => !Destroyed && IsOn && GameObject.ActiveInHierarchy;
}
