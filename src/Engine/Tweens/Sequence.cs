namespace Waketrail.Engine.Tweens;

/// <summary>
/// Handle of a sequence: tweens, nested sequences, waits and callbacks on one timeline. Build it fully in one go;
/// it starts at the next tween update and is discarded when complete. Appending moves a tween under the sequence:
/// from then on the sequence drives it (a nested sequence's callbacks run when it completes inside its parent).
/// A sequence that holds a body tween runs on the physics clock, like the body tween.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly SequenceCore? Core;
    internal readonly int Version;

    internal Sequence(SequenceCore core)
    {
        Core = core;
        Version = core.Version;
    }

    private SequenceCore? Live => Core is not null && Core.Version == Version && Core.Alive ? Core : null;

    /// <summary>The sequence as a plain tween handle (to append it to another sequence, or to wait for it).</summary>
    public static implicit operator Tween(Sequence sequence) =>
        sequence.Live is { } c ? new Tween(c) : default;

    /// <summary>True while the sequence exists: waiting for its start, running or paused.</summary>
    public bool IsActive => Live is not null;

    /// <summary>True while the sequence runs: active, started, not paused, not complete.</summary>
    public bool IsPlaying => ((Tween)this).IsPlaying;

    /// <summary>Total length without the start delay; with <paramref name="includeLoops"/> all rounds.</summary>
    public float Duration(bool includeLoops = true) => ((Tween)this).Duration(includeLoops);

    /// <summary>Seconds since the sequence began, its delay included.</summary>
    public float Elapsed => ((Tween)this).Elapsed;

    /// <summary>Adds a tween or sequence at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Editable("Append") is { } s && Adoptable(s, tween) is { } child)
        {
            s.LastAppendStart = s.End;
            s.Add(child, null, s.End);
            Adopted(s, child);
        }
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Editable("AppendInterval") is { } s && seconds > 0f) s.End += seconds;
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Editable("AppendCallback") is { } s) s.Add(null, callback, s.End);
        return this;
    }

    /// <summary>Places a tween or sequence at <paramref name="atPosition"/> seconds, beside what is already there.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (Editable("Insert") is { } s && Adoptable(s, tween) is { } child)
        {
            s.Add(child, null, Math.Max(0f, atPosition));
            Adopted(s, child);
        }
        return this;
    }

    /// <summary>Places a callback at <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (Editable("InsertCallback") is { } s) s.Add(null, callback, Math.Max(0f, atPosition));
        return this;
    }

    /// <summary>Runs a tween or sequence together with the last one appended (from the same start).</summary>
    public Sequence Join(Tween tween)
    {
        if (Editable("Join") is { } s && Adoptable(s, tween) is { } child)
        {
            s.Add(child, null, s.LastAppendStart);
            Adopted(s, child);
        }
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> before everything already in the timeline.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (Editable("PrependInterval") is { } s && seconds > 0f) s.Shift(seconds);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the sequence starts.</summary>
    public Sequence SetDelay(float seconds)
    {
        ((Tween)this).SetDelay(seconds);
        return this;
    }

    /// <summary>Plays the timeline <paramref name="loops"/> times (-1 = endless), each round from the same start values.</summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        ((Tween)this).SetLoops(loops, loopType);
        return this;
    }

    /// <summary>Chooses the clock of a top-level sequence (overrides the physics clock chosen for body tweens).</summary>
    public Sequence SetUpdate(TweenUpdateType updateType)
    {
        ((Tween)this).SetUpdate(updateType);
        return this;
    }

    /// <summary>Sets the object the sequence belongs to; the sequence is killed when that object is destroyed.</summary>
    public Sequence SetTarget(object? target)
    {
        ((Tween)this).SetTarget(target);
        return this;
    }

    /// <summary>Sets the completion callback, replacing any set or added before.</summary>
    public Sequence OnComplete(Action? callback)
    {
        ((Tween)this).OnComplete(callback);
        return this;
    }

    /// <summary>Adds a completion callback after those already there.</summary>
    public Sequence AddOnComplete(Action callback)
    {
        ((Tween)this).AddOnComplete(callback);
        return this;
    }

    /// <summary>Sets the callback run after every update of the sequence.</summary>
    public Sequence OnUpdate(Action? callback)
    {
        ((Tween)this).OnUpdate(callback);
        return this;
    }

    /// <summary>Stops the sequence and everything in it, without completion callbacks.</summary>
    public void Kill() => ((Tween)this).Kill();

    /// <summary>Stops advancing the sequence until <see cref="Play"/>.</summary>
    public void Pause() => ((Tween)this).Pause();

    /// <summary>Resumes a paused sequence.</summary>
    public void Play() => ((Tween)this).Play();

    /// <summary>A wait for routines that ends when the sequence completes or is killed.</summary>
    public WaitForCompletion WaitForCompletion() => ((Tween)this).WaitForCompletion();

    public bool Equals(Sequence other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    private SequenceCore? Editable(string operation)
    {
        var s = Live;
        if (s is null) return null;
        if (s.Started)
        {
            s.Engine.Warn($"Sequence.{operation} ignored: the sequence has already started.");
            return null;
        }
        return s;
    }

    private static TweenCore? Adoptable(SequenceCore parent, Tween tween)
    {
        var child = tween.Live;
        if (child is null)
        {
            parent.Engine.Warn("Sequence: a tween that has ended (or was never made) cannot be added.");
            return null;
        }
        if (!child.IsRoot || child.Started)
        {
            parent.Engine.Warn("Sequence: a tween that already runs or sits in another sequence cannot be added.");
            return null;
        }
        for (TweenCore? p = parent; p is not null; p = p.Parent)
        {
            if (p == child)
            {
                parent.Engine.Warn("Sequence: a sequence cannot contain itself.");
                return null;
            }
        }
        if (child.Loops < 0)
        {
            parent.Engine.Warn("Sequence: an endless tween inside a sequence plays one round.");
            child.Loops = 1;
        }
        return child;
    }

    private static void Adopted(SequenceCore parent, TweenCore child)
    {
        child.Paused = false;
        parent.Engine.MarkDirty();
        // A body leg needs the physics clock; so does every sequence around it, unless one was set explicitly.
        if (child.UpdateType != TweenUpdateType.Fixed) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p.UpdateExplicit) break;
            p.UpdateType = TweenUpdateType.Fixed;
        }
    }
}
