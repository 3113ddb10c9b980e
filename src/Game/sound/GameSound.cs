using QV;

namespace Waketrail.Game.Sounds;

/// <summary>
/// The effects the game's code plays by sound database number: the jump, a landing, a companion waking, a check
/// point reached, a platform setting off with riders, a burn, a homing burst and the menu buttons. They are
/// optional content: a number the database does not list, or a world without an audio manager, stays silent
/// without a word.
/// </summary>
public static class GameSound
{
    public const int Jump = 2;
    public const int Click = 3;
    public const int Land = 4;
    public const int Wake = 5;
    public const int CheckPoint = 6;
    public const int Platform = 7;
    public const int Tap = 8;
    public const int Drag = 9;
    public const int Burn = 10;
    public const int Homing = 11;
    public const int Pickup = 12;
    public const int Door = 13;

    // Found once per world: effects come in bursts, and the lookups of the singletons warn when they find nothing.
    private static World? s_world;
    private static AudioManager? s_audio;
    private static DataManager? s_data;

    /// <summary>Plays database entry <paramref name="id"/> on the channel its play type names, if there is one.</summary>
    public static void Play(int id)
    {
        var world = World.TryGetCurrent();
        if (world is null) return;
        if (!ReferenceEquals(world, s_world) || !s_audio.Exists() || !s_data.Exists())
        {
            s_world = world;
            s_audio = GameObject.FindObjectOfType<AudioManager>();
            s_data = GameObject.FindObjectOfType<DataManager>();
        }
        if (!s_audio.Exists() || !s_data.Exists()) return;
        var clips = DataManager.Sound().soundClips;
        if ((uint)id >= (uint)clips.Length || clips[id] is null) return;
        s_audio!.PlayOneShot(id);
    }

    /// <summary>Forgets the managers found; a new world calls it.</summary>
    internal static void ResetStatics()
    {
        s_world = null;
        s_audio = null;
        s_data = null;
    }
}
