using Waketrail.Engine.Animation;

namespace Waketrail.Game.Characters;

/// <summary>The animation state names of every <see cref="CharacterState"/> and their name hashes, worked out once.</summary>
internal static class StateNames
{
    private static readonly string[] s_names;
    private static readonly string[] s_sleeperNames;
    private static readonly int[] s_hashes;
    private static readonly int[] s_sleeperHashes;

    static StateNames()
    {
        // No generic enum or LINQ helpers here: their code over this enum is compiled on first use, which cost
        // milliseconds in the first zone's entry. The values come as integers: a build compiled ahead may have no
        // array of the enum itself.
        var values = (int[])Enum.GetValuesAsUnderlyingType(typeof(CharacterState));
        int count = 0;
        foreach (int state in values) count = Math.Max(count, state + 1);
        s_names = new string[count];
        s_sleeperNames = new string[count];
        s_hashes = new int[count];
        s_sleeperHashes = new int[count];
        foreach (int i in values)
        {
            s_names[i] = ((CharacterState)i).ToString().ToLowerInvariant();
            s_sleeperNames[i] = s_names[i] + Character.sleeperPostfix;
            s_hashes[i] = Animator.StringToHash(s_names[i]);
            s_sleeperHashes[i] = Animator.StringToHash(s_sleeperNames[i]);
        }
    }

    public static string Name(CharacterState state) => s_names[(int)state];
    public static string SleeperName(CharacterState state) => s_sleeperNames[(int)state];
    public static int Hash(CharacterState state) => s_hashes[(int)state];
    public static int SleeperHash(CharacterState state) => s_sleeperHashes[(int)state];
}
