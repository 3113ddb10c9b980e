using System.Collections;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Routines;

/// <summary>
/// Runs the routines of all behaviours. A routine's first step runs inside StartCoroutine; later steps run
/// once per frame (after delayed calls) when their wait is over. Yield null for the next frame, a
/// <see cref="WaitForSeconds"/>, a <see cref="WaitForSecondsRealtime"/>, a <see cref="Coroutine"/> to wait
/// for it, an <see cref="IEnumerator"/> to run it nested, or any <see cref="IWaitInstruction"/>.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    // Ended routines that were started without a handle, ready for the next such start.
    private readonly Stack<Coroutine> _idle = new();

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines currently running.</summary>
    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine) => Begin(new Coroutine(owner, routine));

    /// <summary>
    /// Starts a routine whose handle nobody keeps (stop it by its enumerator): its bookkeeping is reused once it has
    /// ended, so such starts allocate nothing in steady play.
    /// </summary>
    internal void Run(Behaviour owner, IEnumerator routine)
    {
        Coroutine co;
        if (_idle.Count > 0)
        {
            co = _idle.Pop();
            co.Reuse(owner, routine);
        }
        else
        {
            co = new Coroutine(owner, routine) { Recyclable = true };
        }
        Begin(co);
        // One refused at once never entered the running list; it is idle again.
        if (co.IsDone && !co.InRunning) Recycle(co);
    }

    private Coroutine Begin(Coroutine co)
    {
        var owner = co.Owner;
        if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Log.Error($"Coroutine couldn't be started because the game object '{owner.GameObject.Path}' is inactive!");
            co.IsDone = true;
            return co;
        }
        _running.Add(co);
        co.InRunning = true;
        co.LastStepFrame = _world.Time.FrameCount;
        Advance(co);
        return co;
    }

    private void Recycle(Coroutine co)
    {
        co.InRunning = false;
        if (!co.Recyclable) return;
        co.Stack.Clear();
        co.WaitObject = null;
        _idle.Push(co);
    }

    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in _running)
            if (co.Owner == owner && co.Root == routine) co.IsDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsDone = true;
    }

    /// <summary>
    /// Resumes at once the routines waiting on <paramref name="instruction"/> that have not stepped this frame;
    /// a tween calls it when it completes, so its waiters go on in the frame it finished.
    /// </summary>
    public void ResumeWaitersOf(IWaitInstruction instruction)
    {
        int frame = _world.Time.FrameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone || co.WaitObject != instruction || co.LastStepFrame == frame || instruction.KeepWaiting) continue;
            co.LastStepFrame = frame;
            Advance(co);
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next frame.</summary>
    internal void Run()
    {
        int frame = _world.Time.FrameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone || co.LastStepFrame == frame || !IsReady(co)) continue;
            co.LastStepFrame = frame;
            Advance(co);
        }
        // Compact in place: ended routines leave the list, handle-less ones go back to the idle stack.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsDone) Recycle(co);
            else _running[kept++] = co;
        }
        if (kept < _running.Count) _running.RemoveRange(kept, _running.Count - kept);
    }

    private bool IsReady(Coroutine co) => co.Wait switch
    {
        Coroutine.WaitKind.NextFrame => true,
        Coroutine.WaitKind.GameSeconds => _world.Time.GameTime >= co.ResumeAt,
        Coroutine.WaitKind.RealSeconds => _world.Time.RealTimeSinceStartup >= co.ResumeAt,
        Coroutine.WaitKind.Routine => ((Coroutine)co.WaitObject!).IsDone,
        Coroutine.WaitKind.Instruction => !SafeKeepWaiting(co),
        _ => true,
    };

    private bool SafeKeepWaiting(Coroutine co)
    {
        try { return ((IWaitInstruction)co.WaitObject!).KeepWaiting; }
        catch (Exception ex)
        {
            _world.ReportException(co.Owner, "routine wait", ex);
            co.IsDone = true;
            return true;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _world.ReportException(co.Owner, "routine", ex);
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return;
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                continue;
            }
            co.WaitObject = null;
            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.GameSeconds;
                    co.ResumeAt = _world.Time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Wait = Coroutine.WaitKind.RealSeconds;
                    co.ResumeAt = _world.Time.RealTimeSinceStartup + r.Seconds;
                    return;
                case Coroutine other:
                    co.Wait = Coroutine.WaitKind.Routine;
                    co.WaitObject = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case IWaitInstruction instruction:
                    co.Wait = Coroutine.WaitKind.Instruction;
                    co.WaitObject = instruction;
                    return;
                default:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
