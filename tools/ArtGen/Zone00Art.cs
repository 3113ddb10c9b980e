namespace Waketrail.Tools.ArtGen;

/// <summary>
/// Zone00, the valley waking at dawn, seen from a hill: a morning sky and sun, far mountains with snow, the
/// valley with its fields, river, orchard, quarry, mill and lantern village (smoke rising, last lanterns still
/// lit), morning mist, the grassy crest in front, a lantern post and birds. Wide layers repeat seamlessly.
/// </summary>
internal static class Zone00Art
{
    public static void Draw(Action<string, Canvas> save)
    {
        save("Zone00/sky", Zone99Art.Gradient((0.50f, 0.72f, 0.92f), (0.84f, 0.89f, 0.93f), (0.99f, 0.88f, 0.72f)));
        save("Zone00/sun", Sun());
        save("Zone00/mountains", Mountains());
        save("Zone00/valley", Valley());
        save("Zone00/mist", Mist());
        save("Zone00/crest", Crest());
        save("Zone00/lantern_post", LanternPost());
        save("Zone00/birds", Birds());
        save("Zone00/fill", Fill());
    }

    // A plain square, tinted and scaled in the scene for the solid ground below the crest and the valley.
    private static Canvas Fill()
    {
        var c = new Canvas(16, 16);
        c.Fill((x, y) => 1f, (x, y) => (1f, 1f, 1f));
        return c;
    }

    private static Canvas Sun()
    {
        var c = new Canvas(384, 384);
        c.Fill((x, y) =>
        {
            float d = MathF.Sqrt((x - 192) * (x - 192) + (y - 192) * (y - 192));
            float g = Math.Clamp(1f - d / 192f, 0f, 1f);
            return g * g * 0.6f;
        }, (x, y) => (1f, 0.95f, 0.78f));
        c.Fill((x, y) => Canvas.Disc(x, y, 192, 192, 64), (x, y) => (1f, 0.98f, 0.88f));
        return c;
    }

    // Far mountains: blue-violet, lighter toward their snowy tops.
    private static Canvas Mountains()
    {
        const int w = 1024, h = 384;
        var c = new Canvas(w, h);
        float Top(float x) => 170 - 60 * MathF.Sin(x * MathF.Tau * 2 / w + 0.6f) - 35 * MathF.Sin(x * MathF.Tau * 5 / w + 2f)
                              - 14 * MathF.Abs(MathF.Sin(x * MathF.Tau * 9 / w));
        c.Fill((x, y) => Math.Clamp(y - Top(x) + 0.5f, 0f, 1f), (x, y) =>
        {
            float t = Math.Clamp((y - Top(x)) / 140f, 0f, 1f);
            return (0.62f - 0.12f * t, 0.66f - 0.10f * t, 0.82f - 0.06f * t);
        });
        c.Fill((x, y) => y > Top(x) && y < Top(x) + 18 + 8 * MathF.Sin(x * 0.07f) && Top(x) < 150 ? 1f : 0f, (x, y) => (0.95f, 0.96f, 0.99f), 0.85f);
        return c;
    }

    // The valley from above: rolling fields in patches, a winding river and the places the lantern-bearer passed.
    private static Canvas Valley()
    {
        const int w = 2048, h = 512;
        var c = new Canvas(w, h);
        float Land(float x) => 150 + 18 * MathF.Sin(x * MathF.Tau * 3 / w) + 9 * MathF.Sin(x * MathF.Tau * 7 / w + 1f);
        (float, float, float)[] fields = [(0.55f, 0.70f, 0.42f), (0.66f, 0.74f, 0.45f), (0.48f, 0.64f, 0.40f), (0.78f, 0.75f, 0.48f), (0.58f, 0.72f, 0.50f)];
        c.Fill((x, y) => Math.Clamp(y - Land(x) + 0.5f, 0f, 1f), (x, y) =>
        {
            // Columns count round the tile (16 of them), so the patchwork meets itself where the tile repeats.
            int row = (int)((y - Land(x)) / 60f), col = (((int)MathF.Floor((x + 40 * MathF.Sin(y * 0.02f)) / 128f)) % 16 + 16) % 16;
            var f = fields[(row * 3 + col * 7) % fields.Length];
            float haze = Math.Clamp(1f - (y - 150) / 200f, 0f, 1f) * 0.35f;
            return (f.Item1 + (0.85f - f.Item1) * haze, f.Item2 + (0.88f - f.Item2) * haze, f.Item3 + (0.92f - f.Item3) * haze);
        });
        // The river winds twice across the tile.
        c.Fill((x, y) =>
        {
            float mid = 330 + 45 * MathF.Sin(x * MathF.Tau * 2 / w) + 15 * MathF.Sin(x * MathF.Tau * 5 / w);
            float half = 7 + 3 * MathF.Sin(x * MathF.Tau * 4 / w);
            return Math.Clamp(half - Math.Abs(y - mid) + 0.5f, 0f, 1f);
        }, (x, y) => (0.78f, 0.88f, 0.96f));
        // The orchard: rows of round trees.
        for (int r = 0; r < 3; r++)
            for (int k = 0; k < 10; k++)
            {
                float tx = 180 + k * 26 + r * 13, ty = 235 + r * 22;
                c.Fill((x, y) => Canvas.Disc(x, y, tx, ty, 10), (x, y) => (0.30f, 0.48f, 0.33f));
                c.Fill((x, y) => Canvas.Disc(x, y, tx + 3, ty - 3, 4), (x, y) => (0.62f, 0.74f, 0.50f), 0.5f);
            }
        // The quarry: a pale cut in a hillside.
        c.Fill((x, y) => Canvas.Box(x, y, 700, 190, 820, 250, 14), (x, y) => (0.76f, 0.74f, 0.72f));
        c.Fill((x, y) => Canvas.Box(x, y, 715, 205, 805, 240, 8), (x, y) => (0.62f, 0.60f, 0.60f));
        // The old mill: a tower with its sails.
        c.Fill((x, y) => Canvas.Box(x, y, 1100, 200, 1124, 270, 3), (x, y) => (0.82f, 0.76f, 0.66f));
        c.Fill((x, y) => Canvas.Box(x, y, 1094, 190, 1130, 204, 4), (x, y) => (0.55f, 0.36f, 0.30f));
        for (int s = 0; s < 4; s++)
        {
            float a = s * MathF.PI / 2 + 0.4f, ca = MathF.Cos(a), sa = MathF.Sin(a);
            c.Fill((x, y) =>
            {
                float dx = x - 1112, dy = y - 205, along = dx * ca + dy * sa, across = -dx * sa + dy * ca;
                return along > 0 && along < 34 && Math.Abs(across) < 3.5f ? 1f : 0f;
            }, (x, y) => (0.92f, 0.90f, 0.85f));
        }
        // Houses along the valley, the lantern village among them: roofs, lit windows, smoke rising.
        (float X, float Y, bool Lantern)[] houses =
        [
            (420, 260, false), (470, 270, false), (980, 280, false), (1350, 250, true), (1385, 262, true), (1420, 248, true),
            (1455, 266, true), (1490, 254, true), (1750, 290, false), (1800, 278, false),
        ];
        foreach (var (hx, hy, lantern) in houses)
        {
            c.Fill((x, y) => Canvas.Box(x, y, hx - 12, hy - 12, hx + 12, hy + 8, 2), (x, y) => (0.93f, 0.88f, 0.78f));
            c.Fill((x, y) => y < hy - 10 && y > hy - 26 && Math.Abs(x - hx) < (y - (hy - 26)) * 1.05f ? 1f : 0f,
                (x, y) => lantern ? (0.70f, 0.36f, 0.28f) : (0.52f, 0.36f, 0.32f));
            c.Fill((x, y) => Canvas.Box(x, y, hx - 5, hy - 4, hx + 1, hy + 2, 1), (x, y) => (1f, 0.82f, 0.45f));
            if (lantern) c.Fill((x, y) => Canvas.Disc(x, y, hx + 16, hy - 6, 9), (x, y) => (1f, 0.80f, 0.45f), 0.35f);
            float sx = hx + 6;
            c.Fill((x, y) =>
            {
                if (y > hy - 24 || y < hy - 90) return 0f;
                float u = (hy - 24 - y) / 66f, cx = sx + 10 * MathF.Sin(u * 5f) + u * 14;
                return Math.Clamp(3 + u * 5 - Math.Abs(x - cx), 0f, 1f) * (1f - u) * 0.5f;
            }, (x, y) => (0.96f, 0.96f, 0.98f));
        }
        return c;
    }

    private static Canvas Mist()
    {
        var c = new Canvas(1024, 128);
        c.Fill((x, y) =>
        {
            float mid = 70 + 8 * MathF.Sin(x * MathF.Tau * 2 / 1024f), half = 36 + 10 * MathF.Sin(x * MathF.Tau * 4 / 1024f + 2f);
            float d = Math.Abs(y - mid) / half;
            return d < 1f ? (1f - d * d) * (1f - d * d) * 0.55f : 0f;
        }, (x, y) => (1f, 0.97f, 0.92f));
        return c;
    }

    // The crest in front: the grassy top of the hill where the companions sit, lit by the low sun.
    private static Canvas Crest()
    {
        const int w = 1024, h = 256;
        var c = new Canvas(w, h);
        float Top(float x) => 70 + 14 * MathF.Sin(x * MathF.Tau * 1 / w + 0.5f) + 5 * MathF.Sin(x * MathF.Tau * 4 / w);
        c.Fill((x, y) => Math.Clamp(y - Top(x) + 0.5f, 0f, 1f), (x, y) =>
        {
            float t = Math.Clamp((y - Top(x)) / 180f, 0f, 1f);
            return (0.46f - 0.18f * t, 0.62f - 0.22f * t, 0.36f - 0.12f * t);
        });
        for (int i = 0; i < 128; i++)
        {
            float bx = i * 8 + 4, len = 8 + (i * 7 % 6);
            c.Fill((x, y) => Math.Abs(x - bx - (Top(bx) - y) * 0.2f) < 1.2f && y < Top(bx) + 2 && y > Top(bx) - len ? 1f : 0f,
                (x, y) => (0.62f, 0.76f, 0.44f), 0.9f);
        }
        return c;
    }

    private static Canvas LanternPost()
    {
        var c = new Canvas(64, 192);
        c.Fill((x, y) => Canvas.Box(x, y, 29, 40, 35, 192, 2), (x, y) => (0.30f, 0.22f, 0.17f));
        c.Fill((x, y) => Canvas.Box(x, y, 22, 16, 42, 44, 5), (x, y) => (0.95f, 0.88f, 0.70f));
        c.Fill((x, y) => Canvas.Disc(x, y, 32, 30, 24), (x, y) => (1f, 0.86f, 0.55f), 0.18f);
        return c;
    }

    private static Canvas Birds()
    {
        var c = new Canvas(96, 48);
        foreach (var (bx, by, s) in new[] { (20f, 20f, 1f), (52f, 12f, 0.8f), (76f, 28f, 0.7f) })
            c.Fill((x, y) =>
            {
                float dx = (x - bx) / s, dy = (y - by) / s;
                float wing = Math.Abs(dx) < 10 ? -MathF.Abs(dx) * 0.5f + 0.04f * dx * dx : 99;
                return Math.Clamp(1.6f - Math.Abs(dy - wing), 0f, 1f);
            }, (x, y) => (0.30f, 0.32f, 0.40f));
        return c;
    }
}
