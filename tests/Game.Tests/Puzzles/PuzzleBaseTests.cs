/*
 * Checks the rules that steps share for starting, sleeping and waking each other. A start is
 * refused only while a step is both asleep and Ready; an accepted one puts the conflict steps to
 * sleep and sets InStep. PuzzleEnd wakes the next steps and starts those marked isAwakeAndStart.
 * CountingStep does not end by itself, so tests call PuzzleEnd by hand, whereas check points end
 * within their start and can chain in one call.
 */
using QV;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Puzzles;

[Collection(nameof(GameStatics))]
public sealed class PuzzleBaseTests : IDisposable
{
    private readonly PuzzleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private CountingStep Step(string name) => _rig.Step<CountingStep>(name);

    [Fact]
    public void A_sleeping_ready_step_ignores_a_start_and_leaves_its_conflicts_alone()
    {
        var step = Step("A");
        var other = Step("B");
        step.isSleep = true;
        step.conflictStep = [other];
        step.PuzzleStart([]);
        Assert.Equal(PuzzleBase.State.Ready, step.puzzleState);
        Assert.Equal(0, step.actions);
        Assert.False(other.isSleep);
    }

    [Fact]
    public void A_step_in_its_own_conflicts_still_acts_and_is_asleep_afterwards()
    {
        var step = Step("A");
        // The sleep check has to come before the conflicts are put to sleep; the other way round
        // the step would refuse its own start.
        step.conflictStep = [step];
        step.PuzzleStart([]);
        Assert.Equal(1, step.actions);
        Assert.True(step.isSleep);
        Assert.Equal(PuzzleBase.State.InStep, step.puzzleState);
    }

    [Fact]
    public void A_step_both_in_conflicts_and_next_steps_sleeps_while_the_other_runs_and_wakes_after()
    {
        var runner = Step("Runner");
        var other = Step("Other");
        runner.conflictStep = [other];
        runner.nextStep = [other];
        runner.PuzzleStart([]);
        Assert.True(other.isSleep);
        runner.PuzzleEnd();
        Assert.False(other.isSleep);
        // Waking alone does not start a step: isAwakeAndStart is unset here, so the count stays 0.
        Assert.Equal(0, other.actions);
    }

    [Fact]
    public void Waking_an_awake_step_without_auto_start_changes_nothing()
    {
        var ender = Step("Ender");
        var next = Step("Next");
        ender.nextStep = [next];
        ender.PuzzleEnd();
        Assert.False(next.isSleep);
        Assert.Equal(PuzzleBase.State.Ready, next.puzzleState);
        Assert.Equal(0, next.actions);
    }

    [Fact]
    public void Auto_start_steps_start_in_list_order_and_twice_when_listed_twice()
    {
        var journal = new List<string>();
        var ender = Step("Ender");
        var a = Step("A");
        var b = Step("B");
        foreach (var s in new[] { a, b })
        {
            s.isSleep = true;
            s.isAwakeAndStart = true;
            s.journal = journal;
        }
        // B's first start leaves it InStep, and a step in that state acts on a further start, so
        // its second place in the list gives a second entry.
        ender.nextStep = [b, a, b];
        ender.PuzzleEnd();
        Assert.Equal(["B", "A", "B"], journal);
        Assert.False(a.isSleep);
    }

    [Fact]
    public void A_woken_auto_start_step_still_in_step_acts_again_even_if_asleep()
    {
        var ender = Step("Ender");
        var next = Step("Next");
        next.isAwakeAndStart = true;
        next.PuzzleStart([]);
        // Another step put it to sleep after it started: still InStep, so it acts on the next start.
        next.isSleep = true;
        // Sleep blocks a start only in the Ready state. The count goes to 1 with the first start,
        // to 2 here while asleep, and to 3 when the ender wakes and starts it.
        next.PuzzleStart([]);
        Assert.Equal(2, next.actions);
        ender.nextStep = [next];
        ender.PuzzleEnd();
        Assert.Equal(3, next.actions);
    }

    [Fact]
    public void RestoreState_makes_a_finished_step_ready_again()
    {
        var step = Step("A");
        step.puzzleState = PuzzleBase.State.End;
        step.RestoreState();
        Assert.Equal(PuzzleBase.State.Ready, step.puzzleState);
    }

    [Fact]
    public void A_chain_of_check_points_runs_depth_first_within_one_call()
    {
        _rig.MakeLevel();
        var first = _rig.CheckPoint(1, Vector3.Zero);
        var second = _rig.CheckPoint(2, Vector3.Zero);
        var third = Step("After");
        second.isSleep = true;
        second.isAwakeAndStart = true;
        third.isAwakeAndStart = true;
        first.nextStep = [second];
        second.nextStep = [third];
        // The first check point saves index 1 and ends, which starts the second; that saves 2 and
        // ends, which starts the last step. No frame runs in between, so 2 is the index left at
        // the end.
        first.PuzzleStart([]);
        Assert.Equal(2, User.CurPlayData._triggerIndex);
        Assert.Equal(1, third.actions);
    }

    [Fact]
    public void A_cycle_of_check_points_is_cut_off_with_an_error_instead_of_running_forever()
    {
        _rig.MakeLevel();
        var a = _rig.CheckPoint(1, Vector3.Zero);
        var b = _rig.CheckPoint(2, Vector3.Zero);
        a.isAwakeAndStart = b.isAwakeAndStart = true;
        a.nextStep = [b];
        b.nextStep = [a];
        // Each check point ends inside its own start and so starts the other one level deeper. A
        // limit on that depth stops the cycle with a logged error; without it the call stack would
        // overflow and take the test process down.
        a.PuzzleStart([]);
        Assert.True(_rig.T.LogSink.Contains(LogLevel.Error, "start each other without end"));

        // The depth unwinds: a later, ordinary chain runs again.
        var ender = Step("Ender");
        var next = Step("Next");
        next.isAwakeAndStart = true;
        ender.nextStep = [next];
        // If the depth were still at its limit after the cycle, this start would be cut off too
        // and the count would stay 0.
        ender.PuzzleEnd();
        Assert.Equal(1, next.actions);
    }
}
