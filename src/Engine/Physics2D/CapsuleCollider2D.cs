using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>
/// A capsule collider: a rectangle with round ends, <see cref="Size"/> wide and high in total.
/// When the long side is not longer than the short one it is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction = CapsuleDirection2D.Vertical;

    /// <summary>Total width and height in the object's local units. (0.5, 1) by default.</summary>
    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; MarkShapeDirty(); } }
    }

    /// <summary>Which axis carries the round ends. Vertical by default.</summary>
    public CapsuleDirection2D Direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; MarkShapeDirty(); } }
    }

    private protected override bool AddLocalOutline(List<Vector2> into)
    {
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float width = MathF.Abs(_size.X), height = MathF.Abs(_size.Y);
        float radius = (vertical ? width : height) * 0.5f;
        float halfSpan = MathF.Max(0f, (vertical ? height : width) * 0.5f - radius);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        float start = vertical ? 0f : -MathF.PI / 2f;
        AddArc(into, Offset + axis * halfSpan, radius, start, OutlineSegments / 2);
        AddArc(into, Offset - axis * halfSpan, radius, start + MathF.PI, OutlineSegments / 2);
        return true;
    }

    internal override void BuildShapes(ShapeBuffer buffer)
    {
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        // Scale each axis first, then build the capsule, so a squashed object keeps round ends.
        float width = MathF.Abs(_size.X) * buffer.ScaleX;
        float height = MathF.Abs(_size.Y) * buffer.ScaleY;
        float across = vertical ? width : height;
        float along = vertical ? height : width;
        float radius = across * 0.5f;
        float halfSpan = MathF.Max(0f, along * 0.5f - radius);

        var center = buffer.ToBodyPoint(Offset);
        var axisLocal = vertical ? Vector2.UnitY : Vector2.UnitX;
        var axis = buffer.ToBodyDirection(axisLocal);
        axis = axis.LengthSquared() > 0f ? Vector2.Normalize(axis) : axisLocal;
        var side = new Vector2(-axis.Y, axis.X);

        if (halfSpan < 1e-4f)
        {
            buffer.AddCircleInBody(center, MathF.Max(radius, along * 0.5f));
            return;
        }
        // Box plus two end circles overlap by one circle's area; scale the density so the mass is the capsule's.
        float trueArea = 4f * radius * halfSpan + MathF.PI * radius * radius;
        float builtArea = 4f * radius * halfSpan + 2f * MathF.PI * radius * radius;
        float densityScale = trueArea / builtArea;

        var box = new List<Vector2>(4)
        {
            center - axis * halfSpan - side * radius,
            center - axis * halfSpan + side * radius,
            center + axis * halfSpan + side * radius,
            center + axis * halfSpan - side * radius,
        };
        buffer.AddPolygonInBody(box, densityScale);
        buffer.AddCircleInBody(center + axis * halfSpan, radius, densityScale);
        buffer.AddCircleInBody(center - axis * halfSpan, radius, densityScale);
    }
}
