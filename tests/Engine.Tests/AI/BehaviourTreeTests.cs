/*
 * Ticks small behaviour trees by hand and checks the state returned, the active child and how
 * often each leaf ran. Script leaves replay a fixed list of results, while clocks, conditions and
 * random draws are passed in as delegates, so no test depends on real time or chance. The tests
 * cover the root's run through its children, abort, the While loop with its rewind, the wait and
 * the weighted random choice.
 */
using Waketrail.Engine.AI;

namespace Waketrail.Engine.Tests.AI;

public sealed class BehaviourTreeTests
{
    /// <summary>A leaf that reports a scripted series of results and counts its ticks.</summary>
    private sealed class Script(params BTState[] results) : BTNode
    {
        public int Ticks;
        /// <summary>
        /// The index is the tick count before the increment, capped at the last entry, so the last
        /// result repeats for good: Running, Success gives Running once and then Success on each
        /// later tick. At least one result is required, since an empty list would give index -1.
        /// </summary>
        public override BTState Tick() => results[Math.Min(Ticks++, results.Length - 1)];
    }

    [Fact]
    public void The_root_runs_on_through_finished_children_in_one_tick_and_rewinds_after_the_last()
    {
        var a = new Script(BTState.Success);
        var b = new Script(BTState.Failure);
        var c = new Script(BTState.Running, BTState.Success);
        var root = BT.Root();
        root.OpenBranch(a, b, c);

        Assert.Equal(BTState.Running, root.Tick());
        // The failure of b does not stop the root, which goes on to c within the same tick.
        Assert.Equal((1, 1, 1), (a.Ticks, b.Ticks, c.Ticks));
        Assert.Equal(BTState.Success, root.Tick()); // c finishes, the root wraps
        Assert.Equal(0, root.ActiveChild);
        // Only c is ticked again: the root resumed at its running child instead of starting over
        // at a.
        Assert.Equal((1, 1, 2), (a.Ticks, b.Ticks, c.Ticks));
    }

    [Fact]
    public void An_abort_terminates_the_root_for_good()
    {
        var after = new Script(BTState.Success);
        var root = BT.Root();
        root.OpenBranch(new Script(BTState.Abort), after);
        Assert.Equal(BTState.Abort, root.Tick());
        // The second tick must still give Abort and must not move on to the next child, whose
        // count stays at zero.
        Assert.Equal(BTState.Abort, root.Tick());
        Assert.True(root.IsTerminated);
        Assert.Equal(0, after.Ticks);
    }

    [Fact]
    public void While_repeats_its_children_while_the_condition_holds_and_rewinds_everything_below_when_it_fails()
    {
        bool on = true;
        var first = new Script(BTState.Success);
        // The inner condition never fails, so when the outer one does, the inner rewind can only
        // come from the outer loop.
        var inner = BT.While(() => true);
        inner.OpenBranch(new Script(BTState.Success), new Script(BTState.Running));
        var loop = BT.While(() => on);
        loop.OpenBranch(first, inner);

        Assert.Equal(BTState.Running, loop.Tick()); // first
        Assert.Equal(BTState.Running, loop.Tick()); // inner → its first child, inner stays active while running
        Assert.Equal(1, loop.ActiveChild);
        // The outer loop goes straight back into inner, without ticking first again, and inner now
        // runs its second child, which stays active.
        Assert.Equal(BTState.Running, loop.Tick());
        Assert.Equal(1, inner.ActiveChild);

        on = false;
        Assert.Equal(BTState.Failure, loop.Tick());
        Assert.Equal((0, 0), (loop.ActiveChild, inner.ActiveChild));
    }

    [Theory]
    [InlineData(0.5f, new[] { 0.0, 0.2, 0.49, 0.5, 0.6, 1.0, 1.1 }, "RRRSRRS")]
    [InlineData(0f, new[] { 0.0, 0.0 }, "SS")]
    public void Wait_runs_until_its_deadline_then_starts_a_new_round(float seconds, double[] times, string expected)
    {
        // The clock lambda captures this variable, and the loop below reuses it instead of
        // declaring its own, so each tick reads the time of its own step.
        int i = 0;
        // With 0.5 s the first round runs from 0.0 to 0.5, deadline included. The next starts at
        // the following tick, 0.6, and ends at 1.1; had it started at 0.5, the tick at 1.0 would
        // already succeed.
        var wait = new BTWait(seconds, () => times[i]);
        var seen = "";
        for (i = 0; i < times.Length; i++) seen += wait.Tick() == BTState.Success ? "S" : "R";
        Assert.Equal(expected, seen);
    }

    [Theory]
    // Weights 1 and 6 make running sums 1 and 7: draws 0 and 1 pick the first child, 2..6 the second.
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(6, 1)]
    public void A_random_choice_takes_the_first_child_whose_running_sum_reaches_the_draw(int draw, int chosen)
    {
        int max = -1;
        // The fake generator records the upper bound it is given, which must be the sum of the
        // weights, 1 + 6 = 7.
        var choice = new BTRandomChoice([1, 6], (lo, hi) => { max = hi; return draw; });
        var hits = new int[2];
        choice.OpenBranch(BT.Call(() => hits[0]++), BT.Call(() => hits[1]++));
        Assert.Equal(BTState.Success, choice.Tick());
        Assert.Equal(7, max);
        Assert.Equal(1, hits[chosen]);
        Assert.Equal(0, hits[1 - chosen]);
    }

    [Fact]
    public void A_random_choice_keeps_a_running_child_and_draws_the_next_when_it_ends()
    {
        // Draw 2 picks slow, 0 picks quick once slow has failed, and 3 is taken when quick
        // succeeds. A draw on each tick, even while slow is running, would shift this order.
        var draws = new Queue<int>([2, 0, 3]);
        var slow = new Script(BTState.Running, BTState.Failure);
        var quick = new Script(BTState.Success);
        var choice = new BTRandomChoice([1, 3], (_, _) => draws.Dequeue()); // sums 1 and 4: 0..1 quick, 2..3 slow
        choice.OpenBranch(quick, slow);

        Assert.Equal(BTState.Running, choice.Tick());
        Assert.Equal(BTState.Failure, choice.Tick()); // slow ends; the next pick (draw 0) is the quick one
        Assert.Equal(0, choice.Chosen);
        Assert.Equal(BTState.Success, choice.Tick());
        Assert.Equal((1, 2), (quick.Ticks, slow.Ticks));
        Assert.Empty(draws);
    }
}
