using QV;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Storage;
using Waketrail.Engine.Tweens;

namespace Waketrail.Game.Sounds;

/// <summary>
/// Plays the game's sounds through the mixer: music on two sources that cross-fade, with loop points checked
/// every 0.05 s; a pool of effect channels; one UI channel. Each channel feeds its mixer group, whose level is a
/// user setting kept in the preferences store.
/// </summary>
public partial class AudioManager : Singleton<AudioManager>, IManager
{
    public const string MasterGroupName = "Master";
    public const string EffectGroupName = "Effect";
    public const string BGMGroupName = "BGM";
    public const string UIGroupName = "UI";
    public const string MixerName = "AudioMixer";
    public const string ContainerName = "SoundContainer";
    public const string FadeA = "FadeA";
    public const string FadeB = "FadeB";
    public const string UI = "UI";
    public const string EffectVolumeParam = "Volume_Effect";
    public const string BGMVolumeParam = "Volume_BGM";
    public const string UIVolumeParam = "Volume_UI";

    /// <summary>What the music sources are doing.</summary>
    public enum MusicPlayingType
    {
        None = 0,
        SourceA = 1,
        SourceB = 2,
        AtoB = 3,
        BtoA = 4,
    }

    public AudioMixer? mixer;
    public Transform? audioRoot;
    public AudioSource? fadeA_audio;
    public AudioSource? fadeB_audio;
    public AudioSource[]? effect_audios;
    public AudioSource? UI_audio;
    public float[]? effect_PlayStartTime;
    private int effectChannelCount = 5;
    private MusicPlayingType currentPlayingType = MusicPlayingType.None;
    private bool isTicking;
    private SoundClip? currentSound;
    private SoundClip? lastSound;
    private float minVolume = -80f;
    private float maxVolume = 0f;
    public AudioListener? audioListener;
    private bool _channelsMade;

    // One cached wait shared by every loop-point run; on real time, so the music keeps its loop points while the
    // exit menu has stopped play.
    private readonly WaitForSecondsRealtime loopCheckWait = new(0.05f);

    /// <summary>The music state; read by tests and tools.</summary>
    public MusicPlayingType CurrentPlayingType => currentPlayingType;

    /// <summary>The music that plays or fades in, if any.</summary>
    public SoundClip? CurrentSound => currentSound;

    /// <summary>The music that was current before the last change; it fades out during a cross-fade.</summary>
    public SoundClip? LastSound => lastSound;

    protected override void Start() => EnsureChannels();

    /// <summary>
    /// Makes the channels once. A scene opened beside the boot scene at launch can ask for music before this
    /// manager's first frame, so every entry point that plays makes them first.
    /// </summary>
    private void EnsureChannels()
    {
        if (_channelsMade) return;
        _channelsMade = true;
        if (mixer is null) mixer = ResourceManager.Load<AudioMixer>(MixerName);
        if (audioRoot is null)
        {
            var container = new GameObject(ContainerName, GameObject.Scene);
            container.Transform.SetParent(Transform);
            container.Transform.LocalPosition = Vector3.Zero;
            audioRoot = container.Transform;
        }
        fadeA_audio ??= Channel(FadeA);
        fadeB_audio ??= Channel(FadeB);
        UI_audio ??= Channel(UI);
        if (effect_audios is null)
        {
            effect_PlayStartTime = new float[effectChannelCount];
            effect_audios = new AudioSource[effectChannelCount];
            for (int i = 0; i < effectChannelCount; i++) effect_audios[i] = Channel("Effect_" + i);
        }
        // Channels handed over by content need start times of their own.
        if (effect_PlayStartTime is null || effect_PlayStartTime.Length != effect_audios.Length)
            effect_PlayStartTime = new float[effect_audios.Length];
        if (mixer is not null)
        {
            Route(fadeA_audio, BGMGroupName);
            Route(fadeB_audio, BGMGroupName);
            Route(UI_audio, UIGroupName);
            foreach (var channel in effect_audios) Route(channel, EffectGroupName);
        }
        if (audioListener is null) audioListener = GameObject.GetComponent<AudioListener>() ?? GameObject.AddComponent<AudioListener>();
        Init();
    }

    private AudioSource Channel(string name)
    {
        var go = new GameObject(name, GameObject.Scene);
        go.Transform.SetParent(audioRoot);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private void Route(AudioSource? source, string group)
    {
        if (source is null || mixer is null) return;
        var groups = mixer.FindMatchingGroups(group);
        if (groups.Length > 0) source.OutputAudioMixerGroup = groups[0];
        else Log.Warning($"AudioManager: the mixer \"{mixer.Name}\" has no group \"{group}\"; {source.GameObject.Name} plays unrouted.");
    }

    /// <summary>Pushes the three stored levels into the mixer; without a mixer there is nothing to set.</summary>
    public void Init()
    {
        if (mixer is null) return;
        mixer.SetFloat(BGMVolumeParam, GetBGMVolume());
        mixer.SetFloat(EffectVolumeParam, GetEffectVolume());
        mixer.SetFloat(UIVolumeParam, GetUIVolume());
    }

    public void Release() { }

    public void SetBGMVolume(float _currentRatio) => SetVolume(BGMVolumeParam, _currentRatio);

    public void SetEffectVolume(float _currentRatio) => SetVolume(EffectVolumeParam, _currentRatio);

    public void SetUIVolume(float _currentRatio) => SetVolume(UIVolumeParam, _currentRatio);

    /// <summary>The stored music level in decibels (not the ratio); 0 dB when none is stored.</summary>
    public float GetBGMVolume() => GetVolume(BGMVolumeParam);

    public float GetEffectVolume() => GetVolume(EffectVolumeParam);

    public float GetUIVolume() => GetVolume(UIVolumeParam);

    private void SetVolume(string param, float ratio)
    {
        ratio = float.IsNaN(ratio) ? 0f : Math.Clamp(ratio, 0f, 1f);
        float level = minVolume + (maxVolume - minVolume) * ratio;
        // The setting is kept even before a mixer exists; Init pushes it later.
        mixer?.SetFloat(param, level);
        PlayerPrefs.SetFloat(param, level);
    }

    private float GetVolume(string param) => PlayerPrefs.HasKey(param) ? PlayerPrefs.GetFloat(param, maxVolume) : maxVolume;

    private void PlayAudioSource(AudioSource? _source, SoundClip? _clip, float _volume)
    {
        if (_clip is null || _source is null)
        {
            Log.Warning("Plz check this PlayAudioSource");
            return;
        }
        _source.Stop();
        _source.Clip = _clip.GetClip();
        _source.Volume = _volume;
        _source.Loop = _clip.isLoop;
        _source.Pitch = _clip.pitch;
        _source.DopplerLevel = _clip.dopplerLevel;
        _source.RolloffMode = _clip.audioRolloffMode;
        _source.MinDistance = _clip.minDistance;
        _source.MaxDistance = _clip.maxDistance;
        _source.SpatialBlend = _clip.spatialBlend;
        _source.Play();
    }

    /// <summary>Plays a sound on an effect channel: a free one, or the one already playing this clip, else the newest.</summary>
    public void PlayEffectSound(SoundClip clip)
    {
        EnsureChannels();
        if (clip is null || effect_audios is null || effect_audios.Length == 0)
        {
            Log.Warning("Plz check this PlayAudioSource");
            return;
        }
        var audioClip = clip.GetClip();
        for (int i = 0; i < effect_audios.Length; i++)
        {
            var channel = effect_audios[i];
            if (channel is null) continue;
            bool same = channel.IsPlaying && audioClip is not null && ReferenceEquals(channel.Clip, audioClip);
            if (channel.IsPlaying && !same) continue;
            if (same) channel.Stop();
            PlayAudioSource(channel, clip, clip.maxVolume);
            if (effect_PlayStartTime is not null && i < effect_PlayStartTime.Length) effect_PlayStartTime[i] = Time.RealTimeSinceStartup;
            return;
        }
        // Every channel is busy with another sound: the newest one gives way, so older, longer sounds finish.
        int newest = 0;
        float newestTime = 0f;
        if (effect_PlayStartTime is not null)
        {
            for (int i = 0; i < effect_PlayStartTime.Length && i < effect_audios.Length; i++)
            {
                if (effect_PlayStartTime[i] > newestTime)
                {
                    newestTime = effect_PlayStartTime[i];
                    newest = i;
                }
            }
        }
        PlayAudioSource(effect_audios[newest], clip, clip.maxVolume);
    }

    /// <summary>Plays a sound on the UI channel at full volume.</summary>
    public void PlayUISound(SoundClip clip)
    {
        EnsureChannels();
        PlayAudioSource(UI_audio, clip, 1f);
    }

    /// <summary>Plays a sound on the channel its play type names.</summary>
    public void PlayOneShot(SoundClip? clip)
    {
        if (clip is null)
        {
            Log.Warning("Play One shot param clip is null!!");
            return;
        }
        switch (clip.playType)
        {
            case SoundPlayType.BGM: PlayBGM(clip); break;
            case SoundPlayType.UI: PlayUISound(clip); break;
            case SoundPlayType.EFFECT: PlayEffectSound(clip); break;
        }
    }

    /// <summary>Plays database entry <paramref name="_index"/> by its play type; -1 does nothing.</summary>
    public void PlayOneShot(int _index)
    {
        if (_index == -1) return;
        // An effect or UI sound only lends its settings to a channel, so the database's own entry serves; a copy on
        // every jump and landing was garbage. Music plays a copy: its fades and loop points run on the clip.
        var clips = DataManager.Sound().soundClips;
        if ((uint)_index < (uint)clips.Length && clips[_index] is { playType: not SoundPlayType.BGM } entry) PlayOneShot(entry);
        else PlayOneShot(Copy(_index));
    }

    private static SoundClip? Copy(int index) => DataManager.Sound().GetCopy(index);
}
