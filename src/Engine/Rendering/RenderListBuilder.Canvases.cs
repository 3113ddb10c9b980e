using Waketrail.Engine.Core;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Rendering;

internal sealed partial class RenderListBuilder
{
    private Canvas[] _ordered = new Canvas[8];
    private Comparison<Canvas>? _compareCanvases;

    /// <summary>
    /// Visits the enabled top-level canvases in the order the full walk meets them (scene order, then
    /// hierarchy order), so layout and hit order are the same with or without the world around them.
    /// </summary>
    private void VisitCanvasesInHierarchyOrder()
    {
        var all = _system.Canvases;
        int n = 0;
        if (_ordered.Length < all.Count) _ordered = new Canvas[Math.Max(all.Count, _ordered.Length * 2)];
        for (int i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            if (!canvas.IsActiveAndEnabled || !canvas.GameObject.IsLive) continue;
            if (SceneIndex(canvas.GameObject) < 0 || InsideAnotherCanvas(canvas.GameObject)) continue;
            _ordered[n++] = canvas;
        }
        _compareCanvases ??= CompareCanvases;
        _ordered.AsSpan(0, n).Sort(_compareCanvases);
        for (int i = 0; i < n; i++) VisitCanvas(_ordered[i]);
        Array.Clear(_ordered, 0, n);
    }

    private int SceneIndex(GameObject go)
    {
        var scene = go.Scene;
        for (int i = 0; i < _scenes.Count; i++)
            if (ReferenceEquals(_scenes[i], scene)) return i;
        return -1;
    }

    /// <summary>A canvas under an enabled canvas, or under a dead object, is not one of its own: the walk never reaches it.</summary>
    private static bool InsideAnotherCanvas(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            var up = t.GameObject;
            if (!up.IsLive) return true;
            var comps = up.Components;
            for (int i = 1; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private int CompareCanvases(Canvas x, Canvas y)
    {
        var a = x.Transform;
        var b = y.Transform;
        int sa = SceneIndex(x.GameObject), sb = SceneIndex(y.GameObject);
        if (sa != sb) return sa < sb ? -1 : 1;
        int da = Depth(a), db = Depth(b);
        // Neither can hold the other (nested canvases were left out), so lifting to equal depth never meets.
        while (da > db) { a = a.Parent!; da--; }
        while (db > da) { b = b.Parent!; db--; }
        if (ReferenceEquals(a, b)) return 0;
        while (!ReferenceEquals(a.Parent, b.Parent)) { a = a.Parent!; b = b.Parent!; }
        return SiblingIndex(a).CompareTo(SiblingIndex(b));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int SiblingIndex(Transform t)
    {
        if (t.Parent is not null) return t.Parent.ChildList.IndexOf(t);
        return t.GameObject.Scene?.RootList.IndexOf(t.GameObject) ?? 0;
    }
}
