/*
 * Fills a world with a fixed demo scene before the host starts its frames. Build lays out world
 * sprites at several depths through Hill, then a canvas of nested boxes through Rect, and last a
 * second canvas that holds the rain. Nearly everything is set once here; afterwards Pan moves the
 * camera on each update, which makes near sprites slide further across the view than far ones.
 * Disc computes the one texture that isn't a solid colour.
 */
using System.Numerics;
using Waketrail.Engine;
using Waketrail.Engine.Core;
using Waketrail.Engine.Particles;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;

namespace Waketrail.Tools.RenderDemo;

/// <summary>A night scene made in code: hills at three depths, lamps, a title with a Korean line, a bar, a button and rain over the UI.</summary>
internal static class DemoScene
{
    public static void Build(World world, int extraSprites)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 1f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.08f, 0.10f, 0.22f);
        cam.AddComponent<Pan>();

        // For both sprites the second argument equals the texture's width in pixels, 64 and 8, so
        // a scale given to Hill means the same size for either. Change both numbers together.
        var disc = Sprite.FromTexture(Disc(64), 64f, "disc");
        var block = Sprite.FromTexture(Texture.Solid(8, 8, Color.White), 8f, "block");
        // With the camera at z -10, the three hills lie 30, 18 and 10 units away. The nearest is
        // the smallest and still fills the foreground.
        Hill(block, new Vector3(0f, -5f, 20f), new Vector3(60f, 8f, 1f), new Color(0.15f, 0.18f, 0.35f));
        Hill(block, new Vector3(0f, -4f, 8f), new Vector3(40f, 5f, 1f), new Color(0.18f, 0.28f, 0.30f));
        Hill(block, new Vector3(0f, -3.5f, 0f), new Vector3(30f, 3f, 1f), new Color(0.10f, 0.16f, 0.12f));
        for (int i = 0; i < 7; i++)
        {
            // Seven lamps, three units apart: i = 0 gives x = -9 and i = 6 gives x = 9, centred on
            // the scene.
            var lamp = Hill(disc, new Vector3(-9f + i * 3f, -1.2f, 0f), new Vector3(0.8f, 0.8f, 1f), new Color(1f, 0.85f, 0.4f));
            lamp.SortingOrder = 1;
        }
        var moon = Hill(disc, new Vector3(6f, 6f, 30f), new Vector3(4f, 4f, 1f), new Color(0.95f, 0.95f, 0.85f));
        moon.SortingOrder = -1;

        // The fixed seed gives the same sprites on every run. Each sprite takes five draws in
        // order (x, y, z, red, green), so a higher count keeps the earlier ones in place, while
        // adding or reordering draws moves them all.
        var rng = new Random(7);
        for (int i = 0; i < extraSprites; i++)
        {
            var s = Hill(disc, new Vector3(rng.NextSingle() * 24f - 12f, rng.NextSingle() * 12f - 5f, rng.NextSingle() * 10f),
                new Vector3(0.3f, 0.3f, 1f), new Color(rng.NextSingle(), rng.NextSingle(), 1f, 0.7f));
            s.SortingOrder = 2;
        }

        var ui = new GameObject("UI_Canvas").AddComponent<Canvas>();
        var title = Rect(ui, "title", new Vector2(0.5f, 1f), new Vector2(800f, 90f), new Vector2(0f, -40f));
        var text = title.GameObject.AddComponent<Text>();
        text.Value = "Waketrail";
        text.FontSize = 72;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.95f, 0.8f);
        var sub = Rect(ui, "subtitle", new Vector2(0.5f, 1f), new Vector2(800f, 40f), new Vector2(0f, -130f));
        var subText = sub.GameObject.AddComponent<Text>();
        subText.Value = "비 내리는 밤 - a rainy night";
        subText.FontSize = 28;
        subText.Alignment = TextAnchor.MiddleCenter;
        subText.Color = new Color(0.8f, 0.85f, 1f, 0.9f);

        var frame = Rect(ui, "loading", new Vector2(0.5f, 0f), new Vector2(500f, 24f), new Vector2(0f, 60f));
        frame.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        // Parented to the frame, not the canvas: 490 by 14 inside 500 by 24 leaves a border of 5
        // on each side.
        var bar = Rect(frame, "bar", new Vector2(0.5f, 0.5f), new Vector2(490f, 14f), Vector2.Zero);
        var fill = bar.GameObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.7f;
        fill.Color = new Color(0.4f, 0.8f, 1f);

        var group = Rect(ui, "menu", new Vector2(1f, 0f), new Vector2(220f, 70f), new Vector2(-140f, 70f));
        group.GameObject.AddComponent<CanvasGroup>().Alpha = 0.85f;
        var button = Rect(group, "start", new Vector2(0.5f, 0.5f), new Vector2(200f, 56f), Vector2.Zero);
        button.GameObject.AddComponent<Image>().Color = new Color(0.9f, 0.5f, 0.3f);
        button.GameObject.AddComponent<Button>();
        var label = Rect(button, "label", new Vector2(0.5f, 0.5f), new Vector2(200f, 56f), Vector2.Zero);
        var labelText = label.GameObject.AddComponent<Text>();
        labelText.Value = "START";
        labelText.FontSize = 30;
        labelText.Alignment = TextAnchor.MiddleCenter;

        var effects = new GameObject("Effect_Canvas").AddComponent<Canvas>();
        effects.IsEffects = true;
        var rain = new GameObject("rain");
        rain.Transform.SetParent(effects.Transform, false);
        rain.Transform.LocalPosition = new Vector3(0f, 400f, 0f);
        var ps = rain.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.ShapeSize = new Vector2(1400f, 10f);
        ps.Direction = new Vector2(-0.2f, -1f);
        ps.StartSpeed = new FloatRange(700f, 900f);
        ps.StartSize = new FloatRange(2f, 3f);
        ps.Aspect = 10f;
        ps.AlignToVelocity = true;
        // At 700 to 900 units a second a drop covers roughly 770 to 1170 units in its life. It
        // starts 400 up, so a shorter life or lower speed would end the rain higher on the screen.
        ps.StartLifetime = new FloatRange(1.1f, 1.3f);
        ps.StartColor = new ColorRange(new Color(0.7f, 0.8f, 1f, 0.35f), new Color(0.8f, 0.9f, 1f, 0.7f));
        ps.RateOverTime = 400f;
        // 400 drops a second living about 1.2 seconds would come to some 480, so this cap, not the
        // rate, sets how dense the rain gets.
        ps.MaxParticles = 400;
        ps.SimulationSpace = SimulationSpace.World;
    }

    /// <summary>
    /// Places any world sprite, not just hills, and returns the renderer so that the caller can set
    /// its sorting order.
    /// </summary>
    private static SpriteRenderer Hill(Sprite sprite, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject("sprite");
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = color;
        return sr;
    }

    private static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors share one point, so the box keeps its given size and is placed relative to
        // that point of its parent.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A soft white disc, so sprites and lamps have round edges.</summary>
    private static Texture Disc(int size)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre as a share of the radius, measured at the pixel's
                // middle (the 0.5) so the disc is symmetric.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Opaque up to d = 0.75, then fading to nothing at d = 1; d = 0.875 gives 127. The
                // clamp matters in the corners, where d reaches about 1.39 and the value would be
                // negative before the cast to byte.
                px[i + 3] = (byte)(Math.Clamp((1f - d) * 4f, 0f, 1f) * 255);
            }
        return new Texture(size, size, px, "disc");
    }

    /// <summary>Sways the camera so depth shows as parallax.</summary>
    private sealed class Pan : Behaviour
    {
        protected override void Update()
        {
            var p = Transform.Position;
            // Sets x outright from game time, between -3 and 3 with a full sway in about 12.6
            // seconds, so any other change to the camera's x is overwritten.
            Transform.Position = new Vector3(MathF.Sin((float)World.Time.GameTime * 0.5f) * 3f, p.Y, p.Z);
        }
    }
}
