using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>An open chain of line segments through <see cref="Points"/>; solid from both sides, with no area.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>The chain's points in the object's local units (a copy; assign a new array to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set { _points = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); MarkShapeDirty(); }
    }

    /// <summary>Number of points.</summary>
    public int PointCount => _points.Length;

    internal override void BuildShapes(ShapeBuffer buffer)
    {
        Span<Vector2> shifted = _points.Length <= 64 ? stackalloc Vector2[_points.Length] : new Vector2[_points.Length];
        var o = Offset;
        for (int i = 0; i < _points.Length; i++) shifted[i] = _points[i] + o;
        buffer.AddChain(shifted);
    }
}
