/*
 * Turns a size and the inherited offset into four local-space corners, once for the world outline
 * and once for the physics polygon, so both must change together.
 */
using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>A rectangle collider, centred on the object's origin plus <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units. (1, 1) by default.</summary>
    public Vector2 Size
    {
        get => _size;
        // Assigning the same value queues no rebuild; a real change is picked up at the next step
        // or query.
        set { if (_size != value) { _size = value; MarkShapeDirty(); } }
    }

    private protected override bool AddLocalOutline(List<Vector2> into)
    {
        // Abs keeps the corners counter-clockwise for a negative size: (2, -1) gives half extents
        // (1, 0.5).
        var h = new Vector2(MathF.Abs(_size.X), MathF.Abs(_size.Y)) * 0.5f;
        var o = Offset;
        into.Add(o + new Vector2(-h.X, -h.Y));
        into.Add(o + new Vector2(h.X, -h.Y));
        into.Add(o + new Vector2(h.X, h.Y));
        into.Add(o + new Vector2(-h.X, h.Y));
        return true;
    }

    internal override void BuildShapes(ShapeBuffer buffer)
    {
        var h = new Vector2(MathF.Abs(_size.X), MathF.Abs(_size.Y)) * 0.5f;
        var o = Offset;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = o + new Vector2(-h.X, -h.Y);
        corners[1] = o + new Vector2(h.X, -h.Y);
        corners[2] = o + new Vector2(h.X, h.Y);
        corners[3] = o + new Vector2(-h.X, h.Y);
        // Corners stay unscaled here because the buffer maps them onto the body.
        buffer.AddPolygon(corners);
    }
}
