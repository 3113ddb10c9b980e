using Waketrail.Engine.Logging;

namespace Waketrail.Engine.Core;

/// <summary>Calls event listeners so that one throwing listener is logged and the others still run.</summary>
internal static class GameEventDispatch
{
    public static void Call(PersistentListener listener, object? argument)
    {
        try { listener.Invoke(argument); }
        catch (Exception ex) { Log.Error($"Event listener {listener.Method} on '{listener.Target?.Name}' threw: {ex}"); }
    }

    public static void Call(Action listener)
    {
        try { listener(); }
        catch (Exception ex) { Log.Error($"Event listener threw: {ex}"); }
    }

    public static void Call<T>(Action<T> listener, T argument)
    {
        try { listener(argument); }
        catch (Exception ex) { Log.Error($"Event listener threw: {ex}"); }
    }
}
