using System.Numerics;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// Where the 16:9 reference screen sits inside a window of any size: the largest area of that aspect,
/// centred, with bars on the other sides. Maps points between window pixels and reference pixels.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    /// <summary>The reference screen: 1280×720 pixels, origin top-left, y down.</summary>
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    /// <summary>The letterboxed area of the reference screen in a window of this size.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0, 0f);
        float scale = MathF.Min(windowWidth / (float)ReferenceWidth, windowHeight / (float)ReferenceHeight);
        int width = Math.Min(windowWidth, (int)MathF.Round(ReferenceWidth * scale));
        int height = Math.Min(windowHeight, (int)MathF.Round(ReferenceHeight * scale));
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, scale);
    }

    /// <summary>A window point (pixels, top-left origin) in reference pixels; points on the bars fall outside 0..1280 × 0..720.</summary>
    public Vector2 WindowToReference(Vector2 window)
    {
        if (Width <= 0 || Height <= 0) return Vector2.Zero;
        return new Vector2((window.X - X) * ReferenceWidth / Width, (window.Y - Y) * ReferenceHeight / Height);
    }

    /// <summary>A reference point in window pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) =>
        new(X + reference.X * Width / ReferenceWidth, Y + reference.Y * Height / ReferenceHeight);
}
