using System.Collections;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Routines;

/// <summary>Handle of a running routine; yield it from another routine to wait until it has finished.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    internal double ResumeAt;
    internal object? WaitObject;
    internal int LastStepFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Root = routine;
        Stack.Push(routine);
    }

    /// <summary>The behaviour that runs this routine.</summary>
    public Behaviour Owner { get; private set; }

    /// <summary>The enumerator the routine was started with.</summary>
    public IEnumerator Root { get; private set; }

    /// <summary>Started without a handle: nobody outside the scheduler holds it, so it is reused once it ends.</summary>
    internal bool Recyclable;

    /// <summary>In the scheduler's running list (until the pass after it ended).</summary>
    internal bool InRunning;

    /// <summary>Readies a recycled instance for a new routine.</summary>
    internal void Reuse(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Root = routine;
        Stack.Clear();
        Stack.Push(routine);
        Wait = WaitKind.NextFrame;
        ResumeAt = 0;
        WaitObject = null;
        LastStepFrame = -1;
        IsDone = false;
    }

    /// <summary>True once the routine has ended, was stopped, or its owner went away.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Routine,
        Instruction,
    }
}
