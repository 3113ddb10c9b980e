/*
 * Checks how Character joins its input, its per-state behaviours and its animator: which states it
 * can be forced into, how long the lock is held, and how a move becomes a speed. Each test makes a
 * "Hero" through CharacterRig, lets frames run so that the animator enters a state, then acts and
 * reads currentState, CurrentSpeed or the lock. A forced state is entered in the next frame, not
 * in the call, so a frame must pass before currentState is read. Most cases use a non-player
 * character, whose move the test can write directly.
 */
using QV;
using Waketrail.Engine.Animation;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Characters;

[Collection(nameof(GameStatics))]
public sealed class CharacterTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The lock is the animator's own "IsLock" bool, so these tests see the same value as the
    /// animator's transitions.
    /// </summary>
    private static bool Lock(Character c) => c.animator!.GetBool("IsLock");

    [Fact]
    public void Set_up_adds_the_input_and_a_behaviour_per_state_name_and_sleeper_name_that_has_data()
    {
        var player = _rig.Make("P", isPlayer: true, sleeper: true);
        var follower = _rig.Make("F", isPlayer: false, sleeper: true);

        Assert.IsType<PlayerInput>(player.CharacterInput);
        Assert.Same(player.CharacterInput, _rig.Inputs.PlayerInput);
        Assert.IsType<AIInput>(follower.CharacterInput);
        // Behaviours are keyed by the hash of the animator state's name, lower case and with
        // "_sleeper" added for the sleeping variant; both variants report the same CharacterState.
        var keys = player.Behaviours!;
        Assert.True(keys[Animator.StringToHash("idle")] is { IsSleeper: false, State: CharacterState.Idle });
        Assert.True(keys[Animator.StringToHash("idle_sleeper")] is { IsSleeper: true, State: CharacterState.Idle });
        Assert.True(keys.ContainsKey(Animator.StringToHash("share")));
        Assert.False(keys.ContainsKey(Animator.StringToHash("share_sleeper")));   // its data has no sleeper variant
        Assert.False(keys.ContainsKey(Animator.StringToHash("ride")));            // no data at all
        Assert.IsType<AnimatorOverrideController>(player.animator!.RuntimeAnimatorController);
        Assert.Equal("Hero_controller", player.animator.RuntimeAnimatorController!.Name);
        // Only present data assets are read: the missing ones are not warned about one by one.
        Assert.DoesNotContain(_rig.T.LogSink.Entries, e => e.Level == LogLevel.Warning);

        // A second set-up keeps the input it has.
        var input = player.CharacterInput;
        // Setting up again must reuse the PlayerInput component, or two of them would sit on one
        // object.
        player.PreEnter(_rig.Inputs);
        Assert.Same(input, player.CharacterInput);
        Assert.Single(player.GetComponents<PlayerInput>());
    }

    /// <summary>
    /// Awake, a move of 1 gives 100 and asleep 20, and both stop at 120 either way. So awake 2
    /// would be 200 and becomes 120, asleep 6 is just 120, and asleep -7 would be -140 and becomes
    /// -120.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 100f)]
    [InlineData(true, 1f, 20f)]
    [InlineData(false, 2f, 120f)]
    [InlineData(true, 2f, 40f)]
    [InlineData(false, -3f, -120f)]
    [InlineData(true, 6f, 120f)]
    [InlineData(true, -7f, -120f)]
    public void The_move_becomes_a_speed_through_the_current_behaviour(bool sleeper, float move, float speed)
    {
        var c = _rig.Make("P", isPlayer: false, sleeper: sleeper);
        _rig.Frames(1); // the animator enters idle (or idle_sleeper)
        c.CharacterInput!.HorizontalMove = move;
        Assert.Equal(speed, c.CurrentSpeed, 3);
        // The animator gets the size of the speed without its sign, so walking left and right play
        // alike.
        Assert.Equal(MathF.Abs(speed), c.animator!.GetFloat("Speed"), 3);
    }

    [Fact]
    public void A_move_before_any_state_with_a_behaviour_leaves_the_speed_alone()
    {
        // No frame runs, so the animator has entered no state and there is no behaviour to turn
        // the move into a speed.
        var c = _rig.Make("P", isPlayer: false, sleeper: false);
        c.CharacterInput!.HorizontalMove = 1f; // no state entered yet
        Assert.Equal(0f, c.CurrentSpeed);
    }

    [Fact]
    public void A_state_that_is_not_playable_stops_the_character_and_the_next_playable_state_steers_at_once()
    {
        var c = _rig.Make("P", isPlayer: false, sleeper: false);
        _rig.Frames(2);
        c.CharacterInput!.HorizontalMove = 1f;
        Assert.Equal(100f, c.CurrentSpeed);
        c.GoToState(CharacterState.Share, 0f);
        _rig.Frames(1);
        Assert.Equal(CharacterState.Share, c.currentState);
        // The state stops the character although HorizontalMove still holds 1.
        Assert.Equal(0f, c.CurrentSpeed); // the move held through the greeting does not walk

        c.GoToState(CharacterState.Idle, 0f);
        _rig.Frames(1);
        // The regained speed may already have carried the animator from idle to run, so either is
        // accepted.
        Assert.Contains(c.currentState, new[] { CharacterState.Idle, CharacterState.Run });
        // The input reports only changed moves, so the speed must be worked out again on entering
        // the state; otherwise the character would stand until the player let go and pressed
        // again.
        Assert.Equal(100f, c.CurrentSpeed); // the same move steers again without changing
        c.CharacterInput.HorizontalMove = 0.5f;
        Assert.Equal(50f, c.CurrentSpeed);
    }

    /// <summary>
    /// A duration of 0 leaves the playback speed at 1, as there is no length to fit the clip into.
    /// </summary>
    [Theory]
    [InlineData(CharacterState.Jump, 0.4f, 2.5f)]   // one clip, not looping: 1 ÷ 0.4
    [InlineData(CharacterState.Share, 0.4f, 1f)]    // a looping state plays at its own pace
    [InlineData(CharacterState.Jump, 0f, 1f)]
    public void A_forced_state_plays_at_once_with_its_playback_speed_and_holds_the_lock(CharacterState state, float duration, float playback)
    {
        var c = _rig.Make("P", isPlayer: false, sleeper: false);
        _rig.Frames(2);
        c.GoToState(state, duration);
        // The lock is taken inside GoToState, while the state itself is entered only in the frame
        // that follows.
        Assert.True(Lock(c));
        _rig.Frames(1);
        Assert.Equal(state, c.currentState);
        Assert.Equal(Animator.StringToHash(state.ToString().ToLowerInvariant()), c.CurrentHash);
        Assert.Equal(playback, c.animator!.Speed, 4);

        // The extra 0.05 s carries the clock past the end of the lock, also for a duration of 0.
        _rig.Seconds(duration + 0.05f);
        Assert.False(Lock(c));
    }

    [Fact]
    public void A_new_forced_state_stops_the_running_lock_and_holds_it_until_the_new_one_ends()
    {
        var c = _rig.Make("P", isPlayer: false, sleeper: false);
        _rig.Frames(2);
        c.GoToState(CharacterState.Jump, 0.4f);
        _rig.Seconds(0.2f);
        c.GoToState(CharacterState.Land, 0.4f);
        // The jump's lock would end at 0.4 s and the landing's ends at 0.2 + 0.4 = 0.6 s. At 0.5 s
        // the lock must still be held, and at 0.65 s it must be gone.
        _rig.Seconds(0.3f); // 0.5 s after the first: its end would have cleared the lock
        Assert.True(Lock(c));
        Assert.Equal(CharacterState.Land, c.currentState);
        _rig.Seconds(0.15f);
        Assert.False(Lock(c));
    }

    [Theory]
    [InlineData(CharacterState.Push)]  // not lockable
    [InlineData(CharacterState.Ride)]  // no behaviour
    [InlineData(CharacterState.None)]
    public void Forcing_a_state_that_is_not_lockable_or_has_no_behaviour_does_nothing(CharacterState state)
    {
        var c = _rig.Make("P", isPlayer: false, sleeper: false);
        _rig.Frames(2);
        // Asks for a full second, so a lock taken by mistake would still be there when it is
        // checked.
        c.GoToState(state, 1f);
        _rig.Frames(2);
        Assert.Equal(CharacterState.Idle, c.currentState);
        Assert.False(Lock(c));
        // Also rules out a routine that was started without setting the bool.
        Assert.False(CoManager.IsActive(c, Character.LockRoutineKey));
    }

    [Fact]
    public void A_sleeper_is_forced_into_the_sleeper_state_of_the_kind()
    {
        var c = _rig.Make("P", isPlayer: false, sleeper: true);
        _rig.Frames(1);
        c.GoToState(CharacterState.Jump, 0.4f);
        _rig.Frames(1);
        // The hash names the sleeper variant, while currentState gives the kind shared by both
        // variants.
        Assert.Equal(Animator.StringToHash("jump_sleeper"), c.CurrentHash);
        Assert.Equal(CharacterState.Jump, c.currentState);
    }

    [Theory]
    [InlineData(CharacterState.Idle, true, CharacterState.Idle_Hang)]
    [InlineData(CharacterState.Idle, false, CharacterState.Land)]
    [InlineData(CharacterState.Share, true, CharacterState.Share)]   // not landable: stays
    [InlineData(CharacterState.Share, false, CharacterState.Share)]
    public void Landing_hangs_or_lands_only_in_a_landable_state(CharacterState from, bool isHang, CharacterState expected)
    {
        var c = _rig.Make("P", isPlayer: false, sleeper: false);
        _rig.Frames(2);
        c.GoToState(from, 0f);
        _rig.Frames(1);
        // In a landable state this bool alone decides between Idle_Hang and Land; in Share it
        // makes no difference.
        c.SetParameter("IsHang", isHang);
        c.OnLand();
        _rig.Frames(1);
        Assert.Equal(expected, c.currentState);
    }

    [Fact]
    public void Taking_off_flies_only_from_a_flyable_state_and_nothing_happens_before_any_state()
    {
        var c = _rig.Make("P", isPlayer: false, sleeper: false);
        // Called before the first frame, when there is no current state; the idle state afterwards
        // shows that neither call was kept for later.
        c.OnLand();
        c.OnFly();
        _rig.Frames(2);
        Assert.Equal(CharacterState.Idle, c.currentState);
        Assert.False(Lock(c));

        c.OnFly();
        _rig.Frames(1);
        Assert.Equal(CharacterState.Fly, c.currentState);
        // Ignored, so the OnLand that follows in the same frame is what decides the next state.
        c.OnFly(); // fly is not flyable
        c.OnLand(); // but landable
        _rig.Frames(1);
        Assert.Equal(CharacterState.Land, c.currentState);
    }

    [Fact]
    public void Set_parameter_sets_bools_and_warns_for_other_kinds()
    {
        var c = _rig.Make("P", isPlayer: false, sleeper: false);
        c.SetParameter("IsHang", true);
        Assert.True(c.animator!.GetBool("IsHang"));
        // A float is not supported: the value is not written, and the warning names the type as
        // .NET does, "Single".
        c.SetParameter("Speed", 3f);
        Assert.Equal(0f, c.animator.GetFloat("Speed"));
        Assert.Contains(_rig.T.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message == "Character::SetParameter Type is not Implemented, Single");
    }

    [Fact]
    public void A_jump_that_cannot_take_off_forces_no_state_and_says_nothing()
    {
        // Without a movement controller the jump is refused before any state is forced or any line
        // is logged.
        var c = _rig.Make("P", isPlayer: false, sleeper: false);
        _rig.Frames(2);
        c.TestJump();   // no movement controller, so no ground to jump from
        _rig.Frames(1);
        Assert.Equal(CharacterState.Idle, c.currentState);
        Assert.DoesNotContain("Du Jump!", _rig.T.InfoLines);
    }

    [Fact]
    public void Every_physics_step_moves_the_controller_by_the_speed_times_the_step()
    {
        var c = _rig.Make("P", isPlayer: false, sleeper: false);
        // The body must come first, because the controller looks for it when it is created.
        CharacterRig.GiveBody(c);
        var controller = c.GameObject.AddComponent<CharacterController2D>();
        // The weightless body has no ground under it, so without air control the moves would be
        // ignored.
        controller.m_AirControl = true;
        c.controller = controller;
        _rig.Frames(2);
        c.CharacterInput!.HorizontalMove = 0.5f; // speed 50: 50 × 0.02 × 10 = 10 units a second
        // One second is far longer than the smoothing time, so the speed has reached its target to
        // within the one decimal compared.
        _rig.Seconds(1f);
        Assert.Equal(10f, c.rigidbody!.Velocity.X, 1);
    }
}
