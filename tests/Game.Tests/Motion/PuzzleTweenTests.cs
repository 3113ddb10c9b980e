/*
 * Checks tweened puzzle steps end to end: a step takes a motion (move, jump or rotate), drives a
 * target body through its legs, and then ends and wakes the next steps. Each test builds its
 * objects with MotionRig, calls PuzzleStart, and samples positions and flags at chosen game times.
 * A leg lasts the duration plus the rest interval, by default 1 + 0.5 s, and the expected times
 * are sums of these. When characters ride, a boarding move of one duration comes first. Sampling
 * times sit inside rests where possible, so a late frame does not shift the expected position.
 */
using Waketrail.Engine.Logging;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;
using Waketrail.Game.Puzzles;
using Waketrail.Game.Tests.Puzzles;

namespace Waketrail.Game.Tests.Motion;

[Collection(nameof(GameStatics))]
public sealed class PuzzleTweenTests : IDisposable
{
    private const float Slack = 0.08f;   // a physics step plus a frame or two
    private readonly MotionRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.02f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// Takes the world position without Z, so objects under different parents can be compared.
    /// </summary>
    private static Vector2 At(Transform t) => new(t.Position.X, t.Position.Y);

    [Theory]
    [InlineData("move")]
    [InlineData("jump")]
    public void A_platform_visits_its_targets_resting_after_each_and_wakes_the_next_steps_after_all_legs(string kind)
    {
        // The numbers are X and Y pairs, giving the points (2, 0), (2, 3) and (5, 3).
        var points = MotionRig.Points(2, 0, 2, 3, 5, 3);
        var platform = _rig.Platform("Platform", Vector2.Zero);
        QVTweenBase motion = kind == "move" ? MotionRig.Move(points) : Jump(points, 1f);
        var step = _rig.Step(motion, platform.Transform);
        var next = _rig.Next(step);

        float start = _rig.Time;
        step.PuzzleStart([]);
        Assert.Equal(PuzzleBase.State.InStep, step.puzzleState);
        for (int leg = 0; leg < 3; leg++)
        {
            // Samples at 1.1, 2.6 and 4.1 s: each leg takes 1.5 s, and its motion is over after
            // the first second.
            _rig.Until(start, leg * 1.5f + 1.1f);   // inside the rest after the leg
            Near(At(points[leg]), platform.Position);
            Assert.True(next.isSleep);
        }
        float woken = _rig.TimeWhen(() => !next.isSleep) - start;
        // Three legs of 1.5 s make 4.5 s, so the rest after the last leg counts before the next
        // step wakes.
        Assert.InRange(woken, 4.5f, 4.5f + Slack);
        Assert.Equal(PuzzleBase.State.End, step.puzzleState);
        Near(At(points[2]), platform.Position);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("jump")]
    public void A_platform_attached_to_a_step_away_from_the_origin_keeps_its_world_position(string kind)
    {
        var points = MotionRig.Points(2, 0, 2, 3);
        var platform = _rig.Platform("Platform", new Vector2(-1, 1));
        QVTweenBase motion = kind == "move" ? MotionRig.Move(points) : Jump(points, 1f);
        var step = _rig.Step(motion, platform.Transform);
        step.Transform.Position = new Vector3(10, 5, 0);
        // An offset and a rotation on the step expose any mix-up of local and world space: a
        // target taken as local would land far from its point.
        step.Transform.Rotation = 30f;
        step.targetAttach = true;

        float start = _rig.Time;
        step.PuzzleStart([]);
        Assert.Same(step.Transform, platform.Transform.Parent);
        Near(new Vector2(-1, 1), At(platform.Transform));       // attaching moves nothing
        _rig.Frames(1);
        // One frame covers little of the way from -1 to 2, so a value outside this range would
        // mean a jump.
        Assert.InRange(At(platform.Transform).X, -1.2f, 2.01f);  // on its way, not thrown by the step's offset

        _rig.Until(start, 1.1f);
        Near(At(points[0]), At(platform.Transform));
        _rig.TimeWhen(() => step.puzzleState == PuzzleBase.State.End);
        Near(At(points[1]), At(platform.Transform));
        Assert.Null(platform.Transform.Parent);                 // handed back where it stands
        _rig.Frames(3);
        Near(At(points[1]), At(platform.Transform));
    }

    [Fact]
    public void A_rotation_turns_the_body_through_its_angles()
    {
        var platform = _rig.Platform("Wheel", Vector2.Zero);
        var rotate = new GameObject("Rotate").AddComponent<QVTweenRotate>();
        // The angles are absolute: the wheel turns to 90 and then on to -45, where adding them up
        // would end at 45.
        rotate.targetDegree = [90f, -45f];
        var step = _rig.Step(rotate, platform.Transform);
        float start = _rig.Time;
        step.PuzzleStart([]);
        _rig.Until(start, 1.05f);
        Assert.Equal(90f, platform.Rotation, 1);
        _rig.TimeWhen(() => step.puzzleState == PuzzleBase.State.End);
        Assert.Equal(-45f, platform.Rotation, 1);
    }

    [Fact]
    public void A_ridden_platform_carries_the_player_and_an_awake_follower_and_leaves_a_sleeper_alone()
    {
        var points = MotionRig.Points(6, 0, 6, 3, 9, 3);
        var platform = _rig.Platform("Platform", new Vector2(4, 0));
        var player = _rig.Rider("Player", isPlayer: true, sleeper: false, new Vector2(0, 0));
        var follower = _rig.Rider("Follower", isPlayer: false, sleeper: false, new Vector2(-1, 0));
        var sleeper = _rig.Rider("Sleeper", isPlayer: false, sleeper: true, new Vector2(-3, 0));
        _rig.Frames(2);   // the animators settle into their first states
        var step = _rig.Step(MotionRig.Move(points), platform.Transform);
        // With playerTarget and targetAttach both set, the platform carries the player as a
        // passenger and is itself what the motion moves.
        step.playerTarget = true;
        step.targetAttach = true;
        step.characterState = CharacterState.Jump;
        var next = _rig.Next(step);
        var sleeperAt = At(sleeper.Transform);

        float start = _rig.Time;
        step.PuzzleStart([]);
        Assert.Same(step.Transform, platform.Transform.Parent);
        Assert.True(player.RigidBody!.IsKinematic);
        Assert.True(follower.rigidbody!.IsKinematic);
        // The sleeper is not boarded, so its body stays under physics, while the riders turn
        // kinematic to be driven by the tween.
        Assert.False(sleeper.rigidbody!.IsKinematic);

        // Boarding takes one duration, 1 s, so just before that the riders have reached the
        // platform, which has not moved yet.
        _rig.Until(start, 0.99f);   // boarding; the platform has waited
        Near(new Vector2(4, 0), At(player.Transform), 0.05f);
        Near(new Vector2(4, 0), At(follower.Transform), 0.05f);
        Near(new Vector2(4, 0), platform.Position);
        _rig.Until(start, 1.5f);    // half way along the first leg, together
        // The first leg runs from X 4 to 6 between 1 s and 2 s, so at 1.5 s the platform should be
        // near 5.
        Assert.InRange(platform.Position.X, 4.5f, 5.5f);
        Near(platform.Position, player.RigidBody.Position, 0.05f);
        Near(platform.Position, follower.rigidbody.Position, 0.05f);
        // The first rest lasts from 2 s to 2.5 s, which puts this sample inside it.
        _rig.Until(start, 2.3f);    // resting after the first leg, all three in lockstep
        Near(At(points[0]), platform.Position);
        Near(At(points[0]), At(player.Transform));
        Near(At(points[0]), At(follower.Transform));
        Assert.True(player.animator!.GetBool("IsLock"));

        float woken = _rig.TimeWhen(() => !next.isSleep) - start;
        // 1 s of boarding plus three legs of 1.5 s gives 5.5 s.
        Assert.InRange(woken, 5.5f, 5.5f + Slack);
        // The clock already stands at the wake-up, so this requires the lock to be released by
        // about the same moment.
        Assert.InRange(_rig.TimeWhen(() => !player.animator!.GetBool("IsLock")) - start, 5.5f - Slack, 5.5f + Slack);
        Assert.False(player.RigidBody!.IsKinematic);
        Assert.False(follower.rigidbody!.IsKinematic);
        Near(sleeperAt, At(sleeper.Transform), 0.1f);
        Assert.Same(step.Transform, platform.Transform.Parent);   // a ridden target stays under the step
        Assert.Equal(PuzzleBase.State.End, step.puzzleState);
    }

    [Fact]
    public void Without_awake_followers_every_body_turns_dynamic_at_once_while_the_player_still_rides()
    {
        var platform = _rig.Platform("Platform", new Vector2(4, 0));
        var player = _rig.Rider("Player", isPlayer: true, sleeper: false, Vector2.Zero);
        var sleeper = _rig.Rider("Sleeper", isPlayer: false, sleeper: true, new Vector2(-3, 0));
        _rig.Frames(2);
        // Set by hand so the test can see that the release reaches a sleeper's body too, and not
        // just the player's.
        sleeper.rigidbody!.IsKinematic = true;
        var step = _rig.Step(MotionRig.Move(MotionRig.Points(8, 0)), platform.Transform);
        step.playerTarget = true;
        step.targetAttach = true;

        step.PuzzleStart([]);
        Assert.True(player.RigidBody!.IsKinematic);
        // Three frames are far less than the boarding alone, so the bodies turn dynamic while the
        // ride is still going on.
        _rig.Frames(3);
        Assert.False(player.RigidBody!.IsKinematic);
        Assert.False(sleeper.rigidbody.IsKinematic);
        Assert.Equal(PuzzleBase.State.InStep, step.puzzleState);
    }

    [Fact]
    public void Carrying_the_player_without_a_target_moves_the_player_itself_and_holds_the_state_for_one_leg()
    {
        var player = _rig.Rider("Player", isPlayer: true, sleeper: false, Vector2.Zero);
        _rig.Frames(2);
        // Two legs of 1 s without rests: the whole motion takes 2 s, while the character state is
        // held for the first second.
        var step = _rig.Step(MotionRig.Move(MotionRig.Points(3, 0, 3, 2)), target: null, interval: 0f);
        step.playerTarget = true;
        step.characterState = CharacterState.Jump;
        var next = _rig.Next(step);

        float start = _rig.Time;
        step.PuzzleStart([]);
        // The step fills its empty target with the player, which then takes the platform's place
        // in the motion.
        Assert.Same(player.Transform, step.targetObject);
        Assert.InRange(_rig.TimeWhen(() => !player.animator!.GetBool("IsLock")) - start, 1f - Slack, 1f + Slack);
        Assert.InRange(_rig.TimeWhen(() => !next.isSleep) - start, 2f, 2f + Slack);
        Near(new Vector2(3, 2), At(player.Transform));
        // The body must go back to physics at the end, or the player could no longer be moved by
        // forces.
        Assert.False(player.RigidBody!.IsKinematic);
    }

    [Fact]
    public void A_reusable_step_is_ready_again_and_moves_on_from_where_it_stopped()
    {
        var points = MotionRig.Points(2, 0, 4, 0);
        var platform = _rig.Platform("Platform", Vector2.Zero);
        var step = _rig.Step(MotionRig.Move(points), platform.Transform, interval: 0f);
        step.isReusable = true;
        step.targetAttach = true;
        var area = new GameObject("Area");
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        var trigger = area.AddComponent<TriggerPlayer>();
        // Lets the second run be started by contact with the area instead of by a direct call.
        trigger.puzzles = [step];

        step.PuzzleStart([]);
        // A reusable step goes back to Ready when it finishes, where others stay at End; without
        // that it could not be started again.
        _rig.TimeWhen(() => step.puzzleState == PuzzleBase.State.Ready);
        Assert.Null(platform.Transform.Parent);   // an attached platform that nobody rides goes back to the root
        Near(new Vector2(4, 0), platform.Position);

        var player = _rig.Rider("Player", isPlayer: true, sleeper: false, new Vector2(0, 0));   // walks into the area
        // The player appears inside the area, and the contact has one second to start the step.
        float start = _rig.TimeWhen(() => step.puzzleState == PuzzleBase.State.InStep, 1f);
        _rig.Until(start, 0.5f);
        // The second run goes from 4 back to 2, so halfway it is near 3. Had the platform been
        // reset to the origin, it would be near 1.
        Assert.InRange(platform.Position.X, 2.2f, 3.9f);   // on its way back to the first point
        _rig.TimeWhen(() => step.puzzleState == PuzzleBase.State.Ready);
        Near(new Vector2(4, 0), platform.Position);
        Assert.NotNull(player);
    }

    [Fact]
    public void An_item_moved_to_the_player_lands_in_the_pick_point_and_forgets_its_targets()
    {
        // The motion finds the pick point by this tag, so the object must exist before the step
        // starts.
        var pick = new GameObject("Pick") { Tag = QVTweenMove.PickTag };
        pick.Transform.Position = new Vector3(5, 2, 0);
        var item = _rig.Platform("Item", Vector2.Zero);
        var move = MotionRig.Move(MotionRig.Points(-3, -3, -6, -6));
        move.moveToPlayer = true;
        var step = _rig.Step(move, item.Transform, interval: 0f);

        step.PuzzleStart([]);
        // The two points given are replaced by the pick point, which is why the tween count drops
        // to 1.
        Assert.Same(pick.Transform, Assert.Single(move.targetTransform));
        Assert.Equal(1, move.GetTweenCount());
        _rig.TimeWhen(() => step.puzzleState == PuzzleBase.State.End);
        Assert.Same(pick.Transform, item.Transform.Parent);
        // A zero local position means that the item sits exactly on the pick point and will follow
        // it.
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void An_item_moved_out_of_the_players_hands_goes_back_under_the_motion_and_flies_to_its_targets()
    {
        var player = _rig.Rider("Player", isPlayer: true, sleeper: false, Vector2.Zero);
        _rig.Frames(2);
        var pick = new GameObject("Pick") { Tag = QVTweenMove.PickTag };
        // Parented without keeping its world position, so the pick point sits on the player; the
        // item below is parented with its world position kept.
        pick.Transform.SetParent(player.Transform, false);
        var item = _rig.Platform("Item", Vector2.Zero);
        item.Transform.SetParent(pick.Transform, true);
        var move = MotionRig.Move(MotionRig.Points(3, 1));
        move.moveOutPlayer = true;
        var step = _rig.Step(move, item.Transform, interval: 0f);

        step.PuzzleStart([]);
        // The item must leave the player's hierarchy before flying, or the player's own movement
        // would shift it. Its new parent is the motion's object, not the step.
        Assert.Same(move.Transform, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.Position);   // world position kept when handed back
        _rig.TimeWhen(() => step.puzzleState == PuzzleBase.State.End);
        Near(new Vector2(3, 1), item.Position);
        // Taking the item from the hands leaves the player in Idle.
        Assert.Equal(CharacterState.Idle, player.currentState);
    }

    [Theory]
    [InlineData("move", false, 0f)]
    [InlineData("move", true, 1f)]   // the player still boards first
    [InlineData("jump", false, 0f)]
    [InlineData("rotate", false, 0f)]
    public void Empty_targets_log_and_end_at_the_next_update(string kind, bool ridden, float ends)
    {
        var platform = _rig.Platform("Platform", Vector2.Zero);
        if (ridden) _rig.Rider("Player", isPlayer: true, sleeper: false, new Vector2(-2, 0));
        QVTweenBase motion = kind switch
        {
            "move" => MotionRig.Move(),
            "jump" => Jump([], 1f),
            _ => new GameObject("Rotate").AddComponent<QVTweenRotate>(),
        };
        // The step keeps its defaults of 1 s and 0.5 s, so a boarding takes 1 s, and a leg run by
        // mistake would show up as a late wake-up.
        var step = _rig.Step(motion, platform.Transform);
        step.playerTarget = ridden;
        step.targetAttach = ridden;
        var next = _rig.Next(step);

        float start = _rig.Time;
        step.PuzzleStart([]);
        // The error is logged during PuzzleStart itself, as no frame has run yet. Rotations have
        // their own message because they take angles instead of target transforms.
        Assert.True(_rig.C.T.LogSink.Contains(LogLevel.Error, kind == "rotate" ? QVTweenRotate.MissingDegreesMessage : QVTweenBase.MissingTargetsMessage));
        // With no legs neither duration nor rest is added: the step ends at about 0 s, or at about
        // 1 s when a player boards.
        Assert.InRange(_rig.TimeWhen(() => !next.isSleep) - start, ends, ends + Slack);
    }

    [Fact]
    public void The_bare_base_motion_leaves_the_step_running_with_its_conflicts_asleep()
    {
        var platform = _rig.Platform("Platform", Vector2.Zero);
        // The base motion supplies no tween of its own, so nothing brings the step to its end.
        var step = _rig.Step(new GameObject("Base").AddComponent<QVTweenBase>(), platform.Transform);
        var conflict = new GameObject("Conflict").AddComponent<CountingStep>();
        step.conflictStep = [conflict];
        var next = _rig.Next(step);

        step.PuzzleStart([]);
        // About 2 s, longer than a default leg with its rest, so an ending would have shown by
        // now.
        _rig.Frames(120);
        Assert.True(_rig.C.T.LogSink.Contains(LogLevel.Error, "Do Not Use Base QVTween"));
        Assert.Equal(PuzzleBase.State.InStep, step.puzzleState);
        // Waking belongs to the end of a step, so with the step still running both the conflicting
        // and the next step stay asleep.
        Assert.True(conflict.isSleep);
        Assert.True(next.isSleep);
    }

    /// <summary>
    /// Builds a jump motion over the points. The power shapes the arc and not the landing places,
    /// so the move and jump cases can share their expected positions.
    /// </summary>
    private static QVTweenJump Jump(Transform[] points, float power)
    {
        var jump = new GameObject("Jump").AddComponent<QVTweenJump>();
        jump.targetTransform = points;
        jump.jumpPower = power;
        return jump;
    }
}
