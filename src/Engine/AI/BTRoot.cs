namespace Waketrail.Engine.AI;

/// <summary>
/// The top of a tree. A tick runs from the active child: running stops the tick (running); abort terminates the root
/// (abort, now and on every later tick); failure or success moves on to the next child within the same tick; after
/// the last child it rewinds to the first and reports success.
/// </summary>
public sealed class BTRoot : BTBranch
{
    /// <summary>True once a child aborted.</summary>
    public bool IsTerminated { get; private set; }

    public override BTState Tick()
    {
        if (IsTerminated) return BTState.Abort;
        while (Children.Count > 0)
        {
            var result = Children[ActiveChild].Tick();
            if (result == BTState.Running) return BTState.Running;
            if (result == BTState.Abort)
            {
                IsTerminated = true;
                return BTState.Abort;
            }
            if (Advance()) return BTState.Success;
        }
        return BTState.Success;
    }
}
