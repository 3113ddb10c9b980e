using System.Runtime.InteropServices;

namespace Waketrail.Engine.Tweens;

/// <summary>
/// A timeline of tweens, nested sequences, waits and callbacks. Entries are kept sorted by start time (stable), so
/// within one update the legs that end are completed, with their callbacks, before the legs that follow begin and
/// read their start values.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal struct Entry
    {
        public TweenCore? Child;
        public Action? Callback;
        public double Start;
        public bool Done;
    }

    internal readonly List<Entry> Entries = new();
    internal double End;
    internal double LastAppendStart;
    private int _round;

    internal override double RoundDuration => End;

    internal void Add(TweenCore? child, Action? callback, double start)
    {
        int i = Entries.Count;
        while (i > 0 && Entries[i - 1].Start > start) i--;
        Entries.Insert(i, new Entry { Child = child, Callback = callback, Start = start });
        double end = start + (child?.SlotLength ?? 0d);
        if (end > End) End = end;
        if (child is not null) child.Parent = this;
    }

    /// <summary>Pushes every entry later by <paramref name="seconds"/>.</summary>
    internal void Shift(double seconds)
    {
        var span = CollectionsMarshal.AsSpan(Entries);
        for (int i = 0; i < span.Length; i++) span[i].Start += seconds;
        End += seconds;
        LastAppendStart += seconds;
    }

    internal override bool GotoTime(double time, TweenCore root, int rootVersion)
    {
        if (Completed) return true;
        Elapsed = time;
        if (Target is not null && TargetDestroyed)
        {
            Engine.KillTree(root);
            return false;
        }
        if (time < Delay - Epsilon) return true;
        Started = true;

        double t = time - Delay;
        bool done = Loops >= 0 && t >= End * Loops - Epsilon;
        int round;
        if (done) round = Math.Max(0, Loops - 1);
        else if (End <= 0d) { round = 0; done = true; }
        else round = (int)Math.Floor(t / End);

        // Finish each round that was passed, then start the next from the same captured start values.
        int guard = 0;
        while (_round < round && guard++ < 1000)
        {
            if (!Advance(End, root, rootVersion)) return false;
            RewindEntries();
            _round++;
        }
        _round = Math.Max(_round, round);

        double local = done ? End : t - round * End;
        if (!Advance(local, root, rootVersion)) return false;
        if (!Invoke(OnUpdateCallback, "OnUpdate", root, rootVersion)) return false;
        if (done) return Complete(root, rootVersion);
        return true;
    }

    private bool Advance(double local, TweenCore root, int rootVersion)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e.Done) continue;
            if (local < e.Start - Epsilon) break;
            if (e.Child is { } child)
            {
                // An entry may begin up to Epsilon early; a negative time would put the child a round back, at its end.
                double childTime = Math.Clamp(local - e.Start, 0d, child.SlotLength);
                if (!child.GotoTime(childTime, root, rootVersion)) return false;
                if (child.Completed) MarkDone(i);
            }
            else
            {
                MarkDone(i);
                if (!Invoke(e.Callback, "sequence callback", root, rootVersion)) return false;
            }
        }
        return true;
    }

    private void MarkDone(int index)
    {
        var span = CollectionsMarshal.AsSpan(Entries);
        span[index].Done = true;
    }

    private void RewindEntries()
    {
        var span = CollectionsMarshal.AsSpan(Entries);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].Done = false;
            span[i].Child?.Rewind();
        }
    }

    internal override void Rewind()
    {
        base.Rewind();
        _round = 0;
        RewindEntries();
    }

    internal override void MarkDead()
    {
        base.MarkDead();
        for (int i = 0; i < Entries.Count; i++) Entries[i].Child?.MarkDead();
    }

    internal override void Reset()
    {
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].Child is { } child) Engine.Recycle(child);
        Entries.Clear();
        End = 0d;
        LastAppendStart = 0d;
        _round = 0;
        base.Reset();
    }
}
