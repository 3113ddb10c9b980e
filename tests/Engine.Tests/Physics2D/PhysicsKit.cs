/*
 * Builds worlds and objects for the physics tests and records the contact callbacks they produce.
 * Box and Circle take no world argument, yet their objects turn up in the test's world, so
 * NewWorld has to be called first. Steps then advances that world, and a ContactLog added to an
 * object collects what happens to it. Collision data is copied into snapshots during the callback
 * so that tests can read it afterwards.
 */
using Waketrail.Engine.Physics2D;

namespace Waketrail.Engine.Tests.Physics2D;

/// <summary>Small builders for physics tests: a fresh world stepped one physics step per frame.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Frame length in seconds; it has to match the world's physics step for one frame to run one
    /// step. Fifty steps make one second.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>
    /// The caller owns the world and disposes it, normally with a using declaration. A log sink is
    /// attached only when one is passed.
    /// </summary>
    public static World NewWorld(MemoryLogSink? log = null)
    {
        var world = new World();
        if (log is not null) world.Log.AddSink(log);
        return world;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public static void Steps(this World world, int count = 1)
    {
        for (int i = 0; i < count; i++) world.Frame(Step);
    }

    /// <summary>
    /// With body left null no Rigidbody2D is added, and the collider stands as a static shape. Size
    /// is the full width and height, so a box of height 1 at y = -0.5 has its top at y = 0.
    /// </summary>
    public static GameObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = null,
        bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0f);
        if (body is { } type) go.AddComponent<Rigidbody2D>().BodyType = type;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Follows the same rules as Box: a null body means a static collider, and the object starts at
    /// z = 0.
    /// </summary>
    public static GameObject Circle(string name, Vector2 position, float radius, RigidbodyType2D? body = null,
        bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0f);
        if (body is { } type) go.AddComponent<Rigidbody2D>().BodyType = type;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The result is null, despite the non-null type, for an object built without a body.
    /// </summary>
    public static Rigidbody2D Body(this GameObject go) => go.GetComponent<Rigidbody2D>()!;

    /// <summary>
    /// Drops z, so positions can be compared with the body's 2D position.
    /// </summary>
    public static Vector2 Pos(this GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);
}

/// <summary>Records every contact callback its object receives, as short strings.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Holds enter and exit snapshots in callback order; trigger events add nothing here.
    /// </summary>
    public readonly List<Collision2DSnapshot> Collisions = new();

    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter " + other.Name);
    protected internal override void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay " + other.Name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit " + other.Name);

    /// <summary>
    /// There is no handler for collision stays, so Changes has only trigger stays to filter out.
    /// </summary>
    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Events.Add("CollisionEnter " + collision.Collider.Name);
        Collisions.Add(Collision2DSnapshot.Of(collision));
    }

    protected internal override void OnCollisionExit2D(Collision2D collision)
    {
        Events.Add("CollisionExit " + collision.Collider.Name);
        Collisions.Add(Collision2DSnapshot.Of(collision));
    }

    /// <summary>The events without the stays, for sequence checks.</summary>
    public List<string> Changes => Events.Where(e => !e.StartsWith("TriggerStay", StringComparison.Ordinal)).ToList();
}

/// <summary>A copy of a collision callback's data (the engine reuses the instance).</summary>
internal sealed record Collision2DSnapshot(Collider2D Collider, Collider2D OtherCollider, Rigidbody2D? Rigidbody,
    Vector2 RelativeVelocity, List<ContactPoint2D> Points)
{
    /// <summary>
    /// Fills a new point list for each snapshot, so a later callback cannot alter points already
    /// recorded.
    /// </summary>
    public static Collision2DSnapshot Of(Collision2D c)
    {
        var points = new List<ContactPoint2D>();
        c.GetContacts(points);
        return new Collision2DSnapshot(c.Collider, c.OtherCollider, c.Rigidbody, c.RelativeVelocity, points);
    }
}
