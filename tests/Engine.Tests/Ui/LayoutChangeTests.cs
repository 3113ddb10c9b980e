using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Tests.Ui;

/// <summary>
/// The frame lays the UI out again only after something it reads changed: each change, made between two frames,
/// must show in what the pointer hits on the next frame.
/// </summary>
public sealed class LayoutChangeTests : IDisposable
{
    private readonly World _world = new();
    private readonly Canvas _back;
    private readonly Canvas _front;
    private readonly GameObject _group;
    private readonly Image _a;
    private readonly Image _b;

    /// <summary>
    /// Two canvases of equal order: "back" holds a button "a" (100×100 at the centre, under a plain object with a
    /// group), "front", later in the hierarchy and so on top, holds "b" overlapping a's right edge (x 670..770).
    /// </summary>
    public LayoutChangeTests()
    {
        _back = UiFixture.Canvas("back");
        _group = new GameObject("group");
        _group.Transform.SetParent(_back.Transform, worldPositionStays: false);
        _group.AddComponent<CanvasGroup>();
        _a = UiFixture.Image(_group.Transform, "a", new(100f, 100f));
        _a.GameObject.AddComponent<Button>();
        _front = UiFixture.Canvas("front");
        _b = UiFixture.Image(_front, "b", new(100f, 100f), new Vector2(80f, 0f));
        _world.Frame(1f / 60f);
    }

    public void Dispose() => _world.Dispose();

    private RectTransform A => _a.GetComponent<RectTransform>()!;

    private void Change(string change)
    {
        switch (change)
        {
            case "anchored position": A.AnchoredPosition = new Vector2(300f, 0f); break;
            case "transform moved": _a.Transform.LocalPosition = new Vector3(300f, 0f, 0f); break;
            case "size": A.SizeDelta = new Vector2(700f, 100f); break;
            case "anchors": A.AnchorMin = A.AnchorMax = new Vector2(1f, 0.5f); break;
            case "pivot": A.Pivot = new Vector2(1f, 0.5f); break;
            case "reparented": _a.Transform.SetParent(_front.Transform, worldPositionStays: false); break;
            case "image disabled": _a.Enabled = false; break;
            case "object deactivated": _a.GameObject.SetActive(false); break;
            case "raycast target off": _a.RaycastTarget = false; break;
            case "destroyed": GameObject.Destroy(_a.GameObject); break;
            case "group blocks nothing": _group.GetComponent<CanvasGroup>()!.BlocksRaycasts = false; break;
            case "group not interactable": _group.GetComponent<CanvasGroup>()!.Interactable = false; break;
            case "group disabled":
                _group.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
                _world.Rendering.LayoutUi();
                Assert.Equal("-", At(640f, 360f));
                _group.GetComponent<CanvasGroup>()!.Enabled = false;
                break;
            case "front sorted back": _front.SortingOrder = -1; break;
            case "front first sibling": _front.Transform.SetAsFirstSibling(); break;
            case "front disabled": _front.Enabled = false; break;
            case "front destroyed": GameObject.Destroy(_front.GameObject); break;
            case "canvas added": UiFixture.Image(UiFixture.Canvas("top", order: 1), "c", new(100f, 100f)); break;
            case "canvas moved under back": _front.Transform.SetParent(_group.Transform, worldPositionStays: false); _front.Transform.SetAsFirstSibling(); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>The graphic hit at a reference point, with "+button" when a press there goes to a button.</summary>
    private string At(float x, float y)
    {
        var point = new Vector2(x, y);
        var hit = _world.Rendering.RaycastUi(point)?.GameObject.Name ?? "-";
        return _world.Rendering.ButtonAt(point) is null ? hit : hit + "+button";
    }

    [Theory]
    [InlineData("anchored position", 940f, "a+button")]
    [InlineData("transform moved", 940f, "a+button")]
    [InlineData("size", 940f, "a+button")]
    [InlineData("anchors", 1260f, "a+button")]
    [InlineData("pivot", 560f, "a+button")]
    [InlineData("reparented", 680f, "a+button")]       // now in front's canvas, after b
    [InlineData("image disabled", 640f, "-")]
    [InlineData("object deactivated", 640f, "-")]
    [InlineData("raycast target off", 640f, "-")]
    [InlineData("destroyed", 640f, "-")]
    [InlineData("group blocks nothing", 640f, "-")]
    [InlineData("group not interactable", 640f, "a")]
    [InlineData("group disabled", 640f, "a+button")]   // its switches no longer apply
    [InlineData("front sorted back", 680f, "a+button")]
    [InlineData("front first sibling", 680f, "a+button")]
    [InlineData("front disabled", 680f, "a+button")]
    [InlineData("front destroyed", 680f, "a+button")]
    [InlineData("canvas added", 640f, "c")]
    [InlineData("canvas moved under back", 680f, "a+button")] // front's UI is now part of back, under a
    public void A_change_between_frames_shows_in_the_next_frames_layout(string change, float x, string expected)
    {
        Assert.Equal("a+button", At(640f, 360f));
        Assert.Equal("b", At(680f, 360f));
        if (x is not (640f or 680f)) Assert.Equal("-", At(x, 360f));

        Change(change);
        _world.Frame(1f / 60f);

        Assert.Equal(expected, At(x, 360f));
    }
}
