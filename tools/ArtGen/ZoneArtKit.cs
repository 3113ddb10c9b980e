using Waketrail.Engine.Rendering;

namespace Waketrail.Tools.ArtGen;

/// <summary>
/// Shared drawing helpers of the zones' art: saving with a pixel density, colours, and shapes that repeat exactly
/// across a tile's width, so wide background layers and ground tiles sit side by side without a seam.
/// </summary>
internal static class ZoneArtKit
{
    public static void Store(string root, string name, Canvas c, float pixelsPerUnit = 100f)
    {
        var path = Path.Combine(root, name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        PngWriter.WriteFile(path, c.Width, c.Height, c.ToRgba());
        // Far layers are drawn at the density they are seen at, not stretched: a sprite file says how many
        // texture pixels make a world unit.
        var sprite = Path.Combine(root, name + ".sprite");
        if (pixelsPerUnit != 100f) File.WriteAllText(sprite, $"pixelsPerUnit: {pixelsPerUnit}\n");
        else if (File.Exists(sprite)) File.Delete(sprite);
        Console.WriteLine($"{path} {c.Width}x{c.Height}");
    }

    public static (float, float, float) Hex(int hex) => (((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    public static (float, float, float) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }

    /// <summary>A sum of sines whose periods divide <paramref name="width"/>: the same value at x and x + width.</summary>
    public static float Periodic(float x, float width, params (int Cycles, float Amplitude, float Phase)[] terms)
    {
        float v = 0f;
        foreach (var (k, a, p) in terms) v += a * MathF.Sin(2f * MathF.PI * k * x / width + p);
        return v;
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for integer coordinates.</summary>
    public static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise that wraps every <paramref name="period"/> cells in x.</summary>
    public static float Noise(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int Wrap(int v) => ((v % period) + period) % period;
        float a = Hash(Wrap(x0), y0), b = Hash(Wrap(x0 + 1), y0), c = Hash(Wrap(x0), y0 + 1), d = Hash(Wrap(x0 + 1), y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Coverage of a soft-edged disc (edge width in pixels).</summary>
    public static float SoftDisc(float x, float y, float cx, float cy, float radius, float soft)
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Clamp((radius - d) / soft + 0.5f, 0f, 1f);
    }

    /// <summary>A vertical gradient, top colour to bottom colour.</summary>
    public static void Gradient(Canvas c, (float, float, float) top, (float, float, float) bottom) =>
        c.Fill((x, y) => 1f, (x, y) => Mix(top, bottom, y / (c.Height - 1)));

    /// <summary>Fills everything below a skyline (pixels from the top) that repeats across the width.</summary>
    public static void Skyline(Canvas c, Func<float, float> top, Func<float, float, (float, float, float)> color, float alpha = 1f) =>
        c.Fill((x, y) => Math.Clamp(y - top(x) + 0.5f, 0f, 1f), color, alpha);

    /// <summary>A glow: a soft disc whose alpha falls off to nothing at its radius.</summary>
    public static void Glow(Canvas c, float cx, float cy, float radius, (float, float, float) color, float alpha)
    {
        c.Fill((x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius;
            return d >= 1f ? 0f : (1f - d) * (1f - d);
        }, (x, y) => color, alpha);
    }

    /// <summary>Fades the alpha of the bottom or top rows to nothing, for layers that must not end in a hard edge.</summary>
    public static void FadeRows(Canvas c, int from, int to)
    {
        int step = to >= from ? 1 : -1;
        int n = Math.Abs(to - from);
        for (int i = 0; i <= n; i++)
        {
            int y = from + i * step;
            float k = 1f - i / (float)Math.Max(1, n);
            for (int x = 0; x < c.Width; x++) c.Pixels[(y * c.Width + x) * 4 + 3] *= k;
        }
    }
}
