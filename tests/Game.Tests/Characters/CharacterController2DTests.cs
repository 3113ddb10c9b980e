/*
 * Checks how CharacterController2D finds ground and ceiling, raises its landing, take-off and
 * crouch events, and turns Move calls into body velocity. Each Rig owns a World and logs the
 * events as strings in the order they are raised. The tests mix Controller.Move with Steps,
 * because grounding is checked while the world steps and the velocity is steered by Move. A rig
 * with a floor logs a first "Land" in its opening steps, so tests that look at later events either
 * clear the log or expect that entry in front.
 */
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Characters;

public class CharacterController2DTests
{
    /// <summary>
    /// Used both as the layer index of the solids and, shifted to 1 &lt;&lt; 8 = 256, as the
    /// controller's ground mask; the two must stay in agreement or no floor is found.
    /// </summary>
    private const int GroundLayer = 8;
    /// <summary>
    /// Seconds passed to World.Frame for each step, so 50 steps make one second.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// A character standing on a floor (top at y = 0): a 0.5 × 1 box body at (0, 0.5), the ground check at its
    /// feet and the ceiling check at its head, a child crouch collider, and event counters.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Created by its field initializer, so it exists before the constructor body makes the
        /// first GameObject, none of which is handed a world.
        /// </summary>
        public readonly World World = new();
        public readonly GameObject Character;
        public readonly Rigidbody2D Body;
        public readonly CharacterController2D Controller;
        public readonly BoxCollider2D HeadCollider;
        public readonly List<string> Events = new();

        public Rig(bool withFloor = true)
        {
            World.Layers.SetName(GroundLayer, "Ground");
            // Centre -0.5 and height 1 put the top at y = 0. The width of 200 ends the floor at x
            // = 100, so tests that move the character to x = 300 have nothing below it.
            if (withFloor) Solid("Floor", new Vector2(0, -0.5f), new Vector2(200, 1), GroundLayer);

            Character = new GameObject("Hero");
            Character.Transform.Position = new Vector3(0, 0.5f, 0);
            Body = Character.AddComponent<Rigidbody2D>();
            Body.FreezeRotation = true;
            Body.Mass = 1f;
            Character.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 1f);
            // The head box sits at world y = 1 and spans 0.85 to 1.15, so it sticks out above the
            // body box, which ends at y = 1.
            var head = Child("Head", new Vector3(0, 0.5f, 0));
            HeadCollider = head.AddComponent<BoxCollider2D>();
            HeadCollider.Size = new Vector2(0.4f, 0.3f);

            Controller = Character.AddComponent<CharacterController2D>();
            Controller.m_WhatIsGround = 1 << GroundLayer;
            // Local -0.5 is world y = 0, level with the floor's top, so a circle of radius 0.2
            // around it overlaps the floor.
            Controller.m_GroundCheck = Child("GroundCheck", new Vector3(0, -0.5f, 0)).Transform;
            // World y = 1.1; with a radius of 0.2 the check reaches up to 1.3, which touches a
            // ceiling whose underside is at 1.2.
            Controller.m_CeilingCheck = Child("CeilingCheck", new Vector3(0, 0.6f, 0)).Transform;
            Controller.m_CrouchDisableCollider = HeadCollider;
            // Relies on AddComponent having already created the events, before any step has run.
            Controller.OnLandEvent!.AddListener(() => Events.Add("Land"));
            Controller.OnFlyEvent!.AddListener(() => Events.Add("Fly"));
            Controller.OnCrouchEvent!.AddListener(c => Events.Add("Crouch " + c));
        }

        /// <summary>
        /// The new object keeps the default layer, so its colliders are not ground until a test
        /// sets Layer.
        /// </summary>
        public GameObject Child(string name, Vector3 local)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Character.Transform, false);
            go.Transform.LocalPosition = local;
            return go;
        }

        /// <summary>
        /// Gets a collider but no rigidbody, so it stays where it is put; returned so that a test
        /// can switch it off later.
        /// </summary>
        public static GameObject Solid(string name, Vector2 center, Vector2 size, int layer)
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = new Vector3(center, 0);
            go.AddComponent<BoxCollider2D>().Size = size;
            return go;
        }

        public void Steps(int n = 1)
        {
            for (int i = 0; i < n; i++) World.Frame(Step);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// A character left standing until its body sleeps skips its checks while it rests; whatever changes around it
    /// still reaches it at the next step.
    /// </summary>
    [Theory]
    [InlineData("the floor goes")]
    [InlineData("moved up from code")]
    [InlineData("a ceiling comes down")]
    public void A_character_asleep_on_the_ground_notices_what_changes_around_it(string change)
    {
        // Built without the rig's own floor, because the rig keeps no reference to it and one case
        // has to deactivate the floor.
        using var rig = new Rig(withFloor: false);
        var floor = Rig.Solid("Floor", new Vector2(0, -0.5f), new Vector2(200, 1), GroundLayer);
        // Waits up to 300 steps (6 s) for the body to fall asleep. Move is called with zero each
        // time, so the test also shows that an idle Move does not keep the body awake; the
        // assertion after the loop catches a timeout.
        for (int i = 0; i < 300 && !rig.Body.IsAtRest; i++)
        {
            rig.Controller.Move(0f, false, false);
            rig.Steps(1);
        }
        Assert.True(rig.Body.IsAtRest);
        Assert.True(rig.Controller.m_Grounded);
        // Drops the "Land" from settling, so that the log holds just what the change causes.
        rig.Events.Clear();

        switch (change)
        {
            case "the floor goes": floor.SetActive(false); break;
            // Puts the ground check at y = 2.5, out of reach of the floor at 0.
            case "moved up from code": rig.Character.Transform.Position = new Vector3(0, 3f, 0); break;
            // Centre 1.4 and height 0.4 give an underside at 1.2, inside the ceiling check's reach
            // of 1.3.
            default: Rig.Solid("Ceiling", new Vector2(0, 1.4f), new Vector2(4, 0.4f), GroundLayer); break;
        }
        // Two rounds, so that a Move also runs after the first step's checks have seen the change.
        for (int i = 0; i < 2; i++)
        {
            rig.Controller.Move(0f, false, false);
            rig.Steps(1);
        }

        if (change == "a ceiling comes down")
        {
            Assert.Equal(new[] { "Crouch True" }, rig.Events);
            Assert.True(rig.Controller.m_Grounded);
        }
        else
        {
            Assert.Equal(new[] { "Fly" }, rig.Events);
            Assert.False(rig.Controller.m_Grounded);
        }
    }

    [Fact]
    public void Creation_finds_the_body_and_creates_the_missing_events()
    {
        using var rig = new Rig();
        Assert.Same(rig.Body, rig.Controller.m_Rigidbody2D);
        Assert.NotNull(rig.Controller.OnLandEvent);
        Assert.NotNull(rig.Controller.OnCrouchEvent);
        Assert.NotNull(rig.Controller.OnFlyEvent);
        // Pins the defaults that other tests here depend on: the slowed crouch expects 0.36, and
        // the placed ceilings and floors count on the 0.2 radii.
        Assert.Equal(400f, rig.Controller.m_JumpForce);
        Assert.Equal(0.36f, rig.Controller.m_CrouchSpeed);
        Assert.Equal(0.05f, rig.Controller.m_MovementSmoothing);
        Assert.Equal(0.2f, CharacterController2D.k_GroundedRadius);
        Assert.Equal(0.2f, CharacterController2D.k_CeilingRadius);
    }

    [Fact]
    public void Landing_where_two_ground_colliders_overlap_raises_the_landing_event_twice()
    {
        // The left solid spans x -1.1 to 0.1 and the right one -0.1 to 1.1, so the check point at
        // x = 0 touches both, and each ground collider found by the landing check raises the event
        // once.
        using var rig = new Rig(withFloor: false);
        Rig.Solid("Left", new Vector2(-0.5f, -0.5f), new Vector2(1.2f, 1), GroundLayer);
        Rig.Solid("Right", new Vector2(0.5f, -0.5f), new Vector2(1.2f, 1), GroundLayer);
        // Starts in the air so that the first check finds nothing; a character that was never
        // grounded must not raise "Fly" either.
        rig.Character.Transform.Position = new Vector3(0, 5, 0);
        rig.Steps(1);
        Assert.Empty(rig.Events);

        rig.Character.Transform.Position = new Vector3(0, 0.5f, 0);
        rig.Steps(1);

        Assert.Equal(new[] { "Land", "Land" }, rig.Events);
        Assert.True(rig.Controller.m_Grounded);
        // Further checks still find both colliders, but the character was already grounded, so
        // nothing more is raised.
        rig.Steps(3);
        Assert.Equal(2, rig.Events.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Own_colliders_are_never_ground_but_child_colliders_on_a_ground_layer_are(bool childOnGroundLayer, bool lands)
    {
        using var rig = new Rig(withFloor: false);
        // The character's own object is on the ground layer and its collider covers the check point.
        rig.Character.Layer = GroundLayer;
        // Centred at y = 0.5, a height of 1.4 spans -0.2 to 1.2 and so covers the check point at y
        // = 0.
        rig.Character.GetComponent<BoxCollider2D>()!.Size = new Vector2(0.5f, 1.4f);
        var foot = rig.Child("Foot", new Vector3(0, -0.5f, 0));
        foot.Layer = childOnGroundLayer ? GroundLayer : 0;
        foot.AddComponent<CircleCollider2D>().Radius = 0.1f;
        // There is no floor to hold the body, so gravity is off to keep it still.
        rig.Body.GravityScale = 0f;

        rig.Steps(2);

        Assert.Equal(lands, rig.Controller.m_Grounded);
        Assert.Equal(lands ? new[] { "Land" } : Array.Empty<string>(), rig.Events);
    }

    [Fact]
    public void A_low_ceiling_forces_a_crouch_at_0_36_of_the_speed_and_switches_the_collider_once_each_way()
    {
        // The reference rig makes one Move from rest under open sky. The second rig does the same
        // under the ceiling, so the ratio of the two first smoothed speeds is the crouch factor
        // itself.
        using var free = new Rig();
        free.Steps(2);
        free.Controller.Move(0.1f, false, false);
        float freeSpeed = free.Body.Velocity.X;

        using var rig = new Rig();
        var ceiling = Rig.Solid("Ceiling", new Vector2(0, 1.4f), new Vector2(4, 0.4f), GroundLayer);
        rig.Steps(2);
        rig.Events.Clear();

        rig.Controller.Move(0.1f, false, false);
        Assert.Equal(freeSpeed * 0.36f, rig.Body.Velocity.X, 5);
        // Repeated moves under the same ceiling must not raise "Crouch True" again; the event
        // belongs to the change, not to the state.
        for (int i = 0; i < 3; i++)
        {
            rig.Steps(1);
            rig.Controller.Move(0.1f, false, false);
        }
        Assert.Equal(new[] { "Crouch True" }, rig.Events);
        Assert.False(rig.HeadCollider.Enabled);

        ceiling.SetActive(false);
        rig.Steps(1);
        rig.Controller.Move(0.1f, false, false);
        // The second Move after standing up checks that "Crouch False" is not repeated either.
        rig.Controller.Move(0.1f, false, false);

        Assert.Equal(new[] { "Crouch True", "Crouch False" }, rig.Events);
        Assert.True(rig.HeadCollider.Enabled);
        // Guards the ratio above: with a free speed of zero, 0 × 0.36 = 0 would pass without
        // proving anything.
        Assert.True(freeSpeed > 0f);
    }

    [Fact]
    public void In_the_air_without_air_control_the_move_changes_nothing_and_the_jump_is_ignored()
    {
        using var rig = new Rig(withFloor: false);
        // With gravity off, any vertical speed could come only from a jump.
        rig.Body.GravityScale = 0f;
        rig.Steps(2);
        rig.Body.Velocity = new Vector2(0.5f, 0);

        // Asks for a left turn, a new speed and a jump in one call; each of them would show in one
        // of the assertions below.
        rig.Controller.Move(-1f, false, true);

        Assert.Equal(new Vector2(0.5f, 0), rig.Body.Velocity);
        Assert.True(rig.Controller.m_FacingRight);
        Assert.Equal(1f, rig.Character.Transform.LocalScale.X);
        // A step runs before Y is read, so that a push left waiting by Move would have taken
        // effect.
        rig.Steps(1);
        Assert.Equal(0f, rig.Body.Velocity.Y);
    }

    [Fact]
    public void With_air_control_the_move_steers_in_the_air()
    {
        using var rig = new Rig(withFloor: false);
        // The one setting that differs from the test above; with it, a single Move both steers and
        // turns the character while it is not grounded.
        rig.Controller.m_AirControl = true;
        rig.Body.GravityScale = 0f;
        rig.Steps(1);

        rig.Controller.Move(-1f, false, false);

        Assert.True(rig.Body.Velocity.X < 0f);
        Assert.False(rig.Controller.m_FacingRight);
    }

    [Fact]
    public void A_jump_takes_off_without_landing_flies_from_its_top_and_lands_when_it_comes_down()
    {
        using var rig = new Rig();
        rig.Steps(2);
        Assert.Equal(new[] { "Land" }, rig.Events);

        rig.Controller.Move(0f, false, true);
        // Move itself ends the grounded state and starts the rise, before any step has run.
        Assert.False(rig.Controller.m_Grounded);
        Assert.True(rig.Controller.IsRising);
        // The next checks still find the floor under the barely risen body: that is the take-off, not a landing.
        rig.Steps(3);
        Assert.Equal(new[] { "Land" }, rig.Events);
        Assert.False(rig.Controller.m_Grounded);

        // Counts across both loops, so the climb may take about 200 steps and the whole jump about
        // 400; a missing event ends the loop and fails the assertion after it.
        int steps = 0;
        while (rig.Events.Count == 1 && steps++ < 200) rig.Steps(1);
        Assert.Equal(new[] { "Land", "Fly" }, rig.Events);   // the top of the jump
        Assert.True(rig.Body.Velocity.Y <= 0f);
        // The body's centre starts at 0.5, so this asks for a climb of more than half a unit.
        Assert.True(rig.Body.Position.Y > 1f, $"top at {rig.Body.Position.Y}");
        Assert.False(rig.Controller.IsRising);

        while (rig.Events.Count == 2 && steps++ < 400) rig.Steps(1);
        Assert.Equal(new[] { "Land", "Fly", "Land" }, rig.Events);
        Assert.True(rig.Controller.m_Grounded);
    }

    /// <summary>
    /// Leaving the ground without jumping keeps CanJump true for a short grace time. The last two
    /// rows pin its end: six steps still allow a jump, seven do not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(6, true)]    // 0.1 s after the feet left (six frames at 60 frames a second), counted from the last check on the ground
    [InlineData(7, false)]
    public void A_jump_just_after_walking_off_a_ledge_still_takes_off(int stepsInTheAir, bool jumps)
    {
        using var rig = new Rig();
        rig.Steps(2);
        rig.Character.Transform.Position = new Vector3(300, 0.5f, 0);   // off the floor's end
        rig.Steps(stepsInTheAir);
        Assert.False(rig.Controller.m_Grounded);
        Assert.Equal(jumps, rig.Controller.CanJump);

        rig.Controller.Move(0f, false, true);
        // Lets the jump act before the speed is read. A refused jump leaves the body falling, so
        // the sign of Y tells the two cases apart.
        rig.Steps(2);
        Assert.Equal(jumps, rig.Body.Velocity.Y > 0f);
    }

    [Fact]
    public void A_carried_body_does_not_jump()
    {
        using var rig = new Rig();
        rig.Steps(2);
        Assert.True(rig.Controller.CanJump);
        rig.Body.IsKinematic = true;
        // CanJump follows the kinematic flag at once, without a step in between.
        Assert.False(rig.Controller.CanJump);
        rig.Controller.Move(0f, false, true);
        Assert.False(rig.Controller.IsRising);
    }

    [Fact]
    public void A_second_jump_in_the_air_is_ignored()
    {
        using var rig = new Rig();
        rig.Steps(2);
        rig.Controller.Move(0f, false, true);
        rig.Steps(2);
        float vy = rig.Body.Velocity.Y;
        Assert.False(rig.Controller.CanJump);
        rig.Controller.Move(0f, false, true);
        rig.Steps(1);
        // Only gravity may act on the climb, so the speed must have dropped; a second push would
        // have raised it.
        Assert.True(rig.Body.Velocity.Y < vy);
    }

    [Fact]
    public void A_jump_whose_first_check_finds_no_ground_raises_neither_event()
    {
        using var rig = new Rig();
        rig.Steps(2);
        rig.Events.Clear();

        rig.Controller.Move(0f, false, true);
        // Moved before any check runs after the take-off. Move has already cleared the grounded
        // state, so the check at this height sees no change from ground to air and raises no
        // "Fly".
        rig.Character.Transform.Position = new Vector3(0, 3f, 0);
        rig.Steps(5);

        Assert.Empty(rig.Events);
        Assert.False(rig.Controller.m_Grounded);
    }

    [Fact]
    public void Walking_off_a_ledge_raises_the_take_off_event()
    {
        using var rig = new Rig();
        rig.Steps(2);
        // Unlike a jump, this leaves m_Grounded true until the next check misses the floor, so
        // "Fly" comes in that very step.
        rig.Character.Transform.Position = new Vector3(300, 0.5f, 0);
        rig.Steps(1);
        Assert.Equal(new[] { "Land", "Fly" }, rig.Events);
    }

    /// <summary>
    /// Zero and negative zero keep the facing, since neither is above or below zero. "Left then
    /// stop" keeps facing left, and "left twice" guards against a second flip that would turn the
    /// character back to the right.
    /// </summary>
    [Theory]
    [InlineData("zero", new[] { 0f }, true)]
    [InlineData("negative zero", new[] { -0f }, true)]
    [InlineData("right", new[] { 0.3f }, true)]
    [InlineData("tiny left", new[] { -0.001f }, false)]
    [InlineData("left then stop", new[] { -0.3f, 0f }, false)]
    [InlineData("left then right", new[] { -0.3f, 0.3f }, true)]
    [InlineData("left twice", new[] { -0.3f, -0.3f }, false)]
    public void Facing_flips_only_on_a_strictly_signed_move(string name, float[] moves, bool facingRight)
    {
        using var rig = new Rig();
        rig.Steps(2);
        foreach (var m in moves) rig.Controller.Move(m, false, false);

        // Passes the case name as the failure message, so that a failing row can be told apart.
        Assert.True(facingRight == rig.Controller.m_FacingRight, name);
        Assert.Equal(facingRight ? 1f : -1f, rig.Character.Transform.LocalScale.X);
    }

    [Fact]
    public void The_move_becomes_ten_times_its_value_as_a_smoothed_target_velocity()
    {
        using var rig = new Rig();
        rig.Steps(2);
        // 40 steps are 0.8 s, 16 times the smoothing time of 0.05 s, so the speed has settled.
        for (int i = 0; i < 40; i++)
        {
            rig.Steps(1);
            // 100 × 0.02 = 2, and ten times that is the target of 20. Move comes after the step,
            // so the speed read below is the one after smoothing has made up for friction.
            rig.Controller.Move(100f * Step, false, false);
        }
        // Friction with the floor takes a little off in each step; the smoothing puts it back.
        Assert.InRange(rig.Body.Velocity.X, 19.8f, 20f);
        Assert.Equal(0f, rig.Body.Velocity.Y, 2);
    }

    [Fact]
    public void Missing_check_points_are_reported_as_a_content_error()
    {
        // Uses a bare world, because the rig's constructor fills in both check points.
        using var world = new World();
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var go = new GameObject("Nobody");
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CharacterController2D>();

        world.Frame(Step);

        Assert.True(log.Contains(LogLevel.Error, "m_GroundCheck"));
    }
}
