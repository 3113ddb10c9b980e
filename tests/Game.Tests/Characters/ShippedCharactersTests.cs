/*
 * Runs the shipped player and follower templates in a headless-style rig, feeds them keys, pad
 * buttons and pointer moves, and checks position, velocity, state and log lines afterwards. The
 * constructor lays the floor before each test, since xUnit builds a new instance per test, and
 * Dispose ends the rig. A test that needs a player puts any follower in the world first, calls
 * PreEnter with the spawn point, and then steps time with Seconds or Frames. Nothing moves between
 * those calls, so set input before stepping. Waits are fixed lengths, so a change to speeds, jump
 * height or greeting length in the content can fail these tests.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Characters;

/// <summary>The game's own player and follower templates on a floor: how they walk, land and wake.</summary>
[Collection(nameof(GameStatics))]
public sealed class ShippedCharactersTests : IDisposable
{
    private readonly CharacterRig _rig = new(ShippedContent.Root);

    public ShippedCharactersTests()
    {
        // A long floor on the Ground layer, its top at y = 0.
        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Ground") };
        // The box is centred at -0.5 and is 1 high, so its top is at -0.5 + 0.5 = 0. It is 200
        // wide, so it runs from x = -100 to 100, and the ledge test relies on that right end.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(200, 1);
        _rig.Inputs.isTouchOn = false;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up anew on each read. The tests use it only after PreEnter; a missing player shows as
    /// a NullReferenceException, not as a failed assert.
    /// </summary>
    private Character Player => _rig.Characters.player!.GetComponent<Character>()!;

    [Fact]
    public void The_shared_controller_has_every_state_and_sleeper_state_and_the_parameters()
    {
        var go = new GameObject("Probe");
        var animator = go.AddComponent<Waketrail.Engine.Animation.Animator>();
        animator.RuntimeAnimatorController = _rig.World.Resources.Load<Waketrail.Engine.Animation.RuntimeAnimatorController>("Animations/Player/Player");
        // None is left out, so each other value of CharacterState, a newly added one too, needs
        // two states in the controller: for Idle these are "idle" and "idle" plus the sleeper
        // postfix.
        foreach (var state in Enum.GetValues<CharacterState>().Where(s => s != CharacterState.None))
        {
            string name = state.ToString().ToLowerInvariant();
            Assert.True(animator.HasState(0, Waketrail.Engine.Animation.Animator.StringToHash(name)), name);
            Assert.True(animator.HasState(0, Waketrail.Engine.Animation.Animator.StringToHash(name + Character.sleeperPostfix)), name + "_sleeper");
        }
        foreach (var p in new[] { "Speed", "IsSleeper", "IsLock", "IsHang" }) Assert.True(animator.HasParameter(p), p);
    }

    [Fact]
    public void The_player_lands_then_walks_at_a_few_units_a_second_on_the_keys_and_stops()
    {
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 1, 0));
        _rig.Seconds(1f);
        var p = Player;
        Assert.True(p.controller!.m_Grounded);
        // The pivot rests 0.5 to 0.7 above the floor, which is why the other tests spawn at y =
        // 0.6 when they want the player to start standing.
        Assert.InRange(p.Transform.Position.Y, 0.5f, 0.7f);
        Assert.Equal(CharacterState.Idle, p.currentState);

        _rig.World.Input.SetKey(Key.Right, true);
        // Half a second to get up to speed before x0 is taken, so the average over the next two
        // seconds leaves out the start. Passing needs 6 to 10 units in those two seconds.
        _rig.Seconds(0.5f);
        float x0 = p.Transform.Position.X;
        _rig.Seconds(2f);
        float speed = (p.Transform.Position.X - x0) / 2f;
        Assert.InRange(speed, 3f, 5f);
        Assert.Equal(CharacterState.Run, p.currentState);

        _rig.World.Input.SetKey(Key.Right, false);
        _rig.Seconds(0.5f);
        Assert.Equal(CharacterState.Idle, p.currentState);
        Assert.InRange(MathF.Abs(p.rigidbody!.Velocity.X), 0f, 0.05f);
        Assert.DoesNotContain(_rig.T.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Gives the first clip on layer 0, or null when the animator reports none.
    /// </summary>
    private Waketrail.Engine.Animation.AnimationClip? Playing(Character c)
    {
        var clips = new List<Waketrail.Engine.Animation.AnimatorClipInfo>();
        c.animator!.GetCurrentAnimatorClipInfo(0, clips);
        return clips.Count > 0 ? clips[0].Clip : null;
    }

    /// <summary>
    /// The results are compared by reference with what the animator plays, so this relies on Load
    /// giving the same object for the same path.
    /// </summary>
    private Waketrail.Engine.Animation.AnimationClip Clip(string path) =>
        _rig.World.Resources.Load<Waketrail.Engine.Animation.AnimationClip>(path)!;

    [Fact]
    public void A_follower_plays_its_own_motions_from_its_behaviour_data_over_the_shared_controller()
    {
        var follower = _rig.World.Resources.Load<Waketrail.Engine.Content.Template>("Templates/Follower")!
            .Instantiate(new Vector3(3, 0.6f, 0));
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 0.6f, 0));
        var f = follower.GetComponent<Character>()!;
        _rig.Seconds(0.5f);
        Assert.True(f.IsSleeper());
        Assert.Same(Clip("Animations/Follower/idle_sleeper"), Playing(f));
        // Both characters run on one controller, so equal clips here would mean that the
        // follower's own motions were not applied.
        Assert.NotSame(Playing(f), Playing(Player));

        _rig.World.Input.SetKey(Key.Right, true);   // the player walks in and wakes it
        // At three units a second or more, 1.5 s is enough to cross the 3 units to the follower.
        _rig.Seconds(1.5f);
        _rig.World.Input.SetKey(Key.Right, false);
        _rig.Seconds(2.5f);
        Assert.False(f.IsSleeper());
        // The path is built from the state the follower is in now, so the test does not fix which
        // state it has after waking.
        Assert.Same(Clip("Animations/Follower/" + f.currentState.ToString().ToLowerInvariant()), Playing(f));
    }

    [Fact]
    public void A_follower_from_its_template_wakes_when_the_player_walks_in_and_then_follows()
    {
        var follower = _rig.World.Resources.Load<Waketrail.Engine.Content.Template>("Templates/Follower")!
            .Instantiate(new Vector3(3, 0.6f, 0));
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 0.6f, 0));
        var f = follower.GetComponent<Character>()!;
        // Single fails unless the list holds exactly one follower, so this also shows that
        // PreEnter leaves the follower placed before it in the list, once.
        Assert.Same(f, Assert.Single(_rig.Characters.followers));
        _rig.Seconds(0.5f);
        Assert.True(f.IsSleeper());

        _rig.World.Input.SetKey(Key.Right, true);
        _rig.Seconds(1.5f);
        Assert.Equal(CharacterState.Share, Player.currentState);
        _rig.World.Input.SetKey(Key.Right, false);
        _rig.Seconds(2.5f);
        Assert.False(f.IsSleeper());

        // The player walks off to the left; the follower comes after it.
        _rig.World.Input.SetKey(Key.Left, true);
        // Four seconds of walking take the player roughly 12 units or more away, so a gap of at
        // most 3 at the end is only possible if the follower moved.
        _rig.Seconds(4f);
        _rig.World.Input.SetKey(Key.Left, false);
        _rig.Seconds(3f);
        float gap = MathF.Abs(f.Transform.Position.X - Player.Transform.Position.X);
        Assert.InRange(gap, 0f, 3f);
    }

    private static readonly CharacterState[] Airborne = [CharacterState.Jump, CharacterState.Fly];

    /// <summary>Steps frame by frame until the condition holds; false after the frames ran out.</summary>
    private bool FramesUntil(Func<bool> condition, int maxFrames)
    {
        // The condition is tested before each step, so one that already holds costs no frame. The
        // last test after the loop covers the state left by the final step.
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            _rig.Frames(1);
        }
        return condition();
    }

    [Fact]
    public void A_jump_shows_the_jump_while_rising_the_fly_while_falling_and_lands_on_the_ground()
    {
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 0.6f, 0));
        _rig.Seconds(1f);
        var p = Player;
        Assert.Equal(CharacterState.Idle, p.currentState);

        // Asks for the jump on the character itself, without a control; Each_jump_control_jumps
        // covers the controls.
        p.TestJump();
        var seen = new List<CharacterState>();
        float top = 0f;
        for (int i = 0; i < 120; i++)
        {
            _rig.Frames(1);
            // Stores a state only when it differs from the last one, so Jump, Jump, Fly becomes
            // Jump, Fly. The first entry is taken after one frame, and the expected list starts
            // with Jump, so the jump must show on that very frame.
            if (seen.Count == 0 || seen[^1] != p.currentState) seen.Add(p.currentState);
            float vy = p.rigidbody!.Velocity.Y;
            // Around the top of the arc the state may change slightly early or late: Jump may last
            // until the fall reaches 0.5 units a second, and Fly may begin while the rise is below
            // 0.5.
            if (p.currentState == CharacterState.Jump) Assert.True(vy > -0.5f, $"falling ({vy}) in the jump state at frame {i}");
            if (p.currentState == CharacterState.Fly) Assert.True(vy < 0.5f, $"rising ({vy}) in the fly state at frame {i}");
            top = MathF.Max(top, p.Transform.Position.Y);
        }
        // The whole sequence, back to Idle, has to fit in the 120 frames stepped above, and any
        // extra state in between fails it.
        Assert.Equal(new[] { CharacterState.Jump, CharacterState.Fly, CharacterState.Land, CharacterState.Idle }, seen);
        Assert.True(top > 1.5f, $"the jump rose only to {top}");
        Assert.True(p.controller!.m_Grounded);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(6, true)]    // six frames after the feet left the ledge
    [InlineData(14, false)]
    public void A_jump_pressed_just_after_walking_off_a_ledge_still_takes_off(int framesAfter, bool jumps)
    {
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(97, 0.6f, 0));   // the floor ends at x = 100
        _rig.Seconds(0.5f);
        var p = Player;
        _rig.World.Input.SetKey(Key.Right, true);
        // Stops on the first frame seen off the ground, and framesAfter is counted from there.
        Assert.True(FramesUntil(() => !p.controller!.m_Grounded, 120), "never walked off the ledge");
        _rig.Frames(framesAfter);
        // The player must already be falling, so an upward speed further down can only come from
        // the jump.
        Assert.True(p.rigidbody!.Velocity.Y < 0f);

        p.TestJump();
        _rig.Frames(3);
        Assert.Equal(jumps, p.rigidbody.Velocity.Y > 0f);
        // "Du Jump!" is logged when a jump really takes off, so its absence shows that a late
        // press did nothing.
        Assert.Equal(jumps, _rig.T.InfoLines.Contains("Du Jump!"));
        Assert.Equal(jumps ? CharacterState.Jump : CharacterState.Fly, p.currentState);
    }

    [Theory]
    [InlineData(6, true)]    // 0.1 s before touching down
    [InlineData(2, true)]
    [InlineData(12, false)]
    public void A_jump_pressed_just_before_landing_happens_on_landing(int framesBefore, bool jumps)
    {
        var spawn = new Vector3(0, 3f, 0);
        _rig.Characters.PreEnter(_rig.Inputs, spawn);
        var p = Player;
        // A first fall finds the frame of touching down; the second, from the same point, presses before it.
        int start = _rig.World.Time.FrameCount;
        Assert.True(FramesUntil(() => p.controller!.m_Grounded, 200));
        // The number of frames from the spawn point to touching down.
        int fall = _rig.World.Time.FrameCount - start;
        _rig.Seconds(0.5f);
        p.Transform.Position = spawn;
        // The second fall must start at rest like the first, or it would take a different number
        // of frames.
        p.rigidbody!.Velocity = Vector2.Zero;
        // The flag for being grounded still dates from standing on the floor; one frame lets the
        // controller renew it.
        _rig.Frames(1);
        Assert.False(p.controller!.m_Grounded);
        // One frame of the fall is already used, hence the -1. With a fall of 40 frames and
        // framesBefore 6, this steps 33 more, 34 in all, and leaves 6 until touchdown.
        _rig.Frames(fall - 1 - framesBefore);

        p.TestJump();
        // The press itself must not take off in mid-air; a jump may only come later, on the
        // ground.
        Assert.DoesNotContain("Du Jump!", _rig.T.InfoLines);
        // Six frames past touchdown, a jump is still rising fast, while a press that came too
        // early leaves the player standing.
        _rig.Frames(framesBefore + 6);
        Assert.Equal(jumps, _rig.T.InfoLines.Contains("Du Jump!"));
        Assert.Equal(jumps, p.rigidbody.Velocity.Y > 0.5f);
    }

    [Fact]
    public void A_key_held_through_the_greeting_steers_as_soon_as_the_greeting_ends()
    {
        _rig.World.Resources.Load<Waketrail.Engine.Content.Template>("Templates/Follower")!.Instantiate(new Vector3(2, 0.6f, 0));
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 0.6f, 0));
        _rig.Seconds(0.5f);
        var p = Player;
        _rig.World.Input.SetKey(Key.Right, true);
        Assert.True(FramesUntil(() => p.currentState == CharacterState.Share, 120), "never greeted the companion");
        // Let go and press again during the greeting, as a player does when the character stops.
        _rig.Frames(3);
        _rig.World.Input.SetKey(Key.Right, false);
        _rig.Frames(3);
        _rig.World.Input.SetKey(Key.Right, true);
        // Lets any leftover motion die out before the position is taken; the key stays down from
        // here to the end.
        _rig.Seconds(0.5f);
        float during = p.Transform.Position.X;
        _rig.Seconds(1f);
        Assert.Equal(CharacterState.Share, p.currentState);
        Assert.InRange(p.Transform.Position.X - during, -0.05f, 0.05f);   // the greeting is not playable
        // Up to 300 frames for the greeting to end by itself, with no new key press.
        Assert.True(FramesUntil(() => p.currentState != CharacterState.Share, 300));
        _rig.Seconds(0.5f);
        float x0 = p.Transform.Position.X;
        _rig.Seconds(1f);
        Assert.True(p.Transform.Position.X - x0 > 3f, $"walked {p.Transform.Position.X - x0} in a second after the greeting");
        Assert.Equal(CharacterState.Run, p.currentState);
    }

    [Fact]
    public void The_player_template_has_hands_to_carry_items_in()
    {
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 0.6f, 0));
        // The search by tag covers the whole world, so the parent is checked next to make sure the
        // object hangs directly on the player.
        var pick = GameObject.FindWithTag(Waketrail.Game.Puzzles.QVTweenMove.PickTag);
        Assert.NotNull(pick);
        Assert.Same(Player.Transform, pick!.Transform.Parent);
        Assert.InRange(pick.Transform.LocalPosition.Y, -0.6f, 0.6f);   // within the body's height
    }

    [Theory]
    [InlineData("space")]
    [InlineData("up")]
    [InlineData("pad south")]
    public void Each_jump_control_jumps(string control)
    {
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 0.6f, 0));
        _rig.Seconds(0.5f);
        var input = _rig.World.Input;
        // A name other than "space" or "up" falls through to the pad's south button, so a new row
        // needs its own arm here.
        Action<bool> press = control switch
        {
            "space" => held => input.SetKey(Key.Space, held),
            "up" => held => input.SetKey(Key.Up, held),
            _ => held => input.SetGamepadButton(GamepadButton.South, held),
        };
        press(true);
        _rig.Frames(2);
        press(false);
        _rig.Frames(4);
        Assert.Equal(CharacterState.Jump, Player.currentState);
        Assert.True(Player.rigidbody!.Velocity.Y > 1f);
    }

    /// <summary>
    /// Pointer y grows downwards, so a negative dy is a move up. dx only shifts where the whole
    /// gesture starts, 640 + 300 = 940, and adds no sideways motion. The 90-unit flick moves 15 a
    /// frame over 6 frames but only 1.5 over 60, so the rows test speed as well as distance.
    /// </summary>
    [Theory]
    [InlineData("a quick flick up", 0, -90, 6, true)]
    [InlineData("a flick up while walking to the right", 300, -90, 6, true)]
    [InlineData("a slow drag up", 0, -90, 60, false)]
    [InlineData("a short flick up", 0, -30, 4, false)]
    [InlineData("a quick flick down", 0, 90, 6, false)]
    public void A_quick_upward_flick_of_the_held_pointer_jumps(string what, float dx, float dy, int frames, bool jumps)
    {
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 0.6f, 0));
        _rig.Seconds(0.5f);
        var input = _rig.World.Input;
        var start = new Vector2(640 + dx, 400);
        input.SetPointer(start, true);
        // Holds the pointer still for a while first, so the flick begins from a pointer that is
        // already down.
        _rig.Frames(10);
        for (int i = 1; i <= frames; i++)
        {
            // Moves evenly towards the end point: with dy = -90 and 6 frames, step 3 is at -45.
            input.SetPointer(start + new Vector2(0, dy * i / frames), true);
            _rig.Frames(1);
        }
        // Released at the point already reached, so letting go adds no movement of its own.
        input.SetPointer(start + new Vector2(0, dy), false);
        _rig.Frames(2);
        // Counts the lines rather than looking for one, so a single flick that jumps twice fails
        // too.
        int jumpsSeen = _rig.T.InfoLines.Count(l => l == "Du Jump!");
        Assert.True(jumpsSeen == (jumps ? 1 : 0), $"{what}: {jumpsSeen} jumps");
    }
}
