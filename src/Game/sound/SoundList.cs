namespace Waketrail.Game.Sounds;

/// <summary>The music pieces of the named sound player; kept for content that names them, no operation takes it.</summary>
public enum SoundList
{
    None = -1,
    Intro = 0,
    Main = 1,
}
