using System.Numerics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Tweens;

/// <summary>
/// Runs the tweens and sequences of a world. A tween or sequence starts by itself at the first tween update after
/// it is built (so a sequence can be filled in the same frame) and is discarded when it completes or is killed.
/// Tweens on the <see cref="TweenUpdateType.Fixed"/> clock advance in every physics step instead (body tweens
/// do by default). Tween objects are pooled; handles are versioned, so a handle kept after its tween ended
/// controls nothing, even when the object behind it serves a new tween.
/// </summary>
public sealed class TweenEngine
{
    private readonly World _world;
    private readonly List<TweenCore> _roots = new(256);
    private readonly List<TweenCore> _deadScratch = new(64);
    // Sized ahead like the root list: the first tweens to end would otherwise grow the pools in play.
    private readonly Stack<ValueTween> _valuePool = new(64);
    private readonly Stack<SequenceCore> _sequencePool = new(16);
    private readonly List<WaitForCompletion> _deferredWaits = new();
    private bool _inFixedPass;
    private bool _dirty;

    internal TweenEngine(World world) => _world = world;

    /// <summary>The easing of tweens that set none: out-quad.</summary>
    public EaseType DefaultEase { get; set; } = EaseType.EaseOutQuad;

    /// <summary>Top-level tweens and sequences that are running or waiting to start.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _roots.Count; i++)
                if (_roots[i].Alive && _roots[i].IsRoot) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pools for reuse.</summary>
    public int PooledCount => _valuePool.Count + _sequencePool.Count;

    /// <summary>Advances every running tween by the frame's scaled and unscaled time.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < _deferredWaits.Count; i++) _world.Routines.ResumeWaitersOf(_deferredWaits[i]);
        _deferredWaits.Clear();
        Pass(deltaTime, unscaledDeltaTime, fixedPass: false);
    }

    /// <summary>Advances the tweens on the physics clock by one fixed step, before the physics step runs.</summary>
    internal void FixedUpdate(float fixedDeltaTime)
    {
        _inFixedPass = true;
        try { Pass(fixedDeltaTime, fixedDeltaTime, fixedPass: true); }
        finally { _inFixedPass = false; }
    }

    private void Pass(float deltaTime, float unscaledDeltaTime, bool fixedPass)
    {
        // Tweens built by callbacks during this pass are appended past `count` and start at the next update.
        int count = _roots.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _roots[i];
            if (!core.Alive || !core.IsRoot) continue;
            if (core.Paused)
            {
                if (core.TargetDestroyed) KillTree(core);
                continue;
            }
            bool isFixed = core.UpdateType == TweenUpdateType.Fixed;
            if (isFixed != fixedPass) continue;
            double dt = core.UpdateType == TweenUpdateType.Unscaled ? unscaledDeltaTime : deltaTime;
            int version = core.Version;
            if (core.GotoTime(core.Elapsed + dt, core, version) && core.Version == version && core.Completed)
            {
                core.MarkDead();
                _dirty = true;
            }
        }
        if (_dirty) Compact();
    }

    private void Compact()
    {
        _dirty = false;
        int keep = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var core = _roots[i];
            if (!core.IsRoot) continue;
            if (!core.Alive) { _deadScratch.Add(core); continue; }
            _roots[keep++] = core;
        }
        _roots.RemoveRange(keep, _roots.Count - keep);
        // Recycle only after the walk: a dead sequence recycles its children, which may still be listed above.
        for (int i = 0; i < _deadScratch.Count; i++) Recycle(_deadScratch[i]);
        _deadScratch.Clear();
    }

    /// <summary>Kills every top-level tween and sequence whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target)
    {
        int n = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var core = _roots[i];
            if (core.Alive && core.IsRoot && ReferenceEquals(core.Target, target)) { KillTree(core); n++; }
        }
        return n;
    }

    /// <summary>Kills every tween and sequence; no completion callbacks run.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].Alive && _roots[i].IsRoot) KillTree(_roots[i]);
    }

    /// <summary>True when a running top-level tween or sequence has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var core = _roots[i];
            if (core.Alive && core.IsRoot && ReferenceEquals(core.Target, target)) return true;
        }
        return false;
    }

    /// <summary>A new empty sequence; fill it now, it starts at the next tween update.</summary>
    public Sequence Sequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceCore();
        s.Engine = this;
        s.Alive = true;
        _roots.Add(s);
        return new Sequence(s);
    }

    /// <summary>Tweens a number through a getter and setter to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Delegates(ValueTweenKind.Float, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens a 2D vector through a getter and setter.</summary>
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Delegates(ValueTweenKind.Vector2, getter, setter, new Vector4(endValue, 0f, 0f), duration);

    /// <summary>Tweens a 3D vector through a getter and setter.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Delegates(ValueTweenKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration);

    /// <summary>Tweens a colour through a getter and setter.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Delegates(ValueTweenKind.Color, getter, setter, endValue.ToVector4(), duration);

    private Tween Delegates(ValueTweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        var t = Rent(kind, null, end, duration);
        t.Getter = getter;
        t.Setter = setter;
        return new Tween(t);
    }

    /// <summary>A new value tween of a kind, listed and ready; body kinds run on the physics clock.</summary>
    internal ValueTween Rent(ValueTweenKind kind, object? target, Vector4 end, float duration)
    {
        var t = _valuePool.Count > 0 ? _valuePool.Pop() : new ValueTween();
        t.Engine = this;
        t.Alive = true;
        t.Kind = kind;
        t.Target = target;
        t.EndValue = end;
        t.Duration = duration > 0f ? duration : 0d;
        t.Ease = DefaultEase;
        t.AxisMask = 0xF;
        t.UpdateType = kind is ValueTweenKind.BodyPosition or ValueTweenKind.BodyRotation or ValueTweenKind.BodyJump
            ? TweenUpdateType.Fixed : TweenUpdateType.Normal;
        _roots.Add(t);
        return t;
    }

    internal void KillTree(TweenCore root)
    {
        if (!root.Alive) return;
        root.MarkDead();
        _dirty = true;
    }

    internal void MarkDirty() => _dirty = true;

    internal void Recycle(TweenCore core)
    {
        core.Reset();
        if (core is ValueTween v) _valuePool.Push(v);
        else _sequencePool.Push((SequenceCore)core);
    }

    internal void ResumeWaiters(TweenCore core)
    {
        if (core.Wait is null) return;
        // Routines do not run inside a physics step; waiters of a tween that ended there go on at this frame's tween update.
        if (_inFixedPass) _deferredWaits.Add(core.Wait);
        else _world.Routines.ResumeWaitersOf(core.Wait);
    }

    /// <summary>One error line for a tween callback that threw, with the path of the tween's object when it has one.</summary>
    internal void ReportCallbackException(string what, object? target, Exception ex)
        => _world.Log.Error(World.ExceptionLine($"tween {what} callback", Core.GameEventDispatch.PathOf(target as Core.EngineObject), ex));

    internal void Warn(string message) => _world.Log.Warning(message);
}
