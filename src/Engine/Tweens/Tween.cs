namespace Waketrail.Engine.Tweens;

/// <summary>
/// Handle of a tween (or of a sequence, which converts to it). Options return the handle, so calls chain:
/// <c>body.DOMove(p, 1f).SetEase(EaseType.EaseInQuad).OnComplete(Done)</c>. Once the tween has completed or
/// was killed the handle is inert: every option does nothing and <see cref="IsActive"/> is false.
/// Set a tween's options before appending it to a sequence: the sequence places it by its length at that moment.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    internal TweenCore? Live => Core is not null && Core.Version == Version && Core.Alive ? Core : null;

    /// <summary>True while the tween exists: waiting for its delay, running or paused.</summary>
    public bool IsActive => Live is not null;

    /// <summary>True while the tween runs: active, past its delay, not paused and not yet complete.</summary>
    public bool IsPlaying => Live is { Started: true, Paused: false, Completed: false } core && (core.Parent is null || core.Parent.Started);

    /// <summary>Length in seconds without the delay; with <paramref name="includeLoops"/> all rounds (infinite for endless loops).</summary>
    public float Duration(bool includeLoops = true)
    {
        var c = Live;
        if (c is null) return 0f;
        return (float)(includeLoops ? c.FullDuration : c.RoundDuration);
    }

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public float Elapsed => (float)(Live?.Elapsed ?? 0d);

    /// <summary>Sets the easing curve (value tweens; a sequence ignores it).</summary>
    public Tween SetEase(EaseType ease)
    {
        if (Live is ValueTween v) v.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the tween begins and reads its start value.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> rounds (-1 = endless; endless loops inside a sequence count once).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is ValueTween v) v.Relative = relative;
        return this;
    }

    /// <summary>Chooses the clock that advances a top-level tween.</summary>
    public Tween SetUpdate(TweenUpdateType updateType)
    {
        if (Live is { } c)
        {
            c.UpdateType = updateType;
            c.UpdateExplicit = true;
        }
        return this;
    }

    /// <summary>Sets the object the tween belongs to (for <see cref="TweenEngine.Kill(object)"/>); shortcuts set it already.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>Sets the completion callback, replacing any set or added before.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.OnCompleteCallback = callback;
        return this;
    }

    /// <summary>Adds a completion callback after those already there.</summary>
    public Tween AddOnComplete(Action callback)
    {
        if (Live is { } c) c.OnCompleteCallback += callback;
        return this;
    }

    /// <summary>Sets the callback run after every update that changed the tween's value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } c) c.OnUpdateCallback = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, without completion callbacks. Tweens inside a sequence are killed with it.</summary>
    public void Kill()
    {
        var c = Live;
        if (c is null) return;
        if (!c.IsRoot)
        {
            c.Engine.Warn("A tween inside a sequence cannot be killed on its own; kill the sequence.");
            return;
        }
        c.Engine.KillTree(c);
    }

    /// <summary>Stops advancing a top-level tween until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (Live is { IsRoot: true } c) c.Paused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (Live is { } c) c.Paused = false;
    }

    /// <summary>A wait for routines that ends when this tween completes or is killed.</summary>
    public WaitForCompletion WaitForCompletion()
    {
        var c = Live;
        if (c is null) return global::Waketrail.Engine.Tweens.WaitForCompletion.Over;
        return c.Wait ??= new WaitForCompletion(c);
    }

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
