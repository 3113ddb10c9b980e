/*
 * Checks that transforms, rigid bodies and colliders stay in step whichever of them changes. Code
 * may move a transform, its parent or the body itself, and the simulation writes its results back
 * to the transform. TeleportCount tells these apart: it rises when code moves the transform, but
 * not when the body writes it or when the scale is mirrored. The last tests cover a body removed
 * from or added to an object that already has a collider.
 */
using Waketrail.Engine.Physics2D;
using static Waketrail.Engine.Tests.Physics2D.PhysicsKit;

namespace Waketrail.Engine.Tests.Physics2D;

public class SyncTests
{
    [Fact]
    public void Moving_the_transform_from_code_teleports_the_body_and_keeps_its_velocity()
    {
        using var world = NewWorld();
        var ball = Circle("Ball", new Vector2(0, 50), 0.5f, RigidbodyType2D.Dynamic);
        world.Steps(10);
        float vy = ball.Body().Velocity.Y;

        ball.Transform.Position = new Vector3(7, 20, 3);
        world.Steps(1);

        var rb = ball.Body();
        Assert.Equal(7f, rb.Position.X, 4);
        // The step after the move still applies gravity, so the ball ends slightly below 20.
        Assert.InRange(rb.Position.Y, 19.9f, 20f);
        // Falling speed has grown past its value before the move; a reset velocity would be closer
        // to zero and fail here.
        Assert.True(rb.Velocity.Y < vy);
        // The body is two-dimensional, so the depth set by code must survive the write-back.
        Assert.Equal(3f, ball.Transform.Position.Z);
        Assert.Equal(1, rb.TeleportCount);
    }

    [Fact]
    public void The_body_writing_its_transform_is_not_a_teleport()
    {
        using var world = NewWorld();
        Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = Box("Crate", new Vector2(0, 3), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = box.Body();

        // Compares after every step with exact equality, while the crate falls from y = 3 towards
        // the ground, because a small rounding difference could pass for a move made by code.
        for (int i = 0; i < 80; i++)
        {
            world.Steps(1);
            Assert.Equal(rb.Position, box.Pos());
        }
        Assert.Equal(0, rb.TeleportCount);
    }

    [Fact]
    public void A_body_under_an_object_moved_by_code_follows_it()
    {
        using var world = NewWorld();
        var carrier = new GameObject("Carrier");
        var item = Box("Item", new Vector2(1, 0), Vector2.One, RigidbodyType2D.Kinematic);
        item.Transform.SetParent(carrier.Transform);
        world.Steps(1);

        // The item's own local position is untouched; its world position becomes (10, 5) + (1, 0)
        // = (11, 5), and the body must pick that up.
        carrier.Transform.Position = new Vector3(10, 5, 0);
        world.Steps(1);

        Assert.Equal(new Vector2(11, 5), item.Body().Position);
    }

    [Fact]
    public void Setting_the_body_position_moves_body_and_transform_at_once()
    {
        using var world = NewWorld();
        var ball = Circle("Ball", Vector2.Zero, 0.5f, RigidbodyType2D.Dynamic);
        // No step follows, so the transform and the overlap query must both see the new place
        // straight away.
        ball.Body().Position = new Vector2(4, 4);
        ball.Body().Rotation = 30f;

        Assert.Equal(new Vector2(4, 4), ball.Pos());
        Assert.Equal(30f, ball.Transform.Rotation, 3);
        Assert.NotNull(world.Physics.OverlapCircle(new Vector2(4, 4), 0.1f));
    }

    [Fact]
    public void A_child_collider_moves_with_its_body_at_its_offset()
    {
        using var world = NewWorld();
        var body = new GameObject("Body");
        body.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var child = new GameObject("Foot");
        child.Transform.SetParent(body.Transform);
        child.Transform.LocalPosition = new Vector3(2, -1, 0);
        child.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);

        body.Body().Velocity = new Vector2(5, 0);
        world.Steps(10);

        // Comparing with the body's actual position leaves the distance travelled out of the
        // check. Without gravity the body stays at y = 0, so the foot stays at -1.
        var bounds = child.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(body.Pos().X + 2f, bounds.Center.X, 3);
        Assert.Equal(-1f, bounds.Center.Y, 3);
        Assert.Equal(body.Pos() + new Vector2(2, -1), child.Pos(), new Vector2Comparer(1e-4f));
    }

    [Fact]
    public void Mirroring_the_object_mirrors_its_colliders_without_ending_contacts()
    {
        using var world = NewWorld();
        var zone = Box("Zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var walker = Box("Walker", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        walker.Body().GravityScale = 0f;
        var box = walker.GetComponent<BoxCollider2D>()!;
        // The offset makes the mirror visible: the box covers x from 0 to 1 before the turn and
        // from -1 to 0 after it. Both lie inside the zone, which reaches from -2 to 2, so no exit
        // or second enter may be logged.
        box.Offset = new Vector2(0.5f, 0);
        world.Steps(3);

        var scale = walker.Transform.LocalScale;
        walker.Transform.LocalScale = scale with { X = -scale.X };
        world.Steps(3);

        Assert.Equal(-0.5f, box.Bounds.Center.X, 3);
        Assert.Equal(new[] { "TriggerEnter Walker" }, zoneLog.Changes);
        Assert.Equal(0, walker.Body().TeleportCount);
    }

    [Fact]
    public void Destroying_the_body_leaves_its_colliders_as_static_shapes()
    {
        using var world = NewWorld();
        var crate = Box("Crate", new Vector2(0, 5), Vector2.One, RigidbodyType2D.Dynamic);
        world.Steps(1);

        // Destroys the component, not the object. The collider stays, and the crate must hang
        // where one step of falling left it.
        GameObject.Destroy(crate.Body());
        world.Steps(20);

        var box = crate.GetComponent<BoxCollider2D>()!;
        Assert.Null(box.AttachedRigidbody);
        Assert.Same(box, world.Physics.OverlapPoint(crate.Pos()));
        Assert.InRange(crate.Pos().Y, 4.9f, 5f);
    }

    [Fact]
    public void Adding_a_body_later_takes_over_the_objects_colliders()
    {
        using var world = NewWorld();
        var crate = Box("Crate", new Vector2(0, 5), Vector2.One);
        // This step runs with the collider still static, so the body added next has to take over a
        // shape already in the simulation.
        world.Steps(1);
        var rb = crate.AddComponent<Rigidbody2D>();

        world.Steps(10);

        Assert.Same(rb, crate.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // The body type is not set, so this also relies on a new Rigidbody2D being dynamic.
        Assert.True(crate.Pos().Y < 5f);
    }
}
