using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>A collider shaped by a list of points in the object's local units: a polygon outline or an open chain.</summary>
public abstract class PointListCollider2D : Collider2D
{
    private Vector2[] _points;

    protected PointListCollider2D(Vector2[] defaultPoints) => _points = defaultPoints;

    /// <summary>The points in the object's local units (a copy; assign a new array to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set { _points = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); MarkShapeDirty(); }
    }

    /// <summary>Number of points.</summary>
    public int PointCount => _points.Length;

    private protected override bool AddLocalOutline(List<Vector2> into)
    {
        var o = Offset;
        for (int i = 0; i < _points.Length; i++) into.Add(_points[i] + o);
        return IsClosedOutline;
    }

    /// <summary>True for a polygon outline, false for an open chain.</summary>
    private protected abstract bool IsClosedOutline { get; }

    internal override void BuildShapes(ShapeBuffer buffer)
    {
        Span<Vector2> shifted = _points.Length <= 64 ? stackalloc Vector2[_points.Length] : new Vector2[_points.Length];
        var o = Offset;
        for (int i = 0; i < _points.Length; i++) shifted[i] = _points[i] + o;
        AddShape(buffer, shifted);
    }

    /// <summary>Adds the shape through the points, already shifted by the offset.</summary>
    private protected abstract void AddShape(ShapeBuffer buffer, ReadOnlySpan<Vector2> points);
}
