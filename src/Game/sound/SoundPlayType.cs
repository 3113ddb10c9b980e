namespace Waketrail.Game.Sounds;

/// <summary>Which channel of the audio manager a sound belongs to.</summary>
public enum SoundPlayType
{
    NONE = -1,
    BGM = 0,
    EFFECT = 1,
    UI = 2,
}
