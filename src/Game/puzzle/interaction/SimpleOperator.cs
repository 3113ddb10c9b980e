namespace Waketrail.Game.Puzzles;

/// <summary>What a number assignment does with its operand.</summary>
public enum SimpleOperator
{
    ADD = 0,
    SUB = 1,
    SET = 2,
}
