using Waketrail.Engine.Physics2D;
using static Waketrail.Engine.Tests.Physics2D.PhysicsKit;

namespace Waketrail.Engine.Tests.Physics2D;

/// <summary>A character turning round mirrors its object's scale: colliders follow, new fixtures only where needed.</summary>
public sealed class MirrorTests
{
    [Theory]
    // offset of a child box on the turning body, whether the mirror maps it onto itself
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.7f, true)]
    [InlineData(0.6f, 0f, false)]
    public void A_turn_keeps_the_fixtures_of_shapes_it_maps_onto_themselves_and_moves_the_others(float x, float y, bool kept)
    {
        using var world = NewWorld();
        var body = new GameObject("Walker");
        body.Transform.Position = new Vector3(0, 5, 0);
        body.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var capsule = body.AddComponent<CapsuleCollider2D>();
        capsule.Size = new Vector2(0.6f, 1.2f);
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(body.Transform);
        hand.Transform.LocalPosition = new Vector3(x, y, 0);
        var box = hand.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.2f, 0.2f);
        world.Steps(2);
        var capsuleFixture = capsule.Fixtures[0];
        var boxFixture = box.Fixtures[0];

        var scale = body.Transform.LocalScale;
        body.Transform.LocalScale = scale with { X = -scale.X };
        world.Steps(2);

        Assert.Same(capsuleFixture, capsule.Fixtures[0]);
        Assert.Equal(kept, ReferenceEquals(boxFixture, box.Fixtures[0]));
        // Wherever the fixtures came from, the box stands where the mirrored object puts it.
        var hits = new List<Collider2D>();
        world.Physics.OverlapCircleAll(new Vector2(-x, 5 + y), 0.05f, hits);
        Assert.Contains(box, hits);
        if (x != 0f)
        {
            hits.Clear();
            world.Physics.OverlapCircleAll(new Vector2(x, 5 + y), 0.05f, hits);
            Assert.DoesNotContain(box, hits);
        }
    }
}
