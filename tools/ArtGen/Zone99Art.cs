namespace Waketrail.Tools.ArtGen;

/// <summary>
/// Zone99, dawn on the hill: a night sky and a dawn sky to fade over it, stars that fade out, a rising sun,
/// two depths of hills (drawn pale, tinted in the scene for night and for dawn), mist over the valley, the
/// hilltop's grass and deep earth, an old tree, a signpost and flowers. Wide layers repeat seamlessly.
/// </summary>
internal static class Zone99Art
{
    public static void Draw(Action<string, Canvas> save)
    {
        save("Zone99/sky_night", Gradient((0.05f, 0.07f, 0.17f), (0.16f, 0.15f, 0.30f), (0.27f, 0.21f, 0.36f)));
        save("Zone99/sky_dawn", Gradient((0.44f, 0.64f, 0.86f), (0.96f, 0.79f, 0.66f), (1.00f, 0.66f, 0.42f)));
        save("Zone99/stars", Stars());
        save("Zone99/sun", Sun());
        save("Zone99/hills_far", Hills(1024, 256, 150, [(2, 26f, 0.4f), (5, 12f, 1.3f), (11, 5f, 2.1f)]));
        save("Zone99/hills_near", Hills(1024, 256, 110, [(1, 30f, 2.0f), (3, 16f, 0.2f), (7, 7f, 1.1f)]));
        save("Zone99/mist", Mist());
        save("Zone99/fill", Fill());
        save("Zone99/grass", Grass());
        save("Zone99/earth", Earth());
        save("Zone99/tree", Tree());
        save("Zone99/signpost", Signpost());
        save("Zone99/flowers", Flowers());
    }

    /// <summary>A vertical gradient (top, middle, horizon), 16 pixels wide: the scene stretches it sideways only.</summary>
    internal static Canvas Gradient((float, float, float) top, (float, float, float) middle, (float, float, float) bottom)
    {
        var c = new Canvas(16, 512);
        c.Fill((x, y) => 1f, (x, y) =>
        {
            float t = y / 511f;
            var (a, b, u) = t < 0.55f ? (top, middle, t / 0.55f) : (middle, bottom, (t - 0.55f) / 0.45f);
            u = u * u * (3 - 2 * u);
            return (a.Item1 + (b.Item1 - a.Item1) * u, a.Item2 + (b.Item2 - a.Item2) * u, a.Item3 + (b.Item3 - a.Item3) * u);
        });
        return c;
    }

    // Small soft stars, fewer toward the horizon; each is drawn again one width over, so the tile repeats.
    private static Canvas Stars()
    {
        var c = new Canvas(1024, 512);
        uint s = 12345;
        for (int i = 0; i < 90; i++)
        {
            float x = Next(ref s) * 1024, y = Next(ref s) * Next(ref s) * 460, r = 1.2f + Next(ref s) * 1.8f;
            float glow = 0.5f + 0.5f * Next(ref s);
            foreach (float dx in new[] { -1024f, 0f, 1024f })
            {
                float cx = x + dx;
                if (cx < -8 || cx > 1032) continue;
                c.Fill((px, py) => Canvas.Disc(px, py, cx, y, r), (px, py) => (1f, 0.97f, 0.88f), glow);
                c.Fill((px, py) => Canvas.Disc(px, py, cx, y, r * 3f) * 0.25f, (px, py) => (0.9f, 0.92f, 1f), glow * 0.5f);
            }
        }
        return c;
    }

    private static Canvas Sun()
    {
        var c = new Canvas(320, 320);
        c.Fill((x, y) =>
        {
            float d = MathF.Sqrt((x - 160) * (x - 160) + (y - 160) * (y - 160));
            return Math.Clamp(1f - d / 160f, 0f, 1f) * Math.Clamp(1f - d / 160f, 0f, 1f) * 0.55f;
        }, (x, y) => (1f, 0.85f, 0.55f));
        c.Fill((x, y) => Canvas.Disc(x, y, 160, 160, 58), (x, y) => (1f, 0.93f, 0.70f));
        return c;
    }

    /// <summary>A pale hill silhouette that repeats every <paramref name="w"/> pixels (whole waves only), soft on top.</summary>
    internal static Canvas Hills(int w, int h, float baseHeight, (int Waves, float Amp, float Phase)[] shape)
    {
        var c = new Canvas(w, h);
        c.Fill((x, y) =>
        {
            float top = h - baseHeight;
            foreach (var (waves, amp, phase) in shape) top -= amp * MathF.Sin(x * MathF.Tau * waves / w + phase);
            return Math.Clamp(y - top + 0.5f, 0f, 1f);
        }, (x, y) => { float t = y / (float)h; return (0.92f - 0.12f * t, 0.92f - 0.12f * t, 0.95f - 0.10f * t); });
        return c;
    }

    // A band of mist, soft at top and bottom, gently uneven along its length; it repeats sideways.
    private static Canvas Mist()
    {
        var c = new Canvas(1024, 128);
        c.Fill((x, y) =>
        {
            float mid = 64 + 10 * MathF.Sin(x * MathF.Tau * 3 / 1024f), half = 40 + 12 * MathF.Sin(x * MathF.Tau * 5 / 1024f + 1f);
            float d = Math.Abs(y - mid) / half;
            return d < 1f ? (1f - d * d) * (1f - d * d) * 0.7f : 0f;
        }, (x, y) => (0.93f, 0.90f, 0.96f));
        return c;
    }

    private static Canvas Fill()
    {
        var c = new Canvas(16, 16);
        c.Fill((x, y) => 1f, (x, y) => (1f, 1f, 1f));
        return c;
    }

    // The hilltop's grass over earth, 2.56 m wide; the blades' pattern repeats across the tile's width.
    private static Canvas Grass()
    {
        var c = new Canvas(256, 128);
        // The earth darkens downward to the deep earth's colour, so the tile below meets it without a line.
        c.Fill((x, y) => 1f, (x, y) =>
        {
            float n = 0.02f * MathF.Sin(x * MathF.Tau * 6 / 256f + y * 0.2f) * (1f - y / 128f), t = y / 127f;
            return (0.27f - 0.07f * t + n, 0.22f - 0.06f * t + n, 0.20f - 0.05f * t + n);
        });
        c.Fill((x, y) => y < 20 + 3 * MathF.Sin(x * MathF.Tau * 3 / 256f) ? 1f : 0f, (x, y) => (0.33f, 0.50f, 0.38f));
        c.Fill((x, y) => y < 9 + 2 * MathF.Sin(x * MathF.Tau * 5 / 256f) ? 1f : 0f, (x, y) => (0.45f, 0.64f, 0.46f));
        for (int i = 0; i < 32; i++)
        {
            float bx = i * 8 + 3, tip = 2 + (i * 7 % 5);
            c.Fill((x, y) => Math.Abs(x - bx) < 1.2f && y > tip - 6 && y < 12 ? 1f : 0f, (x, y) => (0.52f, 0.72f, 0.50f), 0.9f);
        }
        for (int i = 0; i < 9; i++)
        {
            float sx = 14 + i * 27.5f, sy = 52 + (i * 41 % 60);
            c.Fill((x, y) => Canvas.Disc(x, y, sx, sy, 3 + i % 3), (x, y) => (0.19f, 0.15f, 0.14f), 0.8f);
        }
        return c;
    }

    // Deep earth that repeats both ways, for everything below the grass.
    private static Canvas Earth()
    {
        var c = new Canvas(256, 256);
        c.Fill((x, y) => 1f, (x, y) =>
        {
            float n = 0.02f * MathF.Sin(x * MathF.Tau * 4 / 256f + MathF.Sin(y * MathF.Tau * 3 / 256f) * 2f);
            return (0.20f + n, 0.16f + n, 0.15f + n);
        });
        uint s = 777;
        for (int i = 0; i < 14; i++)
        {
            float sx = Next(ref s) * 236 + 10, sy = Next(ref s) * 236 + 10, r = 3 + Next(ref s) * 5;
            c.Fill((x, y) => Canvas.Disc(x, y, sx, sy, r), (x, y) => (0.14f, 0.11f, 0.11f), 0.8f);
        }
        return c;
    }

    // An old tree on the hilltop: a bent trunk and a wide, layered crown.
    private static Canvas Tree()
    {
        var c = new Canvas(400, 520);
        c.Fill((x, y) =>
        {
            float cx = 200 + 18 * MathF.Sin(y * 0.012f);
            float half = 14 + (520 - y) * 0.0f + (y > 440 ? (y - 440) * 0.35f : 0);
            return y > 200 ? Math.Clamp(half - Math.Abs(x - cx) + 0.5f, 0f, 1f) : 0f;
        }, (x, y) => (0.20f, 0.15f, 0.15f));
        (float X, float Y, float R, float Shade)[] blobs =
        [
            (120, 220, 80, 0.9f), (280, 215, 85, 0.9f), (200, 160, 100, 1f), (140, 130, 70, 1.05f), (265, 120, 75, 1.05f),
            (200, 80, 70, 1.1f), (90, 270, 50, 0.85f), (320, 265, 55, 0.85f),
        ];
        foreach (var (bx, by, br, shade) in blobs)
            c.Fill((x, y) => Canvas.Disc(x, y, bx, by, br), (x, y) => (0.17f * shade, 0.30f * shade, 0.28f * shade));
        foreach (var (bx, by, br, _) in blobs)
            c.Fill((x, y) => Canvas.Disc(x, y, bx + br * 0.3f, by - br * 0.35f, br * 0.45f), (x, y) => (0.30f, 0.45f, 0.38f), 0.35f);
        return c;
    }

    private static Canvas Signpost()
    {
        var c = new Canvas(100, 160);
        c.Fill((x, y) => Canvas.Box(x, y, 45, 30, 55, 160, 2), (x, y) => (0.36f, 0.25f, 0.18f));
        c.Fill((x, y) => Canvas.Box(x, y, 8, 22, 92, 62, 6), (x, y) => (0.62f, 0.45f, 0.30f));
        c.Fill((x, y) => Canvas.Box(x, y, 16, 36, 84, 40, 2), (x, y) => (0.40f, 0.29f, 0.20f));
        c.Fill((x, y) => Canvas.Box(x, y, 16, 46, 70, 50, 2), (x, y) => (0.40f, 0.29f, 0.20f));
        return c;
    }

    // A tuft of grass with a few pale flowers, to stand along the front of the path.
    private static Canvas Flowers()
    {
        var c = new Canvas(128, 64);
        for (int i = 0; i < 12; i++)
        {
            float bx = 8 + i * 10, top = 18 + (i * 13 % 20);
            c.Fill((x, y) => Math.Abs(x - bx - (64 - y) * 0.1f) < 1.5f && y > top ? 1f : 0f, (x, y) => (0.36f, 0.56f, 0.40f));
        }
        (float X, float Y, (float, float, float) Col)[] heads = [(20, 20, (0.98f, 0.90f, 0.70f)), (52, 14, (0.95f, 0.75f, 0.80f)), (84, 24, (0.98f, 0.90f, 0.70f)), (108, 17, (0.85f, 0.80f, 0.98f))];
        foreach (var (hx, hy, col) in heads)
        {
            c.Fill((x, y) => Canvas.Disc(x, y, hx, hy, 5), (x, y) => col);
            c.Fill((x, y) => Canvas.Disc(x, y, hx, hy, 2), (x, y) => (1f, 0.85f, 0.45f));
        }
        return c;
    }

    internal static float Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s / (float)uint.MaxValue;
    }
}
