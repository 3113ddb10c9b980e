using System.Numerics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Physics2D;

/// <summary>What a ray query hit; converts to false when it hit nothing (<c>if (hit) ...</c>).</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    /// <summary>The collider hit, or null for no hit.</summary>
    public Collider2D? Collider { get; }

    /// <summary>The hit point in world units (for a camera ray: where it crosses the collider's plane).</summary>
    public Vector2 Point { get; }

    /// <summary>The surface normal at the hit point (zero for camera-ray hits, which cross a plane).</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float Distance { get; }

    /// <summary>Distance divided by the query's length (0 for a query of unlimited length).</summary>
    public float Fraction { get; }

    /// <summary>The body the hit collider belongs to, if any.</summary>
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The hit collider's transform.</summary>
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    public override string ToString() => Collider is null ? "RaycastHit2D(none)" : $"RaycastHit2D({Collider.Name} at {Point}, distance {Distance})";
}
