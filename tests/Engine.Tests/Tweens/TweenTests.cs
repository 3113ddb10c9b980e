/*
 * Exercises the tween engine from outside, through real frames instead of calls into its update
 * code. Each test builds its own world, starts tweens on transforms, bodies, images, groups or
 * plain getters and setters, then runs a known number of fixed-length frames. Elapsed time is
 * therefore frames times frame length, and the expected values follow from the ease curve at that
 * time. The world is created before the objects, because the GameObject constructor names no world
 * and yet that world's frames drive the object. Handles, callbacks, coroutines and the active and
 * pooled counts show how a tween's life ends.
 */
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Tweens;

namespace Waketrail.Engine.Tests.Tweens;

public class TweenTests
{
    [Fact]
    public void Transform_move_follows_the_default_out_quad_curve_and_ends_exactly()
    {
        using var world = TestWorlds.Create(out _);
        var go = new GameObject("mover");
        var tween = go.Transform.DOMove(new Vector3(10f, -4f, 0f), 1f);

        // Out-quad at half time gives 1 - 0.5 * 0.5 = 0.75 of the way, so the position is (7.5,
        // -3). No ease is set above, so this also pins the default.
        world.Frames(5, 0.1f); // 0.5 s
        Assert.Equal(10f * 0.75f, go.Transform.Position.X, 4);
        Assert.Equal(-4f * 0.75f, go.Transform.Position.Y, 4);
        Assert.True(tween.IsPlaying);

        world.Frames(5, 0.1f);
        // Compared without a tolerance: the end value must be hit exactly, although ten steps of
        // 0.1f add up with rounding error.
        Assert.Equal(new Vector3(10f, -4f, 0f), go.Transform.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Body_move_is_where_the_curve_says_after_each_physics_step()
    {
        using var world = TestWorlds.Create(out _);
        var body = new GameObject("platform").AddComponent<Rigidbody2D>().AsKinematic();
        // Set before the first step, so the curve runs from x = 2 to x = 12, which is the 2 + 10 *
        // t² computed below.
        body.Position = new Vector2(2f, 1f);
        var tween = body.DOMove(new Vector2(12f, 1f), 1f).SetEase(EaseType.EaseInQuad);
        bool done = false;
        tween.OnComplete(() => done = true);

        // Frames of 0.02 s: one physics step each; after frame k the body sits at the curve at (k + 1) * 0.02 s.
        for (int frame = 0; frame < 50; frame++)
        {
            world.Frame(0.02f);
            double t = (frame + 1) * 0.02;
            // Ease-in-quad is t²: after frame 24, t is 0.5 and the body is at 2 + 10 * 0.25 = 4.5.
            float expected = 2f + 10f * (float)(t * t);
            Assert.Equal(expected, body.Position.X, 3);
            Assert.Equal(1f, body.Position.Y);
            // The callback must fire in the fiftieth step itself, neither one step early nor one
            // late.
            Assert.Equal(frame == 49, done);
        }
        Assert.Equal(12f, body.Position.X);
    }

    [Fact]
    public void Body_tweens_move_only_in_physics_steps()
    {
        using var world = TestWorlds.Create(out _);
        var body = new GameObject("platform").AddComponent<Rigidbody2D>().AsKinematic();
        body.DOMoveX(1f, 1f).SetEase(EaseType.Linear);

        // 0.01 s frames: a physics step every second frame; the body moves only in frames with a step.
        var xs = new List<float>();
        for (int i = 0; i < 6; i++) { world.Frame(0.01f); xs.Add(body.Position.X); }
        // Linear motion of 1 unit in 1 s gives 0.02 per physics step. Rounding to four decimals
        // removes float noise, so the lists can be compared exactly.
        Assert.Equal([0f, 0.02f, 0.02f, 0.04f, 0.04f, 0.06f], xs.Select(x => MathF.Round(x, 4)));
    }

    [Fact]
    public void Body_jump_arcs_above_the_straight_line()
    {
        using var world = TestWorlds.Create(out _);
        var body = new GameObject("item").AddComponent<Rigidbody2D>().AsKinematic();
        body.DOJump(new Vector2(4f, 2f), 3f, 1, 1f).SetEase(EaseType.Linear);

        world.Frames(25, 0.02f); // halfway: on the line at (2, 1) plus the arc's full height
        Assert.Equal(2f, body.Position.X, 4);
        Assert.Equal(1f + 3f, body.Position.Y, 4);
        // The second half brings the arc's height back to zero, so the body lands exactly on the
        // target.
        world.Frames(25, 0.02f);
        Assert.Equal(new Vector2(4f, 2f), body.Position);
    }

    [Fact]
    public void Body_rotate_turns_straight_to_the_angle()
    {
        using var world = TestWorlds.Create(out _);
        var body = new GameObject("door").AddComponent<Rigidbody2D>().AsKinematic();
        body.DORotate(270f, 0.5f).SetEase(EaseType.Linear);
        world.Frames(10, 0.02f);
        // Ten frames are 0.2 s of 0.5 s, so 0.4 * 270 = 108. Turning the short way round, towards
        // -90, would give -36 here.
        Assert.Equal(108f, body.Rotation, 3);
        world.Frames(15, 0.02f);
        Assert.Equal(270f, body.Rotation);
    }

    [Fact]
    public void Number_tween_drives_getter_and_setter()
    {
        using var world = TestWorlds.Create(out _);
        float value = 0f;
        var seen = new List<int>();
        // The tween starts from what the getter returns, 0, and covers 400 in 25 s, or 16 per
        // second. Ten frames of 0.25 s make 2.5 s and so 40, with one update callback per frame.
        world.Tweens.To(() => value, v => value = v, 400f, 25f).SetEase(EaseType.Linear).OnUpdate(() => seen.Add((int)value));
        world.Frames(10, 0.25f);
        Assert.Equal(40f, value, 3);
        Assert.Equal(10, seen.Count);
    }

    [Fact]
    public void Fades_reach_colour_and_group_alpha()
    {
        using var world = TestWorlds.Create(out _);
        var image = new GameObject("image").AddComponent<FakeImage>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = new GameObject("group").AddComponent<FakeGroup>();
        image.DOFade(0f, 0.5f).SetEase(EaseType.Linear);
        group.DOFade(0.25f, 0.5f);
        // 0.125 has an exact binary form, so two frames are exactly half of the fade and the
        // colours can be compared without a tolerance. Red, green and blue must stay as they were.
        world.Frames(2, 0.125f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
        world.Frames(2, 0.125f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
        Assert.Equal(0.25f, group.Alpha);

        // Starts from the fully faded colour left by the first tween, so alpha has to climb back
        // to 1 along with the other channels.
        image.DOColor(new Color(0.9f, 0.4f, 0.4f, 1f), 1f);
        world.Frames(10, 0.1f);
        Assert.Equal(new Color(0.9f, 0.4f, 0.4f, 1f), image.Color);
    }

    [Fact]
    public void Delay_waits_before_reading_the_start_value()
    {
        using var world = TestWorlds.Create(out _);
        var go = new GameObject("mover");
        go.Transform.DOMoveX(10f, 1f).SetDelay(0.5f).SetEase(EaseType.Linear);
        // Only 0.3 s of the 0.5 s delay has passed, so the tween has not begun when the position
        // changes.
        world.Frames(3, 0.1f);
        go.Transform.Position = new Vector3(5f, 0f, 0f); // moved before the tween begins: the tween starts from here
        world.Frames(7, 0.1f); // 1.0 s: 0.5 s into the tween
        // Halfway from 5 to 10 is 7.5. A start value read when the tween was created would give 5
        // instead.
        Assert.Equal(7.5f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void Yoyo_loops_come_back_to_the_start()
    {
        using var world = TestWorlds.Create(out _);
        var go = new GameObject("bob");
        var t = go.Transform.DOMoveY(2f, 0.5f).SetEase(EaseType.Linear).SetLoops(2, LoopType.Yoyo);
        // The plain call counts both loops, 2 * 0.5 s; passing false gives the length of a single
        // loop.
        Assert.Equal(1f, t.Duration(), 5);
        Assert.Equal(0.5f, t.Duration(false), 5);
        world.Frames(5, 0.1f);
        Assert.Equal(2f, go.Transform.Position.Y, 4);
        // Now at 0.8 s, 0.3 s into the way back: 2 * (1 - 0.3 / 0.5) = 0.8.
        world.Frames(3, 0.1f);
        Assert.Equal(0.8f, go.Transform.Position.Y, 4);
        world.Frames(2, 0.1f);
        Assert.Equal(0f, go.Transform.Position.Y, 4);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_killed_without_callbacks()
    {
        using var world = TestWorlds.Create(out _);
        var go = new GameObject("doomed");
        bool completed = false;
        var t = go.Transform.DOMoveX(1f, 1f).OnComplete(() => completed = true);
        // A delayed and a paused tween join the running one, because neither advances its curve:
        // the loss of the target has to be noticed for them as well.
        var delayed = go.Transform.DOScale(2f, 1f).SetDelay(30f);
        var paused = go.Transform.DORotate(90f, 1f);
        paused.Pause();
        world.Frame(0.1f);
        GameObject.Destroy(go);
        world.Frames(2, 0.1f);
        Assert.False(delayed.IsActive); // gone long before its delay would end
        Assert.False(paused.IsActive);
        // Two more seconds go well past the 1 s duration, so a completion callback still pending
        // would have fired by now.
        world.Frames(20, 0.1f);
        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_does_not_control_the_tween_that_reuses_the_object()
    {
        using var world = TestWorlds.Create(out _);
        var a = new GameObject("a");
        var b = new GameObject("b");
        var old = a.Transform.DOMoveX(1f, 0.1f);
        world.Frame(0.1f); // completes and goes back to the pool
        Assert.False(old.IsActive);
        Assert.Equal(1, world.Tweens.PooledCount);

        bool newDone = false;
        var fresh = b.Transform.DOMoveX(1f, 0.5f).OnComplete(() => newDone = true);
        Assert.Equal(0, world.Tweens.PooledCount); // the same object serves the new tween
        // These calls go through the stale handle. If they reached the reused object, Kill would
        // stop the new tween, the null would remove its callback and the delay would outlast the
        // 0.5 s run below; any of these would leave newDone false.
        old.Kill();
        old.OnComplete(null);
        old.SetDelay(10f);
        world.Frames(5, 0.1f);
        Assert.True(newDone);
        Assert.False(fresh.IsActive);
        Assert.Equal(1f, b.Transform.Position.X);
    }

    [Fact]
    public void Kill_stops_a_tween_where_it_is()
    {
        using var world = TestWorlds.Create(out _);
        var go = new GameObject("mover");
        bool completed = false;
        var t = go.Transform.DOMoveX(10f, 1f).SetEase(EaseType.Linear).OnComplete(() => completed = true);
        world.Frames(3, 0.1f);
        t.Kill();
        Assert.False(t.IsActive);
        // Enough time for the tween to have finished had it lived on, so x = 3 (0.3 s at 10 per
        // second) shows that it really stopped.
        world.Frames(10, 0.1f);
        Assert.Equal(3f, go.Transform.Position.X, 4);
        Assert.False(completed);
        go.Transform.DOMoveX(0f, 1f);
        // Killing by target returns how many tweens were stopped. It is 1, as the first tween on
        // this transform is already gone.
        Assert.Equal(1, world.Tweens.Kill(go.Transform));
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tweens_go_on()
    {
        using var world = TestWorlds.Create(out var log);
        var go = new GameObject("mover");
        // Throws in the first frame, while the other tween on the same transform still has two
        // frames to run.
        go.Transform.DOMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = go.Transform.DOMoveY(1f, 0.3f);
        world.Frames(3, 0.1f);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
        Assert.Equal(1f, go.Transform.Position.Y);
        Assert.False(other.IsActive);
    }

    [Fact]
    public void A_routine_waiting_for_a_fade_resumes_in_the_frame_it_completes()
    {
        using var world = TestWorlds.Create(out _);
        var image = new GameObject("image").AddComponent<FakeImage>();
        var runner = new GameObject("runner").AddComponent<WaitingRoutine>();
        int completedFrame = -1;
        var fade = image.DOFade(0f, 0.5f).OnComplete(() => completedFrame = Time.FrameCount);
        runner.StartCoroutine(runner.WaitFor(fade.WaitForCompletion()));

        world.Frames(8, 0.1f);
        // Checking the number first matters: both frame fields start at -1, so the equality below
        // would also hold if neither had ever been set.
        Assert.Equal(4, completedFrame); // frames 0..4 make 0.5 s
        Assert.Equal(completedFrame, runner.ResumedFrame);
    }

    [Fact]
    public void A_routine_waiting_for_a_body_sequence_resumes_in_the_frame_it_completes()
    {
        using var world = TestWorlds.Create(out _);
        var body = new GameObject("platform").AddComponent<Rigidbody2D>().AsKinematic();
        var runner = new GameObject("runner").AddComponent<WaitingRoutine>();
        int completedFrame = -1;
        // The interval is part of the sequence's length: 0.1 s of movement plus 0.1 s of waiting.
        // Without it, completion would come in frame 4 instead of 9.
        var s = world.Tweens.Sequence().Append(body.DOMoveX(1f, 0.1f)).AppendInterval(0.1f);
        s.OnComplete(() => completedFrame = Time.FrameCount);
        runner.StartCoroutine(runner.WaitFor(s.WaitForCompletion()));

        world.Frames(20, 0.02f);
        Assert.Equal(9, completedFrame); // ten physics steps of 0.02 s
        Assert.Equal(completedFrame, runner.ResumedFrame);
    }
}
