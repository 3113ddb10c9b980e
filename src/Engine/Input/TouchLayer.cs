using System.Runtime.CompilerServices;

namespace Waketrail.Engine.Input;

/// <summary>
/// Tells its listeners, right after each frame's input is polled, of every finger that touches the screen: each real
/// touch that is down (began, moved or stationary), or, while no real touch is down, the held primary mouse button
/// as one finger (the mouse never appears in the touch list). One layer per world, made on first use.
/// </summary>
public sealed class TouchLayer
{
    private static readonly ConditionalWeakTable<World, TouchLayer> s_layers = new();

    private readonly Finger[] _fingers = new Finger[InputState.MaxTouches];
    private readonly List<Action<Finger>?> _listeners = new();
    private int _count;
    private bool _dispatching;
    private bool _removedWhileDispatching;

    private TouchLayer(World world) => world.InputPolled += OnInputPolled;

    /// <summary>The touch layer of a world.</summary>
    public static TouchLayer For(World world) => s_layers.GetValue(world, static w => new TouchLayer(w));

    /// <summary>The fingers reported this frame, in report order.</summary>
    public ReadOnlySpan<Finger> Fingers => _fingers.AsSpan(0, _count);

    /// <summary>Number of listeners.</summary>
    public int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (var l in _listeners) if (l is not null) n++;
            return n;
        }
    }

    /// <summary>Adds a listener; one added during a report hears from the next frame on.</summary>
    public void AddListener(Action<Finger> listener) => _listeners.Add(listener);

    /// <summary>Removes a listener; one removed during a report hears nothing more.</summary>
    public void RemoveListener(Action<Finger> listener)
    {
        int i = _listeners.IndexOf(listener);
        if (i < 0) return;
        if (_dispatching)
        {
            _listeners[i] = null;
            _removedWhileDispatching = true;
        }
        else
        {
            _listeners.RemoveAt(i);
        }
    }

    /// <summary>Writes the fingers that touch in this frame's input into <paramref name="into"/>; returns how many.</summary>
    public static int Collect(InputState input, Span<Finger> into)
    {
        int count = 0;
        int touches = input.TouchCount;
        for (int i = 0; i < touches && count < into.Length; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            into[count++] = new Finger(t.FingerId, t.Position);
        }
        // A host that has real touches echoes the first one as the pointer: the mouse counts only without them.
        if (touches == 0 && input.GetMouseButton(0) && count < into.Length)
            into[count++] = new Finger(Finger.MouseId, input.PointerPosition);
        return count;
    }

    private void OnInputPolled(World world)
    {
        _count = Collect(world.Input, _fingers);
        if (_count == 0 || _listeners.Count == 0) return;
        _dispatching = true;
        try
        {
            int listeners = _listeners.Count;
            for (int f = 0; f < _count; f++)
            {
                for (int i = 0; i < listeners; i++)
                {
                    var listener = _listeners[i];
                    if (listener is null) continue;
                    try { listener(_fingers[f]); }
                    catch (Exception ex) { world.Log.Error(World.ExceptionLine("a finger listener", Core.GameEventDispatch.PathOf(listener.Target as Core.EngineObject), ex)); }
                }
            }
        }
        finally
        {
            _dispatching = false;
            if (_removedWhileDispatching)
            {
                _removedWhileDispatching = false;
                _listeners.RemoveAll(static l => l is null);
            }
        }
    }
}
