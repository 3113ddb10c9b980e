/*
 * Builds the GameObject trees that UI tests need: a canvas at the root, then rects and images
 * parented below it. Image calls Centered and Centered calls Rect, so the parenting and layout
 * values are written in Rect alone.
 */
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Tests.Ui;

/// <summary>Builds small UI trees under a canvas in a fresh world.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "UI_Canvas", bool effects = false, int order = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.IsEffects = effects;
        canvas.SortingOrder = order;
        return canvas;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        // With worldPositionStays false the child keeps its local values under the new parent
        // instead of being recomputed to hold its world place.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Both anchors meet at the parent's middle, so size is the full size and position is the
    /// offset from that middle.
    /// </summary>
    public static RectTransform Centered(Component parent, string name, Vector2 size, Vector2 position = default) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position);

    public static Image Image(Component parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = Centered(parent, name, size, position);
        return rt.GameObject.AddComponent<Image>();
    }
}
