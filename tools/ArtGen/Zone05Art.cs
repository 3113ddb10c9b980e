namespace Waketrail.Tools.ArtGen;

/// <summary>
/// Zone05, the lantern village: deep blue night, warm lantern light. Three background depths (far rooftops, the
/// houses with lit windows, near fences under strings of lanterns), a cobbled street over deep earth, the canal,
/// the lanterns to carry with their empty posts, the gate, the boat that hops the canal, the crate, the turning
/// footbridge, the dark archway that lights up, and the motes of lantern light in the air.
/// </summary>
internal static class Zone05Art
{
    private static (float, float, float) Rgb(int hex) => (((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    private static (float, float, float) Shade((float R, float G, float B) c, float k) => (c.R * k, c.G * k, c.B * k);

    private static float Periodic(float x, int width, float cycles, float phase) => MathF.Sin(x / width * MathF.Tau * cycles + phase);

    public static void Draw(Action<string, Canvas> save)
    {
        const string dir = "Zone05/";

        {
            var c = new Canvas(8, 256);
            c.Fill((x, y) => 1f, (x, y) => { float t = y / 255f; return (0.05f + 0.12f * t, 0.07f + 0.13f * t, 0.17f + 0.22f * t); });
            save(dir + "sky", c);
        }

        // Far: rooftops and a bell tower against the sky, a few tiny lit windows.
        {
            var c = new Canvas(1024, 512);
            var roof = Rgb(0x182040);
            c.Fill((x, y) =>
            {
                float u = x / 1024f * 12;
                int house = (int)u;
                float local = u - house;
                float h = 140 + 20 * MathF.Sin(house * 1.9f);
                return y > h - 30 * (1 - Math.Abs(local - 0.5f) * 2) ? 1f : 0f;
            }, (x, y) => roof);
            c.Fill((x, y) => Canvas.Box(x, y, 600, 50, 630, 256), (x, y) => roof);
            c.Fill((x, y) => y > 25 && y < 52 && Math.Abs(x - 615) < (y - 25) * 0.7f ? 1f : 0f, (x, y) => roof);
            for (int i = 0; i < 14; i++)
            {
                float wx = 30 + i * 73, wy = 175 + (i * 29 % 40);
                c.Fill((x, y) => Canvas.Box(x, y, wx, wy, wx + 6, wy + 8, 1), (x, y) => Rgb(0xF2B65A), 0.8f);
            }
            save(dir + "far", c);
        }

        // Middle: timber houses with warm windows.
        {
            var c = new Canvas(1024, 512);
            var wall = Rgb(0x262C52);
            c.Fill((x, y) =>
            {
                float u = x / 1024f * 6;
                int house = (int)u;
                float local = u - house;
                float h = 150 + 25 * MathF.Sin(house * 2.7f);
                return y > h - 55 * (1 - Math.Abs(local - 0.5f) * 2) ? 1f : 0f;
            }, (x, y) => wall);
            for (int i = 0; i < 12; i++)
            {
                float wx = 40 + i * 85, wy = 200 + (i * 41 % 45);
                c.Fill((x, y) => Canvas.Box(x, y, wx - 8, wy - 8, wx + 30, wy + 34, 10), (x, y) => Rgb(0xF2B65A), 0.15f);
                c.Fill((x, y) => Canvas.Box(x, y, wx, wy, wx + 22, wy + 26, 3), (x, y) => Rgb(i % 4 == 1 ? 0x3A4070 : 0xF5C36A), 0.95f);
            }
            save(dir + "mid", c);
        }

        // Near: a fence with strings of small lanterns swinging between its posts.
        {
            var c = new Canvas(1024, 512);
            var wood = Rgb(0x33305A);
            c.Fill((x, y) => y > 196 + 4 * Periodic(x, 1024, 4, 0) ? 1f : 0f, (x, y) => wood);
            for (int i = 0; i < 8; i++)
            {
                float px = 64 + i * 128;
                c.Fill((x, y) => Canvas.Box(x, y, px - 6, 60, px + 6, 256, 2), (x, y) => wood);
            }
            for (int i = 0; i < 8; i++)
            {
                float x0 = 64 + i * 128;
                c.Fill((x, y) =>
                {
                    float t = (x - x0) / 128f;
                    if (t < 0 || t > 1) return 0f;
                    float sag = 66 + 30 * MathF.Sin(t * MathF.PI);
                    return Math.Abs(y - sag) < 1.2f ? 1f : 0f;
                }, (x, y) => wood);
                for (int k = 1; k < 4; k++)
                {
                    float lx = x0 + k * 32, ly = 66 + 30 * MathF.Sin(k / 4f * MathF.PI) + 8;
                    c.Fill((x, y) => Canvas.Disc(x, y, lx, ly, 12), (x, y) => Rgb(0xFFC46A), 0.2f);
                    c.Fill((x, y) => Canvas.Box(x, y, lx - 4, ly - 5, lx + 4, ly + 6, 3), (x, y) => Rgb((i + k) % 3 == 0 ? 0xFF8A5A : 0xFFD27A));
                }
            }
            save(dir + "near", c);
        }

        // Ground: a cobbled street with a kerb of pale stone.
        {
            var c = new Canvas(256, 128);
            c.Fill((x, y) => 1f, (x, y) => Rgb(0x2E2C44));
            for (int row = 0; row < 4; row++)
                for (int k = -1; k < 9; k++)
                {
                    float x0 = k * 32 + (row % 2) * 16, y0 = 22 + row * 26;
                    float tone = 0.9f + 0.12f * MathF.Sin(k * 2.1f + row * 1.3f);
                    c.Fill((x, y) => Math.Max(Canvas.Box(x, y, x0 + 2, y0, x0 + 30, y0 + 23, 8), Canvas.Box(x - 256, y, x0 + 2, y0, x0 + 30, y0 + 23, 8)),
                        (x, y) => Shade(Rgb(0x5E5A78), tone * (1f - row * 0.12f)));
                }
            c.Fill((x, y) => y < 18 ? 1f : 0f, (x, y) => Shade(Rgb(0x9A94B4), 1f + 0.05f * Periodic(x, 256, 8, 0)));
            c.Fill((x, y) => y < 4 ? 1f : 0f, (x, y) => Rgb(0xC8C0DA));
            for (int k = 0; k < 4; k++)
                c.Fill((x, y) => Math.Abs(x - (k * 64 + 1)) < 1.2f && y < 18 ? 1f : 0f, (x, y) => Rgb(0x4A4664));
            save(dir + "ground", c);
        }

        {
            var c = new Canvas(256, 512);
            c.Fill((x, y) => 1f, (x, y) => { float t = y / 512f; float n = 0.015f * Periodic(x, 256, 5, y * 0.05f); return (0.13f - 0.05f * t + n, 0.12f - 0.05f * t + n, 0.20f - 0.07f * t + n); });
            for (int i = 0; i < 10; i++)
            {
                float sx = 18 + i * 24.1f, sy = 40 + (i * 89 % 430);
                c.Fill((x, y) => Canvas.Disc(x, y, sx, sy, 5 + i % 4), (x, y) => Rgb(0x1C1A2C), 0.8f);
            }
            save(dir + "deep", c);
        }

        // The canal: dark water with the lanterns' reflections, deeper below.
        {
            var c = new Canvas(256, 512);
            c.Fill((x, y) => 1f, (x, y) => { float t = y / 512f; return (0.04f + 0.02f * t, 0.07f + 0.02f * t, 0.16f - 0.04f * t); });
            c.Fill((x, y) => y > 90 && y < 96 ? 1f : 0f, (x, y) => Rgb(0x3A4C8A), 0.7f);
            for (int i = 0; i < 7; i++)
            {
                float gx = 10 + i * 36, gy = 100 + (i * 31 % 60);
                c.Fill((x, y) => Canvas.Box(x, y, gx, gy, gx + 18, gy + 2, 1), (x, y) => Rgb(0xF5C36A), 0.45f);
            }
            save(dir + "canal", c);
        }

        // The lantern to carry: a brass frame round a bright flame, glowing.
        {
            var c = new Canvas(64, 80);
            c.Fill((x, y) => Canvas.Disc(x, y, 32, 44, 30), (x, y) => Rgb(0xFFC46A), 0.3f);
            c.Fill((x, y) => Canvas.Box(x, y, 18, 24, 46, 66, 6), (x, y) => Rgb(0x8A6A2A));
            c.Fill((x, y) => Canvas.Box(x, y, 22, 28, 42, 62, 4), (x, y) => Rgb(0xFFE6A0));
            c.Fill((x, y) => Canvas.Disc(x, y, 32, 47, 6), (x, y) => Rgb(0xFF9A3A));
            c.Fill((x, y) => Canvas.Box(x, y, 24, 16, 40, 24, 3), (x, y) => Rgb(0x8A6A2A));
            c.Fill((x, y) => Math.Abs(Canvas.Disc(x, y, 32, 14, 6) - 0.5f) < 0.5f && Canvas.Disc(x, y, 32, 14, 4) < 1 ? Canvas.Disc(x, y, 32, 14, 6) : 0f, (x, y) => Rgb(0x8A6A2A));
            save(dir + "lantern", c);
        }

        // An empty lantern post: a dark pole with a bracket and a hook waiting for a light.
        {
            var c = new Canvas(96, 256);
            c.Fill((x, y) => Canvas.Box(x, y, 10, 40, 18, 256, 2), (x, y) => Rgb(0x1E1C30));
            c.Fill((x, y) => Canvas.Box(x, y, 10, 40, 74, 48, 3), (x, y) => Rgb(0x1E1C30));
            c.Fill((x, y) => Canvas.Box(x, y, 68, 46, 72, 62, 1), (x, y) => Rgb(0x6A6488));
            c.Fill((x, y) => Canvas.Box(x, y, 4, 240, 24, 256, 2), (x, y) => Rgb(0x1E1C30));
            save(dir + "post", c);
        }

        // Warm light, soft to its edge: round lanterns and lit posts.
        {
            var c = new Canvas(256, 256);
            c.Fill((x, y) => { float dx = x - 128, dy = y - 128; float r = MathF.Sqrt(dx * dx + dy * dy); float t = Math.Clamp(1f - r / 126f, 0f, 1f); return t * t; },
                (x, y) => Rgb(0xFFC46A), 0.7f);
            save(dir + "glow", c);
        }

        // The gate: planks in a frame, barred; the wall above it is stone.
        {
            var c = new Canvas(128, 256);
            c.Fill((x, y) => Canvas.Box(x, y, 8, 4, 120, 256, 10), (x, y) => Rgb(0x5A3E30));
            for (int k = 0; k < 5; k++)
                c.Fill((x, y) => Math.Abs(x - (20 + k * 22)) < 1.2f && y > 8 ? 1f : 0f, (x, y) => Rgb(0x3A2820));
            foreach (var by in new[] { 60f, 180f })
                c.Fill((x, y) => Canvas.Box(x, y, 8, by, 120, by + 14, 3), (x, y) => Rgb(0x2A2A3A));
            save(dir + "gate", c);
        }
        {
            var c = new Canvas(128, 256);
            c.Fill((x, y) => 1f, (x, y) => Rgb(0x24223A));
            for (int row = 0; row < 8; row++)
                for (int k = -1; k < 3; k++)
                {
                    float x0 = k * 64 + (row % 2) * 32, y0 = row * 32;
                    c.Fill((x, y) => Canvas.Box(x, y, x0 + 2, y0 + 2, x0 + 62, y0 + 30, 5), (x, y) => Shade(Rgb(0x44426A), 1f + 0.1f * MathF.Sin(row * 2.3f + k)));
                }
            save(dir + "wall", c);
        }

        // The boat that hops the canal: a little punt with a lantern on its prow.
        {
            var c = new Canvas(256, 80);
            c.Fill((x, y) => y > 40 && y < 76 && Math.Abs(x - 128) < 126 - (y - 40) * 1.1f ? 1f : 0f, (x, y) => Rgb(0x6A4A36));
            c.Fill((x, y) => Canvas.Box(x, y, 4, 36, 252, 46, 4), (x, y) => Rgb(0xA07650));
            c.Fill((x, y) => Canvas.Box(x, y, 226, 6, 232, 40, 1), (x, y) => Rgb(0x2A2030));
            c.Fill((x, y) => Canvas.Disc(x, y, 229, 12, 14), (x, y) => Rgb(0xFFC46A), 0.35f);
            c.Fill((x, y) => Canvas.Box(x, y, 224, 6, 234, 18, 3), (x, y) => Rgb(0xFFE0A0));
            save(dir + "boat", c);
        }

        // A wide crate with a rope handle: something to push or pull into place.
        {
            var c = new Canvas(140, 100);
            c.Fill((x, y) => Canvas.Box(x, y, 2, 2, 138, 98, 6), (x, y) => Rgb(0x9A6E42));
            c.Fill((x, y) => Canvas.Box(x, y, 10, 10, 130, 90, 3), (x, y) => Rgb(0x7A5232));
            c.Fill((x, y) => Math.Abs((x - 10) * 0.667f - (y - 10)) < 5 && x > 10 && x < 130 ? 1f : 0f, (x, y) => Rgb(0x9A6E42));
            c.Fill((x, y) => Math.Abs(Canvas.Disc(x, y, 70, 20, 12) - 0.5f) < 0.5f && y < 20 && Canvas.Disc(x, y, 70, 20, 8) < 1 ? Canvas.Disc(x, y, 70, 20, 12) : 0f, (x, y) => Rgb(0xE8D8A0));
            save(dir + "crate", c);
        }

        // The footbridge that turns on its pivot, and the plate that turns it.
        {
            var c = new Canvas(256, 36);
            c.Fill((x, y) => Canvas.Box(x, y, 1, 2, 255, 34, 8), (x, y) => Rgb(0x6A5A8A));
            c.Fill((x, y) => Canvas.Box(x, y, 1, 2, 255, 12, 6), (x, y) => Rgb(0x9A8ABA));
            c.Fill((x, y) => Canvas.Disc(x, y, 128, 18, 8), (x, y) => Rgb(0xFFC46A));
            save(dir + "bridge", c);
        }
        {
            var c = new Canvas(128, 40);
            c.Fill((x, y) => Canvas.Box(x, y, 4, 6, 124, 40, 12), (x, y) => Rgb(0xFFC46A), 0.35f);
            c.Fill((x, y) => Canvas.Box(x, y, 12, 18, 116, 36, 6), (x, y) => Rgb(0xFFD890));
            c.Fill((x, y) => Canvas.Box(x, y, 16, 20, 112, 34, 5), (x, y) => Rgb(0x3A3858));
            save(dir + "plate", c);
        }

        // The way out: a stone archway, dark until its lantern is hung, then lit from within.
        {
            var c = new Canvas(160, 280);
            c.Fill((x, y) => Canvas.Box(x, y, 4, 20, 156, 280, 70), (x, y) => Rgb(0x4A4670));
            c.Fill((x, y) => Canvas.Box(x, y, 24, 40, 136, 280, 56), (x, y) => Rgb(0x0C0C18));
            save(dir + "arch", c);
        }
        {
            var c = new Canvas(160, 280);
            c.Fill((x, y) => Canvas.Box(x, y, 24, 40, 136, 280, 56), (x, y) => { float t = (y - 40) / 240f; return (1f, 0.86f - 0.2f * t, 0.55f - 0.25f * t); });
            save(dir + "arch_lit", c);
        }

        // A beam with a hook, from which the high lantern hangs.
        {
            var c = new Canvas(200, 40);
            c.Fill((x, y) => Canvas.Box(x, y, 0, 4, 200, 26, 4), (x, y) => Rgb(0x3A3050));
            c.Fill((x, y) => Canvas.Box(x, y, 96, 26, 104, 40, 1), (x, y) => Rgb(0x8A84A8));
            save(dir + "beam", c);
        }

        // A mote of lantern light drifting in the air.
        {
            var c = new Canvas(16, 16);
            c.Fill((x, y) => { float dx = x - 8, dy = y - 8; float t = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) / 7.5f, 0f, 1f); return t * t; }, (x, y) => Rgb(0xFFD890));
            save(dir + "mote", c);
        }

        // A lamp post for the check points and the story sign, lit.
        {
            var c = new Canvas(64, 160);
            c.Fill((x, y) => Canvas.Box(x, y, 28, 40, 36, 160, 2), (x, y) => Rgb(0x1E1C30));
            c.Fill((x, y) => Canvas.Disc(x, y, 32, 30, 28), (x, y) => Rgb(0xFFC46A), 0.3f);
            c.Fill((x, y) => Canvas.Box(x, y, 20, 14, 44, 46, 8), (x, y) => Rgb(0xFFE0A0));
            c.Fill((x, y) => Canvas.Box(x, y, 18, 10, 46, 16, 3), (x, y) => Rgb(0x1E1C30));
            save(dir + "lamp", c);
        }

        // The gate's stone frame: two posts and a lintel under the wall, so the wall still stands on something
        // once the gate has opened.
        {
            var c = new Canvas(24, 256);
            c.Fill((x, y) => Canvas.Box(x, y, 1, 0, 23, 256, 3), (x, y) => Shade(Rgb(0x5E5A78), 1.05f - 0.35f * x / 23f));
            for (int k = 1; k < 4; k++)
                c.Fill((x, y) => Math.Abs(y - k * 64) < 1.2f && x > 1 && x < 23 ? 1f : 0f, (x, y) => Rgb(0x2E2C44));
            save(dir + "jamb", c);
        }
        {
            var c = new Canvas(152, 28);
            c.Fill((x, y) => Canvas.Box(x, y, 1, 1, 151, 27, 4), (x, y) => Shade(Rgb(0x6E6A8A), 1.1f - 0.4f * y / 27f));
            save(dir + "lintel", c);
        }
    }
}
