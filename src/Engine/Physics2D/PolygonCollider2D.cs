using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>A polygon collider from an outline of points (any winding; concave outlines are split).</summary>
public sealed class PolygonCollider2D : PointListCollider2D
{
    public PolygonCollider2D() : base([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]) { }

    private protected override bool IsClosedOutline => true;

    private protected override void AddShape(ShapeBuffer buffer, ReadOnlySpan<Vector2> points) => buffer.AddPolygon(points);
}
