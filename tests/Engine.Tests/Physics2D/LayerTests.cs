/*
 * Checks that the layer collision matrix decides which colliders touch. The matrix is filled by
 * direct calls on world.Physics or by a settings file applied to the world. Outcomes are read from
 * the matrix itself or from a ContactLog on one of two overlapping or falling objects. Every test
 * builds its own world before any objects and disposes it at the end.
 */
using Waketrail.Engine.Physics2D;
using static Waketrail.Engine.Tests.Physics2D.PhysicsKit;

namespace Waketrail.Engine.Tests.Physics2D;

public class LayerTests
{
    private const int Props = 8;
    private const int Floor = 9;

    /// <summary>
    /// The four cases cross an ignored pair with a trigger floor. The floor's top is at y = 0, so a
    /// crate that lands rests near y = 0.5, while one that passes through is below -1 after 60
    /// steps (1.2 s). A trigger floor reports but does not hold the crate; an ignored floor does
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Ignored_layer_pairs_neither_collide_nor_report(bool ignore, bool trigger)
    {
        using var world = NewWorld();
        if (ignore) world.Physics.IgnoreLayerCollision(Floor, Props);
        var ground = Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1), trigger: trigger, layer: Floor);
        var log = ground.AddComponent<ContactLog>();
        var crate = Box("Crate", new Vector2(0, 1), Vector2.One, RigidbodyType2D.Dynamic, layer: Props);

        world.Steps(60);

        Assert.Equal(!ignore, log.Events.Count > 0);
        bool fellThrough = crate.Pos().Y < -1f;
        Assert.Equal(ignore || trigger, fellThrough);
    }

    [Fact]
    public void The_matrix_is_symmetric_and_can_be_restored()
    {
        using var world = NewWorld();
        var physics = world.Physics;
        physics.IgnoreLayerCollision(3, 7);
        Assert.True(physics.GetIgnoreLayerCollision(7, 3));
        // Layer 3's mask keeps every bit except bit 7, although the pair was given as (3, 7) and
        // read back above as (7, 3).
        Assert.Equal(~(1 << 7), physics.GetLayerCollisionMask(3));

        physics.IgnoreLayerCollision(7, 3, false);
        Assert.False(physics.GetIgnoreLayerCollision(3, 7));
        // -1 has all 32 bits set, so layer 3 collides with every layer again.
        Assert.Equal(-1, physics.GetLayerCollisionMask(3));

        // Layer 31 uses the sign bit of the int mask. Setting its whole row must also change the
        // rows of 4 and 0, which is why both reads below start from the other layer.
        physics.SetLayerCollisionMask(31, 1 << 4);
        Assert.False(physics.GetIgnoreLayerCollision(4, 31));
        Assert.True(physics.GetIgnoreLayerCollision(0, 31));
    }

    [Fact]
    public void Named_layers_from_settings_content_fill_the_matrix()
    {
        using var world = NewWorld();
        var dir = Directory.CreateTempSubdirectory("waketrail-settings").FullName;
        File.WriteAllText(Path.Combine(dir, "ProjectSettings.yaml"),
            $"layers:\n  {Props}: Props\n  {Floor}: Floor\nignoreCollisions:\n  - [Props, Floor]\ngravity: [0, -5]\n");
        var settings = Waketrail.Engine.Content.ProjectSettings.Load(dir, out var errors);
        Assert.Empty(errors);

        settings.Apply(world);

        Assert.True(world.Physics.GetIgnoreLayerCollision(Props, Floor));
        Assert.Equal(new Vector2(0, -5), world.Physics.Gravity);
        // The unknown name "Nothing" adds no bit, so the mask is 256 | 512 = 768.
        Assert.Equal((1 << Props) | (1 << Floor), LayerMask.GetMask("Props", "Floor", "Nothing"));
        Assert.Equal(Floor, LayerMask.NameToLayer("Floor"));
    }

    [Fact]
    public void Moving_an_object_to_an_ignored_layer_ends_its_contacts()
    {
        using var world = NewWorld();
        world.Physics.IgnoreLayerCollision(Floor, Props);
        var zone = Box("Zone", Vector2.Zero, new Vector2(4, 4), trigger: true, layer: Floor);
        var log = zone.AddComponent<ContactLog>();
        var ball = Circle("Ball", Vector2.Zero, 0.5f, RigidbodyType2D.Dynamic);
        ball.Body().GravityScale = 0f;
        world.Steps(2);

        // The ball stays at the zone's centre throughout, so the layer change alone must end the
        // contact, and going back to layer 0 must begin a new one.
        ball.Layer = Props;
        world.Steps(2);
        ball.Layer = 0;
        world.Steps(3);

        Assert.Equal(new[] { "TriggerEnter Ball", "TriggerExit Ball", "TriggerEnter Ball" }, log.Changes);
    }
}
