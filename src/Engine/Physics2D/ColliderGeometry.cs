using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Waketrail.Engine.Physics2D;

/// <summary>Tells whether a collider's built fixtures already have the shapes that a new relative pose would build.</summary>
internal static class ColliderGeometry
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// True when the move from the old to the new relative pose is a rigid motion (a mirror included) that maps every
    /// built shape onto itself: circles keep their centre, polygons and edges their corner set.
    /// </summary>
    public static bool Unchanged(List<Fixture> fixtures, in Matrix3x2 oldRelative, in Matrix3x2 newRelative)
    {
        if (fixtures.Count == 0 || !Matrix3x2.Invert(oldRelative, out var inverse)) return false;
        var d = inverse * newRelative;
        if (!IsRigid(d)) return false;
        for (int i = 0; i < fixtures.Count; i++)
            if (!MapsOntoItself(fixtures[i].Shape, d)) return false;
        return true;
    }

    private static bool IsRigid(in Matrix3x2 d)
    {
        float xx = d.M11 * d.M11 + d.M12 * d.M12;
        float yy = d.M21 * d.M21 + d.M22 * d.M22;
        float xy = d.M11 * d.M21 + d.M12 * d.M22;
        return MathF.Abs(xx - 1f) <= Eps && MathF.Abs(yy - 1f) <= Eps && MathF.Abs(xy) <= Eps;
    }

    private static bool MapsOntoItself(Shape shape, in Matrix3x2 d)
    {
        switch (shape)
        {
            case CircleShape circle:
                return Near(Map(circle.Position, d), circle.Position);
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                for (int i = 0; i < v.Count; i++)
                {
                    var image = Map(v[i], d);
                    bool found = false;
                    for (int j = 0; j < v.Count && !found; j++) found = Near(image, v[j]);
                    if (!found) return false;
                }
                return true;
            }
            case EdgeShape edge:
            {
                var a = Map(edge.Vertex1, d);
                var b = Map(edge.Vertex2, d);
                return (Near(a, edge.Vertex1) && Near(b, edge.Vertex2)) || (Near(a, edge.Vertex2) && Near(b, edge.Vertex1));
            }
            default:
                return false;
        }
    }

    private static nkast.Aether.Physics2D.Common.Vector2 Map(nkast.Aether.Physics2D.Common.Vector2 p, in Matrix3x2 d)
    {
        var q = Vector2.Transform(new Vector2(p.X, p.Y), d);
        return new nkast.Aether.Physics2D.Common.Vector2(q.X, q.Y);
    }

    private static bool Near(nkast.Aether.Physics2D.Common.Vector2 a, nkast.Aether.Physics2D.Common.Vector2 b)
        => MathF.Abs(a.X - b.X) <= Eps && MathF.Abs(a.Y - b.Y) <= Eps;
}
