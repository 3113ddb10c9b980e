/*
 * Builds an image from soft-edged shapes, held as four floats per pixel, row by row. Fill asks a
 * coverage function about each pixel and passes the covered ones to Blend, which lays the colour
 * over what is there; Disc and Box supply such coverage. Values become bytes only in ToRgba, so
 * overlapping shapes do not pile up rounding errors.
 */
namespace Waketrail.Tools.ArtGen;

/// <summary>An RGBA pixel canvas with a few soft-edged drawing operations (straight alpha, "over" blending).</summary>
internal sealed class Canvas
{
    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public float[] Pixels { get; }

    public void Blend(int x, int y, float r, float g, float b, float a)
    {
        // As a uint, -1 becomes 4294967295, so one comparison rejects both negative and too large
        // coordinates.
        if ((uint)x >= Width || (uint)y >= Height || a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3];
        // Alpha 0.5 over 0.5 gives 0.75. Colours are stored unmultiplied, hence the division by
        // the new alpha below: the first paint on a clear pixel keeps its full colour.
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        Pixels[i] = (r * a + Pixels[i] * da * (1f - a)) / oa;
        Pixels[i + 1] = (g * a + Pixels[i + 1] * da * (1f - a)) / oa;
        Pixels[i + 2] = (b * a + Pixels[i + 2] * da * (1f - a)) / oa;
        Pixels[i + 3] = oa;
    }

    /// <summary>Fills pixels where <paramref name="coverage"/> (0..1, for antialiasing) is above 0.</summary>
    public void Fill(Func<float, float, float> coverage, Func<float, float, (float R, float G, float B)> color, float alpha = 1f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float c = coverage(x + 0.5f, y + 0.5f);
                if (c <= 0f) continue;
                var (r, g, b) = color(x + 0.5f, y + 0.5f);
                Blend(x, y, r, g, b, Math.Clamp(c, 0f, 1f) * alpha);
            }
    }

    /// <summary>
    /// Coverage falls from 1 to 0 across one pixel at the rim: for radius 10, distance 9.5 gives 1,
    /// 10 gives 0.5 and 10.5 gives 0.
    /// </summary>
    public static float Disc(float x, float y, float cx, float cy, float radius) => Math.Clamp(radius - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) + 0.5f, 0f, 1f);

    public static float Box(float x, float y, float x0, float y0, float x1, float y1, float round = 0f)
    {
        // Limits the corner radius to half the shorter side, because Math.Clamp throws when its
        // lower bound passes the upper one. A 10 by 4 box asked for 6 gets 2.
        round = MathF.Min(round, MathF.Min(x1 - x0, y1 - y0) / 2f);
        float cx = Math.Clamp(x, x0 + round, x1 - round), cy = Math.Clamp(y, y0 + round, y1 - round);
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - round;
        return Math.Clamp(0.5f - d, 0f, 1f);
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[Pixels.Length];
        for (int i = 0; i < Pixels.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(Pixels[i] * 255f), 0, 255);
        return bytes;
    }
}
