namespace Waketrail.Engine.Animation;

/// <summary>What an animator reports about the state a layer plays.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, bool loop, float speed)
    {
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary>Hash of the state's name ("idle").</summary>
    public int ShortNameHash { get; }

    /// <summary>Hash of "LayerName.StateName" ("Base Layer.idle").</summary>
    public int FullPathHash { get; }

    /// <summary>Rounds played: the integer part counts finished rounds, the fraction is the progress in the current one.
    /// A clip that does not loop keeps counting past 1 while it holds its last pose.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one round of the state's clip (1 for a state without a clip).</summary>
    public float Length { get; }

    /// <summary>Whether the state's clip loops.</summary>
    public bool Loop { get; }

    /// <summary>The state's own speed.</summary>
    public float Speed { get; }

    /// <summary>True when <paramref name="name"/> is the state's name or its "LayerName.StateName" path.</summary>
    public bool IsName(string name)
    {
        int h = NameHash.Compute(name);
        return h == ShortNameHash || h == FullPathHash;
    }
}
