using Waketrail.Engine.Logging;

namespace Waketrail.Engine.Core;

/// <summary>
/// Calls event listeners so that one throwing listener is logged and the others still run: one error line with
/// the path of the listener's object (a code listener's object when its target is a component or object).
/// </summary>
internal static class GameEventDispatch
{
    public static void Call(PersistentListener listener, object? argument)
    {
        try { listener.Invoke(argument); }
        catch (Exception ex)
        {
            var target = listener.Target;
            string what = $"event listener {target?.GetType().Name ?? "?"}.{listener.Method}";
            Log.Error(World.ExceptionLine(what, PathOf(target), Unwrap(ex)));
        }
    }

    public static void Call(Action listener)
    {
        try { listener(); }
        catch (Exception ex) { Report(listener, ex); }
    }

    public static void Call<T>(Action<T> listener, T argument)
    {
        try { listener(argument); }
        catch (Exception ex) { Report(listener, ex); }
    }

    private static void Report(Delegate listener, Exception ex)
    {
        string what = $"event listener {listener.Method.DeclaringType?.Name ?? "?"}.{listener.Method.Name}";
        Log.Error(World.ExceptionLine(what, PathOf(listener.Target as EngineObject), ex));
    }

    /// <summary>The scene path of a listener's object, or null for a listener that is not on one.</summary>
    internal static string? PathOf(EngineObject? target) => target switch
    {
        Component c => c.GameObject.Path,
        GameObject go => go.Path,
        _ => null,
    };

    // A content listener is called through reflection; the listener's own exception is the one to report.
    private static Exception Unwrap(Exception ex) =>
        ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex;
}
