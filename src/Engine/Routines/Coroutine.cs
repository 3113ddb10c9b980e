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
    public Behaviour Owner { get; }

    /// <summary>The enumerator the routine was started with.</summary>
    public IEnumerator Root { get; }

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
