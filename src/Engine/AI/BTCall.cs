namespace Waketrail.Engine.AI;

/// <summary>Runs an operation and reports success.</summary>
public sealed class BTCall : BTNode
{
    private readonly Action _action;

    public BTCall(Action action) => _action = action;

    public override BTState Tick()
    {
        _action();
        return BTState.Success;
    }
}
