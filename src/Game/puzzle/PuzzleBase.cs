using Waketrail.Game.Characters;

namespace Waketrail.Game.Puzzles;

/// <summary>
/// One step of a zone's puzzle graph. Starting a step puts its conflicting steps to sleep; ending it wakes its
/// next steps and starts those marked to start at once. Sleep is the only gate: a sleeping step refuses to enter
/// its running state until an ended step wakes it.
/// </summary>
public class PuzzleBase : Behaviour
{
    /// <summary>Where a step is in its life.</summary>
    public enum State
    {
        Ready = 0,
        InStep = 1,
        End = 2,
    }

    public State puzzleState;
    public bool isReusable;
    public bool isSleep;
    public bool isAwakeAndStart;
    public bool playerTarget;
    public Transform? targetObject;
    public int triggerCount = 1;
    public CharacterState characterState = CharacterState.Idle;
    public PuzzleBase[] conflictStep = [];
    public PuzzleBase[] nextStep = [];

    private static readonly GameObject[] NoArgs = [];

    // The sounds placed for this step, chained through each sound; most steps have none.
    private StepSound? _sounds;

    internal void AddSound(StepSound sound)
    {
        sound.NextOnStep = _sounds;
        _sounds = sound;
    }

    internal void RemoveSound(StepSound sound)
    {
        if (ReferenceEquals(_sounds, sound))
        {
            _sounds = sound.NextOnStep;
            return;
        }
        for (var s = _sounds; s is not null; s = s.NextOnStep)
            if (ReferenceEquals(s.NextOnStep, sound))
            {
                s.NextOnStep = sound.NextOnStep;
                return;
            }
    }

    public virtual void PuzzleStart(GameObject[] args)
    {
        if (isSleep) return;
        puzzleState = State.InStep;
        SleepConflictStep();
    }

    public virtual void PuzzleEnd() => WakeNextStep();

    public virtual void RestoreState() => puzzleState = State.Ready;

    public virtual void SleepConflictStep()
    {
        foreach (var step in conflictStep)
            if (step is not null) step.isSleep = true;
    }

    /// <summary>How deep steps that end at once may start each other before the chain is taken for a cycle.</summary>
    public const int MaxChainDepth = 64;

    private static int _chainDepth;

    /// <summary>A chain cut short by a fault elsewhere must not shorten the next world's chains.</summary>
    internal static void ResetStatics() => _chainDepth = 0;

    public virtual void WakeNextStep()
    {
        // A start here runs inside this call, so chains of steps that end at once run depth-first. A cycle of
        // such steps in the content would recurse until the game dies; cut it off with an error instead.
        if (_chainDepth >= MaxChainDepth)
        {
            Log.Error($"Puzzle steps after \"{Name}\" start each other without end (a cycle of next steps?): chain stopped.");
            return;
        }
        _chainDepth++;
        try
        {
            foreach (var step in nextStep)
            {
                if (step is null) continue;
                if (step.isSleep) step.isSleep = false;
                if (step.isAwakeAndStart) step.PuzzleStart(NoArgs);
            }
        }
        finally
        {
            _chainDepth--;
        }
    }

    /// <summary>
    /// The start shared by the timed steps: enter the running state when awake, and report whether the action
    /// should run (a sleeping step still running from an earlier start runs it again). An action that runs is
    /// answered at once by the step's placed sounds, on every start, not only the first.
    /// </summary>
    protected bool BeginAction()
    {
        if (!isSleep)
        {
            puzzleState = State.InStep;
            SleepConflictStep();
        }
        if (puzzleState != State.InStep) return false;
        for (var sound = _sounds; sound is not null; sound = sound.NextOnStep) sound.Answer();
        return true;
    }
}
