namespace Waketrail.Engine.Core;

/// <summary>A list of listeners that receive one argument; content listeners without a constant get the event's argument.</summary>
public class GameEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    /// <summary>Listeners set in content.</summary>
    public List<PersistentListener> Persistent { get; } = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count + Persistent.Count;

    public void Invoke(T argument)
    {
        for (int i = 0; i < Persistent.Count; i++) GameEventDispatch.Call(Persistent[i], argument);
        for (int i = 0; i < _listeners.Count; i++) GameEventDispatch.Call(_listeners[i], argument);
    }
}
