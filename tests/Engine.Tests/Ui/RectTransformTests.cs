/*
 * Checks how anchors, pivot, size, position and scale become a rectangle on the 1280×720 reference
 * screen. The tests build rectangles under a canvas, call LayoutUi, and only then read ScreenRect.
 * Anchored positions run with y up and screen rectangles with y down, so the expected tops are
 * measured from 720 downwards.
 */
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Tests.Ui;

public sealed class RectTransformTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With both anchors at one point, left = anchor * 1280 + x - pivot * width, and top = 720 -
    /// (anchor * 720 + y + (1 - pivot) * height). The top-right case gives 1280 - 10 - 100 = 1170
    /// and 720 - 710 = 10. When the anchors differ, the size is added to the span between them:
    /// 1280 - 20 = 1260.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, size, position -> screen rect (x, y, w, h), y down
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 590f, 335f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -10f, -10f, 1170f, 10f, 100f, 50f)]     // top-right corner
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 10f, 5f, 5f, 5f, 705f, 10f, 10f)]             // bottom-left corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -20f, 0f, 0f, 10f, 10f, 1260f, 700f)]     // stretched with a margin
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 40f, 0f, 0f, 0f, 680f, 1280f, 40f)]          // a bar along the bottom
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 200f, 30f, 20f, -40f, 20f, 40f, 200f, 30f)]        // top-left, pushed in
    public void Anchors_pivot_size_and_position_place_the_rectangle(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float w, float h, float x, float y,
        float ex, float ey, float ew, float eh)
    {
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Rect(canvas, "box", new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(w, h), new(x, y));
        _world.Rendering.LayoutUi();
        Assert.Equal(new Rect(ex, ey, ew, eh), rt.ScreenRect);
    }

    [Fact]
    public void A_child_anchors_inside_its_parent_rectangle()
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Rect(canvas, "panel", new(0f, 0f), new(0f, 0f), new(0f, 0f), new(400f, 200f), new(100f, 100f));
        var child = UiFixture.Rect(panel, "close", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(40f, 40f), new(-5f, -5f));
        var fill = UiFixture.Rect(panel, "fill", new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(-10f, -10f), Vector2.Zero);
        _world.Rendering.LayoutUi();
        // The bottom edge is 100 above the screen's bottom and the height is 200, so the top is
        // 720 - 300 = 420.
        Assert.Equal(new Rect(100f, 420f, 400f, 200f), panel.ScreenRect);
        // The child's top-right corner sits 5 inside the panel's corner at (500, 420), so its left
        // is 495 - 40 = 455.
        Assert.Equal(new Rect(455f, 425f, 40f, 40f), child.ScreenRect);
        // Stretched over the panel with a size of -10, it loses 5 on each side: 400 - 10 = 390
        // wide and 200 - 10 = 190 high.
        Assert.Equal(new Rect(105f, 425f, 390f, 190f), fill.ScreenRect);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_the_other_way_round()
    {
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Rect(canvas, "box", new(0f, 0f), new(0f, 0f), new(0.5f, 0.5f), new(10f, 10f), new(50f, 60f));
        _world.Rendering.LayoutUi();
        // Canvas space puts the origin at the screen centre, so the bottom-left anchor sits at (-640, -360).
        Assert.Equal(new Vector3(-590f, -300f, 0f), rt.Transform.LocalPosition);
        // The world position counts from the bottom-left corner, not from the centre: -590 + 640 =
        // 50.
        Assert.Equal(new Vector3(50f, 60f, 0f), rt.Transform.Position);

        rt.Transform.Position = new Vector3(100f, 100f, 0f);
        // The new anchored position can be read at once, without a layout pass; the screen
        // rectangle is read after one.
        Assert.Equal(new Vector2(100f, 100f), rt.AnchoredPosition);
        _world.Rendering.LayoutUi();
        // Half the size is taken off around the central pivot: 100 - 5 = 95, and 720 - 100 - 5 =
        // 615.
        Assert.Equal(new Rect(95f, 615f, 10f, 10f), rt.ScreenRect);

        rt.AnchoredPosition = new Vector2(20f, 30f);
        Assert.Equal(new Vector3(20f, 30f, 0f), rt.Transform.Position);
        _world.Rendering.LayoutUi();
        Assert.Equal(new Rect(15f, 685f, 10f, 10f), rt.ScreenRect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_on_screen()
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Centered(canvas, "panel", new(100f, 100f));
        // The scale works about the central pivot, so the panel grows to 200 on both sides of
        // (640, 360). The child's offset doubles along with its size: 640 + 40 - 10 = 670.
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = UiFixture.Centered(panel, "child", new(10f, 10f), new(20f, 0f));
        _world.Rendering.LayoutUi();
        Assert.Equal(new Rect(540f, 260f, 200f, 200f), panel.ScreenRect);
        Assert.Equal(new Rect(670f, 350f, 20f, 20f), child.ScreenRect);
    }
}
