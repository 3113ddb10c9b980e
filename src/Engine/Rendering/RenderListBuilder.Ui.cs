/*
 * Turns the enabled canvases into UI draw items, pointer targets and a list of buttons. BeginUi
 * resets the counters, VisitCanvas then walks one canvas at a time through VisitUi, and FinishUi
 * sorts the finished canvases and copies their items into the render list. Items collect in a
 * scratch array in visit order, and each canvas remembers its range there, so sorting moves ranges
 * rather than single items. When _uiOnly is set, no draw items are added, but layout, pointer
 * targets and buttons are still brought up to date.
 */
using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Particles;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Rendering;

internal sealed partial class RenderListBuilder
{
    private DrawItem[] _uiScratch = new DrawItem[256];
    private int _uiScratchCount;
    private CanvasEntry[] _canvases = new CanvasEntry[8];
    private int _canvasCount;
    /// <summary>
    /// Ordered by drawing only within one canvas; across canvases the order is that of the visits.
    /// To find the topmost target, compare CanvasRank of each CanvasSeq first, then the position
    /// here.
    /// </summary>
    private UiHit[] _hits = new UiHit[64];
    private Button?[] _buttons = new Button?[16];
    /// <summary>
    /// World to canvas space for the canvas being walked. VisitCanvas sets it after placing the
    /// canvas, and everything below VisitUi relies on it, so walks of two canvases cannot be
    /// interleaved.
    /// </summary>
    private Matrix4x4 _canvasInverse;

    /// <summary>Graphics the pointer can hit, in drawing order (last on top).</summary>
    public ReadOnlySpan<UiHit> Hits => _hits.AsSpan(0, HitCount);
    public int HitCount { get; private set; }

    /// <summary>Buttons met in the last walk.</summary>
    public ReadOnlySpan<Button?> Buttons => _buttons.AsSpan(0, ButtonCount);
    public int ButtonCount { get; private set; }

    private void BeginUi()
    {
        _uiScratchCount = 0;
        _canvasCount = 0;
        HitCount = 0;
        // Clears by the old count, so it must come before the count is reset; otherwise buttons of
        // the last walk would stay referenced.
        Array.Clear(_buttons, 0, ButtonCount);
        ButtonCount = 0;
    }

    private void VisitCanvas(Canvas canvas)
    {
        canvas.PlaceAtScreenCentre();
        Matrix4x4.Invert(canvas.Transform.LocalToWorldMatrix, out _canvasInverse);
        if (_canvasCount == _canvases.Length) Array.Resize(ref _canvases, _canvasCount * 2);
        int start = _uiScratchCount;
        VisitUi(canvas.GameObject, Canvas.ScreenRectLocal, 1f, true, true, isRoot: true);
        _canvases[_canvasCount] = new CanvasEntry(canvas, start, _uiScratchCount - start, _canvasCount);
        _canvasCount++;
    }

    /// <summary>
    /// Walks depth first, adding an object's own graphics before its children, so children draw on
    /// top. Group values are passed by value and reach only this subtree: a group of alpha 0.5
    /// inside another of 0.5 draws at 0.25. A dead or inactive object ends its whole branch.
    /// </summary>
    private void VisitUi(GameObject go, Rect parentRect, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        if (!go.IsLive || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        RectTransform? rt = null;
        // Groups are gathered in a pass of their own, so they apply to the graphics on this object
        // whatever the component order.
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
            else if (c is RectTransform r && !r.Destroyed)
            {
                rt = r;
            }
        }

        Rect rect;
        if (isRoot) rect = Canvas.ScreenRectLocal;
        else if (rt is not null)
        {
            rt.Layout(parentRect);
            rect = rt.Rect;
        }
        else
        {
            // A plain object adds no rectangle of its own: its children lay out in its parent's.
            var lp = go.Transform.LocalPosition;
            // Shifted back by the object's own offset, so the area stays put in the parent's
            // space: a parent rectangle starting at X -100 and a child at 30 give -130 here, and
            // -130 + 30 is -100 again.
            rect = new Rect(parentRect.X - lp.X, parentRect.Y - lp.Y, parentRect.Width, parentRect.Height);
        }

        // System.Numerics transforms row vectors, so the left matrix applies first: local to
        // world, then world to canvas.
        var toCanvas = go.Transform.LocalToWorldMatrix * _canvasInverse;
        if (rt is not null) rt.ScreenRect = ScreenBounds(toCanvas, rect);

        for (int i = 1; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image image when image.IsActiveAndEnabled:
                    if (!_uiOnly) AddImage(image, toCanvas, rect, alpha);
                    // Targets use the full rectangle, not the filled part: an image with a fill of
                    // zero draws nothing but can still be hit.
                    if (image.RaycastTarget && blocks) AddHit(image, toCanvas, rect);
                    break;
                case Text text when text.IsActiveAndEnabled:
                    if (!_uiOnly) AddText(text, toCanvas, rect, alpha);
                    if (text.RaycastTarget && blocks) AddHit(text, toCanvas, rect);
                    break;
                case Button button when button.IsActiveAndEnabled:
                    // A button in a non-interactable group is still listed; it only learns here
                    // that its groups forbid interaction.
                    button.GroupsAllowInteraction = interactable;
                    if (ButtonCount == _buttons.Length) Array.Resize(ref _buttons, ButtonCount * 2);
                    _buttons[ButtonCount++] = button;
                    break;
                case ParticleSystem ps when !_uiOnly && ps.IsActiveAndEnabled && ps.ParticleCount > 0:
                    AddUiParticles(ps, alpha);
                    break;
                case SpriteRenderer sr when !_uiOnly && sr.IsActiveAndEnabled && sr.Sprite is not null:
                    AddSprite(sr);
                    break;
            }
        }

        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            VisitUi(children[i].GameObject, rect, alpha, interactable, blocks, isRoot: false);
    }

    /// <summary>
    /// The returned reference points into the scratch array, and a later call may replace that
    /// array, so finish one item before adding the next. Slots are reused and keep old values, so
    /// callers must set every field.
    /// </summary>
    private ref DrawItem AddUi() => ref RenderList.Add(ref _uiScratch, ref _uiScratchCount);

    private void AddImage(Image image, Matrix4x4 toCanvas, Rect rect, float alpha)
    {
        var sprite = image.Sprite;
        var region = sprite?.Region ?? new Rect(0, 0, 1, 1);
        float x0 = rect.XMin, x1 = rect.XMax, y0 = rect.YMin, y1 = rect.YMax;
        if (image.Type == ImageType.Filled)
        {
            float f = image.FillAmount;
            if (f <= 0f) return;
            if (image.FillMethod == FillMethod.Horizontal)
            {
                // Quad and texture region are cut by the same fraction, so the picture is cropped,
                // not squeezed. With a rectangle from 0 to 200, a region of width 1 and a fill of
                // 0.25, origin 0 keeps 0 to 50 and region 0 to 0.25; the other origin keeps 150 to
                // 200 and region 0.75 to 1.
                float w = rect.Width * f, rw = region.Width * f;
                if (image.FillOrigin == 0) { x1 = x0 + w; region = region with { Width = rw }; }
                else { x0 = x1 - w; region = new Rect(region.XMax - rw, region.Y, rw, region.Height); }
            }
            else
            {
                float h = rect.Height * f, rh = region.Height * f;
                // Texture rows run top-down, so the bottom of the picture is the end of the region.
                if (image.FillOrigin == 0) { y1 = y0 + h; region = new Rect(region.X, region.YMax - rh, region.Width, rh); }
                else { y0 = y1 - h; region = region with { Height = rh }; }
            }
        }
        ref var item = ref AddUi();
        item.Kind = DrawItemKind.Image;
        item.Texture = sprite?.Texture ?? Texture.White;
        item.Region = region;
        SetCorners(ref item, toCanvas, x0, y0, x1, y1);
        item.Color = Tinted(image, alpha);
        item.Layer = image.GameObject.Layer;
        item.Text = null;
        item.Owner = image;
    }

    private void AddText(Text text, Matrix4x4 toCanvas, Rect rect, float alpha)
    {
        if (text.Value.Length == 0) return;
        ref var item = ref AddUi();
        item.Kind = DrawItemKind.Text;
        item.Texture = Texture.White;
        item.Region = new Rect(0, 0, 1, 1);
        SetCorners(ref item, toCanvas, rect.XMin, rect.YMin, rect.XMax, rect.YMax);
        item.Color = Tinted(text, alpha);
        item.Layer = text.GameObject.Layer;
        item.Text = text;
        item.Owner = text;
    }

    private void AddUiParticles(ParticleSystem ps, float alpha)
    {
        var toCanvasFromWorld = _canvasInverse;
        var systemToCanvas = ps.Transform.LocalToWorldMatrix * _canvasInverse;
        bool local = ps.SimulationSpace == SimulationSpace.Local;
        var particles = ps.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            // World-space particles only need the canvas inverse; local ones pass through the
            // system's own transform first.
            var m = local ? systemToCanvas : toCanvasFromWorld;
            var pos = Vector3.Transform(p.Position, m);
            // TransformNormal leaves out the translation, which must not bend a direction.
            var vel = Vector3.TransformNormal(p.Velocity, m);
            ref var item = ref AddUi();
            FillParticle(ref item, ps, in p, pos, vel, ui: true);
            // Scales the colour FillParticle left in the item, so it has to follow that call.
            item.Color = item.Color with { A = item.Color.A * alpha };
            item.Layer = ps.GameObject.Layer;
            item.Owner = ps;
        }
    }

    private static Color Tinted(Graphic g, float alpha)
    {
        var c = g.Color * g.Tint;
        return c with { A = c.A * alpha };
    }

    private static void SetCorners(ref DrawItem item, Matrix4x4 toCanvas, float x0, float y0, float x1, float y1)
    {
        // Canvas y grows upwards, so the top corners take y1. Each corner is transformed by
        // itself, which keeps rotation and skew.
        item.TopLeft = CanvasToScreen(Vector3.Transform(new Vector3(x0, y1, 0f), toCanvas));
        item.TopRight = CanvasToScreen(Vector3.Transform(new Vector3(x1, y1, 0f), toCanvas));
        item.BottomRight = CanvasToScreen(Vector3.Transform(new Vector3(x1, y0, 0f), toCanvas));
        item.BottomLeft = CanvasToScreen(Vector3.Transform(new Vector3(x0, y0, 0f), toCanvas));
    }

    private static Rect ScreenBounds(Matrix4x4 toCanvas, Rect rect)
    {
        var a = CanvasToScreen(Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), toCanvas));
        var b = CanvasToScreen(Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), toCanvas));
        var c = CanvasToScreen(Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), toCanvas));
        var d = CanvasToScreen(Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), toCanvas));
        // Under rotation any corner may be the outermost, so all four are compared; the result is
        // the upright box around the shape.
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    private void AddHit(Graphic graphic, Matrix4x4 toCanvas, Rect rect)
    {
        // Inverted once per layout, not each time the pointer is tested against it; a flat (non-invertible)
        // graphic cannot be hit.
        if (!Matrix4x4.Invert(toCanvas, out var toLocal)) return;
        if (HitCount == _hits.Length) Array.Resize(ref _hits, HitCount * 2);
        // The canvas count is raised only after the walk, so here it still equals the Seq the
        // current canvas will get.
        _hits[HitCount++] = new UiHit(graphic, toLocal, rect, _canvasCount);
    }

    /// <summary>Orders canvases (UI before effects, then sorting order, then hierarchy) and copies their items out.</summary>
    private void FinishUi(RenderList list)
    {
        // Few canvases: an insertion sort keeps it stable and allocation-free.
        for (int i = 1; i < _canvasCount; i++)
        {
            var e = _canvases[i];
            int j = i - 1;
            // Before is strict, so equal canvases never pass each other and keep their visit
            // order.
            while (j >= 0 && Before(e, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = e;
        }
        if (list.UiItems.Length < _uiScratchCount) Array.Resize(ref list.UiItems, Math.Max(_uiScratchCount, list.UiItems.Length * 2));
        if (list.CanvasBatches.Length < _canvasCount) Array.Resize(ref list.CanvasBatches, Math.Max(_canvasCount, list.CanvasBatches.Length * 2));
        if (_canvasRank.Length < _canvasCount) Array.Resize(ref _canvasRank, Math.Max(_canvasCount, _canvasRank.Length * 2));
        int at = 0;
        // -1 means no effects canvas met yet. With two UI canvases of 10 and 5 items and an
        // effects canvas of 3, the start becomes 15; with no effects canvas it ends up equal to
        // the item count.
        list.EffectsStart = -1;
        for (int i = 0; i < _canvasCount; i++)
        {
            var e = _canvases[i];
            if (e.Canvas.IsEffects && list.EffectsStart < 0) list.EffectsStart = at;
            Array.Copy(_uiScratch, e.Start, list.UiItems, at, e.Count);
            list.CanvasBatches[i] = new CanvasBatch(e.Canvas, at, e.Count);
            // Maps visit number to sorted place: if the first canvas visited has sorting order 5
            // and the second 1, the ranks are 1 and 0.
            _canvasRank[e.Seq] = i;
            at += e.Count;
        }
        if (list.EffectsStart < 0) list.EffectsStart = at;
        // Set, not added to, so items appended straight to the list, such as the debug quads, must
        // come after this.
        list.UiCount = at;
        list.CanvasCount = _canvasCount;
        // Lets go of the canvases. The entries are used up, so BeginUi and new visits must come
        // before the next call.
        for (int i = 0; i < _canvasCount; i++) _canvases[i] = default;
    }

    private int[] _canvasRank = new int[8];

    /// <summary>Drawing rank of the canvas a hit target belongs to (higher is on top).</summary>
    public int CanvasRank(int canvasSeq) => canvasSeq < _canvasRank.Length ? _canvasRank[canvasSeq] : 0;

    private static bool Before(CanvasEntry a, CanvasEntry b)
    {
        // The effects flag outweighs the sorting order: an effects canvas of order 0 still draws
        // after a UI canvas of order 5.
        if (a.Canvas.IsEffects != b.Canvas.IsEffects) return !a.Canvas.IsEffects;
        return a.Canvas.SortingOrder < b.Canvas.SortingOrder;
    }

    /// <summary>
    /// Start and Count are a range of the scratch array, not of the render list; Seq keeps the
    /// visit number through the sort.
    /// </summary>
    private readonly record struct CanvasEntry(Canvas Canvas, int Start, int Count, int Seq);
}

/// <summary>A graphic the pointer may hit: the transform from canvas space into its own, and its rectangle.</summary>
internal readonly record struct UiHit(Graphic Graphic, Matrix4x4 CanvasToLocal, Rect Rect, int CanvasSeq);
