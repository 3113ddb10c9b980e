using Waketrail.Engine.Core;

namespace Waketrail.Engine.Routines;

/// <summary>Delivers named messages: calls the method of that name on every behaviour of an object.</summary>
public sealed class MessageDispatcher
{
    private readonly World _world;

    internal MessageDispatcher(World world) => _world = world;

    /// <summary>Calls the method on each behaviour of the object that has it; returns how many had it.</summary>
    internal int SendTo(GameObject target, string methodName, object? value)
    {
        int handled = 0;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.Destroyed) continue;
            var invoker = MethodInvoker.Find(b.GetType(), methodName);
            if (invoker is null) continue;
            handled++;
            try { invoker.Invoke(b, value); }
            catch (Exception ex) { _world.ReportException(b, methodName, ex); }
        }
        return handled;
    }
}
