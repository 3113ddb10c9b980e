using System.Numerics;

namespace Waketrail.Engine.Rendering;

/// <summary>A half-line from an origin along a unit direction (world space).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray crosses the plane z = <paramref name="z"/>; false when it runs parallel to it or away from it.</summary>
    public bool TryIntersectZ(float z, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Z) < 1e-8f) return false;
        float t = (z - Origin.Z) / Direction.Z;
        if (t < 0f) return false;
        point = GetPoint(t);
        return true;
    }
}
