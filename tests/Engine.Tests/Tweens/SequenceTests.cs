/*
 * Checks how sequences lay tweens, waits, callbacks and nested sequences on a timeline. Each test
 * builds its sequence in a fresh world, steps that world by fixed time slices, then compares
 * positions and the order of completion names gathered by a Recorder. Expected frames and steps
 * follow from elapsed time divided by slice length. The last class puts the same pieces together
 * as two long sequences that must stay in step.
 */
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Tweens;

namespace Waketrail.Engine.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void Legs_and_waits_run_one_after_another_and_the_length_counts_every_wait()
    {
        using var world = TestWorlds.Create(out _);
        var body = new GameObject("platform").AddComponent<Rigidbody2D>().AsKinematic();
        var rec = new Recorder();
        var s = world.Tweens.Sequence();
        float[] targets = [1f, 2f, 3f];
        for (int i = 0; i < targets.Length; i++)
        {
            s.Append(body.DOMove(new Vector2(targets[i], 0f), 1f).SetEase(EaseType.Linear).OnComplete(rec.Note($"leg{i}")));
            s.AppendInterval(0.5f);
        }
        s.OnComplete(rec.Note("sequence"));
        Assert.Equal(4.5f, s.Duration(), 5);

        var at = new Dictionary<int, float>();
        var ends = new Dictionary<string, int>();
        // 240 steps of 0.02 s make 4.8 s, a little past the 4.5 s length.
        for (int step = 1; step <= 240; step++)
        {
            world.Frame(0.02f);
            at[step] = body.Position.X;
            // Events is scanned whole after every step, and TryAdd keeps the first step at which a
            // name was seen.
            foreach (var e in rec.Events) ends.TryAdd(e, step);
        }
        Assert.Equal(0.5f, at[25], 4);   // 0.5 s: halfway through leg 0
        Assert.Equal(1f, at[60], 4);     // 1.2 s: resting at the first target
        Assert.Equal(1.5f, at[100], 4);  // 2.0 s: halfway through leg 1
        Assert.Equal(2f, at[140], 4);    // 2.8 s: resting
        Assert.Equal(3f, at[240], 4);
        // Leg n ends at n x 1.5 + 1 s, so at 1, 2.5 and 4 s, which are steps 50, 125 and 200.
        Assert.Equal(50, ends["leg0"]);
        Assert.Equal(125, ends["leg1"]);
        Assert.Equal(200, ends["leg2"]);
        Assert.Equal(225, ends["sequence"]); // the wait after the last leg counts too: 3 x (1 + 0.5) s
        Assert.Equal(["leg0", "leg1", "leg2", "sequence"], rec.Events);
    }

    [Fact]
    public void A_leg_reads_its_start_when_it_begins_not_when_it_is_built()
    {
        using var world = TestWorlds.Create(out _);
        var go = new GameObject("mover");
        var s = world.Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(go.Transform.DOMoveX(10f, 1f).SetEase(EaseType.Linear));
        world.Frames(3, 0.1f);
        // Moved 0.3 s in, while the sequence is still in its opening wait.
        go.Transform.Position = new Vector3(6f, 0f, 0f);
        world.Frames(7, 0.1f); // 0.5 s into the leg that began at x = 6
        // Halfway from 6 to 10 is 8; a start read at build time would give 5.
        Assert.Equal(8f, go.Transform.Position.X, 4);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Start_delay_shifts_the_whole_sequence()
    {
        using var world = TestWorlds.Create(out _);
        var go = new GameObject("mover");
        int doneFrame = -1;
        var s = world.Tweens.Sequence().Append(go.Transform.DOMoveX(1f, 1f)).SetDelay(0.5f);
        s.OnComplete(() => doneFrame = Time.FrameCount);
        Assert.Equal(1f, s.Duration(), 5); // the length does not count the start delay
        world.Frames(4, 0.1f);
        Assert.Equal(0f, go.Transform.Position.X);
        // Only 0.4 s of the 0.5 s delay has passed, and a sequence in its delay does not count as
        // playing.
        Assert.False(s.IsPlaying);
        world.Frames(16, 0.1f);
        // The delay and the move take 1.5 s, or 15 frames, and the 15th is number 14.
        Assert.Equal(14, doneFrame); // 1.5 s
    }

    [Fact]
    public void Completion_callbacks_replace_or_combine()
    {
        using var world = TestWorlds.Create(out _);
        var rec = new Recorder();
        var s = world.Tweens.Sequence().AppendInterval(0.1f);
        s.OnComplete(rec.Note("first"));
        s.OnComplete(rec.Note("second"));   // replaces "first"
        s.AddOnComplete(rec.Note("third")); // runs after "second"
        // The first frame already completes the 0.1 s sequence; the second shows that the
        // callbacks don't run again.
        world.Frames(2, 0.1f);
        Assert.Equal(["second", "third"], rec.Events);
    }

    [Fact]
    public void Nested_sequences_complete_inside_their_parent_in_timeline_order()
    {
        using var world = TestWorlds.Create(out _);
        var rec = new Recorder();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var inner1 = world.Tweens.Sequence().Append(a.Transform.DOMoveX(1f, 0.2f).OnComplete(rec.Note("a-move"))).AppendInterval(0.1f);
        inner1.OnComplete(rec.Note("inner1"));
        var inner2 = world.Tweens.Sequence().Append(b.Transform.DOMoveX(1f, 0.2f).OnComplete(rec.Note("b-move")));
        inner2.OnComplete(rec.Note("inner2"));
        var outer = world.Tweens.Sequence().Append(inner1).Append(inner2);
        outer.OnComplete(rec.Note("outer"));
        Assert.Equal(0.5f, outer.Duration(), 5);

        var frames = new List<(int, string)>();
        for (int f = 0; f < 8; f++)
        {
            int before = rec.Events.Count;
            world.Frame(0.1f);
            // Only events added during this frame are tagged with f.
            for (int i = before; i < rec.Events.Count; i++) frames.Add((f, rec.Events[i]));
        }
        // inner1 lasts 0.3 s because its trailing wait counts, so it completes a frame after its
        // move. At 0.5 s three things end in frame 4, and they report from the inside out: tween,
        // inner sequence, outer sequence.
        Assert.Equal([(1, "a-move"), (2, "inner1"), (4, "b-move"), (4, "inner2"), (4, "outer")], frames);
        Assert.Equal(1f, b.Transform.Position.X);
    }

    [Fact]
    public void An_empty_sequence_completes_at_the_next_tween_update()
    {
        using var world = TestWorlds.Create(out _);
        int doneFrame = -1;
        var s = world.Tweens.Sequence();
        s.OnComplete(() => doneFrame = Time.FrameCount);
        Assert.Equal(0f, s.Duration());
        world.Frame(0.1f);
        // The first frame is number 0, so completion comes in the very next update, not while the
        // sequence is being built.
        Assert.Equal(0, doneFrame);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Sequences_built_together_run_in_parallel_and_start_at_the_next_update()
    {
        using var world = TestWorlds.Create(out _);
        var a = new GameObject("a");
        var b = new GameObject("b");
        var s1 = world.Tweens.Sequence().Append(a.Transform.DOMoveX(1f, 1f).SetEase(EaseType.Linear));
        var s2 = world.Tweens.Sequence().Append(b.Transform.DOMoveX(2f, 1f).SetEase(EaseType.Linear));
        Assert.False(s1.IsPlaying);
        world.Frame(0.25f);
        // The first update uses the whole 0.25 s; no frame is lost on starting.
        Assert.Equal(0.25f, s1.Elapsed, 5);
        Assert.Equal(0.25f, a.Transform.Position.X, 4);
        Assert.Equal(0.5f, b.Transform.Position.X, 4);
        Assert.True(s2.IsPlaying);
    }

    [Fact]
    public void Join_insert_prepend_and_callbacks_place_entries_on_the_timeline()
    {
        using var world = TestWorlds.Create(out _);
        var rec = new Recorder();
        var a = new GameObject("a");
        // Join starts with the tween appended before it, and PrependInterval pushes everything
        // back by 0.2 s. The scale then ends at 0.3 s, the joined move at 0.4 s, and the x move
        // and the callback come at 0.6 s.
        var s = world.Tweens.Sequence()
            .Append(a.Transform.DOMoveX(1f, 0.4f))
            .Join(a.Transform.DOMoveY(1f, 0.2f).OnComplete(rec.Note("joined")))
            .AppendCallback(rec.Note("callback"))
            .Insert(0f, a.Transform.DOScale(2f, 0.1f).OnComplete(rec.Note("inserted")))
            .PrependInterval(0.2f);
        Assert.Equal(0.6f, s.Duration(), 5);
        world.Frames(7, 0.1f);
        Assert.Equal(["inserted", "joined", "callback"], rec.Events);
        Assert.Equal(new Vector3(1f, 1f, 0f), a.Transform.Position);
    }

    [Fact]
    public void A_started_sequence_refuses_new_entries()
    {
        using var world = TestWorlds.Create(out var log);
        var s = world.Tweens.Sequence().AppendInterval(1f);
        world.Frame(0.1f);
        s.AppendInterval(5f);
        // The refused wait leaves the length at 1 s instead of 6, and the caller learns of it only
        // through the warning.
        Assert.Equal(1f, s.Duration(), 5);
        Assert.True(log.Contains(LogLevel.Warning, "already started"));
    }

    [Fact]
    public void Killing_a_sequence_from_a_leg_callback_stops_the_rest()
    {
        using var world = TestWorlds.Create(out _);
        var rec = new Recorder();
        var go = new GameObject("a");
        // Assigned before the chain because the lambda captures s, and C# rejects capturing an
        // unassigned local. By the time the callback runs, s holds the real sequence.
        Sequence s = default;
        s = world.Tweens.Sequence()
            .Append(go.Transform.DOMoveX(1f, 0.1f).OnComplete(() => { rec.Add("leg0"); s.Kill(); }))
            .Append(go.Transform.DOMoveX(5f, 0.1f).OnComplete(rec.Note("leg1")));
        s.OnComplete(rec.Note("sequence"));
        world.Frames(5, 0.1f);
        Assert.Equal(["leg0"], rec.Events);
        Assert.Equal(1f, go.Transform.Position.X);
    }

    [Fact]
    public void A_sequence_is_killed_when_an_object_it_moves_is_destroyed()
    {
        using var world = TestWorlds.Create(out _);
        var rec = new Recorder();
        var go = new GameObject("a");
        var s = world.Tweens.Sequence().Append(go.Transform.DOMoveX(1f, 1f)).AppendInterval(1f);
        s.OnComplete(rec.Note("sequence"));
        world.Frame(0.1f);
        GameObject.Destroy(go);
        // Three more seconds, well past the 2 s length, so a surviving sequence would have
        // recorded its completion.
        world.Frames(30, 0.1f);
        Assert.False(s.IsActive);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void Sequence_loops_replay_from_the_same_start_values()
    {
        using var world = TestWorlds.Create(out _);
        var go = new GameObject("a");
        var rec = new Recorder();
        var s = world.Tweens.Sequence().Append(go.Transform.DOMoveX(1f, 0.2f).SetEase(EaseType.Linear).OnComplete(rec.Note("leg"))).SetLoops(3);
        Assert.Equal(0.6f, s.Duration(), 5);
        Assert.Equal(0.2f, s.Duration(false), 5);
        world.Frames(3, 0.1f);
        // At 0.3 s the second pass is halfway. Had it started from where the first one ended, x
        // would already be 1.
        Assert.Equal(0.5f, go.Transform.Position.X, 4);
        world.Frames(3, 0.1f);
        Assert.Equal(["leg", "leg", "leg"], rec.Events);
        Assert.False(s.IsActive);
    }
}

/// <summary>
/// Follows a player and a platform that run separate sequences and must share the same position
/// once the player is aboard.
/// </summary>
public class RiderTimelineTests
{
    [Fact]
    public void Riders_move_onto_the_platform_then_ride_its_legs_in_lockstep()
    {
        // Built the way a tweened puzzle step builds it: the platform waits while the player moves onto it, then
        // both run the same legs; the empty follower sequence completes at once.
        using var world = TestWorlds.Create(out _);
        const float d = 1f, interval = 0.5f;
        Vector2[] legs = [new(4f, 0f), new(4f, 3f), new(0f, 3f)];
        var platform = new GameObject("platform").AddComponent<Waketrail.Engine.Physics2D.Rigidbody2D>().AsKinematic();
        var player = new GameObject("player").AddComponent<Waketrail.Engine.Physics2D.Rigidbody2D>().AsKinematic();
        player.Position = new Vector2(-2f, 0f);
        var rec = new Recorder();

        // Builds a separate sequence for each body from the same points, so both get equal timing.
        Sequence Legs(Waketrail.Engine.Physics2D.Rigidbody2D body)
        {
            var s = world.Tweens.Sequence();
            foreach (var p in legs) s.Append(body.DOMove(p, d).SetEase(EaseType.Linear)).AppendInterval(interval);
            return s;
        }

        var followers = world.Tweens.Sequence().SetDelay(0f);
        followers.OnComplete(rec.Note("followers"));
        var playerSeq = world.Tweens.Sequence();
        var main = world.Tweens.Sequence();
        // The target is the platform's position right now. That stays correct because the platform
        // waits out the whole move.
        var onto = player.DOMove(platform.Position, d);
        playerSeq.Append(onto);
        // This wait must last as long as the player's move onto the platform, or the legs would
        // start at different times.
        main.AppendInterval(d);
        playerSeq.Append(Legs(player));
        playerSeq.OnComplete(rec.Note("player"));
        main.Append(Legs(platform));
        main.OnComplete(rec.Note("main"));
        // 1 + 3 x (1 + 0.5) = 5.5 s.
        Assert.Equal(d + legs.Length * (d + interval), playerSeq.Duration(), 5);
        Assert.Equal(playerSeq.Duration(), main.Duration(), 5);

        var endStep = new Dictionary<string, int>();
        for (int step = 1; step <= 300; step++)
        {
            world.Frame(0.02f);
            foreach (var e in rec.Events) endStep.TryAdd(e, step);
            // The player arrives at step 50 and both sequences end at step 275. In between the
            // positions must match exactly, with no tolerance.
            if (step > 50 && step <= 275) Assert.Equal(platform.Position, player.Position); // riding together
        }
        Assert.Equal(1, endStep["followers"]);
        Assert.Equal(275, endStep["player"]); // 5.5 s
        Assert.Equal(275, endStep["main"]);
        // The player and main sequences end in the same step, and the one created first reports
        // first.
        Assert.Equal(["followers", "player", "main"], rec.Events);
        Assert.Equal(new Vector2(0f, 3f), player.Position);
    }
}
