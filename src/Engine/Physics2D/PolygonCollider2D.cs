using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>A polygon collider from an outline of points (any winding; concave outlines are split).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    /// <summary>The outline in the object's local units (a copy; assign a new array to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set { _points = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); MarkShapeDirty(); }
    }

    /// <summary>Number of outline points.</summary>
    public int PointCount => _points.Length;

    internal override void BuildShapes(ShapeBuffer buffer)
    {
        Span<Vector2> shifted = _points.Length <= 64 ? stackalloc Vector2[_points.Length] : new Vector2[_points.Length];
        var o = Offset;
        for (int i = 0; i < _points.Length; i++) shifted[i] = _points[i] + o;
        buffer.AddPolygon(shifted);
    }
}
