namespace Waketrail.Game.Puzzles;

/// <summary>The comparison a number condition makes between the stored value and its own.</summary>
public enum ValueCheck
{
    EQUALS = 0,
    LESS = 1,
    GREATER = 2,
}
