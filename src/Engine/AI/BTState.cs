namespace Waketrail.Engine.AI;

/// <summary>What one tick of a behaviour-tree node reports.</summary>
public enum BTState
{
    Failure,
    Success,
    Running,
    Abort,
}
