namespace Waketrail.Engine.Core;

/// <summary>A list of listeners that code and content fill; invoking calls content listeners first, then code listeners.</summary>
public class GameEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>Listeners set in content.</summary>
    public List<PersistentListener> Persistent { get; } = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Number of listeners, code and content.</summary>
    public int ListenerCount => _listeners.Count + Persistent.Count;

    public void Invoke()
    {
        for (int i = 0; i < Persistent.Count; i++) GameEventDispatch.Call(Persistent[i], null);
        for (int i = 0; i < _listeners.Count; i++) GameEventDispatch.Call(_listeners[i]);
    }
}
