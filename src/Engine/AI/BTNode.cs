namespace Waketrail.Engine.AI;

/// <summary>A node of a behaviour tree: ticked by its parent, it reports failure, success, running or abort.</summary>
public abstract class BTNode
{
    /// <summary>Runs one step of the node.</summary>
    public abstract BTState Tick();
}
