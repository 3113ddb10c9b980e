/*
 * Checks the spatial queries of world.Physics: circle and point overlaps, 2D rays, and 3D camera
 * rays against colliders at different depths. The tests place a few shapes at known coordinates
 * and query without stepping the world, so they also show that new, moved, disabled and destroyed
 * colliders are taken into account at once. Expected values follow from the shapes' edges, which
 * lie half a size from their centres. Switches such as QueriesHitTriggers belong to the world, so
 * changing them affects that test alone.
 */
using Waketrail.Engine.Physics2D;
using static Waketrail.Engine.Tests.Physics2D.PhysicsKit;

namespace Waketrail.Engine.Tests.Physics2D;

public class QueryTests
{
    [Fact]
    public void Circle_overlaps_find_every_touching_collider_including_the_callers_own()
    {
        using var world = NewWorld();
        var player = Box("Player", Vector2.Zero, new Vector2(1, 2), RigidbodyType2D.Kinematic);
        var ground = Box("Ground", new Vector2(0, -1.5f), new Vector2(10, 1), layer: 8);
        Box("Far", new Vector2(10, 0), Vector2.One);

        var hits = new List<Collider2D>();
        // The player's feet and the ground's top both lie at y = -1, where the circle is centred,
        // so it reaches into both.
        int n = world.Physics.OverlapCircleAll(new Vector2(0, -1), 0.2f, hits);

        Assert.Equal(2, n);
        Assert.Contains(player.GetComponent<Collider2D>()!, hits);
        Assert.Contains(ground.GetComponent<Collider2D>()!, hits);
        Assert.Single(world.Physics.OverlapCircleAll(new Vector2(0, -1), 0.2f, 1 << 8));
        // This circle reaches up to y = -1.1, just below the player's feet at -1, which leaves the
        // ground as the one possible answer.
        Assert.Same(ground.GetComponent<Collider2D>(), world.Physics.OverlapCircle(new Vector2(0, -1.2f), 0.1f));
        Assert.Null(world.Physics.OverlapCircle(new Vector2(5, 5), 0.2f));
    }

    /// <summary>
    /// Contact ends where the centre is one radius from the side: 0.5 + 0.2 = 0.7 for the solid
    /// shapes and 0 + 0.2 = 0.2 for the edge. The cases lie 0.01 either side of that, so a test
    /// against bounding boxes with any larger margin would fail.
    /// </summary>
    [Theory]
    [InlineData("box", 0.69f, true)]
    [InlineData("box", 0.71f, false)]
    [InlineData("circle", 0.69f, true)]
    [InlineData("circle", 0.71f, false)]
    [InlineData("capsule", 0.69f, true)]
    [InlineData("capsule", 0.71f, false)]
    [InlineData("polygon", 0.69f, true)]
    [InlineData("polygon", 0.71f, false)]
    [InlineData("edge", 0.19f, true)]
    [InlineData("edge", 0.21f, false)]
    public void Circle_overlap_is_exact_for_each_shape(string kind, float centerX, bool expected)
    {
        using var world = NewWorld();
        var go = new GameObject(kind);
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider2D>().Size = Vector2.One; break;
            case "circle": go.AddComponent<CircleCollider2D>().Radius = 0.5f; break;
            // The capsule's rounded ends begin at y = -1 and 1, so its side is straight at the
            // height of the query.
            case "capsule": go.AddComponent<CapsuleCollider2D>().Size = new Vector2(1, 3); break;
            // The vertex at (0, 0) cuts a notch into the top and makes the outline concave, while
            // the right side stays straight at x = 0.5.
            case "polygon": go.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(-0.5f, -2), new Vector2(0.5f, -2), new Vector2(0.5f, 2), new Vector2(0, 0), new Vector2(-0.5f, 2) }; break;
            // The middle vertex sits exactly at the query's height, so the circle is tested
            // against the joint of two segments.
            case "edge": go.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(0, -3), new Vector2(0, 0), new Vector2(0, 3) }; break;
        }
        // The circle of radius 0.2 grazes the right side (x = 0.5, or x = 0 for the edge) at the origin's height.
        bool hit = world.Physics.OverlapCircle(new Vector2(centerX, 0), 0.2f) is not null;
        Assert.Equal(expected, hit);
    }

    [Fact]
    public void Overlaps_skip_triggers_when_asked_and_skip_disabled_or_destroyed_colliders()
    {
        using var world = NewWorld();
        var area = Box("Area", Vector2.Zero, Vector2.One, trigger: true);
        var wall = Box("Wall", Vector2.Zero, Vector2.One);
        Assert.Equal(2, world.Physics.OverlapCircleAll(Vector2.Zero, 0.1f).Length);

        world.Physics.QueriesHitTriggers = false;
        Assert.Same(wall.GetComponent<Collider2D>(), world.Physics.OverlapCircle(Vector2.Zero, 0.1f));
        world.Physics.QueriesHitTriggers = true;

        // One collider is disabled and the other's object destroyed with no step in between, so
        // the next query must already leave out both.
        wall.GetComponent<BoxCollider2D>()!.Enabled = false;
        GameObject.Destroy(area);
        Assert.Empty(world.Physics.OverlapCircleAll(Vector2.Zero, 0.1f));
    }

    [Fact]
    public void The_list_and_array_forms_of_overlap_reuse_the_callers_storage()
    {
        using var world = NewWorld();
        Box("A", Vector2.Zero, Vector2.One);
        Box("B", new Vector2(0.5f, 0), Vector2.One);
        // The stale null entry shows that the list is cleared before filling: two hits must give a
        // count of 2, not 3.
        var list = new List<Collider2D> { null! };
        var array = new Collider2D[1];

        Assert.Equal(2, world.Physics.OverlapCircleAll(new Vector2(0.25f, 0), 0.1f, list));
        Assert.Equal(2, list.Count);
        // Two colliders overlap here, but the array has room for one, so the returned count is
        // what was stored.
        Assert.Equal(1, world.Physics.OverlapCircleNonAlloc(new Vector2(0.25f, 0), 0.1f, array));
        Assert.NotNull(array[0]);
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_distance_and_fraction()
    {
        using var world = NewWorld();
        var near = Box("Near", new Vector2(5, 0), Vector2.One);
        Box("Far", new Vector2(9, 0), Vector2.One);
        Box("Hidden", new Vector2(3, 0), Vector2.One, layer: 8);

        // The direction has length 2 to show that it is normalised. Near's left side is at 5 - 0.5
        // = 4.5, giving distance 4.5 and fraction 4.5 / 10 = 0.45. The mask leaves out layer 8, or
        // Hidden would be hit first at 2.5.
        var hit = world.Physics.Raycast(new Vector2(0, 0), new Vector2(2, 0), 10f, ~(1 << 8));

        Assert.True(hit);
        Assert.Same(near.GetComponent<Collider2D>(), hit.Collider);
        Assert.Equal(4.5f, hit.Point.X, 2);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(0.45f, hit.Fraction, 2);
        Assert.False(world.Physics.Raycast(Vector2.Zero, Vector2.UnitY, 10f));
        // The ray stops at 4, short of the side at 4.5.
        Assert.False(world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 4f, ~(1 << 8)));
    }

    [Fact]
    public void A_ray_from_inside_a_collider_hits_it_at_once_and_all_hits_come_nearest_first()
    {
        using var world = NewWorld();
        var inside = Box("Inside", Vector2.Zero, Vector2.One);
        // B is farther away but created before A, so the expected order can come from distance and
        // not from creation.
        Box("B", new Vector2(6, 0), Vector2.One);
        Box("A", new Vector2(3, 0), Vector2.One);

        var first = world.Physics.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.Same(inside.GetComponent<Collider2D>(), first.Collider);
        Assert.Equal(0f, first.Distance);

        var all = world.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f);
        Assert.Equal(new[] { "Inside", "A", "B" }, all.Select(h => h.Collider!.Name));

        // With this off, the collider around the origin is passed over and the next one along the
        // ray is reported.
        world.Physics.QueriesStartInColliders = false;
        Assert.Equal("A", world.Physics.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Name);
    }

    [Fact]
    public void A_camera_ray_finds_colliders_on_their_own_depth_planes_nearest_first()
    {
        using var world = NewWorld();
        // Camera at z = -10 looking along +z through the point (1, 0) on the plane z = 0.
        var origin = new Vector3(0, 0, -10);
        // The ray moves 1 in x for every 10 in z, so it crosses z = 0 at x = 1, z = 2 at 1.2, z =
        // 5 at 1.5 and z = 10 at 2. Missed covers x from 0.9 to 1.1 on that last plane and is not
        // hit.
        var direction = new Vector3(1, 0, 10);
        var front = Box("Front", new Vector2(1, 0), Vector2.One);
        var back = Box("Back", new Vector2(1.5f, 0), Vector2.One);
        back.Transform.Position = new Vector3(1.5f, 0, 5);
        var missed = Box("Missed", new Vector2(1, 0), new Vector2(0.2f, 0.2f));
        missed.Transform.Position = new Vector3(1, 0, 10);
        var child = new GameObject("Child");
        child.Transform.SetParent(front.Transform, false);
        // The child's plane is its world depth: the parent's 0 plus its own 2. That places it
        // between Front and Back.
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        child.AddComponent<CircleCollider2D>().Radius = 1f;

        var hits = world.Physics.GetRayIntersectionAll(origin, direction);

        Assert.Equal(new[] { "Front", "Child", "Back" }, hits.Select(h => h.Collider!.Name));
        // Ray length per unit of depth, √101 / 10 or about 1.005. Distances run along the slanted
        // ray, so Front is about 10.05 away, not 10.
        float unit = direction.Length() / 10f;
        Assert.Equal(10f * unit, hits[0].Distance, 3);
        Assert.Equal(12f * unit, hits[1].Distance, 3);
        Assert.Equal(new Vector2(1.5f, 0), hits[2].Point, new Vector2Comparer(1e-4f));
        // A length of 5 ends halfway to the first plane.
        Assert.Empty(world.Physics.GetRayIntersectionAll(origin, direction, 5f));
        Assert.Same(front.GetComponent<Collider2D>(), world.Physics.GetRayIntersection(origin, direction).Collider);
    }

    [Fact]
    public void A_collider_answers_point_and_bounds_questions()
    {
        using var world = NewWorld();
        var go = new GameObject("Plank");
        go.Transform.Position = new Vector3(2, 1, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 0.5f);
        // The offset is scaled with the object: 0.5 × 2 = 1, so the centre is at x = 3. The box
        // covers x from 2 to 4 and y from 0.75 to 1.25, which the points below probe.
        box.Offset = new Vector2(0.5f, 0);

        var b = box.Bounds;
        Assert.Equal(3f, b.Center.X, 3);
        Assert.Equal(2f, b.Size.X, 1);
        Assert.Equal(0.5f, b.Size.Y, 1);
        Assert.True(box.OverlapPoint(new Vector2(3.9f, 1.2f)));
        Assert.False(box.OverlapPoint(new Vector2(1.9f, 1f)));
        Assert.Same(box, world.Physics.OverlapPoint(new Vector2(2.5f, 1f)));
    }
}
