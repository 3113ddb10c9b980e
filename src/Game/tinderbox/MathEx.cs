using Waketrail.Engine.Rendering;

namespace Tinderbox;

/// <summary>Angles between vectors and segment crossings in the 2D plane.</summary>
public static class MathEx
{
    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> (0..180), negative when their cross product points against <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        // In double: in float a vector against itself comes out a few hundredths of a degree off zero.
        double lengths = Math.Sqrt((double)from.LengthSquared() * to.LengthSquared());
        double dot = (double)from.X * to.X + (double)from.Y * to.Y + (double)from.Z * to.Z;
        float angle = lengths == 0d ? 0f : (float)(Math.Acos(Math.Clamp(dot / lengths, -1d, 1d)) * (180d / Math.PI));
        float sign = Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -1f : 1f;
        return angle * sign;
    }

    public static float SignedAngle(Vector3 from, Vector3 to) => SignedAngle(from, to, Vector3.UnitY);

    /// <summary>
    /// True when the segment (x and y only) crosses an edge of <paramref name="rect"/>; a segment wholly inside
    /// touches no edge and does not count.
    /// </summary>
    public static bool IsIntersectionVectorAndRectangle(Vector3 Point1, Vector3 Point2, Rect rect)
    {
        var p1 = new Vector2(Point1.X, Point1.Y);
        var p2 = new Vector2(Point2.X, Point2.Y);
        var min = new Vector2(rect.XMin, rect.YMin);
        var max = new Vector2(rect.XMax, rect.YMax);
        var width = new Vector2(rect.Width, 0f);
        var height = new Vector2(0f, rect.Height);
        return FasterLineSegmentIntersection(p1, p2, min, min + width)
            || FasterLineSegmentIntersection(p1, p2, min, min + height)
            || FasterLineSegmentIntersection(p1, p2, max, max - width)
            || FasterLineSegmentIntersection(p1, p2, max, max - height);
    }

    /// <summary>Whether segment p1–p2 meets p3–p4; touching end points meet, parallel and collinear segments never do.</summary>
    internal static bool FasterLineSegmentIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        var a = p2 - p1;
        var b = p3 - p4;
        var c = p1 - p3;
        float d = a.Y * b.X - a.X * b.Y;
        if (d == 0f) return false;
        float alpha = b.Y * c.X - b.X * c.Y;
        float beta = a.X * c.Y - a.Y * c.X;
        if (d > 0f) return alpha >= 0f && alpha <= d && beta >= 0f && beta <= d;
        return alpha <= 0f && alpha >= d && beta <= 0f && beta >= d;
    }
}
