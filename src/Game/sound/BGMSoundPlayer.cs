using QV;
using Waketrail.Engine.Tweens;

namespace Waketrail.Game.Sounds;

/// <summary>
/// Lets a designer drive the audio manager from a scene: one action on one sound database number, performed
/// when the scene starts if the start kind is <see cref="EventStartType.AUTOSTART"/>, or whenever content calls
/// <see cref="PlayMusic"/>.
/// </summary>
public class BGMSoundPlayer : BaseInteraction
{
    public MusicPlayType playType = MusicPlayType.PLAY;
    public int musicClip_Index1;
    public int musicClip_Index2 = 1;
    public float fadeTime = 1f;
    public EaseType easeType = EaseType.Linear;

    protected override void Start()
    {
        if (eventStartType == EventStartType.AUTOSTART) PlayMusic();
    }

    /// <summary>True when it starts music of its own as its scene starts.</summary>
    public bool StartsMusic =>
        eventStartType == EventStartType.AUTOSTART && playType is MusicPlayType.PLAY or MusicPlayType.FADE_IN or MusicPlayType.FADE_TO;

    /// <summary>Whether the scene holds a player that starts its own music (a zone with music of its own).</summary>
    public static bool StartsMusicIn(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
            foreach (var player in root.GetComponentsInChildren<BGMSoundPlayer>(true))
                if (player.StartsMusic) return true;
        return false;
    }

    /// <summary>Performs the action; it keeps no state, so every call repeats it.</summary>
    public void PlayMusic()
    {
        if (playType == MusicPlayType.IDLE) return;
        // The singleton accessor already warns when there is no audio manager.
        var audio = Singleton<AudioManager>.Instance;
        if (audio is null) return;
        switch (playType)
        {
            case MusicPlayType.PLAY: audio.PlayBGM(musicClip_Index1); break;
            case MusicPlayType.PLAY_ONESHOT: audio.PlayOneShot(musicClip_Index1); break;
            case MusicPlayType.STOP: audio.BGMStop(false); break;
            case MusicPlayType.FADE_IN: audio.FadeIn(musicClip_Index1, fadeTime, easeType); break;
            case MusicPlayType.FADE_OUT: audio.CurrentSound?.FadeOut(fadeTime, easeType); break;
            case MusicPlayType.FADE_TO: audio.FadeTo(musicClip_Index1, fadeTime, easeType); break;
        }
    }
}
