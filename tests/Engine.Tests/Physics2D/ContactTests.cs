/*
 * Checks which collider pairs touch and how the engine reports it through enter, stay and exit
 * callbacks. ContactLog components on the objects write the callbacks down; Events holds them in
 * order, while Changes leaves out the trigger stays. Contacts are worked out inside a step, so a
 * test changes something, runs Steps, and only then reads the logs. Several tests clear Events
 * once a contact stands, so that what follows contains only the consequences of the change being
 * tested.
 */
using Waketrail.Engine.Physics2D;
using static Waketrail.Engine.Tests.Physics2D.PhysicsKit;

namespace Waketrail.Engine.Tests.Physics2D;

public class ContactTests
{
    /// <summary>A ball gliding (no gravity) through a static trigger area.</summary>
    private static (GameObject Zone, ContactLog ZoneLog, GameObject Ball, ContactLog BallLog) Glide(World world, float speed = 10f)
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Circle("Ball", new Vector2(-3, 0), 0.25f, RigidbodyType2D.Dynamic);
        ball.Body().GravityScale = 0f;
        // The zone reaches from -1 to 1 and the ball has a radius of 0.25, so they overlap while
        // its centre is between -1.25 and 1.25. At speed 10 it moves 0.2 a step, entering after
        // about 9 steps and leaving after about 22. With speed 0 it waits at -3 until a test
        // brings the two together.
        ball.Body().Velocity = new Vector2(speed, 0);
        var ballLog = ball.AddComponent<ContactLog>();
        return (zone, zoneLog, ball, ballLog);
    }

    [Fact]
    public void A_trigger_pass_reports_enter_then_a_stay_per_step_then_exit_on_both_sides()
    {
        using var world = NewWorld();
        var (_, zoneLog, _, ballLog) = Glide(world);

        var perStep = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            int before = zoneLog.Events.Count;
            world.Steps(1);
            // The events of one step are joined into one string, so two events in the same step
            // give a text with a comma and fail the exact comparisons below.
            perStep.Add(string.Join(",", zoneLog.Events.Skip(before)));
        }

        int enter = perStep.IndexOf("TriggerEnter Ball");
        int exit = perStep.IndexOf("TriggerExit Ball");
        // The exit has to come at least two steps after the enter; otherwise the loop over the
        // stays would check nothing.
        Assert.True(enter >= 0 && exit > enter + 1, string.Join(" | ", perStep));
        for (int i = enter + 1; i < exit; i++) Assert.Equal("TriggerStay Ball", perStep[i]);
        Assert.All(perStep.Skip(exit + 1), s => Assert.Equal("", s));
        Assert.Equal(new[] { "TriggerEnter Zone", "TriggerExit Zone" }, ballLog.Changes);
        // Changes says nothing about stays, so equal totals show that the ball received as many of
        // them as the zone.
        Assert.Equal(zoneLog.Events.Count, ballLog.Events.Count);
    }

    /// <summary>
    /// The ways a contact can end. Each new value needs a case in the switch and an InlineData row
    /// below.
    /// </summary>
    public enum Ending { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider, StopSimulating, MoveAway }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyCollider)]
    [InlineData(Ending.StopSimulating)]
    [InlineData(Ending.MoveAway)]
    public void A_contact_that_ends_any_way_reports_one_exit_at_the_next_step(Ending ending)
    {
        using var world = NewWorld();
        var (_, zoneLog, ball, _) = Glide(world, speed: 0f);
        // Moving the Transform is enough: the next step takes the new position over into the
        // physics.
        ball.Transform.Position = Vector3.Zero;
        world.Steps(3);
        Assert.Equal(new[] { "TriggerEnter Ball" }, zoneLog.Changes);
        zoneLog.Events.Clear();

        switch (ending)
        {
            case Ending.DisableCollider: ball.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            case Ending.DeactivateObject: ball.SetActive(false); break;
            case Ending.DestroyObject: GameObject.Destroy(ball); break;
            case Ending.DestroyCollider: GameObject.Destroy(ball.GetComponent<CircleCollider2D>()); break;
            case Ending.StopSimulating: ball.Body().Simulated = false; break;
            case Ending.MoveAway: ball.Transform.Position = new Vector3(10, 0, 0); break;
        }
        world.Steps(1);
        // Events and not Changes is compared, so the step that ends the contact must not report a
        // stay as well.
        Assert.Equal(new[] { "TriggerExit Ball" }, zoneLog.Events);
        world.Steps(5);
        // Five further steps add nothing: the exit is given once, even where the ball or its
        // collider no longer exists.
        Assert.Equal(new[] { "TriggerExit Ball" }, zoneLog.Events);
    }

    [Fact]
    public void Destroying_an_object_inside_a_physics_step_callback_ends_its_contact_in_that_step()
    {
        using var world = NewWorld();
        var (_, zoneLog, ball, _) = Glide(world, speed: 0f);
        ball.Transform.Position = Vector3.Zero;
        var killer = new GameObject("Killer").AddComponent<DestroyOnFixedUpdate>();
        world.Steps(2);
        zoneLog.Events.Clear();

        // The target is set only once the contact stands. The killer's FixedUpdate then destroys
        // the ball during the step, and the exit must arrive in that same step and not one later.
        killer.Target = ball;
        world.Steps(1);

        Assert.Equal(new[] { "TriggerExit Ball" }, zoneLog.Events);
    }

    [Fact]
    public void Callbacks_reach_the_colliders_object_and_the_bodys_object()
    {
        using var world = NewWorld();
        var zone = Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(0, 0, 0);
        player.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var playerLog = player.AddComponent<ContactLog>();
        var feet = new GameObject("Feet");
        feet.Transform.SetParent(player.Transform, false);
        // Feet has a collider but no body, so it counts as part of Player's body, and a contact
        // concerns both objects.
        feet.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var feetLog = feet.AddComponent<ContactLog>();

        world.Steps(1);

        Assert.Equal(new[] { "TriggerEnter Zone" }, playerLog.Changes);
        Assert.Equal(new[] { "TriggerEnter Zone" }, feetLog.Changes);
    }

    [Fact]
    public void A_landing_reports_collision_enter_with_points_normals_and_relative_velocity()
    {
        using var world = NewWorld();
        var ground = Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var groundLog = ground.AddComponent<ContactLog>();
        var crate = Box("Crate", new Vector2(0, 2), Vector2.One, RigidbodyType2D.Dynamic);
        var crateLog = crate.AddComponent<ContactLog>();

        // The crate falls 1.5 units, which takes about 0.55 s or 28 of the 60 steps, and lands at
        // a speed near 5.4.
        world.Steps(60);

        // The crate lies on the ground for many steps, but Events holds only the enter: a lasting
        // collision adds no entries here, unlike a trigger.
        Assert.Equal(new[] { "CollisionEnter Ground" }, crateLog.Events);
        Assert.Equal(new[] { "CollisionEnter Crate" }, groundLog.Events);
        var seenByCrate = crateLog.Collisions[0];
        // Collider is the other party and OtherCollider the receiver's own, so the two swap
        // between the logs.
        Assert.Same(ground.GetComponent<BoxCollider2D>(), seenByCrate.Collider);
        Assert.Same(crate.GetComponent<BoxCollider2D>(), seenByCrate.OtherCollider);
        // Ground is a collider without a body.
        Assert.Null(seenByCrate.Rigidbody);
        // The velocity is the other party's as seen from the receiver: to the falling crate the
        // ground comes up, hence a positive Y.
        Assert.True(seenByCrate.RelativeVelocity.Y > 3f, $"relative velocity {seenByCrate.RelativeVelocity}");
        Assert.NotEmpty(seenByCrate.Points);
        Assert.All(seenByCrate.Points, p =>
        {
            // The normal points towards the receiver, so the crate sees it going up and the
            // ground, further below, sees it going down.
            Assert.Equal(1f, p.Normal.Y, 3);
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
        });
        var seenByGround = groundLog.Collisions[0];
        Assert.Same(crate.Body(), seenByGround.Rigidbody);
        Assert.All(seenByGround.Points, p => Assert.Equal(-1f, p.Normal.Y, 3));

        crate.Transform.Position = new Vector3(0, 10, 0);
        world.Steps(1);
        Assert.Equal("CollisionExit Ground", crateLog.Events[^1]);
        // The crate was moved away, so the exit has no touching points left to tell of.
        Assert.Empty(crateLog.Collisions[^1].Points);
    }

    /// <summary>
    /// Names the body types and trigger flags of the two boxes. DynamicStatic has no arm of its own
    /// in the switch below and falls to the default one.
    /// </summary>
    public enum Pair { TriggerTrigger, StaticStatic, KinematicStatic, KinematicStaticTrigger, KinematicKinematic, KinematicDynamic, DynamicTriggerStatic, DynamicStatic }

    [Theory]
    [InlineData(Pair.TriggerTrigger, false)]
    [InlineData(Pair.StaticStatic, false)]
    [InlineData(Pair.KinematicStatic, false)]
    [InlineData(Pair.KinematicStaticTrigger, false)]
    [InlineData(Pair.KinematicKinematic, false)]
    [InlineData(Pair.KinematicDynamic, true)]
    [InlineData(Pair.DynamicTriggerStatic, true)]
    [InlineData(Pair.DynamicStatic, true)]
    public void Which_pairs_touch(Pair pair, bool touches)
    {
        using var world = NewWorld();
        // Without gravity nothing falls out of the overlap, so the outcome depends on the pair
        // alone.
        world.Physics.Gravity = Vector2.Zero;
        (RigidbodyType2D? a, bool at, RigidbodyType2D? b, bool bt) = pair switch
        {
            Pair.TriggerTrigger => ((RigidbodyType2D?)RigidbodyType2D.Dynamic, true, (RigidbodyType2D?)null, true),
            Pair.StaticStatic => (null, false, null, false),
            Pair.KinematicStatic => (RigidbodyType2D.Kinematic, false, null, false),
            Pair.KinematicStaticTrigger => (RigidbodyType2D.Kinematic, false, null, true),
            Pair.KinematicKinematic => (RigidbodyType2D.Kinematic, false, RigidbodyType2D.Kinematic, false),
            Pair.KinematicDynamic => (RigidbodyType2D.Kinematic, false, RigidbodyType2D.Dynamic, false),
            Pair.DynamicTriggerStatic => (RigidbodyType2D.Dynamic, true, null, false),
            _ => (RigidbodyType2D.Dynamic, false, null, false),
        };
        // A null type makes a collider without a body, which counts as static. The boxes are one
        // unit wide and half a unit apart, so they overlap from the start and only the rules for
        // the pair can keep them from touching.
        var first = Box("First", Vector2.Zero, Vector2.One, a, at);
        var log = first.AddComponent<ContactLog>();
        Box("Second", new Vector2(0.5f, 0), Vector2.One, b, bt);

        world.Steps(3);

        // Any event counts, be it a trigger or a collision, since the pairs that touch report
        // different kinds.
        Assert.Equal(touches, log.Events.Count > 0);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_others_still_run()
    {
        var log = new MemoryLogSink();
        using var world = NewWorld(log);
        var (zone, zoneLog, _, _) = Glide(world, speed: 0f);
        zone.AddComponent<ThrowOnTrigger>();
        // Added after the thrower, while zoneLog was added before it, so listeners on both sides
        // of the exception are covered.
        var late = zone.AddComponent<ContactLog>();
        world.Steps(0);
        // Brings the zone to the waiting ball, so the enter falls into the next step.
        zone.Transform.Position = new Vector3(-3, 0, 0);

        world.Steps(1);

        Assert.Contains("TriggerEnter Ball", zoneLog.Events);
        Assert.Contains("TriggerEnter Ball", late.Events);
        // The error must name both the callback and the object, so that the faulty script can be
        // found.
        Assert.True(log.Contains(LogLevel.Error, "OnTriggerEnter2D"));
        Assert.True(log.Contains(LogLevel.Error, "'Zone'"));
    }

    [Fact]
    public void Switching_a_resting_body_to_kinematic_keeps_its_contact_with_a_dynamic_body()
    {
        using var world = NewWorld();
        var floor = Box("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var lower = Box("Lower", new Vector2(0, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        var upper = Box("Upper", new Vector2(0, 1.5f), Vector2.One, RigidbodyType2D.Dynamic);
        var upperLog = upper.AddComponent<ContactLog>();
        world.Steps(30);
        Assert.Equal(new[] { "CollisionEnter Lower" }, upperLog.Events);

        // A kinematic body still touches a dynamic one, so changing the type must keep the contact
        // going and not end and restart it.
        lower.Body().IsKinematic = true;
        world.Steps(5);
        lower.Body().IsKinematic = false;
        world.Steps(5);

        // A dropped and rebuilt contact would show here as an exit and a second enter.
        Assert.Equal(new[] { "CollisionEnter Lower" }, upperLog.Events);
        Assert.NotNull(floor);
    }

    [Fact]
    public void A_trigger_appearing_at_or_moving_off_a_sleeping_body_reports_it()
    {
        using var world = NewWorld();
        Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var crate = Box("Crate", new Vector2(0, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        world.Steps(120);
        // The test only means something if the crate really sleeps; an awake body would have its
        // contacts looked at anyway.
        Assert.True(crate.Body().IsSleeping());
        var zone = Box("Zone", new Vector2(0, 1), new Vector2(3, 3), trigger: true);
        var log = zone.AddComponent<ContactLog>();

        world.Steps(2);
        // The zone also overlaps the ground, but two static colliders never touch, so only the
        // crate is reported.
        Assert.Equal(new[] { "TriggerEnter Crate" }, log.Changes);

        world.Steps(120);
        // The crate has to be asleep again before the zone leaves, so that the exit is tested on a
        // sleeping body too.
        Assert.True(crate.Body().IsSleeping());
        zone.Transform.Position = new Vector3(10, 1, 0);
        world.Steps(2);
        Assert.Equal(new[] { "TriggerEnter Crate", "TriggerExit Crate" }, log.Changes);
    }

    [Fact]
    public void IsTouching_reflects_the_last_step()
    {
        using var world = NewWorld();
        var (zone, _, ball, _) = Glide(world, speed: 0f);
        var zoneCollider = zone.GetComponent<BoxCollider2D>()!;
        var ballCollider = ball.GetComponent<CircleCollider2D>()!;
        // The ball is still at -3 here, outside the zone.
        world.Steps(1);
        Assert.False(zoneCollider.IsTouching(ballCollider));

        ball.Transform.Position = Vector3.Zero;
        // Without this step IsTouching would still give the previous answer, since it reads the
        // contacts of the last step and does not compare positions.
        world.Steps(1);
        Assert.True(zoneCollider.IsTouching(ballCollider));
        Assert.True(ball.Body().IsTouching(zoneCollider));
        // The argument is a mask with one bit per layer. The zone is on layer 0, so bit 0 matches
        // and bit 5 does not.
        Assert.True(ballCollider.IsTouchingLayers(1 << 0));
        Assert.False(ballCollider.IsTouchingLayers(1 << 5));
    }
}

internal sealed class DestroyOnFixedUpdate : Behaviour
{
    public GameObject? Target;

    protected override void FixedUpdate()
    {
        if (Target is not null) GameObject.Destroy(Target);
        // Cleared so that the destruction is asked for once and later steps do nothing.
        Target = null;
    }
}

internal sealed class ThrowOnTrigger : Behaviour
{
    /// <summary>
    /// Only the enter callback throws, which is the name the test looks for in the log.
    /// </summary>
    protected internal override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
}
