using Waketrail.Engine.Core;

namespace Waketrail.Engine.Tweens;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. Handles carry the
/// <see cref="Version"/> they were made with; the version changes whenever the object goes back to the pool,
/// so an old handle can never reach the tween that reuses this object.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Below this many seconds two instants count as the same (float frame times add up with error).</summary>
    internal const double Epsilon = 1e-5;

    internal TweenEngine Engine = null!;
    internal int Version;
    internal bool Alive;
    internal bool Started;
    internal bool Completed;
    internal bool Paused;
    internal bool UpdateExplicit;
    internal TweenUpdateType UpdateType;
    internal SequenceCore? Parent;
    internal object? Target;
    internal double Delay;
    internal double Elapsed;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Action? OnCompleteCallback;
    internal Action? OnUpdateCallback;
    internal WaitForCompletion? Wait;

    /// <summary>Length of one round in seconds.</summary>
    internal abstract double RoundDuration { get; }

    /// <summary>All rounds, without the delay; infinite for endless loops.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : RoundDuration * Loops;

    /// <summary>The length this tween takes inside a sequence: delay plus all rounds (endless loops count once).</summary>
    internal double SlotLength => Delay + RoundDuration * Math.Max(1, Loops);

    internal bool IsRoot => Parent is null;

    /// <summary>
    /// Moves to <paramref name="time"/> seconds after this tween's slot began (delay included), applying values and
    /// firing callbacks on the way. Returns false when the root was killed meanwhile (by a callback or a destroyed
    /// target), so the caller stops touching the tree.
    /// </summary>
    internal abstract bool GotoTime(double time, TweenCore root, int rootVersion);

    /// <summary>Rewinds progress for another round of a parent sequence; start values captured stay.</summary>
    internal virtual void Rewind()
    {
        Elapsed = 0d;
        Completed = false;
    }

    /// <summary>Clears everything before the object goes back to the pool.</summary>
    internal virtual void Reset()
    {
        Version++;
        Alive = false;
        Started = false;
        Completed = false;
        Paused = false;
        UpdateExplicit = false;
        UpdateType = TweenUpdateType.Normal;
        Parent = null;
        Target = null;
        Delay = 0d;
        Elapsed = 0d;
        Loops = 1;
        LoopType = LoopType.Restart;
        OnCompleteCallback = null;
        OnUpdateCallback = null;
        Wait = null;
    }

    /// <summary>Marks this tree dead (killed or finished): handles stop controlling it at once.</summary>
    internal virtual void MarkDead() => Alive = false;

    /// <summary>Calls a user callback; what it throws is logged and the tweens go on.</summary>
    protected bool Invoke(Action? callback, string what, TweenCore root, int rootVersion)
    {
        if (callback is not null)
        {
            try { callback(); }
            catch (Exception ex) { Engine.ReportCallbackException(what, root.Target ?? callback.Target, ex); }
        }
        return root.Version == rootVersion && root.Alive;
    }

    /// <summary>Marks completion and runs the completion callback (nested tweens complete inside their parent).</summary>
    protected bool Complete(TweenCore root, int rootVersion)
    {
        Completed = true;
        if (!Invoke(OnCompleteCallback, "OnComplete", root, rootVersion)) return false;
        if (Wait is not null) Engine.ResumeWaiters(this);
        return true;
    }

    /// <summary>True when the object the tween drives was destroyed.</summary>
    internal virtual bool TargetDestroyed => Target is EngineObject { IsAlive: false };
}
