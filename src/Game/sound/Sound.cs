using Waketrail.Engine.Audio;

namespace Waketrail.Game.Sounds;

/// <summary>One named sound of the <see cref="SoundManager"/>: its clip, its starting volume and loop flag, and the source made for it.</summary>
[Serializable]
public class Sound
{
    public string soundName = string.Empty;
    public AudioClip? soundClip;
    private AudioSource? soundSource;
    public float volume;
    public bool loop;

    /// <summary>The audio manager's mixer group the sound feeds ("BGM", "Effect", "UI"); empty: "BGM" for the player's music, else "Effect".</summary>
    public string mixerGroup = string.Empty;

    /// <summary>Takes the source and gives it this sound's clip, volume and loop flag.</summary>
    public void SetSoundSource(AudioSource _source)
    {
        soundSource = _source;
        soundSource.Clip = soundClip;
        soundSource.Volume = volume;
        soundSource.Loop = loop;
    }

    /// <summary>Plays from the start unless it already plays; <paramref name="canReplay"/> restarts a running sound.</summary>
    public void Play(bool canReplay)
    {
        if (soundSource is null) return;
        if (!soundSource.IsPlaying || canReplay) soundSource.Play();
    }

    public void Stop() => soundSource?.Stop();

    public void SetLoop()
    {
        if (soundSource is not null) soundSource.Loop = true;
    }

    public void SetLoopCancle()
    {
        if (soundSource is not null) soundSource.Loop = false;
    }

    /// <summary>The source's volume now; 0 before a source is attached.</summary>
    public float GetVolume() => soundSource?.Volume ?? 0f;

    public void SetVolume(float _volume)
    {
        if (soundSource is not null) soundSource.Volume = _volume;
    }
}
