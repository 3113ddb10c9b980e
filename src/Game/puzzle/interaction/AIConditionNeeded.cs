namespace Waketrail.Game.Puzzles;

/// <summary>Whether every variable condition of an interaction must hold, or one is enough.</summary>
public enum AIConditionNeeded
{
    ALL = 0,
    ONE = 1,
}
