using static Waketrail.Tools.ArtGen.ZoneArtKit;

namespace Waketrail.Tools.ArtGen;

/// <summary>
/// Zone02, the misty orchard by night: sage and plum in the distance under a pale lilac mist, warm apricot
/// lights on everything the player can touch, and the wisp's cold blue-white.
/// </summary>
internal static class Zone02Art
{
    private static readonly (float, float, float) SkyTop = Hex(0x1C1F38), SkyLow = Hex(0x6D6A8C), Mist = Hex(0xB9B4CF);
    private static readonly (float, float, float) FarHill = Hex(0x565A78), MidHill = Hex(0x343C4E), Trunk = Hex(0x2A2430);
    private static readonly (float, float, float) Leaf = Hex(0x4F6B5A), LeafLit = Hex(0x6F8F72), Blossom = Hex(0xE7C3D2);
    private static readonly (float, float, float) Moss = Hex(0x6F9A63), MossLit = Hex(0x93BC7C), Soil = Hex(0x3D2F33), SoilDeep = Hex(0x2A2126);
    private static readonly (float, float, float) Apricot = Hex(0xFFC88A), ApricotHot = Hex(0xFFE6B8), Wood = Hex(0x6B4A3A), WoodDark = Hex(0x3E2A24);
    private static readonly (float, float, float) Wisp = Hex(0xCFEFFF);

    public static void Draw(string root)
    {
        string dir = "Zone02/";

        // Sky: one soft gradient with a veiled moon, drawn small and seen far away.
        {
            var c = new Canvas(256, 256);
            Gradient(c, SkyTop, SkyLow);
            Glow(c, 170, 70, 40, Hex(0xE9E4F6), 0.5f);
            c.Fill((x, y) => SoftDisc(x, y, 170, 70, 9, 2.5f), (x, y) => Hex(0xF4F0FA), 0.9f);
            Store(root, dir + "sky", c, 1.2f);
        }

        // Far: rolling hills with rows of little orchard crowns, close to the mist in value.
        {
            const int w = 1024, h = 512;
            var c = new Canvas(w, h);
            Func<float, float> ridge = x => 190 + Periodic(x, w, (1, 38, 0.4f), (3, 18, 1.9f), (7, 7, 0.2f));
            Skyline(c, ridge, (x, y) => Mix(FarHill, Mist, 0.35f - (y - 190) / 900f));
            for (int row = 0; row < 3; row++)
                for (int i = 0; i < 40; i++)
                {
                    float tx = (i + 0.5f * row) * w / 40f, ty = ridge(tx) + 14 + row * 26;
                    float r = 8 - row * 1.5f;
                    c.Fill((x, y) => SoftDisc(x, y, tx, ty, r, 3f), (x, y) => Mix(FarHill, Leaf, 0.15f), 0.35f);
                }
            Store(root, dir + "far", c, 20f);
        }

        // Middle: orchard trees, trunks and round crowns with a few blossoms, over a dark bank.
        {
            const int w = 1024, h = 512;
            var c = new Canvas(w, h);
            Func<float, float> bank = x => 330 + Periodic(x, w, (2, 14, 0.7f), (5, 6, 2.2f));
            // Each tree is drawn a tile's width to either side as well: crowns that cross an edge of the tile
            // come in again at the other, so tiles side by side meet without a cut.
            for (int i = 0; i < 18; i++)
            {
                int t = i % 6;
                float tx = 80 + t * w / 6f + 30 * MathF.Sin(t * 2.1f) + (i / 6 - 1) * w, baseY = bank(tx) + 6, top = baseY - 150 - 30 * Hash(t, 1);
                c.Fill((x, y) => Canvas.Box(x, y, tx - 7, top + 40, tx + 7, baseY, 3), (x, y) => Trunk);
                c.Fill((x, y) => Canvas.Box(x, y, tx - 40, top + 70, tx - 4, top + 78, 3), (x, y) => Trunk);
                for (int k = 0; k < 7; k++)
                {
                    float cx = tx + (Hash(t, k) - 0.5f) * 110, cy = top + 30 + (Hash(k, t) - 0.5f) * 60, r = 34 + 16 * Hash(t + k, 3);
                    c.Fill((x, y) => SoftDisc(x, y, cx, cy, r, 2f), (x, y) => Mix(LeafLit, Leaf, (y - cy + r) / (2 * r)));
                }
                for (int k = 0; k < 10; k++)
                {
                    float bx = tx + (Hash(t, k + 9) - 0.5f) * 120, by = top + 20 + Hash(k + 9, t) * 70;
                    c.Fill((x, y) => SoftDisc(x, y, bx, by, 3.5f, 1f), (x, y) => Blossom, 0.85f);
                }
            }
            Skyline(c, bank, (x, y) => Mix(MidHill, SoilDeep, (y - 330) / 180f));
            Store(root, dir + "mid", c, 32f);
        }

        // Near: hedges and grass tufts just behind the path.
        {
            const int w = 1024, h = 256;
            var c = new Canvas(w, h);
            Func<float, float> hedge = x => 110 + Periodic(x, w, (3, 22, 0.3f), (8, 9, 1.1f), (17, 4, 0.5f));
            Skyline(c, hedge, (x, y) => Mix(Hex(0x3E5A47), Hex(0x1F2A25), (y - 90) / 140f));
            for (int i = 0; i < 60; i++)
            {
                float gx = i * w / 60f + 5 * Hash(i, 2), gy = hedge(gx) + 4;
                c.Fill((x, y) => MathF.Abs(x - gx) < 2.2f - (gy - y) * 0.08f && y < gy && y > gy - 26 ? 1f : 0f, (x, y) => Hex(0x557A5C));
            }
            Store(root, dir + "near", c, 64f);
        }

        // A band of mist, soft above and below, repeating across its width.
        {
            const int w = 1024, h = 160;
            var c = new Canvas(w, h);
            c.Fill((x, y) =>
            {
                float mid = 80 + Periodic(x, w, (2, 16, 0.5f), (5, 8, 2f));
                float d = MathF.Abs(y - mid) / 70f;
                float n = 0.6f + 0.4f * Noise(x / 64f, y / 40f, w / 64);
                return d >= 1f ? 0f : (1f - d * d) * n;
            }, (x, y) => Mist, 0.55f);
            Store(root, dir + "mistband", c, 32f);
        }

        // A puff of mist for the drifting particles.
        {
            var c = new Canvas(64, 64);
            Glow(c, 32, 32, 31, Mist, 0.9f);
            Store(root, dir + "puff", c, 64f);
        }

        // Ground: moss over plum-dark soil with fallen petals; and the deep soil beneath, both seamless side by side.
        {
            var c = new Canvas(256, 128);
            c.Fill((x, y) => 1f, (x, y) => Mix(Soil, SoilDeep, y / 100f + 0.15f * (Noise(x / 16f, y / 16f, 16) - 0.5f)));
            c.Fill((x, y) => y < 20 + Periodic(x, 256, (2, 3, 0.3f), (5, 2, 1.7f)) ? 1f : 0f, (x, y) => Moss);
            c.Fill((x, y) => y < 8 + Periodic(x, 256, (3, 2, 0.9f)) ? 1f : 0f, (x, y) => MossLit);
            for (int i = 0; i < 9; i++)
            {
                float px = 14 + i * 28.4f, py = 5 + 10 * Hash(i, 5);
                c.Fill((x, y) => SoftDisc(x, y, px, py, 2.2f, 1f), (x, y) => Blossom, 0.9f);
            }
            for (int i = 0; i < 10; i++)
            {
                float sx = 12 + i * 25.6f, sy = 50 + 60 * Hash(i, 7);
                c.Fill((x, y) => SoftDisc(x, y, sx, sy, 3 + 3 * Hash(7, i), 1f), (x, y) => Hex(0x54424A), 0.8f);
            }
            Store(root, dir + "ground", c);
        }
        {
            var c = new Canvas(256, 256);
            c.Fill((x, y) => 1f, (x, y) => Mix(SoilDeep, Hex(0x1E181C), 0.35f * Noise(x / 32f, y / 32f, 8)));
            for (int i = 0; i < 14; i++)
            {
                float sx = 9 + i * 18.3f, sy = 10 + 236 * Hash(i, 11);
                c.Fill((x, y) => SoftDisc(x, y, sx, sy, 4 + 4 * Hash(11, i), 1f), (x, y) => Hex(0x3A2E34), 0.9f);
            }
            Store(root, dir + "deep", c);
        }

        // The drop between two banks: mist at the top, darkness below, seamless downwards.
        {
            var c = new Canvas(128, 512);
            c.Fill((x, y) => 1f, (x, y) => Mix(Hex(0x3E3C58), Hex(0x050408), MathF.Pow(y / 511f, 0.5f)));
            Store(root, dir + "drop", c);
        }

        // Everything that can be touched glows apricot.
        // The orchard gate: pickets between two posts, braced, too tall to jump.
        {
            var c = new Canvas(140, 250);
            c.Fill((x, y) => Canvas.Box(x, y, 4, 0, 20, 250, 4) + Canvas.Box(x, y, 120, 0, 136, 250, 4), (x, y) => WoodDark);
            for (int i = 0; i < 5; i++)
            {
                float px = 28 + i * 19;
                c.Fill((x, y) => y > 18 + MathF.Abs(x - px - 6) * 1.2f && y < 240 && MathF.Abs(x - px - 6) < 7 ? 1f : 0f, (x, y) => Wood);
            }
            c.Fill((x, y) => Canvas.Box(x, y, 12, 60, 128, 74, 4) + Canvas.Box(x, y, 12, 180, 128, 194, 4), (x, y) => Mix(Wood, WoodDark, 0.3f));
            c.Fill((x, y) => MathF.Abs((x - 20) - (194 - y) * 0.86f) < 6 && y > 70 && y < 190 ? 1f : 0f, (x, y) => Mix(Wood, WoodDark, 0.3f));
            Store(root, dir + "gate", c);
        }
        // A tree stump at the edge of a drop: something to stand against under a bell.
        {
            var c = new Canvas(90, 64);
            c.Fill((x, y) => Canvas.Box(x, y, 8, 10, 82, 64, 6) + Canvas.Box(x, y, 0, 50, 90, 64, 4), (x, y) => Mix(Wood, WoodDark, y / 64f));
            c.Fill((x, y) => Canvas.Box(x, y, 8, 6, 82, 16, 5), (x, y) => Hex(0xB8906E));
            c.Fill((x, y) => Canvas.Box(x, y, 20, 9, 70, 13, 2), (x, y) => Hex(0x8C6650));
            Store(root, dir + "stump", c);
        }
        // A hanging lantern-bell: a warm glass bell in a halo, on a short cord.
        {
            var c = new Canvas(120, 140);
            Glow(c, 60, 80, 58, Apricot, 0.55f);
            c.Fill((x, y) => Canvas.Box(x, y, 58, 0, 62, 50, 1), (x, y) => WoodDark);
            c.Fill((x, y) => y > 48 && y < 104 && MathF.Abs(x - 60) < 8 + (y - 48) * 0.42f ? 1f : 0f, (x, y) => Mix(ApricotHot, Apricot, (y - 48) / 56f));
            c.Fill((x, y) => Canvas.Box(x, y, 34, 100, 86, 108, 3), (x, y) => Hex(0xC98A4E));
            c.Fill((x, y) => SoftDisc(x, y, 60, 112, 5, 1f), (x, y) => ApricotHot);
            Store(root, dir + "bell", c);
        }
        // The bridge: a long bough laid flat, with a glowing knot at each end.
        {
            var c = new Canvas(660, 52);
            c.Fill((x, y) => Canvas.Box(x, y, 4, 10, 656, 46, 14), (x, y) => Mix(Wood, WoodDark, (y - 10) / 36f));
            c.Fill((x, y) => Canvas.Box(x, y, 16, 12, 644, 20, 4), (x, y) => Hex(0x8C6650));
            foreach (var kx in new[] { 26f, 634f })
                c.Fill((x, y) => SoftDisc(x, y, kx, 28, 7, 1.5f), (x, y) => Apricot, 0.9f);
            Store(root, dir + "bridge", c);
        }
        // The mist wall: a tall curtain of brambles in mist, glowing faintly where it may be touched.
        {
            var c = new Canvas(140, 480);
            c.Fill((x, y) =>
            {
                float edge = 16 + 8 * MathF.Sin(y * 0.05f) + 5 * MathF.Sin(y * 0.13f + 1);
                // Its top thins out into the mist instead of ending in a straight cut.
                return Math.Clamp(MathF.Min(x - edge, 140 - edge - x) / 10f, 0f, 1f) * Math.Clamp((y - 6 * MathF.Sin(x * 0.09f)) / 56f, 0f, 1f);
            }, (x, y) => Mix(Hex(0x8D86A8), Hex(0x5B5474), Noise(x / 18f, y / 18f, 8)), 0.95f);
            for (int i = 0; i < 18; i++)
            {
                float bx = 30 + 80 * Hash(i, 3), by = 20 + i * 25;
                c.Fill((x, y) => MathF.Abs((y - by) - (x - bx) * 0.6f) < 2.2f && MathF.Abs(x - bx) < 26 ? 1f : 0f, (x, y) => Hex(0x3A3046));
            }
            Glow(c, 70, 240, 60, Apricot, 0.35f);
            Store(root, dir + "wall", c);
        }
        // Stepping stones that appear over the second drop: mossy slabs with a warm underside.
        {
            var c = new Canvas(300, 60);
            Glow(c, 150, 50, 130, Apricot, 0.25f);
            c.Fill((x, y) => Canvas.Box(x, y, 4, 8, 296, 50, 12), (x, y) => Mix(Hex(0x7A7388), Hex(0x4A4458), (y - 8) / 42f));
            c.Fill((x, y) => Canvas.Box(x, y, 6, 6, 294, 16, 6), (x, y) => Moss);
            Store(root, dir + "stone", c);
        }
        // A tall lantern on a post: the check points, and the switch that calls the stones.
        {
            var c = new Canvas(80, 200);
            c.Fill((x, y) => Canvas.Box(x, y, 36, 50, 44, 200, 2), (x, y) => WoodDark);
            Glow(c, 40, 36, 38, Apricot, 0.45f);
            c.Fill((x, y) => Canvas.Box(x, y, 28, 20, 52, 54, 6), (x, y) => ApricotHot);
            c.Fill((x, y) => Canvas.Box(x, y, 24, 14, 56, 20, 2) + Canvas.Box(x, y, 24, 54, 56, 60, 2), (x, y) => WoodDark);
            Store(root, dir + "lamp", c);
        }
        // The wisp: a small cold light.
        {
            var c = new Canvas(64, 64);
            Glow(c, 32, 32, 31, Wisp, 0.8f);
            c.Fill((x, y) => SoftDisc(x, y, 32, 32, 7, 2f), (x, y) => Hex(0xFFFFFF));
            Store(root, dir + "wisp", c);
        }
        // A signpost with a little lamp.
        {
            var c = new Canvas(120, 160);
            c.Fill((x, y) => Canvas.Box(x, y, 55, 40, 65, 160, 2), (x, y) => WoodDark);
            c.Fill((x, y) => Canvas.Box(x, y, 10, 30, 110, 70, 6), (x, y) => Wood);
            c.Fill((x, y) => Canvas.Box(x, y, 18, 44, 100, 48, 2) + Canvas.Box(x, y, 18, 54, 84, 58, 2), (x, y) => Hex(0xD9C2A6));
            Store(root, dir + "sign", c);
        }
        // The way out: two trees bowed into an arch, light between them.
        {
            var c = new Canvas(240, 360);
            Glow(c, 120, 230, 120, Hex(0xDCEBFF), 0.6f);
            c.Fill((x, y) =>
            {
                float left = MathF.Abs(x - (30 + MathF.Pow(MathF.Max(0, 200 - y) / 200f, 2) * 70)) < 12 && y > 40 ? 1f : 0f;
                float right = MathF.Abs(x - (210 - MathF.Pow(MathF.Max(0, 200 - y) / 200f, 2) * 70)) < 12 && y > 40 ? 1f : 0f;
                return MathF.Max(left, right);
            }, (x, y) => Trunk);
            for (int k = 0; k < 9; k++)
            {
                float cx = 40 + k * 20, cy = 50 + 25 * MathF.Sin(k * 0.8f), r = 26 + 6 * Hash(k, 4);
                c.Fill((x, y) => SoftDisc(x, y, cx, cy, r, 2f), (x, y) => Mix(LeafLit, Leaf, (y - cy + r) / (2 * r)));
            }
            Store(root, dir + "arch", c);
        }
    }
}
