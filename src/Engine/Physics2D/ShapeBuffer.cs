using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Waketrail.Engine.Physics2D;

/// <summary>
/// Collects the physics shapes of one collider while it is (re)built. Colliders describe themselves in their
/// object's local space; the buffer bakes the object's offset, rotation and scale relative to the body in.
/// </summary>
internal sealed class ShapeBuffer
{
    private readonly List<Vector2> _scratch = new(8);

    /// <summary>Maps the collider object's local space to the body's space.</summary>
    public Matrix3x2 ToBody { get; private set; } = Matrix3x2.Identity;

    public float Density { get; private set; } = 1f;

    public List<Shape> Shapes { get; } = new(3);

    /// <summary>Why the last shape was refused, for the warning the world logs.</summary>
    public string? Problem { get; set; }

    public void Begin(in Matrix3x2 toBody, float density)
    {
        ToBody = toBody;
        Density = MathF.Max(0f, density);
        Shapes.Clear();
        Problem = null;
    }

    /// <summary>Length of the image of the local x axis (the object's x scale seen by the body).</summary>
    public float ScaleX => MathF.Sqrt(ToBody.M11 * ToBody.M11 + ToBody.M12 * ToBody.M12);

    public float ScaleY => MathF.Sqrt(ToBody.M21 * ToBody.M21 + ToBody.M22 * ToBody.M22);

    public Vector2 ToBodyPoint(Vector2 local) => Vector2.Transform(local, ToBody);

    public Vector2 ToBodyDirection(Vector2 local) => Vector2.TransformNormal(local, ToBody);

    /// <summary>A circle given in body space.</summary>
    public void AddCircleInBody(Vector2 center, float radius, float densityScale = 1f)
    {
        if (!(radius > 1e-5f)) { Problem = "radius is zero"; return; }
        Shapes.Add(new CircleShape(radius, Density * densityScale) { Position = center.ToAether() });
    }

    /// <summary>A polygon given in local space; concave or many-sided outlines are split into convex parts.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> localPoints, float densityScale = 1f)
    {
        _scratch.Clear();
        foreach (var p in localPoints) _scratch.Add(ToBodyPoint(p));
        AddPolygonInBody(_scratch, densityScale);
    }

    /// <summary>A polygon given in body space.</summary>
    public void AddPolygonInBody(List<Vector2> points, float densityScale = 1f)
    {
        if (points.Count < 3) { Problem = "a polygon needs at least 3 points"; return; }
        var verts = new Vertices(points.Count);
        foreach (var p in points) verts.Add(p.ToAether());
        // A mirrored object (negative scale) turns the outline clockwise; the library wants it counter-clockwise.
        verts.ForceCounterClockWise();
        if (MathF.Abs(verts.GetArea()) < 1e-6f) { Problem = "the polygon has no area"; return; }

        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            Shapes.Add(new PolygonShape(verts, Density * densityScale));
            return;
        }
        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception ex)
        {
            Problem = "the polygon could not be split into convex parts (" + ex.Message + ")";
            return;
        }
        foreach (var part in parts)
        {
            if (part.Count < 3 || MathF.Abs(part.GetArea()) < 1e-7f) continue;
            part.ForceCounterClockWise();
            Shapes.Add(new PolygonShape(part, Density * densityScale));
        }
        if (Shapes.Count == 0) Problem = "the polygon could not be split into convex parts";
    }

    /// <summary>An open chain of segments given in local space (no mass, two-sided).</summary>
    public void AddChain(ReadOnlySpan<Vector2> localPoints)
    {
        if (localPoints.Length < 2) { Problem = "an edge needs at least 2 points"; return; }
        if (localPoints.Length == 2)
        {
            var a = ToBodyPoint(localPoints[0]);
            var b = ToBodyPoint(localPoints[1]);
            if (Vector2.DistanceSquared(a, b) < 1e-10f) { Problem = "the edge has no length"; return; }
            Shapes.Add(new EdgeShape(a.ToAether(), b.ToAether()));
            return;
        }
        var verts = new Vertices(localPoints.Length);
        AVector2? last = null;
        foreach (var p in localPoints)
        {
            var q = ToBodyPoint(p).ToAether();
            // Repeated points would make zero-length segments, which the library rejects.
            if (last is { } l && Vector2.DistanceSquared(l.ToNumerics(), q.ToNumerics()) < 1e-10f) continue;
            verts.Add(q);
            last = q;
        }
        if (verts.Count < 2) { Problem = "the edge has no length"; return; }
        if (verts.Count == 2) Shapes.Add(new EdgeShape(verts[0], verts[1]));
        else Shapes.Add(new ChainShape(verts, false));
    }
}
