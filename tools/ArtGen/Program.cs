using Waketrail.Engine.Rendering;
using Waketrail.Tools.ArtGen;

// Draws the game's placeholder art into content/Sprites. Run from the repository root:
//   dotnet run --project tools/ArtGen
// The output is deterministic, so committed files only change when this program does.
var root = args.Length > 0 ? args[0] : Path.Combine("content", "Sprites");

void Save(string name, Canvas c)
{
    var path = Path.Combine(root, name + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    PngWriter.WriteFile(path, c.Width, c.Height, c.ToRgba());
    Console.WriteLine($"{path} {c.Width}x{c.Height}");
}

(float, float, float) Rgb(int hex) => (((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

// Logo: a pale moon with a trail of footprints, and the name beneath.
{
    var c = new Canvas(640, 320);
    c.Fill((x, y) => Canvas.Disc(x, y, 320, 110, 70) - Canvas.Disc(x, y, 350, 95, 62), (x, y) => Rgb(0xF3E9C6));
    for (int i = 0; i < 7; i++)
    {
        float fx = 120 + i * 66, fy = 200 - MathF.Sin(i * 0.9f) * 10;
        c.Fill((x, y) => Canvas.Disc(x, y, fx, fy, 7 - i * 0.5f), (x, y) => Rgb(0xBFD8E8), 0.9f - i * 0.08f);
    }
    float cell = 7f;
    Letters.Draw(c, "WAKETRAIL", (640 - Letters.Width("WAKETRAIL", cell)) / 2, 240, cell, (x, y) => Rgb(0xF3E9C6));
    Save("UI/logo", c);
}

// Title art: the name large, lit from above, with a soft glow.
{
    var c = new Canvas(900, 220);
    float cell = 14f, left = (900 - Letters.Width("WAKETRAIL", cell)) / 2;
    Letters.Draw(c, "WAKETRAIL", left - 3, 37, cell, (x, y) => Rgb(0x1B2A3A), 0.8f);
    Letters.Draw(c, "WAKETRAIL", left, 30, cell, (x, y) =>
    {
        float t = Math.Clamp((y - 30) / (7 * cell), 0f, 1f);
        return (0.98f - 0.2f * t, 0.93f - 0.25f * t, 0.78f - 0.1f * t);
    });
    c.Fill((x, y) => Canvas.Box(x, y, 250, 170, 650, 176, 3), (x, y) => Rgb(0xBFD8E8), 0.7f);
    Save("UI/title", c);
}

// A raindrop: a thin pale streak, brighter at its head.
{
    var c = new Canvas(4, 32);
    c.Fill((x, y) => Canvas.Box(x, y, 1, 0, 3, 32, 1), (x, y) => Rgb(0xCFE3F2), 1f);
    for (int y = 0; y < 32; y++)
        for (int x = 0; x < 4; x++)
            c.Pixels[(y * 4 + x) * 4 + 3] *= 0.25f + 0.75f * y / 31f;
    Save("Effects/raindrop", c);
}

// Ground: grass over earth, tiles side by side.
{
    var c = new Canvas(256, 128);
    c.Fill((x, y) => 1f, (x, y) => { float n = 0.03f * MathF.Sin(x * 0.3f + y * 0.17f); return (0.36f + n, 0.25f + n, 0.17f + n); });
    c.Fill((x, y) => y < 18 + 4 * MathF.Sin(x * 0.098f) ? 1f : 0f, (x, y) => Rgb(0x5E9B4F));
    c.Fill((x, y) => y < 8 + 3 * MathF.Sin(x * 0.098f) ? 1f : 0f, (x, y) => Rgb(0x7DBE62));
    for (int i = 0; i < 14; i++)
    {
        float sx = 9 + i * 18.3f, sy = 50 + (i * 37 % 60);
        c.Fill((x, y) => Canvas.Disc(x, y, sx, sy, 3 + i % 3), (x, y) => Rgb(0x4A3424), 0.8f);
    }
    Save("World/ground", c);
}

// A floating platform: a plank with nails.
{
    var c = new Canvas(256, 48);
    c.Fill((x, y) => Canvas.Box(x, y, 2, 6, 254, 46, 8), (x, y) => Rgb(0x8A5A35));
    c.Fill((x, y) => Canvas.Box(x, y, 2, 6, 254, 16, 6), (x, y) => Rgb(0xB07A4A));
    foreach (var nx in new[] { 20f, 236f })
        c.Fill((x, y) => Canvas.Disc(x, y, nx, 28, 4), (x, y) => Rgb(0x3B2A1E));
    Save("World/platform", c);
}

// The pit: dark water with pale spikes, clearly a place not to fall into.
{
    var c = new Canvas(256, 128);
    c.Fill((x, y) => 1f, (x, y) => { float t = y / 128f; return (0.08f, 0.09f + 0.05f * t, 0.16f + 0.1f * t); });
    for (int i = 0; i < 8; i++)
    {
        float bx = i * 32 + 16;
        c.Fill((x, y) =>
        {
            float h = 1f - Math.Abs(x - bx) / 14f;
            return h > 0 && y > 128 - 70 * h && y < 124 ? 1f : 0f;
        }, (x, y) => Rgb(0xD9534F));
    }
    Save("World/pit", c);
}

// Deep earth under the meadow, 5.12 m square: it continues the ground's lower tile downward and darkens, so
// the meadow stands on earth all the way down past the camera's lowest view. Its pebbles repeat across its width.
{
    var c = new Canvas(512, 512);
    c.Fill((x, y) => 1f, (x, y) =>
    {
        float t = y / 511f, n = 0.012f * MathF.Sin(x * MathF.Tau * 4 / 512f + y * 0.05f);
        return (0.20f - 0.08f * t + n, 0.12f - 0.045f * t + n, 0.075f - 0.02f * t + n);
    });
    for (int i = 0; i < 22; i++)
    {
        float sx = (i * 97 % 512) + 12, sy = 40 + (i * 211 % 440), r = 3 + i % 4;
        foreach (float dx in new[] { -512f, 0f, 512f })
            c.Fill((x, y) => Canvas.Disc(x, y, sx + dx, sy, r), (x, y) => (0.09f, 0.06f, 0.045f), 0.7f);
    }
    Save("World/earth", c);
}

// A pit column, 2.56 m wide and 4.48 m deep: dark water darkening downward, and a row of red spikes at the
// bottom whose tips show at the camera's lowest view. Side by side the columns make a wider pit.
{
    var c = new Canvas(256, 448);
    c.Fill((x, y) => 1f, (x, y) => { float t = y / 447f; return (0.08f - 0.03f * t, 0.09f + 0.02f * t, 0.16f + 0.04f * t); });
    for (int i = 0; i < 8; i++)
    {
        float bx = i * 32 + 16;
        c.Fill((x, y) =>
        {
            float h = 1f - Math.Abs(x - bx) / 15f;
            return h > 0 && y > 448 - 190 * h ? 1f : 0f;
        }, (x, y) => { float t = (y - 258) / 190f; return (0.85f - 0.3f * t, 0.33f - 0.12f * t, 0.31f - 0.1f * t); });
    }
    Save("World/pit_column", c);
}

// Background hills for two depths, and a sky gradient. Each tile holds whole waves of its own width, so tiles
// laid side by side meet without a step; the far tile is drawn at twice the size it shows (20 x 5 m) instead of
// being scaled up in the scene.
for (int layer = 0; layer < 2; layer++)
{
    int size = layer == 0 ? 2 : 1;
    var c = new Canvas(1000 * size, 256 * size);
    int seed = layer * 7 + 3;
    var col = layer == 0 ? Rgb(0x2C3E57) : Rgb(0x3E5C55);
    float k = 2 * MathF.PI / 1000f;
    c.Fill((x, y) =>
    {
        float u = x / size;
        float h = 140 - layer * 40 + 30 * MathF.Sin(u * k + seed) + 18 * MathF.Sin(u * 3 * k + seed * 2);
        return y > h * size ? 1f : 0f;
    }, (x, y) => col);
    Save(layer == 0 ? "World/hills_far" : "World/hills_near", c);
}
{
    var c = new Canvas(8, 256);
    c.Fill((x, y) => 1f, (x, y) => { float t = y / 255f; return (0.10f + 0.25f * t, 0.13f + 0.30f * t, 0.24f + 0.30f * t); });
    Save("World/sky", c);
}

// A lantern that marks where the player starts.
{
    var c = new Canvas(64, 128);
    c.Fill((x, y) => Canvas.Box(x, y, 29, 40, 35, 128, 2), (x, y) => Rgb(0x3B2A1E));
    c.Fill((x, y) => Canvas.Disc(x, y, 32, 30, 22), (x, y) => Rgb(0xFFD27A), 0.35f);
    c.Fill((x, y) => Canvas.Box(x, y, 22, 16, 42, 44, 5), (x, y) => Rgb(0xFFE3A3));
    Save("World/lantern", c);
}

// A soft five-pointed star for the little bursts of light (effects "StarPopup" and "Explosion").
{
    var c = new Canvas(64, 64);
    c.Fill((x, y) =>
    {
        float dx = x - 32, dy = y - 32;
        float r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx) + MathF.PI / 2;
        float edge = 13f + 13f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
        return Math.Clamp(edge - r + 0.5f, 0f, 1f);
    }, (x, y) => Rgb(0xFFF1B8));
    c.Fill((x, y) => Canvas.Disc(x, y, 32, 32, 30), (x, y) => Rgb(0xFFE9A0), 0.18f);
    Save("Effects/star", c);
}

// UI panel and button faces: rounded, slightly translucent.
{
    var c = new Canvas(128, 128);
    c.Fill((x, y) => Canvas.Box(x, y, 2, 2, 126, 126, 18), (x, y) => Rgb(0x1E2B3A), 0.92f);
    c.Fill((x, y) => Canvas.Box(x, y, 2, 2, 126, 126, 18) - Canvas.Box(x, y, 6, 6, 122, 122, 14), (x, y) => Rgb(0xBFD8E8), 0.8f);
    Save("UI/panel", c);
}
{
    var c = new Canvas(128, 48);
    c.Fill((x, y) => Canvas.Box(x, y, 1, 1, 127, 47, 14), (x, y) => { float t = y / 48f; return (0.96f - 0.1f * t, 0.91f - 0.12f * t, 0.78f - 0.1f * t); });
    Save("UI/button", c);
}

// The menu's panels, each drawn at the size it is shown on the 1280x720 screen: stretched, the small panel's
// rounded corners and rim came out blurred and oval. The pages over the menu are nearly opaque, so the menu's
// buttons behind them do not show through their text.
void Panel(string name, int w, int h, float alpha)
{
    var c = new Canvas(w, h);
    c.Fill((x, y) => Canvas.Box(x, y, 2, 2, w - 2, h - 2, 30), (x, y) => Rgb(0x1E2B3A), alpha);
    c.Fill((x, y) => Canvas.Box(x, y, 2, 2, w - 2, h - 2, 30) - Canvas.Box(x, y, 9, 9, w - 9, h - 9, 23), (x, y) => Rgb(0xBFD8E8), 0.8f);
    Save(name, c);
}
Panel("UI/menu_panel", 420, 390, 0.92f);
Panel("UI/settings_panel", 900, 560, 0.98f);
Panel("UI/controls_panel", 1100, 600, 0.98f);

// The menu button in the corner of play, for a player with only a mouse: three bars on a small, quiet tile.
{
    var c = new Canvas(44, 44);
    c.Fill((x, y) => Canvas.Box(x, y, 1, 1, 43, 43, 10), (x, y) => Rgb(0x1E2B3A), 0.6f);
    c.Fill((x, y) => Canvas.Box(x, y, 1, 1, 43, 43, 10) - Canvas.Box(x, y, 3, 3, 41, 41, 8), (x, y) => Rgb(0xBFD8E8), 0.55f);
    foreach (var by in new[] { 14f, 21f, 28f })
        c.Fill((x, y) => Canvas.Box(x, y, 12, by - 1.5f, 32, by + 1.5f, 1.5f), (x, y) => Rgb(0xF3E9C6), 0.9f);
    Save("UI/menu_button", c);
}

// The characters' frames, one set per character.
Characters.Draw(Save);
Zone02Art.Draw(root);
Zone03Art.Draw(root);
Zone99Art.Draw(Save);
Zone00Art.Draw(Save);

// Zone04, the old mill.
Zone04Art.Draw(Save);

// Zone05, the lantern village.
Zone05Art.Draw(Save);
