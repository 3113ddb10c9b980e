/*
 * Draws small scenes through FrameRenderer into an offscreen target and checks single pixels of
 * the result. The constructor sets up a camera in a new World, a test adds its objects, Render
 * returns the pixels, and At with AssertColor compares them at points worked out from the layout.
 * The graphics device comes from the shared fixture, while the world belongs to one test case and
 * is disposed after it.
 */
using Microsoft.Xna.Framework.Graphics;
using Waketrail.Engine;
using Waketrail.Engine.Core;
using Waketrail.Engine.Desktop.Drawing;
using Waketrail.Engine.Desktop.Fonts;
using Waketrail.Engine.Particles;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;
using Color = Waketrail.Engine.Core.Color;
using Texture = Waketrail.Engine.Rendering.Texture;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using XColor = Microsoft.Xna.Framework.Color;

namespace Waketrail.Desktop.Tests;

/// <summary>
/// The collection hands the tests one shared device and keeps tests in it from running in parallel,
/// which matters because Render changes the device's current render target.
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class RenderTargetTests : IDisposable
{
    private readonly GraphicsDevice _device;
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before the first
    /// GameObject, which is created without naming one.
    /// </summary>
    private readonly World _world = new();
    private readonly Camera _camera;

    public RenderTargetTests(GraphicsFixture graphics)
    {
        _device = graphics.Device;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = cam.AddComponent<Camera>();
        // Blue 0.4 × 255 = 102, the background value the pixel checks expect.
        _camera.BackgroundColor = new Color(0f, 0f, 0.4f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>The test scene: a red sprite left, a yellow particle cloud right, a green bar top-right, a white label bottom-left.</summary>
    private void BuildScene()
    {
        var sprite = new GameObject("red");
        sprite.Transform.Position = new Vector3(-3f, 0f, 0f);
        var sr = sprite.AddComponent<SpriteRenderer>();
        // The texture is white, so the red on screen can only come from the renderer's colour.
        sr.Sprite = Sprite.FromTexture(Texture.Solid(100, 100, Color.White));
        sr.Color = Color.Red;

        var sparks = new GameObject("sparks");
        sparks.Transform.Position = new Vector3(3f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        // No steady rate and 20 particles emitted by hand fix their number; zero speed keeps them
        // from flying away from the point that is sampled.
        ps.RateOverTime = 0f;
        ps.StartSpeed = new FloatRange(0f);
        ps.StartSize = new FloatRange(0.5f);
        ps.StartColor = new ColorRange(new Color(1f, 1f, 0f));
        ps.Emit(20);

        var canvas = new GameObject("UI_Canvas").AddComponent<Canvas>();
        var bar = Ui(canvas, "bar", new Vector2(1f, 1f), new Vector2(200f, 100f), new Vector2(-20f, -20f));
        var image = bar.GameObject.AddComponent<Image>();
        image.Color = Color.Green;

        var label = Ui(canvas, "label", new Vector2(0f, 0f), new Vector2(400f, 100f), new Vector2(20f, 20f));
        var text = label.GameObject.AddComponent<Text>();
        text.Value = "HELLO";
        text.FontSize = 64;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleLeft;
    }

    private static RectTransform Ui(Component parent, string name, Vector2 corner, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors and pivot share one corner, so the position is the offset between the element's
        // corner and the same corner of its parent. At the top right, negative values therefore
        // move inwards.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = corner;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private XColor[] Render(FontChoice fonts, int width, int height)
    {
        using var renderer = new FrameRenderer(_device, fonts);
        using var target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        _device.SetRenderTarget(target);
        renderer.Draw(_world.Rendering.BuildRenderList(), width, height);
        // The target is unbound before GetData, since a target still set on the device can't be
        // read back. The pixels come row by row from the top left.
        _device.SetRenderTarget(null);
        var pixels = new XColor[width * height];
        target.GetData(pixels);
        // Set this variable to a folder to get each rendered picture as a PNG to look at. Alpha is
        // written as 255, so the picture is opaque whatever the target holds.
        var dump = Environment.GetEnvironmentVariable("WT_RENDER_DUMP");
        if (!string.IsNullOrEmpty(dump))
        {
            var bytes = new byte[width * height * 4];
            for (int i = 0; i < pixels.Length; i++)
            {
                bytes[i * 4] = pixels[i].R;
                bytes[i * 4 + 1] = pixels[i].G;
                bytes[i * 4 + 2] = pixels[i].B;
                bytes[i * 4 + 3] = 255;
            }
            PngWriter.WriteFile(Path.Combine(dump, $"render-{width}x{height}-{fonts.Primary is not null}.png"), width, height, bytes);
        }
        return pixels;
    }

    /// <summary>
    /// Rows lie one after another, so (640, 100) at width 1280 is index 128640; fractions are cut
    /// off.
    /// </summary>
    private static XColor At(XColor[] pixels, int width, float x, float y) => pixels[(int)y * width + (int)x];

    private static void AssertColor(XColor expected, XColor actual, string what)
    {
        // The margin absorbs small rendering differences yet still tells the background's blue of
        // 102 from black. Alpha is not compared.
        bool close = Math.Abs(expected.R - actual.R) < 40 && Math.Abs(expected.G - actual.G) < 40 && Math.Abs(expected.B - actual.B) < 40;
        Assert.True(close, $"{what}: expected {expected}, found {actual}");
    }

    /// <summary>
    /// True uses whatever font FontLocator finds on the machine, false gives the renderer no font
    /// file at all.
    /// </summary>
    public static TheoryData<bool> FontKinds => new() { true, false };

    [Theory]
    [MemberData(nameof(FontKinds))]
    public void Sprite_particles_image_and_text_show_where_expected(bool systemFont)
    {
        BuildScene();
        _world.Frame(1f / 60f);
        var fonts = systemFont ? FontLocator.Find(null) : new FontChoice(null, null, Array.Empty<string>());
        var px = Render(fonts, 1280, 720);

        // Both points are level with the camera, so they fall at mid-height whichever way screen y
        // counts.
        var red = _camera.WorldToScreenPoint(new Vector3(-3f, 0f, 0f));
        var yellow = _camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        AssertColor(new XColor(255, 0, 0), At(px, 1280, red.X, red.Y), "sprite centre");
        AssertColor(new XColor(255, 255, 0), At(px, 1280, yellow.X, yellow.Y), "particles");
        // The bar is 200×100 and sits 20 in from the top right corner, so its centre is at x 1280
        // - 20 - 100 = 1160 and y 20 + 50 = 70.
        AssertColor(new XColor(0, 255, 0), At(px, 1280, 1160f, 70f), "UI image");
        AssertColor(new XColor(0, 0, 102), At(px, 1280, 640f, 100f), "camera background");
        AssertColor(new XColor(0, 0, 102), At(px, 1280, red.X + 40f, red.Y), "beside the sprite");

        // The label's box (x 20..420, y 600..700) holds some bright glyph pixels, and none outside it.
        int bright = 0, strayBright = 0;
        // Scans past the label's box on all sides, so text that spills out is caught. Red, yellow
        // and green each have a channel near 0 and can't pass the brightness test.
        for (int y = 590; y < 710; y++)
            for (int x = 10; x < 700; x++)
            {
                var c = At(px, 1280, x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200)
                {
                    if (x >= 20 && x < 420 && y >= 600 && y < 700) bright++;
                    else strayBright++;
                }
            }
        Assert.True(bright > 300, $"only {bright} text pixels");
        Assert.Equal(0, strayBright);
    }

    [Fact]
    public void A_square_window_shows_the_scene_letterboxed_between_black_bars()
    {
        BuildScene();
        _world.Frame(1f / 60f);
        var px = Render(new FontChoice(null, null, Array.Empty<string>()), 800, 800);
        // 800 wide: scale 0.625, the 16:9 area is 800×450 starting at y 175.
        AssertColor(new XColor(0, 0, 0), At(px, 800, 400f, 100f), "top bar");
        AssertColor(new XColor(0, 0, 0), At(px, 800, 400f, 700f), "bottom bar");
        AssertColor(new XColor(0, 0, 102), At(px, 800, 400f, 240f), "background inside");
        // The bar's centre from the 1280×720 layout, scaled and moved below the top bar: x 725, y
        // 218.75, read as row 218.
        AssertColor(new XColor(0, 255, 0), At(px, 800, 1160f * 0.625f, 175f + 70f * 0.625f), "UI image");
    }

    [Fact]
    public void Alpha_blends_a_half_transparent_sprite_over_the_background()
    {
        var go = new GameObject("ghost");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.FromTexture(Texture.Solid(100, 100, Color.White));
        sr.Color = new Color(1f, 1f, 1f, 0.5f);
        // Over black, the pixel holds only the sprite's share: 255 × 0.5 = 127.5, inside the range
        // below. The sprite stands at the origin, straight ahead of the camera, so it covers the
        // picture's centre (160, 90).
        _camera.BackgroundColor = Color.Black;
        var px = Render(new FontChoice(null, null, Array.Empty<string>()), 320, 180);
        var c = At(px, 320, 160f, 90f);
        Assert.InRange(c.R, 120, 135);
    }
}
