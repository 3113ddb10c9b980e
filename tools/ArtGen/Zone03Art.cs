using static Waketrail.Tools.ArtGen.ZoneArtKit;

namespace Waketrail.Tools.ArtGen;

/// <summary>
/// Zone03, the quarry at night: slate and indigo cliffs under a hard moon, ochre sandstone ledges, dust in the
/// air, and amber lamplight on everything the player can take hold of (handles, the signal lamp, the slab).
/// </summary>
internal static class Zone03Art
{
    private static readonly (float, float, float) SkyTop = Hex(0x0D1222), SkyLow = Hex(0x2E3A56), Haze = Hex(0x59607A);
    private static readonly (float, float, float) FarCliff = Hex(0x2A3148), MidCliff = Hex(0x3A3A46), MidLit = Hex(0x575566);
    private static readonly (float, float, float) Sand = Hex(0xB58D58), SandLit = Hex(0xD2AD72), Stone = Hex(0x6E5A45), StoneDeep = Hex(0x3A3029);
    private static readonly (float, float, float) Amber = Hex(0xFFB347), AmberHot = Hex(0xFFE0A0), Wood = Hex(0x7A5636), WoodDark = Hex(0x402C1E);
    private static readonly (float, float, float) Iron = Hex(0x2B2A30), Dust = Hex(0xD9C9A6);

    public static void Draw(string root)
    {
        string dir = "Zone03/";

        // Sky: indigo to slate, a hard small moon with a faint ring.
        {
            var c = new Canvas(256, 256);
            Gradient(c, SkyTop, SkyLow);
            Glow(c, 60, 60, 30, Hex(0xC8D4F0), 0.35f);
            c.Fill((x, y) => SoftDisc(x, y, 60, 60, 7, 1.2f), (x, y) => Hex(0xF0F3FA));
            Store(root, dir + "sky", c, 1.2f);
        }

        // Far: stepped quarry cliffs, flat-topped benches cut into the hills.
        {
            const int w = 1024, h = 512;
            var c = new Canvas(w, h);
            Func<float, float> top = x =>
            {
                float t = 170 + Periodic(x, w, (1, 40, 0.2f), (2, 22, 1.3f));
                return MathF.Round(t / 24f) * 24f + Periodic(x, w, (9, 3, 0.4f));
            };
            Skyline(c, top, (x, y) => Mix(FarCliff, Haze, 0.35f - (y - 170) / 800f));
            // Stars above the cliffs, drawn at the density they are seen at.
            for (int i = 0; i < 70; i++)
            {
                float sx = 4 + 1016 * Hash(i, 1), sy = 4 + 140 * Hash(1, i);
                c.Fill((x, y) => SoftDisc(x, y, sx, sy, 0.9f + 0.6f * Hash(i, 2), 0.8f), (x, y) => Hex(0xDDE4F4), 0.4f + 0.5f * Hash(i, i));
            }
            // Moonlight on the benches' edges.
            c.Fill((x, y) => y > top(x) && y < top(x) + 4 ? 1f : 0f, (x, y) => Mix(FarCliff, Hex(0xB8C4E0), 0.5f), 0.7f);
            Store(root, dir + "far", c, 20f);
        }

        // Middle: terraces with timber scaffolds and an old crane.
        {
            const int w = 1024, h = 512;
            var c = new Canvas(w, h);
            Func<float, float> top = x => 280 + MathF.Round(Periodic(x, w, (2, 40, 0.5f), (5, 14, 2.1f)) / 20f) * 20f;
            for (int i = 0; i < 4; i++)
            {
                float sx = 120 + i * 256, baseY = top(sx);
                for (int k = 0; k < 4; k++)
                    c.Fill((x, y) => Canvas.Box(x, y, sx + k * 22, baseY - 120, sx + k * 22 + 5, baseY, 1), (x, y) => WoodDark);
                for (int k = 0; k < 4; k++)
                    c.Fill((x, y) => Canvas.Box(x, y, sx - 6, baseY - 120 + k * 32, sx + 76, baseY - 115 + k * 32, 1), (x, y) => WoodDark);
            }
            float cx = 700, cb = top(700);
            c.Fill((x, y) => Canvas.Box(x, y, cx - 6, cb - 230, cx + 6, cb, 2), (x, y) => Iron);
            c.Fill((x, y) => Canvas.Box(x, y, cx - 150, cb - 236, cx + 60, cb - 226, 2), (x, y) => Iron);
            c.Fill((x, y) => Canvas.Box(x, y, cx - 141, cb - 228, cx - 139, cb - 150, 1), (x, y) => Iron);
            Skyline(c, top, (x, y) => Mix(MidLit, MidCliff, (y - 260) / 120f));
            c.Fill((x, y) => y > top(x) + 140 ? 1f : 0f, (x, y) => Mix(MidCliff, StoneDeep, (y - 420) / 90f));
            for (int i = 0; i < 6; i++)
            {
                float lx = 60 + i * w / 6f, ly = top(lx) + 30;
                Glow(c, lx, ly, 18, Amber, 0.35f);
            }
            Store(root, dir + "mid", c, 32f);
        }

        // Near: rubble heaps and cut blocks just behind the ledges.
        {
            const int w = 1024, h = 256;
            var c = new Canvas(w, h);
            Func<float, float> heap = x => 120 + Periodic(x, w, (3, 26, 0.9f), (7, 10, 0.2f), (19, 4, 1.5f));
            Skyline(c, heap, (x, y) => Mix(Hex(0x5A4A3C), Hex(0x241E1A), (y - 100) / 140f));
            for (int i = 0; i < 9; i++)
            {
                float bx = 50 + i * w / 9f, by = heap(bx) - 10;
                c.Fill((x, y) => Canvas.Box(x, y, bx - 22, by - 26, bx + 22, by + 12, 4), (x, y) => Mix(Stone, StoneDeep, (y - by + 26) / 40f));
            }
            Store(root, dir + "near", c, 64f);
        }

        // A band of pale dust haze, soft above and below.
        {
            const int w = 1024, h = 128;
            var c = new Canvas(w, h);
            c.Fill((x, y) =>
            {
                float mid = 64 + Periodic(x, w, (1, 6, 0.5f), (3, 3, 1f));
                float d = MathF.Abs(y - mid) / 56f;
                return d >= 1f ? 0f : (1f - d * d) * (0.6f + 0.4f * Noise(x / 64f, y / 32f, 16));
            }, (x, y) => Haze, 0.3f);
            Store(root, dir + "haze", c, 32f);
        }

        // A mote of dust.
        {
            var c = new Canvas(32, 32);
            Glow(c, 16, 16, 15.5f, Dust, 1f);
            Store(root, dir + "mote", c, 64f);
        }

        // Ground: a sandstone ledge with tool marks; deep rock beneath; the drop into the pit.
        {
            var c = new Canvas(256, 128);
            c.Fill((x, y) => 1f, (x, y) => Mix(Stone, StoneDeep, y / 100f + 0.2f * (Noise(x / 16f, y / 12f, 16) - 0.5f)));
            c.Fill((x, y) => y < 22 + Periodic(x, 256, (2, 2, 0.3f), (7, 1.2f, 2f)) ? 1f : 0f, (x, y) => Sand);
            c.Fill((x, y) => y < 7 + Periodic(x, 256, (4, 1, 0.7f)) ? 1f : 0f, (x, y) => SandLit);
            for (int i = 0; i < 8; i++)
            {
                float mx = 16 + i * 32, my = 40 + 60 * Hash(i, 3);
                c.Fill((x, y) => MathF.Abs((x - mx) - (y - my) * 0.5f) < 1.4f && MathF.Abs(y - my) < 9 ? 1f : 0f, (x, y) => StoneDeep, 0.7f);
            }
            Store(root, dir + "ground", c);
        }
        {
            var c = new Canvas(256, 256);
            c.Fill((x, y) => 1f, (x, y) => Mix(StoneDeep, Hex(0x231C18), 0.4f * Noise(x / 32f, y / 32f, 8)));
            for (int k = 0; k < 4; k++)
            {
                float by = 32 + k * 64;
                c.Fill((x, y) => MathF.Abs(y - by - Periodic(x, 256, (1, 4, k))) < 1.2f ? 1f : 0f, (x, y) => Hex(0x1A1512), 0.8f);
            }
            Store(root, dir + "deep", c);
        }
        {
            var c = new Canvas(128, 512);
            c.Fill((x, y) => 1f, (x, y) => Mix(Hex(0x343A50), Hex(0x040406), MathF.Pow(y / 511f, 0.5f)));
            Store(root, dir + "drop", c);
        }

        // The crate: planks and iron corners, an amber handle on its side that asks to be grabbed.
        {
            var c = new Canvas(128, 128);
            c.Fill((x, y) => Canvas.Box(x, y, 2, 2, 126, 126, 6), (x, y) => Wood);
            for (int k = 0; k < 4; k++)
                c.Fill((x, y) => Canvas.Box(x, y, 6, 8 + k * 30, 122, 10 + k * 30, 1), (x, y) => WoodDark);
            c.Fill((x, y) => MathF.Abs((x - 64) - (y - 64)) < 5 && x > 8 && x < 120 ? 1f : 0f, (x, y) => Mix(Wood, WoodDark, 0.4f));
            foreach (var (px, py) in new[] { (10f, 10f), (118f, 10f), (10f, 118f), (118f, 118f) })
                c.Fill((x, y) => Canvas.Box(x, y, px - 8, py - 8, px + 8, py + 8, 2), (x, y) => Iron);
            Glow(c, 64, 64, 40, Amber, 0.5f);
            c.Fill((x, y) => Canvas.Disc(x, y, 64, 64, 16) - Canvas.Disc(x, y, 64, 64, 10), (x, y) => AmberHot);
            Store(root, dir + "crate", c);
        }
        // The bridge: a long timber deck with an amber grip in its middle, hung on ropes.
        {
            var c = new Canvas(560, 64);
            c.Fill((x, y) => Canvas.Box(x, y, 2, 20, 558, 50, 6), (x, y) => Mix(Wood, WoodDark, (y - 20) / 30f));
            for (int k = 0; k < 14; k++)
                c.Fill((x, y) => Canvas.Box(x, y, 4 + k * 40, 22, 6 + k * 40, 48, 1), (x, y) => WoodDark);
            Glow(c, 280, 32, 34, Amber, 0.6f);
            c.Fill((x, y) => Canvas.Box(x, y, 256, 4, 304, 26, 8) - Canvas.Box(x, y, 264, 10, 296, 26, 4), (x, y) => AmberHot);
            Store(root, dir + "bridge", c);
        }
        // The crane arm the bridge hangs from, and its ropes.
        {
            var c = new Canvas(600, 120);
            c.Fill((x, y) => Canvas.Box(x, y, 0, 10, 600, 26, 3), (x, y) => Iron);
            for (int k = 0; k < 15; k++)
                c.Fill((x, y) => MathF.Abs((x - k * 40) - (y - 26) * 1.2f) < 2 && y > 26 && y < 50 ? 1f : 0f, (x, y) => Iron);
            c.Fill((x, y) => Canvas.Box(x, y, 0, 48, 600, 54, 2), (x, y) => Iron);
            Store(root, dir + "crane", c);
        }
        {
            var c = new Canvas(8, 256);
            c.Fill((x, y) => Canvas.Box(x, y, 3, 0, 5, 256, 1), (x, y) => Hex(0x9A8A70));
            Store(root, dir + "rope", c);
        }
        // The jumping slab: a flat block of stone with glowing runes along its face.
        {
            var c = new Canvas(240, 70);
            c.Fill((x, y) => Canvas.Box(x, y, 2, 6, 238, 66, 10), (x, y) => Mix(Hex(0x8C8478), Hex(0x4E463E), (y - 6) / 60f));
            c.Fill((x, y) => Canvas.Box(x, y, 4, 4, 236, 14, 6), (x, y) => Hex(0xA89C8A));
            for (int k = 0; k < 5; k++)
            {
                float rx = 30 + k * 45;
                c.Fill((x, y) => Canvas.Box(x, y, rx - 6, 30, rx + 6, 50, 3) - Canvas.Box(x, y, rx - 2, 34, rx + 2, 46, 1), (x, y) => Amber, 0.9f);
            }
            Glow(c, 120, 70, 110, Amber, 0.2f);
            Store(root, dir + "slab", c);
        }
        // The rotten board over the shaft, and its two stages of cracks.
        {
            var c = new Canvas(256, 40);
            c.Fill((x, y) => Canvas.Box(x, y, 1, 4, 255, 36, 4), (x, y) => Mix(Hex(0x6E5A44), Hex(0x3E3226), (y - 4) / 32f));
            for (int k = 0; k < 6; k++)
                c.Fill((x, y) => Canvas.Box(x, y, 20 + k * 42, 6, 22 + k * 42, 34, 1), (x, y) => Hex(0x2E241A));
            c.Fill((x, y) => SoftDisc(x, y, 70, 20, 6, 1f) + SoftDisc(x, y, 190, 24, 5, 1f), (x, y) => Hex(0x4A5A3A), 0.7f);
            Store(root, dir + "board", c);
        }
        for (int stage = 1; stage <= 2; stage++)
        {
            var c = new Canvas(256, 40);
            int n = stage * 4;
            for (int k = 0; k < n; k++)
            {
                float cx0 = 30 + 200 * Hash(k, stage), len = 18 + 20 * Hash(stage, k), slope = (Hash(k, k + stage) - 0.5f) * 1.6f;
                c.Fill((x, y) => MathF.Abs((y - 20) - (x - cx0) * slope) < 1.3f && x > cx0 - len / 2 && x < cx0 + len / 2 ? 1f : 0f, (x, y) => Hex(0x120E0A));
            }
            Store(root, dir + "crack" + stage, c);
        }
        // The signal lamp: an amber lantern in a cage, hanging from a hook; tapped or bumped, it lowers the bridge.
        {
            var c = new Canvas(120, 150);
            Glow(c, 60, 95, 58, Amber, 0.55f);
            c.Fill((x, y) => Canvas.Box(x, y, 58, 0, 62, 60, 1), (x, y) => Iron);
            c.Fill((x, y) => Canvas.Box(x, y, 42, 60, 78, 120, 8), (x, y) => Mix(AmberHot, Amber, (y - 60) / 60f));
            for (int k = 0; k < 3; k++)
                c.Fill((x, y) => Canvas.Box(x, y, 46 + k * 12, 60, 50 + k * 12, 120, 1), (x, y) => Iron);
            c.Fill((x, y) => Canvas.Box(x, y, 38, 56, 82, 62, 2) + Canvas.Box(x, y, 38, 118, 82, 124, 2), (x, y) => Iron);
            Store(root, dir + "signal", c);
        }
        // The safety rail at the bridge's edge: two posts and a sagging chain.
        {
            var c = new Canvas(60, 130);
            c.Fill((x, y) => Canvas.Box(x, y, 6, 10, 16, 130, 2) + Canvas.Box(x, y, 44, 10, 54, 130, 2), (x, y) => WoodDark);
            c.Fill((x, y) => MathF.Abs(y - (30 + 14 * MathF.Sin((x - 11) / 38f * MathF.PI))) < 2.2f && x > 11 && x < 49 ? 1f : 0f, (x, y) => Hex(0x8A8A90));
            c.Fill((x, y) => Canvas.Box(x, y, 4, 4, 18, 12, 2) + Canvas.Box(x, y, 42, 4, 56, 12, 2), (x, y) => Amber);
            Store(root, dir + "rail", c);
        }
        // A lamp post for the check points.
        {
            var c = new Canvas(80, 200);
            c.Fill((x, y) => Canvas.Box(x, y, 37, 50, 43, 200, 2), (x, y) => Iron);
            Glow(c, 40, 36, 38, Amber, 0.45f);
            c.Fill((x, y) => Canvas.Box(x, y, 28, 20, 52, 54, 6), (x, y) => AmberHot);
            c.Fill((x, y) => Canvas.Box(x, y, 24, 14, 56, 20, 2) + Canvas.Box(x, y, 24, 54, 56, 60, 2), (x, y) => Iron);
            Store(root, dir + "lamp", c);
        }
        // Mine timber: a beam under rock, and a prop to stand under it.
        {
            var c = new Canvas(256, 32);
            c.Fill((x, y) => Canvas.Box(x, y, 0, 2, 256, 30, 3), (x, y) => Mix(Wood, WoodDark, (y - 2) / 28f));
            c.Fill((x, y) => Canvas.Box(x, y, 0, 4, 256, 8, 2), (x, y) => Hex(0x9A7450));
            foreach (var bx in new[] { 20f, 148f })
                c.Fill((x, y) => SoftDisc(x, y, bx, 18, 3, 1f), (x, y) => Iron);
            Store(root, dir + "beam", c);
        }
        {
            var c = new Canvas(34, 190);
            c.Fill((x, y) => Canvas.Box(x, y, 4, 0, 30, 190, 3), (x, y) => Mix(Wood, WoodDark, MathF.Abs(x - 17) / 13f));
            c.Fill((x, y) => Canvas.Box(x, y, 0, 0, 34, 10, 2), (x, y) => WoodDark);
            Store(root, dir + "prop", c);
        }
        // A signboard nailed to a post.
        {
            var c = new Canvas(120, 160);
            c.Fill((x, y) => Canvas.Box(x, y, 55, 40, 65, 160, 2), (x, y) => WoodDark);
            c.Fill((x, y) => Canvas.Box(x, y, 8, 26, 112, 74, 4), (x, y) => Wood);
            c.Fill((x, y) => Canvas.Box(x, y, 18, 42, 100, 46, 2) + Canvas.Box(x, y, 18, 54, 80, 58, 2), (x, y) => Hex(0xE2CFA8));
            Store(root, dir + "sign", c);
        }
        // The way out: a timbered tunnel mouth with light inside.
        {
            var c = new Canvas(300, 300);
            c.Fill((x, y) => Canvas.Box(x, y, 30, 30, 270, 300, 20), (x, y) => Hex(0x17130F));
            Glow(c, 150, 200, 110, Hex(0xFFD9A0), 0.55f);
            c.Fill((x, y) => Canvas.Box(x, y, 20, 20, 50, 300, 3) + Canvas.Box(x, y, 250, 20, 280, 300, 3) + Canvas.Box(x, y, 10, 10, 290, 44, 4), (x, y) => Wood);
            Store(root, dir + "tunnel", c);
        }
    }
}
