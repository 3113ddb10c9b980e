/*
 * Builds canvases in awkward places, lays them out once, and compares hit testing with the render
 * list. RaycastUi tells which graphic is on top at a point, and the canvas batches tell what is
 * drawn and in which order; LayoutUi runs before either is read.
 */
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Tests.Ui;

/// <summary>The per-frame layout pass visits canvases alone; what it lays out and hits must match the full walk.</summary>
public sealed class LayoutPassTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Centred on the canvas, so panels of different canvases overlap at (640, 360) and only canvas
    /// order decides the hit.
    /// </summary>
    private static Image Panel(Canvas canvas, string name) => UiFixture.Image(canvas, name, new(100f, 100f));

    [Theory]
    [InlineData(false, "second")]   // equal sorting order: the later canvas in the hierarchy is on top
    [InlineData(true, "first")]     // the first canvas moved after the second
    public void Canvases_hit_in_hierarchy_order_wherever_they_sit_in_the_world(bool moveFirstToEnd, string expected)
    {
        var deep = new GameObject("deep");
        // Puts the first canvas two levels below plain objects, so looking at root objects alone
        // would miss it.
        new GameObject("middle").Transform.SetParent(deep.Transform);
        var first = UiFixture.Canvas("first");
        first.Transform.SetParent(deep.Transform.Find("middle")!);
        Panel(first, "first");
        for (int i = 0; i < 50; i++) new GameObject("prop" + i);
        var second = UiFixture.Canvas("second");
        Panel(second, "second");
        // Moves the whole branch behind the second canvas, although the first canvas itself keeps
        // its place under its parent.
        if (moveFirstToEnd) deep.Transform.SetAsLastSibling();

        _world.Rendering.LayoutUi();
        Assert.Equal(expected, _world.Rendering.RaycastUi(new Vector2(640f, 360f))!.GameObject.Name);
        var list = _world.Rendering.BuildRenderList();
        // The last batch is drawn on top, so drawing and hit testing must name the same canvas.
        Assert.Equal(expected, list.CanvasBatches[list.CanvasCount - 1].Canvas.GameObject.Name);
    }

    [Fact]
    public void A_canvas_inside_another_is_laid_out_as_part_of_it_and_a_disabled_one_not_at_all()
    {
        var outer = UiFixture.Canvas("outer");
        var inner = UiFixture.Canvas("inner");
        inner.Transform.SetParent(outer.Transform, worldPositionStays: false);
        var innerPanel = UiFixture.Image(inner, "innerPanel", new(100f, 100f), new Vector2(200f, 0f));
        var hidden = UiFixture.Canvas("hidden", order: 5);
        Panel(hidden, "hiddenPanel");
        hidden.Enabled = false;

        _world.Rendering.LayoutUi();
        Assert.Equal(new Rect(790f, 310f, 100f, 100f), innerPanel.GetComponent<RectTransform>()!.ScreenRect);
        // The hidden panel would cover this point with the highest order, and the inner panel only
        // begins at x = 640 + 200 - 50 = 790, so nothing is hit.
        Assert.Null(_world.Rendering.RaycastUi(new Vector2(640f, 360f)));
        // The inner canvas is drawn within the outer one's batch and the disabled canvas adds
        // none, which leaves one.
        Assert.Equal(1, _world.Rendering.BuildRenderList().CanvasCount);
    }
}
