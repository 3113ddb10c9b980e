/*
 * Checks what BuildRenderList hands to the renderer: which objects become draw items, in what
 * order, and with which corners and texture regions. Each test builds a small scene in its own
 * World, asks for a list and compares it with values worked out by hand. World sprites are
 * measured in units with y pointing up, whereas canvas items are in pixels of the 1280×720
 * reference screen with y pointing down. The list is built anew after each change to a scene,
 * since the tests expect the new state to show without running a frame.
 */
using Waketrail.Engine.Particles;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Tests.Ui;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Tests.Rendering;

public sealed class RenderListTests : IDisposable
{
    /// <summary>
    /// GameObjects are constructed without naming a world and still appear in this one's lists, so
    /// it has to exist before a test creates any.
    /// </summary>
    private readonly World _world = new();
    private readonly Sprite _sprite = Sprite.FromTexture(Texture.Solid(100, 50, Color.White), name: "box");

    public void Dispose() => _world.Dispose();

    private SpriteRenderer MakeSprite(string name, Vector3 position, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = _sprite;
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Joins the owners' names in draw order, so that a single comparison covers order, count and
    /// identity.
    /// </summary>
    private static string Names(ReadOnlySpan<DrawItem> items)
    {
        var names = new List<string>();
        foreach (var item in items) names.Add(item.Owner.Name);
        return string.Join(",", names);
    }

    [Fact]
    public void World_sprites_sort_by_layer_then_order_then_farthest_first_then_hierarchy()
    {
        // Layers are listed from back to front. This order outranks SortingOrder, which is why
        // "back" with order 10 is still drawn first.
        _world.Rendering.SetSortingLayers("Background", "Default", "Front");
        MakeSprite("front", Vector3.Zero, "Front");
        MakeSprite("near", new Vector3(0f, 0f, -1f));
        MakeSprite("far", new Vector3(0f, 0f, 5f));
        MakeSprite("ordered", new Vector3(0f, 0f, 9f), order: 2);
        MakeSprite("back", Vector3.Zero, "Background", order: 10);
        MakeSprite("sameA", Vector3.Zero);
        MakeSprite("sameB", Vector3.Zero);
        // Within Default, order 0 comes before order 2, so "ordered" follows "near" despite its z
        // of 9. Among the order 0 sprites z falls from 5 through 0 to -1, and the tie at 0 keeps
        // the order of creation.
        Assert.Equal("back,far,sameA,sameB,near,ordered,front", Names(_world.Rendering.BuildRenderList().World));
    }

    [Fact]
    public void A_sprite_quad_follows_pivot_scale_rotation_and_mirroring()
    {
        var sr = MakeSprite("s", new Vector3(2f, 3f, 4f));
        var item = _world.Rendering.BuildRenderList().World[0];
        // 100×50 pixels at 100 per unit: 1 × 0.5 units around the centre.
        Assert.Equal(new Vector3(1.5f, 3.25f, 4f), item.TopLeft);
        // World y points up, so the bottom is 3 - 0.25 = 2.75. The z of 4 is passed on for the
        // depth sort.
        Assert.Equal(new Vector3(2.5f, 2.75f, 4f), item.BottomRight);

        // The left edge lies 0.5 units left of the pivot; times -2 that becomes 1 unit to the
        // right, so x is 2 + 1 = 3.
        sr.Transform.LocalScale = new Vector3(-2f, 1f, 1f);
        item = _world.Rendering.BuildRenderList().World[0];
        Assert.Equal(new Vector3(3f, 3.25f, 4f), item.TopLeft); // mirrored: the texture's left edge is now on the right
        Assert.Equal(new Vector3(1f, 2.75f, 4f), item.BottomRight);

        sr.Transform.LocalScale = Vector3.One;
        // A positive angle turns counter-clockwise: the corner offset (-0.5, 0.25) becomes (-0.25,
        // -0.5), which puts the corner at (1.75, 2.5). The sine and cosine are rounded, hence the
        // tolerance.
        sr.Transform.Rotation = 90f;
        item = _world.Rendering.BuildRenderList().World[0];
        Assert.Equal(new Vector3(1.75f, 2.5f, 4f), item.TopLeft, new Vector3Tolerance(1e-5f));
    }

    [Fact]
    public void Disabled_inactive_and_empty_renderers_are_not_drawn()
    {
        // Three sprites are each kept out by a different switch: the component, its object, and
        // the missing sprite. The fourth proves that the list is not simply empty.
        MakeSprite("off", Vector3.Zero).Enabled = false;
        MakeSprite("hidden", Vector3.Zero).GameObject.SetActive(false);
        MakeSprite("empty", Vector3.Zero).Sprite = null;
        MakeSprite("shown", Vector3.Zero).Color = new Color(1f, 0f, 0f, 0.5f);
        var world = _world.Rendering.BuildRenderList().World;
        Assert.Equal("shown", Names(world));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), world[0].Color);
    }

    [Fact]
    public void Canvases_draw_by_kind_then_sorting_order_then_hierarchy_with_items_in_hierarchy_order()
    {
        // The effects canvas is created first and must still come last, so its kind has to count
        // before hierarchy order.
        var effects = UiFixture.Canvas("Effect_Canvas", effects: true);
        UiFixture.Image(effects, "rainbow", new(10f, 10f));
        var ui = UiFixture.Canvas("UI_Canvas");
        var panel = UiFixture.Image(ui, "panel", new(100f, 100f));
        UiFixture.Image(panel, "icon", new(10f, 10f));
        UiFixture.Image(ui, "fade", new(1280f, 720f));
        var overlay = UiFixture.Canvas("Overlay", order: 3);
        UiFixture.Image(overlay, "toast", new(10f, 10f));
        var under = UiFixture.Canvas("Under", order: -1);
        UiFixture.Image(under, "backdrop", new(10f, 10f));

        var list = _world.Rendering.BuildRenderList();
        Assert.Equal("backdrop,panel,icon,fade,toast,rainbow", Names(list.Ui));
        // Five items of ordinary canvases come first, so the effects begin at index 5. The last
        // canvas entry covers the same span: start 5, count 1.
        Assert.Equal(5, list.EffectsStart);
        Assert.Equal(4, list.Canvases.Length);
        Assert.Same(effects, list.Canvases[3].Canvas);
        Assert.Equal((5, 1), (list.Canvases[3].Start, list.Canvases[3].Count));
    }

    [Fact]
    public void A_filled_image_draws_only_its_filled_part()
    {
        var canvas = UiFixture.Canvas();
        var bar = UiFixture.Image(canvas, "bar", new(200f, 20f));
        bar.Sprite = Sprite.FromTexture(Texture.Solid(64, 8, Color.White));
        bar.Type = ImageType.Filled;
        // The bar is centred, so it spans x 540 to 740. A quarter of it is 50 pixels, ending at
        // 590, and the same quarter of the 64 texels is 16, so the picture is cut and not
        // squeezed.
        bar.FillAmount = 0.25f;
        var item = _world.Rendering.BuildRenderList().Ui[0];
        Assert.Equal(new Vector3(540f, 350f, 0f), item.TopLeft);
        Assert.Equal(new Vector3(590f, 370f, 0f), item.BottomRight);
        Assert.Equal(new Rect(0f, 0f, 16f, 8f), item.Region);

        // Origin 1 fills from the right: the quad starts at 740 - 50 = 690 and the region at 64 -
        // 16 = 48.
        bar.FillOrigin = 1;
        item = _world.Rendering.BuildRenderList().Ui[0];
        Assert.Equal(new Vector3(690f, 350f, 0f), item.TopLeft);
        Assert.Equal(new Rect(48f, 0f, 16f, 8f), item.Region);

        bar.FillAmount = 0f;
        Assert.Equal(0, _world.Rendering.BuildRenderList().Ui.Length);
    }

    [Fact]
    public void A_text_label_is_an_item_over_its_rectangle_and_empty_text_is_none()
    {
        var canvas = UiFixture.Canvas();
        // The offset of 100 points up while the item's y points down: the centre is (640, 360 -
        // 100 = 260), which gives a top of 240 and a left edge of 490.
        var rt = UiFixture.Centered(canvas, "label", new(300f, 40f), new(0f, 100f));
        var text = rt.GameObject.AddComponent<Text>();
        Assert.Equal(0, _world.Rendering.BuildRenderList().Ui.Length);
        text.Value = "Waketrail";
        text.Color = Color.Black;
        var item = _world.Rendering.BuildRenderList().Ui[0];
        Assert.Equal(DrawItemKind.Text, item.Kind);
        Assert.Same(text, item.Text);
        Assert.Equal(new Vector3(490f, 240f, 0f), item.TopLeft);
        Assert.Equal(new Vector3(790f, 280f, 0f), item.BottomRight);
    }

    [Fact]
    public void Cameras_come_by_depth_and_particles_under_a_canvas_draw_in_reference_pixels()
    {
        var c1 = new GameObject("c1").AddComponent<Camera>();
        // The camera created first gets the greater depth, so creation order alone would give the
        // wrong result.
        c1.Depth = 5f;
        var c2 = new GameObject("c2").AddComponent<Camera>();
        c2.Depth = -1f;
        var canvas = UiFixture.Canvas("Effect_Canvas", effects: true);
        var rain = new GameObject("rain");
        rain.Transform.SetParent(canvas.Transform, false);
        rain.Transform.LocalPosition = new Vector3(0f, 300f, 0f);
        var ps = rain.AddComponent<ParticleSystem>();
        // Without speed the particle stays at its emitter, so its place follows from the transform
        // alone: 300 up from the centre is (640, 60), and a size of 10 reaches 5 pixels each way.
        ps.StartSpeed = new FloatRange(0f);
        ps.StartSize = new FloatRange(10f);
        ps.Emit(1);

        var list = _world.Rendering.BuildRenderList();
        Assert.Equal(new[] { c2, c1 }, list.Cameras.ToArray().Select(v => v.Camera));
        var item = Assert.Single(list.Ui.ToArray());
        Assert.Equal(DrawItemKind.Particle, item.Kind);
        Assert.Equal(new Vector3(635f, 55f, 0f), item.TopLeft, new Vector3Tolerance(1e-3f));
        Assert.Equal(new Vector3(645f, 65f, 0f), item.BottomRight, new Vector3Tolerance(1e-3f));
    }
}
