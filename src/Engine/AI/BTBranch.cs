namespace Waketrail.Engine.AI;

/// <summary>A node with children in order and the index of the active one (0 at first).</summary>
public abstract class BTBranch : BTNode
{
    private readonly List<BTNode> _children = new();

    /// <summary>The children, in order.</summary>
    public IReadOnlyList<BTNode> Children => _children;

    /// <summary>Index of the child ticked next.</summary>
    public int ActiveChild { get; protected set; }

    /// <summary>Appends children; returns this branch so trees read as nested calls.</summary>
    public BTBranch OpenBranch(params BTNode[] children)
    {
        _children.AddRange(children);
        return this;
    }

    /// <summary>Rewinds this branch and every branch below it to their first child.</summary>
    public virtual void ResetChildren()
    {
        ActiveChild = 0;
        foreach (var child in _children)
            if (child is BTBranch branch) branch.ResetChildren();
    }

    /// <summary>Moves to the next child; true when that wrapped round to the first.</summary>
    protected bool Advance()
    {
        ActiveChild++;
        if (ActiveChild < _children.Count) return false;
        ActiveChild = 0;
        return true;
    }
}
