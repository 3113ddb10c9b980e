using Waketrail.Engine.Routines;

namespace Waketrail.Engine.Core;

/// <summary>A listener filled in content: a target object or component, a method name and an optional constant argument.</summary>
public sealed class PersistentListener
{
    public PersistentListener(EngineObject? target, string method, object? argument = null, bool hasArgument = false)
    {
        Target = target;
        Method = method;
        Argument = argument;
        HasArgument = hasArgument || argument is not null;
    }

    public EngineObject? Target { get; }
    public string Method { get; }
    public object? Argument { get; }

    /// <summary>True when the listener passes its constant argument instead of the event's own.</summary>
    public bool HasArgument { get; }

    private MethodInvoker? _invoker;
    private Type? _invokerType;

    internal void Invoke(object? dynamicArgument)
    {
        var target = Target;
        if (target is null || target.Destroyed) return;
        var type = target.GetType();
        if (_invokerType != type)
        {
            _invoker = MethodInvoker.Find(type, Method);
            _invokerType = type;
        }
        if (_invoker is null)
        {
            Logging.Log.Error($"Event listener {type.Name}.{Method} not found on '{GameEventDispatch.PathOf(target) ?? target.Name}'.");
            return;
        }
        _invoker.Invoke(target, HasArgument ? Argument : dynamicArgument);
    }
}
