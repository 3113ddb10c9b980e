namespace Waketrail.Engine.AI;

/// <summary>
/// Repeats its children while a condition holds: each tick runs the active child, moves on unless it is still
/// running (wrapping after the last) and reports running. When the condition fails it rewinds itself and every
/// branch below it and reports failure.
/// </summary>
public sealed class BTWhile : BTBranch
{
    private readonly Func<bool> _condition;

    public BTWhile(Func<bool> condition) => _condition = condition;

    public override BTState Tick()
    {
        if (!_condition())
        {
            ResetChildren();
            return BTState.Failure;
        }
        if (Children.Count == 0) return BTState.Running;
        if (Children[ActiveChild].Tick() != BTState.Running) Advance();
        return BTState.Running;
    }
}
