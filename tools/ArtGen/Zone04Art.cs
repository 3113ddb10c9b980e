namespace Waketrail.Tools.ArtGen;

/// <summary>
/// Zone04, the old mill at night: rust, soot and ember light. Three background depths (far hills with a windmill,
/// the mill's sheds, near beams), plank-and-stone ground over deep earth, the turning paddles, the glowing
/// iron plates that turn them, the mill shaft's lamp, straw sleepers that burn, and the embers in the air.
/// </summary>
internal static class Zone04Art
{
    private static (float, float, float) Rgb(int hex) => (((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    private static (float, float, float) Shade((float R, float G, float B) c, float k) => (c.R * k, c.G * k, c.B * k);

    // A cheap repeatable noise in [-1, 1], periodic in x over the canvas width so tiles join without a seam.
    private static float Wave(float x, float y, int width, float seed) =>
        0.5f * MathF.Sin((x / width) * MathF.Tau * 7 + y * 0.21f + seed) + 0.5f * MathF.Sin((x / width) * MathF.Tau * 3 - y * 0.13f + seed * 1.7f);

    public static void Draw(Action<string, Canvas> save)
    {
        const string dir = "Zone04/";

        // Sky: soot-violet above, an ember-brown haze near the horizon.
        {
            var c = new Canvas(8, 256);
            c.Fill((x, y) => 1f, (x, y) => { float t = y / 255f; return (0.10f + 0.22f * t, 0.07f + 0.10f * t, 0.12f + 0.04f * t); });
            save(dir + "sky", c);
        }

        // Far: low hills and a windmill silhouette; wide, joined at the edges, solid down to the bottom.
        {
            var c = new Canvas(1024, 512);
            var col = Rgb(0x2B1C28);
            c.Fill((x, y) => y > 150 + 22 * MathF.Sin(x / 1024f * MathF.Tau * 2 + 1) + 10 * MathF.Sin(x / 1024f * MathF.Tau * 5) ? 1f : 0f, (x, y) => col);
            // Windmill: a tapering tower and four sails.
            c.Fill((x, y) => y > 70 && y < 200 && Math.Abs(x - 700) < 14 + (y - 70) * 0.12f ? 1f : 0f, (x, y) => col);
            for (int s = 0; s < 4; s++)
            {
                float a = s * MathF.PI / 2 + 0.4f;
                c.Fill((x, y) =>
                {
                    float dx = x - 700, dy = y - 72;
                    float along = dx * MathF.Cos(a) + dy * MathF.Sin(a), across = -dx * MathF.Sin(a) + dy * MathF.Cos(a);
                    return along > 0 && along < 70 && Math.Abs(across) < 7 ? 1f : 0f;
                }, (x, y) => col);
            }
            save(dir + "far", c);
        }

        // Middle: the mill's sheds and chimneys with a few ember-lit windows.
        {
            var c = new Canvas(1024, 512);
            var wall = Rgb(0x3A2630);
            c.Fill((x, y) =>
            {
                float u = x / 1024f;
                int shed = (int)(u * 5);
                float h = 150 + 35 * MathF.Sin(shed * 2.3f);
                float local = u * 5 - shed;
                float roof = h - 40 * (1 - Math.Abs(local - 0.5f) * 2);
                return y > roof ? 1f : 0f;
            }, (x, y) => wall);
            foreach (var cx in new[] { 140f, 520f, 860f })
                c.Fill((x, y) => Canvas.Box(x, y, cx - 12, 60, cx + 12, 320), (x, y) => wall);
            for (int i = 0; i < 9; i++)
            {
                float wx = 60 + i * 110, wy = 200 + (i * 37 % 50);
                c.Fill((x, y) => Canvas.Box(x, y, wx, wy, wx + 18, wy + 24, 3), (x, y) => Rgb(i % 3 == 0 ? 0xE0873A : 0x7A3F2A), 0.9f);
            }
            save(dir + "mid", c);
        }

        // Near: heavy beams and trusses of the mill in front of the sheds.
        {
            var c = new Canvas(1024, 512);
            var beam = Rgb(0x4A3028);
            c.Fill((x, y) => y > 200 + 8 * MathF.Sin(x / 1024f * MathF.Tau * 3) ? 1f : 0f, (x, y) => beam);
            for (int i = 0; i < 4; i++)
            {
                float px = 128 + i * 256;
                c.Fill((x, y) => Canvas.Box(x, y, px - 10, 40, px + 10, 256), (x, y) => beam);
                c.Fill((x, y) =>
                {
                    float d = Math.Abs((x - px) - (y - 40) * 0.9f);
                    return d < 6 && y > 40 && y < 200 ? 1f : 0f;
                }, (x, y) => beam);
            }
            c.Fill((x, y) => y > 34 && y < 50 ? 1f : 0f, (x, y) => beam);
            save(dir + "near", c);
        }

        // Ground: worn floorboards over fitted stones; the pattern repeats exactly over the tile's width.
        {
            var c = new Canvas(256, 128);
            c.Fill((x, y) => 1f, (x, y) => { float n = 0.04f * Wave(x, y, 256, 1); return (0.34f + n, 0.27f + n, 0.25f + n); });
            for (int row = 0; row < 3; row++)
                for (int k = 0; k < 4; k++)
                {
                    float x0 = k * 64 + (row % 2) * 32, y0 = 30 + row * 33;
                    c.Fill((x, y) => Math.Max(Canvas.Box(x, y, x0 + 2, y0, x0 + 62, y0 + 30, 6), Canvas.Box(x + 256, y, x0 + 2, y0, x0 + 62, y0 + 30, 6)),
                        (x, y) => Shade(Rgb(0x5E4C46), 1f + 0.08f * Wave(x, y, 256, row)));
                }
            c.Fill((x, y) => y < 22 ? 1f : 0f, (x, y) => { float n = 0.05f * MathF.Sin(x * MathF.Tau / 64); return (0.58f + n, 0.40f + n, 0.24f + n); });
            c.Fill((x, y) => y < 5 ? 1f : 0f, (x, y) => Rgb(0xB08456));
            for (int k = 0; k < 4; k++)
                c.Fill((x, y) => Math.Abs(x - (k * 64 + 1)) < 1.2f && y < 22 ? 1f : 0f, (x, y) => Rgb(0x3A2618));
            save(dir + "ground", c);
        }

        // Deep earth under the floor: dark, with buried stones, solid to every edge so columns join.
        {
            var c = new Canvas(256, 512);
            c.Fill((x, y) => 1f, (x, y) => { float t = y / 512f; float n = 0.02f * Wave(x, y, 256, 3); return (0.20f - 0.08f * t + n, 0.15f - 0.06f * t + n, 0.14f - 0.05f * t + n); });
            for (int i = 0; i < 10; i++)
            {
                float sx = 20 + i * 23.7f, sy = 40 + (i * 97 % 420);
                c.Fill((x, y) => Canvas.Disc(x, y, sx, sy, 6 + i % 4), (x, y) => Rgb(0x2C2220), 0.8f);
            }
            save(dir + "deep", c);
        }

        // The mill race under the paddles: black water far down, faint ember glints; no floor to stand on.
        {
            var c = new Canvas(256, 512);
            c.Fill((x, y) => 1f, (x, y) => { float t = y / 512f; return (0.08f + 0.02f * t, 0.05f + 0.03f * t, 0.08f + 0.06f * t); });
            for (int i = 0; i < 6; i++)
            {
                float gx = 20 + i * 42, gy = 300 + (i * 53 % 150);
                c.Fill((x, y) => Canvas.Box(x, y, gx, gy, gx + 22, gy + 2, 1), (x, y) => Rgb(0xC0602A), 0.5f);
            }
            save(dir + "race", c);
        }

        // A paddle of the mill wheel: a thick plank with iron bands, turned by the plates.
        {
            var c = new Canvas(256, 36);
            c.Fill((x, y) => Canvas.Box(x, y, 1, 2, 255, 34, 6), (x, y) => Rgb(0x8E6038));
            c.Fill((x, y) => Canvas.Box(x, y, 1, 2, 255, 11, 5), (x, y) => Rgb(0xB8804A));
            foreach (var bx in new[] { 40f, 128f, 216f })
                c.Fill((x, y) => Canvas.Box(x, y, bx - 5, 2, bx + 5, 34, 2), (x, y) => Rgb(0x3C3434));
            c.Fill((x, y) => Canvas.Disc(x, y, 128, 18, 7), (x, y) => Rgb(0xE89A4A));
            save(dir + "paddle", c);
        }

        // A pressure plate: an iron plate with an ember-glowing rim, plainly something to step on.
        {
            var c = new Canvas(128, 40);
            c.Fill((x, y) => Canvas.Box(x, y, 4, 6, 124, 40, 12), (x, y) => Rgb(0xFF9A4A), 0.35f);
            c.Fill((x, y) => Canvas.Box(x, y, 12, 18, 116, 36, 6), (x, y) => Rgb(0xFFB060));
            c.Fill((x, y) => Canvas.Box(x, y, 16, 20, 112, 34, 5), (x, y) => Rgb(0x4A3E3A));
            c.Fill((x, y) => Canvas.Box(x, y, 40, 24, 88, 28, 2), (x, y) => Rgb(0xFFCE8A));
            save(dir + "plate", c);
        }

        // The shaft's lamp: a gear with a warm heart, lit while a paddle is held by the shaft.
        {
            var c = new Canvas(128, 128);
            c.Fill((x, y) =>
            {
                float dx = x - 64, dy = y - 64, r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
                float rim = 44 + 8 * MathF.Sign(MathF.Sin(a * 8));
                return Math.Clamp(rim - r + 0.5f, 0f, 1f) * (r > 16 ? 1f : 0f);
            }, (x, y) => Rgb(0x5A4A44));
            c.Fill((x, y) => Canvas.Disc(x, y, 64, 64, 12), (x, y) => Rgb(0x2C2424));
            save(dir + "gear", c);
        }
        // The shaft the gear turns on: an iron-banded post from the pier up to the gear.
        {
            var c = new Canvas(24, 270);
            c.Fill((x, y) => Canvas.Box(x, y, 4, 0, 20, 270, 3), (x, y) => Rgb(0x3C2C2A));
            c.Fill((x, y) => Canvas.Box(x, y, 7, 0, 11, 270, 1), (x, y) => Rgb(0x5A4640));
            for (int k = 0; k < 4; k++)
                c.Fill((x, y) => Canvas.Box(x, y, 2, 40 + k * 60, 22, 48 + k * 60, 2), (x, y) => Rgb(0x6A6060));
            save(dir + "axle", c);
        }
        {
            var c = new Canvas(128, 128);
            c.Fill((x, y) => { float dx = x - 64, dy = y - 64; float r = MathF.Sqrt(dx * dx + dy * dy); return Math.Clamp(1f - r / 62f, 0f, 1f); },
                (x, y) => Rgb(0xFFB24A), 0.9f);
            c.Fill((x, y) => Canvas.Disc(x, y, 64, 64, 14), (x, y) => Rgb(0xFFE6A8));
            save(dir + "glow", c);
        }

        // A straw sleeper: a bundle of straw with a drowsy face; it burns when woken by touch.
        {
            var c = new Canvas(100, 160);
            var straw = Rgb(0xE2B75A);
            c.Fill((x, y) => Canvas.Box(x, y, 14, 40, 86, 156, 26), (x, y) => Shade(straw, 0.92f + 0.1f * MathF.Sin(x * 0.9f)));
            c.Fill((x, y) => Canvas.Disc(x, y, 50, 36, 26), (x, y) => Shade(straw, 1.05f));
            for (int i = 0; i < 9; i++)
            {
                float sx = 18 + i * 8;
                c.Fill((x, y) => Math.Abs(x - sx - (y - 60) * 0.05f) < 1f && y > 60 && y < 150 ? 1f : 0f, (x, y) => Rgb(0xA87E30), 0.7f);
            }
            c.Fill((x, y) => Canvas.Box(x, y, 14, 92, 86, 100, 3), (x, y) => Rgb(0x7A4A22));
            foreach (var ex in new[] { 40f, 60f })
                c.Fill((x, y) => Canvas.Box(x, y, ex - 6, 36, ex + 6, 39, 1.5f), (x, y) => Rgb(0x3A2410));
            c.Fill((x, y) => Canvas.Disc(x, y, 76, 12, 5) + Canvas.Disc(x, y, 86, 4, 3), (x, y) => Rgb(0xF3E9C6), 0.7f);
            save(dir + "straw", c);
        }

        // A glowing ember for the air, soft at its edge.
        {
            var c = new Canvas(16, 16);
            c.Fill((x, y) => { float dx = x - 8, dy = y - 8; return Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) / 7.5f, 0f, 1f); }, (x, y) => Rgb(0xFFB25A));
            save(dir + "ember", c);
        }

        // The way out: a lit mill door in a stone frame.
        {
            var c = new Canvas(128, 256);
            c.Fill((x, y) => Canvas.Box(x, y, 4, 20, 124, 256, 50), (x, y) => Rgb(0x5A4A44));
            c.Fill((x, y) => Canvas.Box(x, y, 20, 40, 108, 256, 40), (x, y) => { float t = (y - 40) / 216f; return (1f, 0.78f - 0.2f * t, 0.45f - 0.2f * t); });
            save(dir + "door", c);
        }

        // The mill's stone wall above its doorway: courses of blocks, repeating top to bottom and side to side.
        {
            var c = new Canvas(128, 256);
            c.Fill((x, y) => 1f, (x, y) => Rgb(0x2E2226));
            for (int row = 0; row < 8; row++)
                for (int k = -1; k < 3; k++)
                {
                    float x0 = k * 64 + (row % 2) * 32, y0 = row * 32;
                    c.Fill((x, y) => Canvas.Box(x, y, x0 + 2, y0 + 2, x0 + 62, y0 + 30, 4), (x, y) => Shade(Rgb(0x4E3C3C), 1f + 0.1f * MathF.Sin(row * 1.7f + k)));
                }
            save(dir + "wall", c);
        }

        // The doorway under the mill wall: an oak lintel with iron bands, and the two posts it rests on, so the
        // wall stands on its frame once the straw in the doorway has burnt away.
        {
            var c = new Canvas(424, 36);
            c.Fill((x, y) => Canvas.Box(x, y, 1, 1, 423, 35, 5), (x, y) => { float t = y / 35f; return Shade(Rgb(0x6A4630), 1.15f - 0.35f * t); });
            foreach (var bx in new[] { 40f, 212f, 384f })
                c.Fill((x, y) => Canvas.Box(x, y, bx - 5, 1, bx + 5, 35, 1), (x, y) => Rgb(0x2A2024));
            save(dir + "lintel", c);
        }
        {
            var c = new Canvas(28, 160);
            c.Fill((x, y) => Canvas.Box(x, y, 2, 0, 26, 160, 3), (x, y) => { float t = x / 27f; return Shade(Rgb(0x5A3C2A), 1.1f - 0.3f * t); });
            c.Fill((x, y) => Canvas.Box(x, y, 2, 150, 26, 160, 1), (x, y) => Rgb(0x2A2024));
            save(dir + "jamb", c);
        }

        // A standing lantern post for the check points and the story sign.
        {
            var c = new Canvas(64, 160);
            c.Fill((x, y) => Canvas.Box(x, y, 28, 40, 36, 160, 2), (x, y) => Rgb(0x2E2020));
            c.Fill((x, y) => Canvas.Disc(x, y, 32, 30, 26), (x, y) => Rgb(0xFF9A4A), 0.3f);
            c.Fill((x, y) => Canvas.Box(x, y, 20, 14, 44, 46, 6), (x, y) => Rgb(0xFFC070));
            c.Fill((x, y) => Canvas.Box(x, y, 18, 10, 46, 16, 3), (x, y) => Rgb(0x2E2020));
            save(dir + "lamp", c);
        }
    }
}
