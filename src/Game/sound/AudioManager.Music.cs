using Waketrail.Engine.Audio;
using Waketrail.Engine.Tweens;

namespace Waketrail.Game.Sounds;

public partial class AudioManager
{
    /// <summary>True while any music state other than <see cref="MusicPlayingType.None"/> holds.</summary>
    public bool IsPlaying() => currentPlayingType != MusicPlayingType.None;

    // The same music keeps playing untouched; the same clip that is fading out counts as new and starts again.
    private bool IsSameMusic(SoundClip clip) => currentSound is not null && clip.realID == currentSound.realID
        && currentPlayingType != MusicPlayingType.None && !currentSound.isFadeOut;

    /// <summary>Whether <paramref name="_clip"/> would start new music.</summary>
    public bool IsDifferentSound(SoundClip? _clip) => _clip is not null && !IsSameMusic(_clip);

    /// <summary>Plays music at once, at full volume, on "FadeA".</summary>
    public void PlayBGM(SoundClip? clip)
    {
        EnsureChannels();
        if (clip is null || IsSameMusic(clip)) return;
        fadeB_audio?.Stop();
        lastSound = currentSound;
        currentSound = clip;
        PlayAudioSource(fadeA_audio, clip, 1f);
        if (clip.HasLoop()) StartLoopCheck();
    }

    public void PlayBGM(int _index) => PlayBGM(Copy(_index));

    /// <summary>Starts music on "FadeA" from silence; whatever played before stops at once.</summary>
    public void FadeIn(SoundClip? clip, float _time, EaseType _ease)
    {
        EnsureChannels();
        if (clip is null || IsSameMusic(clip)) return;
        fadeA_audio?.Stop();
        fadeB_audio?.Stop();
        lastSound = currentSound;
        currentSound = clip;
        PlayAudioSource(fadeA_audio, clip, 0f);
        clip.FadeIn(_time, _ease);
        currentPlayingType = MusicPlayingType.SourceA;
        if (clip.HasLoop()) StartLoopCheck();
    }

    public void FadeIn(int _index, float _time, EaseType _ease) => FadeIn(Copy(_index), _time, _ease);

    /// <summary>Cross-fades from the current music to <paramref name="clip"/> on the other source.</summary>
    public void FadeTo(SoundClip? clip, float _time, EaseType _ease)
    {
        EnsureChannels();
        if (currentPlayingType == MusicPlayingType.None)
        {
            FadeIn(clip, _time, _ease);
            return;
        }
        if (clip is null || IsSameMusic(clip)) return;
        // A cross-fade under way is cut short: its outgoing music stops, its incoming music becomes the outgoing one.
        if (currentPlayingType == MusicPlayingType.BtoA)
        {
            fadeB_audio?.Stop();
            currentPlayingType = MusicPlayingType.SourceA;
        }
        else if (currentPlayingType == MusicPlayingType.AtoB)
        {
            fadeA_audio?.Stop();
            currentPlayingType = MusicPlayingType.SourceB;
        }
        lastSound = currentSound;
        currentSound = clip;
        lastSound?.FadeOut(_time, _ease);
        currentSound.FadeIn(_time, _ease);
        if (currentPlayingType == MusicPlayingType.SourceB)
        {
            PlayAudioSource(fadeA_audio, clip, 0f);
            currentPlayingType = MusicPlayingType.BtoA;
        }
        else if (currentPlayingType == MusicPlayingType.SourceA)
        {
            PlayAudioSource(fadeB_audio, clip, 0f);
            currentPlayingType = MusicPlayingType.AtoB;
        }
        if (clip.HasLoop()) StartLoopCheck();
    }

    public void FadeTo(int _index, float _time, EaseType _ease) => FadeTo(Copy(_index), _time, _ease);

    /// <summary>Fades the current music out; the per-frame update lowers it to silence and stops its source.</summary>
    public void FadeOut(float _time, EaseType _ease) => currentSound?.FadeOut(_time, _ease);

    /// <summary>Stops the music: at once with <paramref name="_allStop"/>, otherwise with a fade-out of 0.5 seconds.</summary>
    public void BGMStop(bool _allStop)
    {
        if (_allStop)
        {
            fadeA_audio?.Stop();
            fadeB_audio?.Stop();
        }
        else if (currentPlayingType == MusicPlayingType.AtoB)
        {
            // Mid cross-fade the outgoing music goes at once; left alone, both sources would play on forever,
            // because no fade advances in None and the state cannot change while both play.
            fadeA_audio?.Stop();
        }
        else if (currentPlayingType == MusicPlayingType.BtoA)
        {
            fadeB_audio?.Stop();
        }
        currentSound?.FadeOut(0.5f, EaseType.Linear);
        isTicking = false;
        currentPlayingType = MusicPlayingType.None;
        StopAllCoroutines();
    }

    /// <summary>Starts another run of the loop-point check.</summary>
    public void DoCheck() => StartLoopCheck();

    private void StartLoopCheck()
    {
        isTicking = true;
        StartCoroutine(LoopCheck());
    }

    private IEnumerator LoopCheck()
    {
        while (isTicking && currentPlayingType != MusicPlayingType.None)
        {
            yield return loopCheckWait;
            if (currentSound is null || !currentSound.HasLoop()) continue;
            switch (currentPlayingType)
            {
                case MusicPlayingType.SourceA: CheckLoop(currentSound, fadeA_audio); break;
                case MusicPlayingType.SourceB: CheckLoop(currentSound, fadeB_audio); break;
                case MusicPlayingType.AtoB:
                    CheckLoop(lastSound, fadeA_audio);
                    CheckLoop(currentSound, fadeB_audio);
                    break;
                case MusicPlayingType.BtoA:
                    CheckLoop(lastSound, fadeB_audio);
                    CheckLoop(currentSound, fadeA_audio);
                    break;
            }
        }
    }

    private static void CheckLoop(SoundClip? sound, AudioSource? source)
    {
        if (sound is not null && source is not null) sound.CheckLoop(source);
    }

    private static void Fade(SoundClip? sound, float dt, AudioSource? source)
    {
        if (sound is not null && source is not null) sound.DoFade(dt, source);
    }

    protected override void Update()
    {
        if (currentSound is null) return;
        // Music fades run on real time: they go on while the exit menu has stopped play.
        float dt = Time.UnscaledDeltaTime;
        switch (currentPlayingType)
        {
            case MusicPlayingType.SourceA: Fade(currentSound, dt, fadeA_audio); break;
            case MusicPlayingType.SourceB: Fade(currentSound, dt, fadeB_audio); break;
            case MusicPlayingType.AtoB:
                Fade(lastSound, dt, fadeA_audio);
                Fade(currentSound, dt, fadeB_audio);
                break;
            case MusicPlayingType.BtoA:
                Fade(lastSound, dt, fadeB_audio);
                Fade(currentSound, dt, fadeA_audio);
                break;
        }
        bool a = fadeA_audio is not null && fadeA_audio.IsPlaying;
        bool b = fadeB_audio is not null && fadeB_audio.IsPlaying;
        if (a && !b) currentPlayingType = MusicPlayingType.SourceA;
        else if (b && !a) currentPlayingType = MusicPlayingType.SourceB;
        else if (!a && !b) currentPlayingType = MusicPlayingType.None;
    }
}
