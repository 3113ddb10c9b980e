/*
 * Checks how a Rigidbody2D moves and gets its mass: falling, forces, frozen rotation, switching
 * simulation off, and kinematic moves. Each test makes a world first and then objects with the
 * PhysicsKit helpers, which take no world argument, and advances it with Steps. The expected
 * values count on steps of 0.02 s, so fifty steps are one second. Results are read from the body
 * and, where it matters, from the Transform that follows it.
 */
using Waketrail.Engine.Physics2D;
using static Waketrail.Engine.Tests.Physics2D.PhysicsKit;

namespace Waketrail.Engine.Tests.Physics2D;

public class BodyTests
{
    [Fact]
    public void A_falling_box_comes_to_rest_on_the_ground_and_its_transform_follows()
    {
        using var world = NewWorld();
        Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = Box("Crate", new Vector2(0, 3), Vector2.One, RigidbodyType2D.Dynamic);

        // Three seconds are ample: the crate falls 2.5 units in about 0.7 s and has the rest to
        // settle. The ground's top is at 0 and the crate is one unit high, so its centre rests
        // near 0.5.
        world.Steps(150);

        var rb = box.Body();
        Assert.InRange(rb.Position.Y, 0.49f, 0.53f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
        Assert.Equal(rb.Position, box.Pos());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        using var world = NewWorld();
        var ball = Circle("Ball", new Vector2(0, 100), 0.5f, RigidbodyType2D.Dynamic);
        ball.Body().GravityScale = scale;

        world.Steps(50);

        // Fifty steps make one second, the trailing 1f, so a scale of 2.5 ends at -24.525.
        Assert.Equal(-9.81f * scale * 1f, ball.Body().Velocity.Y, 0.001f);
    }

    [Fact]
    public void A_force_acts_for_one_step_and_an_impulse_at_once()
    {
        using var world = NewWorld();
        var ball = Circle("Ball", Vector2.Zero, 0.5f, RigidbodyType2D.Dynamic);
        var rb = ball.Body();
        rb.GravityScale = 0f;
        rb.Mass = 2f;

        rb.AddForce(new Vector2(0, 400));
        world.Steps(1);
        // 400 of force on a mass of 2 for 0.02 s gives 4.
        Assert.Equal(4f, rb.Velocity.Y, 4);
        world.Steps(1);
        // The same speed after another step shows that the force was used up by the first; lasting
        // thrust needs AddForce before each step.
        Assert.Equal(4f, rb.Velocity.Y, 4);

        rb.AddForce(new Vector2(10, 0), ForceMode2D.Impulse);
        // 10 / 2 = 5, read without a step in between, since an impulse changes the velocity right
        // in the call.
        Assert.Equal(5f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Mass_comes_from_the_colliders_including_child_colliders()
    {
        using var world = NewWorld();
        var body = Box("Body", Vector2.Zero, new Vector2(1, 2), RigidbodyType2D.Dynamic);
        var child = new GameObject("Wheel");
        child.Transform.SetParent(body.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        // The wheel has no body of its own, so its collider belongs to the nearest body above it,
        // the parent's.
        child.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var sensor = new GameObject("Sensor");
        sensor.Transform.SetParent(body.Transform);
        var area = sensor.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(10, 10);
        area.IsTrigger = true;

        // Mass here equals area: 1 * 2 for the box plus pi * 0.5² for the wheel. The sensor's 100
        // must not appear, because triggers weigh nothing.
        Assert.Equal(2f + MathF.PI * 0.25f, body.Body().Mass, 3);
        Assert.Same(body.Body(), child.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void Frozen_rotation_keeps_the_body_upright()
    {
        using var world = NewWorld();
        var free = Box("Free", new Vector2(-5, 0), Vector2.One, RigidbodyType2D.Dynamic);
        var frozen = Box("Frozen", new Vector2(5, 0), Vector2.One, RigidbodyType2D.Dynamic);
        frozen.Body().FreezeRotation = true;
        world.Steps(1);
        free.Body().AddTorque(5f, ForceMode2D.Impulse);
        frozen.Body().AddTorque(5f, ForceMode2D.Impulse);

        world.Steps(10);

        Assert.NotEqual(0f, free.Transform.Rotation);
        Assert.Equal(0f, frozen.Transform.Rotation);
    }

    [Fact]
    public void An_unsimulated_body_stays_put_and_leaves_queries_until_simulated_again()
    {
        using var world = NewWorld();
        var ball = Circle("Ball", new Vector2(0, 10), 0.5f, RigidbodyType2D.Dynamic);
        ball.Body().Simulated = false;

        world.Steps(20);
        Assert.Equal(10f, ball.Pos().Y);
        // The collider is still at that spot and enabled, yet queries pass over it while its body
        // is not simulated.
        Assert.Null(world.Physics.OverlapCircle(new Vector2(0, 10), 0.1f));

        ball.Body().Simulated = true;
        world.Steps(20);
        // Twenty steps are 0.4 s, a fall of about 0.8 from 10.
        Assert.True(ball.Pos().Y < 9.5f);
        Assert.NotNull(world.Physics.OverlapCircle(ball.Pos(), 0.1f));
    }

    [Fact]
    public void A_kinematic_move_reaches_its_target_in_the_next_step_and_then_stops()
    {
        using var world = NewWorld();
        var platform = Box("Platform", Vector2.Zero, new Vector2(3, 0.5f), RigidbodyType2D.Kinematic);
        var rb = platform.Body();

        rb.MovePosition(new Vector2(0.5f, 0.25f));
        rb.MoveRotation(10f);
        // MovePosition and MoveRotation only note a target; the body stays where it is until the
        // next step.
        Assert.Equal(Vector2.Zero, rb.Position);
        world.Steps(1);

        Assert.Equal(0.5f, rb.Position.X, 4);
        Assert.Equal(0.25f, rb.Position.Y, 4);
        Assert.Equal(10f, rb.Rotation, 3);
        Assert.Equal(new Vector2(0.5f, 0.25f), platform.Pos(), new Vector2Comparer(1e-4f));
        world.Steps(10);
        Assert.Equal(0.5f, rb.Position.X, 4);
        // The velocity that carried the platform to its target must not outlive the move, or it
        // would drift on through these ten steps.
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Fact]
    public void A_kinematic_move_longer_than_the_step_limit_still_lands_on_target()
    {
        using var world = NewWorld();
        var platform = Box("Platform", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        // Thirty units in one step of 0.02 s would be 1500 units a second, far beyond ordinary
        // motion, and still the target must be met exactly.
        platform.Body().MovePosition(new Vector2(30, 0));
        world.Steps(1);
        Assert.Equal(30f, platform.Pos().X, 3);
    }

    [Fact]
    public void Kinematic_motion_carries_nothing_by_itself_but_pushes_dynamic_riders_by_friction()
    {
        using var world = NewWorld();
        var platform = Box("Platform", new Vector2(0, 0), new Vector2(10, 0.5f), RigidbodyType2D.Kinematic);
        // A kinematic rider: kinematic pairs never touch, so it stays where it is and does not fall either.
        var kinematicRider = Box("KinematicRider", new Vector2(-2, 0.75f), Vector2.One, RigidbodyType2D.Kinematic);
        // The platform's top is at 0.25, so a box of height one rests at 0.75. This one starts a
        // hundredth above and gets thirty steps to settle before its position is taken as the
        // start.
        var dynamicRider = Box("DynamicRider", new Vector2(2, 0.76f), Vector2.One, RigidbodyType2D.Dynamic);
        world.Steps(30);
        float dynamicStart = dynamicRider.Pos().X;

        for (int i = 1; i <= 50; i++)
        {
            // The target is absolute and advances 0.02 a step, one unit a second, ending at 1.
            platform.Body().MovePosition(new Vector2(i * 0.02f, 0));
            world.Steps(1);
        }

        Assert.Equal(1f, platform.Pos().X, 3);
        Assert.Equal(new Vector2(-2, 0.75f), kinematicRider.Pos());
        // Friction first has to bring the rider up to the platform's speed, so it may end somewhat
        // short of the full unit.
        Assert.InRange(dynamicRider.Pos().X - dynamicStart, 0.8f, 1.05f);
    }

    [Fact]
    public void A_static_body_does_not_move_under_gravity()
    {
        using var world = NewWorld();
        // The wall gets a real body of type Static, unlike the Ground boxes, which pass no body
        // type.
        var wall = Box("Wall", new Vector2(0, 5), Vector2.One, RigidbodyType2D.Static);
        world.Steps(20);
        Assert.Equal(new Vector2(0, 5), wall.Pos());
    }
}

/// <summary>Compares vectors within a tolerance.</summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and equal values must share a hash code. No hash
    /// of the coordinates can promise that, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
