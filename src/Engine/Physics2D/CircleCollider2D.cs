using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>A circle collider; a non-uniform scale uses the larger of the two axes.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local units. 0.5 by default.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; MarkShapeDirty(); } }
    }

    private protected override bool AddLocalOutline(List<Vector2> into)
    {
        AddArc(into, Offset, MathF.Abs(_radius), 0f, OutlineSegments / 2);
        AddArc(into, Offset, MathF.Abs(_radius), MathF.PI, OutlineSegments / 2);
        return true;
    }

    internal override void BuildShapes(ShapeBuffer buffer)
    {
        float scale = MathF.Max(buffer.ScaleX, buffer.ScaleY);
        buffer.AddCircleInBody(buffer.ToBodyPoint(Offset), MathF.Abs(_radius) * scale);
    }
}
