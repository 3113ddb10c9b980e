using Waketrail.Engine.Audio;
using Waketrail.Engine.Tweens;

namespace Waketrail.Game.Sounds;

/// <summary>
/// One playable sound of the sound database: where its audio clip lives, the settings copied onto a source before
/// it plays, its loop points, and the volume fade the audio manager advances frame by frame.
/// </summary>
[Serializable]
public class SoundClip
{
    public SoundPlayType playType = SoundPlayType.NONE;
    public int realID;
    private AudioClip? clip;
    public string clipName = string.Empty;
    public string clipPath = string.Empty;
    public float maxVolume = 1f;
    public bool isLoop;
    public float[] checkTime = [];
    public float[] setTime = [];
    public int currentLoop;
    public float pitch = 1f;
    public float dopplerLevel = 1f;
    public AudioRolloffMode audioRolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 10000f;
    public float maxDistance = 50000f;
    public float spatialBlend = 1f;
    public float fadeTime1;
    public float fadeTime2;
    public EasingFunction? interPolateFunction;
    public bool isFadeIn;
    public bool isFadeOut;

    public SoundClip() { }

    /// <summary>A sound in <paramref name="_clipPath"/> (ending in "/"); its channel follows from the folder's name.</summary>
    public SoundClip(string _clipPath, string _clipName)
    {
        clipPath = _clipPath ?? string.Empty;
        clipName = _clipName ?? string.Empty;
        playType = TypeOfFolder(clipPath);
    }

    // Plain substring tests in this order: a folder "Guitar" counts as UI, and "effect" beats "ui".
    private static SoundPlayType TypeOfFolder(string folder)
    {
        string lower = folder.ToLowerInvariant();
        if (lower.Contains("bgm", StringComparison.Ordinal)) return SoundPlayType.BGM;
        if (lower.Contains("effect", StringComparison.Ordinal)) return SoundPlayType.EFFECT;
        if (lower.Contains("ui", StringComparison.Ordinal)) return SoundPlayType.UI;
        Log.Warning("Can not Find Type : " + folder);
        return SoundPlayType.NONE;
    }

    /// <summary>Loads the audio clip unless it is loaded already; a failed load warns and is tried again next time.</summary>
    public void PreEnter()
    {
        if (clip is not null) return;
        string path = clipPath + clipName;
        clip = ResourceManager.Load<AudioClip>(path);
        if (clip is null) Log.Warning("PreEnter AudioClip Load Failed : " + path);
    }

    /// <summary>The audio clip, loaded first if needed; none when it cannot be loaded.</summary>
    public AudioClip? GetClip()
    {
        PreEnter();
        return clip;
    }

    /// <summary>Forgets the loaded clip; the next <see cref="GetClip"/> loads it again.</summary>
    public void ReleaseClip() => clip = null;

    /// <summary>Appends a loop point 0 → 0 for a designer to fill in.</summary>
    public void AddLoop()
    {
        checkTime = [.. checkTime, 0f];
        setTime = [.. setTime, 0f];
    }

    /// <summary>Removes loop point <paramref name="_index"/> from both arrays.</summary>
    public void RemoveLoop(int _index)
    {
        if ((uint)_index >= (uint)checkTime.Length) return;
        checkTime = Without(checkTime, _index);
        setTime = Without(setTime, _index);
        // The watched point must stay a valid index of the shortened arrays.
        if (currentLoop >= checkTime.Length) currentLoop = 0;
    }

    private static float[] Without(float[] values, int index)
    {
        if ((uint)index >= (uint)values.Length) return values;
        var rest = new float[values.Length - 1];
        Array.Copy(values, 0, rest, 0, index);
        Array.Copy(values, index + 1, rest, index, values.Length - index - 1);
        return rest;
    }

    public bool HasLoop() => checkTime.Length > 0;

    /// <summary>Watches the next loop point, back to the first after the last.</summary>
    public void NextLoop()
    {
        currentLoop++;
        if (currentLoop >= checkTime.Length) currentLoop = 0;
    }

    /// <summary>Jumps the source back to the watched point's set time once it has reached the check time.</summary>
    public void CheckLoop(AudioSource _source)
    {
        if (!HasLoop() || _source is null) return;
        if (currentLoop >= checkTime.Length || currentLoop >= setTime.Length) currentLoop = 0;
        if (_source.Time < checkTime[currentLoop]) return;
        _source.Time = setTime[currentLoop];
        NextLoop();
    }

    /// <summary>Starts a fade from silence up to <see cref="maxVolume"/>; replaces a running fade.</summary>
    public void FadeIn(float _time, EaseType _easyType)
    {
        isFadeIn = true;
        isFadeOut = false;
        StartFade(_time, _easyType);
    }

    /// <summary>Starts a fade from <see cref="maxVolume"/> down to silence, ending with the source stopped.</summary>
    public void FadeOut(float _time, EaseType _easyType)
    {
        isFadeIn = false;
        isFadeOut = true;
        StartFade(_time, _easyType);
    }

    private void StartFade(float time, EaseType ease)
    {
        fadeTime1 = 0f;
        fadeTime2 = time;
        interPolateFunction = Easing.Get(ease);
    }

    /// <summary>Advances the running fade by <paramref name="_time"/> seconds on the source that plays this sound.</summary>
    public void DoFade(float _time, AudioSource _audio)
    {
        if (_audio is null) return;
        // A fade of no length lands on its end value at the first step (the easing curves jump there too).
        var ease = interPolateFunction ?? Easing.Linear;
        if (isFadeIn)
        {
            fadeTime1 += _time;
            _audio.Volume = ease(0f, maxVolume, fadeTime1, fadeTime2);
            if (fadeTime1 >= fadeTime2) isFadeIn = false;
        }
        else if (isFadeOut)
        {
            fadeTime1 += _time;
            _audio.Volume = ease(maxVolume, -maxVolume, fadeTime1, fadeTime2);
            if (fadeTime1 >= fadeTime2)
            {
                isFadeOut = false;
                _audio.Stop();
            }
        }
    }
}
