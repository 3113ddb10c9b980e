using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>An open chain of line segments through <see cref="PointListCollider2D.Points"/>; solid from both sides, with no area.</summary>
public sealed class EdgeCollider2D : PointListCollider2D
{
    public EdgeCollider2D() : base([new(-0.5f, 0f), new(0.5f, 0f)]) { }

    private protected override bool IsClosedOutline => false;

    private protected override void AddShape(ShapeBuffer buffer, ReadOnlySpan<Vector2> points) => buffer.AddChain(points);
}
