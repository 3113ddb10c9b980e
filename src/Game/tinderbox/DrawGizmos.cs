using Waketrail.Engine.Rendering;

namespace Tinderbox;

/// <summary>Rectangle outlines drawn with the debug overlay; nothing is drawn while the overlay is hidden.</summary>
public static class DrawGizmos
{
    /// <summary>Outlines <paramref name="rect"/>, its minimum corner taken as the top-left corner (z 0); returns its top-right corner.</summary>
    public static Vector3 DrawRect2D(Rect rect, Color color) =>
        DrawRect2D(new Vector3(rect.XMin, rect.YMin, 0f), rect.Width, rect.Height, color);

    /// <summary>Outlines the rectangle from <paramref name="leftTop"/> to the right and downward; returns its top-right corner.</summary>
    public static Vector3 DrawRect2D(Vector3 leftTop, float sizeX, float sizeY, Color color)
    {
        float x = leftTop.X, y = leftTop.Y, z = leftTop.Z;
        var topRight = new Vector3(x + sizeX, y, z);
        var gizmos = World.Current.Rendering.Gizmos;
        if (!gizmos.Enabled) return topRight;
        gizmos.Color = color;
        var bottomRight = new Vector3(x + sizeX, y - sizeY, z);
        var bottomLeft = new Vector3(x, y - sizeY, z);
        gizmos.DrawLine(leftTop, topRight);
        gizmos.DrawLine(topRight, bottomRight);
        gizmos.DrawLine(bottomRight, bottomLeft);
        gizmos.DrawLine(bottomLeft, leftTop);
        return topRight;
    }
}
