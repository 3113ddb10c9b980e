/*
 * Keeps a flat list of method calls to make later on behaviours, timed in game time. Scheduling
 * resolves the method name to an invoker at once and appends an entry; cancelling only flags
 * entries. The per-frame pass walks the list, invokes what is due and drops flagged entries at its
 * end, so indices hold steady while invoked methods schedule or cancel more calls.
 */
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Routines;

/// <summary>
/// Delayed calls by method name. A call is due when game time reaches its time; a call scheduled during a
/// frame never runs in that same frame, so a delay of 0 runs at the next frame.
/// </summary>
public sealed class DelayedCallScheduler
{
    private struct Entry
    {
        public Behaviour Owner;
        public string Method;
        public MethodInvoker Invoker;
        public double Due;
        public float Rate;
        /// <summary>
        /// Run skips the entry until the frame count exceeds this, even if it is already due.
        /// </summary>
        public int ScheduledFrame;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();

    internal DelayedCallScheduler(World world) => _world = world;

    /// <summary>Pending delayed calls.</summary>
    public int Count => _entries.Count;

    internal void Schedule(Behaviour owner, string method, float delay, float rate)
    {
        var invoker = MethodInvoker.Find(owner.GetType(), method);
        if (invoker is null)
        {
            _world.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        // A negative delay counts as 0. The same method may be queued several times; each entry
        // runs separately, and Cancel flags them all.
        _entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Invoker = invoker,
            Due = _world.Time.GameTime + Math.Max(0f, delay),
            Rate = rate,
            ScheduledFrame = _world.Time.FrameCount,
        });
    }

    internal void Cancel(Behaviour owner, string method)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && span[i].Method == method) span[i].Cancelled = true;
    }

    internal void CancelAll(Behaviour owner)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner) span[i].Cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string? method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (method is null || e.Method == method)) return true;
        return false;
    }

    /// <summary>Runs the calls that are due, in the order they were scheduled.</summary>
    internal void Run()
    {
        int frame = _world.Time.FrameCount;
        double now = _world.Time.GameTime;
        // Calls added by invoked methods land past this count and wait for a later pass.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.ScheduledFrame >= frame || e.Due > now) continue;
            if (e.Owner.Destroyed)
            {
                MarkCancelled(i);
                continue;
            }
            if (e.Rate > 0f)
            {
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
                // Stepping from the old due time keeps the rhythm: due 1.0, rate 0.5, run at 1.2
                // gives 1.5, not 1.7. An entry far behind catches up one call per pass.
                span[i].Due = e.Due + e.Rate;
            }
            else
            {
                // Flagged before the call, so the method sees itself as no longer pending and can
                // schedule itself anew, and an exception cannot make it repeat.
                MarkCancelled(i);
            }
            try { e.Invoker.Invoke(e.Owner, null); }
            catch (Exception ex) { _world.ReportException(e.Owner, e.Method, ex); }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    /// <summary>
    /// Entries are structs, so the flag is written through a span into the list; setting it on
    /// Run's local copy would be lost.
    /// </summary>
    private void MarkCancelled(int i)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        span[i].Cancelled = true;
    }
}
