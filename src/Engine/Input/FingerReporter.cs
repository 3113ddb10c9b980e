using System.Reflection;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Input;

/// <summary>
/// Connects the touch layer to content: each frame, for every finger that touches, raises <see cref="onFingerSet"/>
/// with it. Content listeners whose method takes a <see cref="Finger"/> are called directly, without boxing the
/// finger, so steady touching allocates nothing.
/// </summary>
public sealed class FingerReporter : Behaviour
{
    /// <summary>An event whose listeners take one finger.</summary>
    public sealed class FingerEvent : GameEvent<Finger> { }

    /// <summary>Raised once per touching finger, every frame, right after input is polled.</summary>
    public FingerEvent onFingerSet = new();

    private readonly Action<Finger> _report;
    private TouchLayer? _layer;
    private Action<Finger>?[] _direct = Array.Empty<Action<Finger>?>();
    private EngineObject?[] _directTargets = Array.Empty<EngineObject?>();
    private int _resolvedCount = -1;

    public FingerReporter() => _report = Report;

    protected override void OnEnable()
    {
        _layer = TouchLayer.For(World);
        _layer.AddListener(_report);
    }

    protected override void OnDisable() => _layer?.RemoveListener(_report);

    private void Report(Finger finger)
    {
        var ev = onFingerSet;
        if (ev is null) return;
        var persistent = ev.Persistent;
        // Listeners added from code are only reachable through the event's own call.
        if (ev.ListenerCount > persistent.Count)
        {
            ev.Invoke(finger);
            return;
        }
        if (_resolvedCount != persistent.Count) Resolve(persistent);
        for (int i = 0; i < persistent.Count; i++)
        {
            var target = _directTargets[i];
            if (target is not null && target.Destroyed) continue;
            var direct = _direct[i];
            try
            {
                if (direct is not null) direct(finger);
                else persistent[i].Invoke(finger);
            }
            catch (Exception ex)
            {
                World.Log.Error($"Finger listener {persistent[i].Method} on '{persistent[i].Target?.Name}' threw: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>Binds each content listener whose method takes a finger to a typed call, once per listener list.</summary>
    private void Resolve(List<PersistentListener> persistent)
    {
        _resolvedCount = persistent.Count;
        _direct = new Action<Finger>?[persistent.Count];
        _directTargets = new EngineObject?[persistent.Count];
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (int i = 0; i < persistent.Count; i++)
        {
            var listener = persistent[i];
            _directTargets[i] = listener.Target;
            if (listener.Target is null || listener.HasArgument) continue;
            var method = listener.Target.GetType().GetMethod(listener.Method, flags, [typeof(Finger)]);
            if (method is null || method.ReturnType != typeof(void)) continue;
            _direct[i] = (Action<Finger>)Delegate.CreateDelegate(typeof(Action<Finger>), listener.Target, method);
        }
    }
}
