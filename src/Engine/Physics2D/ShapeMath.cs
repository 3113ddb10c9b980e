using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Waketrail.Engine.Physics2D;

/// <summary>
/// Circle and point tests against fixtures. The library's own overlap test builds distance proxies on the heap
/// each call; these closed forms allocate nothing, which matters for per-step ground checks.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// True when a circle (world centre and radius) touches or overlaps the fixture's outline as authored;
    /// the thin skin the solver keeps around polygons and edges is left out.
    /// </summary>
    public static bool CircleOverlaps(Fixture fixture, Vector2 center, float radius)
    {
        fixture.Body.GetTransform(out ATransform xf);
        var local = ATransform.Divide(center.ToAether(), ref xf).ToNumerics();
        switch (fixture.Shape)
        {
            case CircleShape circle:
            {
                float r = radius + circle.Radius;
                return Vector2.DistanceSquared(local, circle.Position.ToNumerics()) <= r * r;
            }
            case PolygonShape polygon:
                return DistanceToConvex(polygon, local) <= radius;
            case EdgeShape edge:
                return SegmentDistanceSquared(edge.Vertex1.ToNumerics(), edge.Vertex2.ToNumerics(), local) <= radius * radius;
            case ChainShape chain:
            {
                var v = chain.Vertices;
                float r2 = radius * radius;
                for (int i = 0; i + 1 < v.Count; i++)
                    if (SegmentDistanceSquared(v[i].ToNumerics(), v[i + 1].ToNumerics(), local) <= r2) return true;
                return false;
            }
            default:
                return false;
        }
    }

    /// <summary>True when the world point lies inside the fixture's area (edges have none).</summary>
    public static bool ContainsPoint(Fixture fixture, Vector2 point)
    {
        var p = point.ToAether();
        return fixture.TestPoint(ref p);
    }

    private static float DistanceToConvex(PolygonShape polygon, Vector2 p)
    {
        var v = polygon.Vertices;
        var n = polygon.Normals;
        bool inside = true;
        for (int i = 0; i < v.Count; i++)
        {
            if (Vector2.Dot(n[i].ToNumerics(), p - v[i].ToNumerics()) > 0f) { inside = false; break; }
        }
        if (inside) return 0f;
        float best = float.MaxValue;
        for (int i = 0; i < v.Count; i++)
        {
            float d = SegmentDistanceSquared(v[i].ToNumerics(), v[(i + 1) % v.Count].ToNumerics(), p);
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    private static float SegmentDistanceSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

}
