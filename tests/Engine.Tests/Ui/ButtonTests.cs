/*
 * Checks how pointer input becomes button clicks, which graphic takes the pointer, and how a
 * button's state shows in its drawn colour. The constructor installs a PointerSource as the
 * world's input. Pointer writes its fields and runs one frame, during which the world polls them,
 * and Tap is two such frames, press then release. MakeButton adds a listener that counts into
 * _clicks, which the tests compare. xUnit creates a new instance for each test case, so the count
 * starts at zero and the world belongs to that case alone.
 */
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Tests.Ui;

public sealed class ButtonTests : IDisposable
{
    private readonly World _world = new();
    private readonly PointerSource _pointer = new();
    private int _clicks;

    public ButtonTests() => _world.InputSource = _pointer;

    /// <summary>Writes the pointer during the world's input poll, as a device does.</summary>
    private sealed class PointerSource : IInputSource
    {
        public Vector2 Position;
        public bool Held;

        public void Poll(World world, int frame) => world.Input.SetPointer(Position, Held);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A 200×100 button centred at reference (640, 360).</summary>
    private Button MakeButton(Component parent, string name = "button", Vector2 position = default)
    {
        // The position is an offset from the canvas centre with y up, while pointer positions and
        // screen rectangles have y down.
        var image = UiFixture.Image(parent, name, new(200f, 100f), position);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicks++);
        return button;
    }

    private void Pointer(Vector2 at, bool held)
    {
        // Both fields must be written before the frame runs, because the poll inside it reads
        // them.
        _pointer.Position = at;
        _pointer.Held = held;
        _world.Frame(1f / 60f);
    }

    private void Tap(Vector2 down, Vector2 up)
    {
        // Press and release need a frame each: a poll passes on a single held state, so a release
        // written before the next frame would overwrite the press.
        Pointer(down, true);
        Pointer(up, false);
    }

    /// <summary>
    /// The button covers x 540..740 and y 310..410, so the second case presses and releases 5 units
    /// inside opposite corners.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 640f, 360f, 1)]   // down and up on it
    [InlineData(545f, 315f, 735f, 405f, 1)]   // near the corners
    [InlineData(640f, 360f, 900f, 360f, 0)]   // released elsewhere
    [InlineData(900f, 360f, 640f, 360f, 0)]   // pressed elsewhere
    [InlineData(300f, 100f, 300f, 100f, 0)]
    public void A_click_is_down_and_up_on_the_same_button(float dx, float dy, float ux, float uy, int clicks)
    {
        var canvas = UiFixture.Canvas();
        MakeButton(canvas);
        // One frame with the pointer up at the press position, so that the press that follows is a
        // change from up to down in place.
        Pointer(new Vector2(dx, dy), false);
        Tap(new Vector2(dx, dy), new Vector2(ux, uy));
        Assert.Equal(clicks, _clicks);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    [InlineData(1000, 1000)]
    public void A_window_click_through_the_letterbox_hits_the_button_where_it_is_drawn(int windowW, int windowH)
    {
        var canvas = UiFixture.Canvas();
        var button = MakeButton(canvas, position: new Vector2(400f, -250f)); // centre at reference (1040, 610)
        _world.Rendering.LayoutUi();
        var box = Letterbox.Fit(windowW, windowH);
        // Converting to the window and back must return the same reference point for every window
        // shape. The button covers x 940..1140 and y 560..660: (1100, 640) is on it, (1100, 500)
        // is 60 above it.
        var onButton = box.WindowToReference(box.ReferenceToWindow(new Vector2(1100f, 640f)));
        var beside = box.WindowToReference(box.ReferenceToWindow(new Vector2(1100f, 500f)));
        Tap(beside, beside);
        Assert.Equal(0, _clicks);
        Tap(onButton, onButton);
        Assert.Equal(1, _clicks);
        Assert.Equal(new Rect(940f, 560f, 200f, 100f), button.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void The_topmost_graphic_takes_the_click()
    {
        var canvas = UiFixture.Canvas();
        var under = MakeButton(canvas, "under");
        // Covers x 695..745, so the tap at x = 720 lies on both this image and the button, whose
        // right edge is at 740.
        var cover = UiFixture.Image(canvas, "cover", new(50f, 50f), new(80f, 0f));
        Tap(new Vector2(720f, 360f), new Vector2(720f, 360f));
        Assert.Equal(0, _clicks);
        // The cover stays in place but no longer takes the pointer, so the same tap now reaches
        // the button beneath.
        cover.RaycastTarget = false;
        Tap(new Vector2(720f, 360f), new Vector2(720f, 360f));
        Assert.Equal(1, _clicks);
        Assert.Same(under, _world.Rendering.HoveredButton);
    }

    [Fact]
    public void A_higher_canvas_lies_over_a_lower_one_whatever_the_hierarchy()
    {
        // Created first, so by hierarchy order alone it would lie under the other canvas; only its
        // sorting order puts it on top.
        var top = UiFixture.Canvas("Top", order: 5);
        var bottom = UiFixture.Canvas("Bottom", order: 0);
        MakeButton(bottom);
        UiFixture.Image(top, "blocker", new(400f, 400f));
        Tap(new Vector2(640f, 360f), new Vector2(640f, 360f));
        Assert.Equal(0, _clicks);
    }

    [Theory]
    [InlineData(false, true, true, 0)]   // button not interactable
    [InlineData(true, false, true, 0)]   // group not interactable
    [InlineData(true, true, false, 0)]   // group lets the pointer through: nothing else there
    [InlineData(true, true, true, 1)]
    public void Interactable_flags_and_groups_decide_whether_it_clicks(bool buttonOn, bool groupInteractable, bool groupBlocks, int clicks)
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Centered(canvas, "panel", new(600f, 600f));
        // The group sits on the button's parent, so its switches have to reach the button through
        // the tree.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = groupInteractable;
        group.BlocksRaycasts = groupBlocks;
        var button = MakeButton(panel);
        button.Interactable = buttonOn;
        Tap(new Vector2(640f, 360f), new Vector2(640f, 360f));
        Assert.Equal(clicks, _clicks);
        _world.Rendering.LayoutUi();
        // Only the two interactable switches disable the button. A group that lets the pointer
        // through prevents the click too, but that case makes no claim about the state.
        if (!buttonOn || !groupInteractable) Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Theory]
    [InlineData(640f, 360f, true, false, "button")]    // on the button
    [InlineData(720f, 360f, true, false, "button")]    // on its child label
    [InlineData(900f, 360f, true, false, null)]        // beside it
    [InlineData(640f, 360f, false, false, null)]       // it is not interactable
    [InlineData(640f, 360f, true, true, null)]         // a graphic lies over it
    public void ButtonAt_names_the_button_a_press_would_go_to(float x, float y, bool interactable, bool covered, string? expected)
    {
        var canvas = UiFixture.Canvas();
        var button = MakeButton(canvas);
        button.Interactable = interactable;
        // Covers x 700..740, so x = 720 hits the label. It has no Button of its own, so the lookup
        // has to climb to the parent.
        var label = UiFixture.Image(button, "label", new(40f, 40f), new(80f, 0f));
        label.RaycastTarget = true;
        // A later sibling covering x 440..840; with no button on it or above it, the result is
        // null.
        if (covered) UiFixture.Image(canvas, "cover", new(400f, 400f));
        _world.Rendering.LayoutUi();
        Assert.Equal(expected, _world.Rendering.ButtonAt(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void The_button_tints_its_image_by_state()
    {
        var canvas = UiFixture.Canvas();
        var button = MakeButton(canvas);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1f, 1f, 1f, 0.8f);
        Pointer(new Vector2(640f, 360f), true);
        Assert.Equal(ButtonState.Pressed, button.State);
        // The tint multiplies the image's colour: red is 1 * 0.5 and alpha is 0.8 * 1.
        var drawn = Drawn(image);
        Assert.Equal(0.5f, drawn.R, 4);
        Assert.Equal(0.8f, drawn.A, 4);
        Pointer(new Vector2(20f, 20f), false);
        Assert.Equal(ButtonState.Normal, button.State);
        // Full red is back, so the tint is applied when drawing and has not been written into the
        // image's own colour.
        Assert.Equal(1f, Drawn(image).R, 4);
    }

    [Fact]
    public void A_listener_that_hides_the_button_is_safe_and_clicks_once()
    {
        var canvas = UiFixture.Canvas();
        var button = MakeButton(canvas);
        // Added after the counting listener. The first tap counts and hides the button; the second
        // finds nothing to press, so the count stays at 1.
        button.OnClick.AddListener(() => button.GameObject.SetActive(false));
        Tap(new Vector2(640f, 360f), new Vector2(640f, 360f));
        Tap(new Vector2(640f, 360f), new Vector2(640f, 360f));
        Assert.Equal(1, _clicks);
    }

    private Color Drawn(Image image)
    {
        // Reads the colour from the render list because Image.Color does not include the button's
        // tint. A missing image throws, so it cannot pass for a colour.
        foreach (var item in _world.Rendering.BuildRenderList().Ui)
            if (item.Owner == image) return item.Color;
        throw new Xunit.Sdk.XunitException("image not drawn");
    }
}
