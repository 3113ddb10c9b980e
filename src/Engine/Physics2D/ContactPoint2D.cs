using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>One point where two solid colliders touch, as seen by the collider receiving the callback.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, float normalImpulse)
    {
        Point = point;
        Normal = normal;
        NormalImpulse = normalImpulse;
    }

    /// <summary>The contact point in world units.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal of the surface, pointing from the other collider toward this one.</summary>
    public Vector2 Normal { get; }

    /// <summary>The impulse the solver applied along the normal in the last step.</summary>
    public float NormalImpulse { get; }

    internal ContactPoint2D Flipped() => new(Point, -Normal, NormalImpulse);
}
