namespace Waketrail.Game.Sounds;

/// <summary>The action a <see cref="BGMSoundPlayer"/> performs on the audio manager.</summary>
public enum MusicPlayType
{
    IDLE = -1,
    PLAY = 0,
    PLAY_ONESHOT = 1,
    STOP = 2,
    FADE_IN = 3,
    FADE_OUT = 4,
    FADE_TO = 5,
}
