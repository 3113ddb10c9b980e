using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Ui;

/// <summary>
/// The UI rectangle of an object under a canvas: anchors (fractions of the parent's rectangle), a pivot
/// (fraction of its own), a size added to the anchors' span, and the pivot's offset from the anchors.
/// The object's transform holds the position: <see cref="AnchoredPosition"/> and the transform's local
/// position are two views of one value, so tweens and code may move either. Rectangles are laid out by
/// the render system each frame (and on <see cref="RenderSystem.LayoutUi"/>).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchored;
    private bool _anchoredPending;
    private Vector2 _lastWrittenLocal;
    private Rect _parentRect;
    private bool _laidOut;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor, a fraction of the parent's rectangle (0..1).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; UiChanged(); }
    }

    /// <summary>Upper-right anchor, a fraction of the parent's rectangle (0..1).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; UiChanged(); }
    }

    /// <summary>The point of the rectangle the object's position stands for, a fraction of its size (y up).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; UiChanged(); }
    }

    /// <summary>Size added to the span between the anchors (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; UiChanged(); }
    }

    /// <summary>The pivot's offset from its anchor point, in reference pixels (y up).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchored;
        }
        set
        {
            _anchored = value;
            _anchoredPending = true;
            if (_laidOut) WriteLocal(AnchorPoint(_parentRect));
            UiChanged();
        }
    }

    /// <summary>The rectangle in the object's own space, around its pivot (valid once laid out).</summary>
    public Rect Rect { get; private set; }

    /// <summary>Bounds of the rectangle on the reference screen: pixels, origin top-left, y down (valid once laid out).</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Where the anchors put the pivot when <see cref="AnchoredPosition"/> is zero, in the parent's space.</summary>
    private Vector2 AnchorPoint(Rect parent)
    {
        var min = AnchorMin;
        var max = AnchorMax;
        var pivot = Pivot;
        return new Vector2(
            parent.X + parent.Width * (min.X + (max.X - min.X) * pivot.X),
            parent.Y + parent.Height * (min.Y + (max.Y - min.Y) * pivot.Y));
    }

    /// <summary>Computes the rectangle inside the parent's rectangle (parent space, around the parent's pivot).</summary>
    internal void Layout(Rect parent)
    {
        _parentRect = parent;
        var anchorPoint = AnchorPoint(parent);
        var local = Transform.LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (_anchoredPending || localXY == _lastWrittenLocal)
            WriteLocal(anchorPoint);
        else
        {
            // Moved through the transform since we last placed it: the transform wins.
            _anchored = localXY - anchorPoint;
            _lastWrittenLocal = localXY;
        }
        _laidOut = true;

        var span = new Vector2(parent.Width * (AnchorMax.X - AnchorMin.X), parent.Height * (AnchorMax.Y - AnchorMin.Y));
        var size = span + SizeDelta;
        Rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
    }

    private void WriteLocal(Vector2 anchorPoint)
    {
        var target = anchorPoint + _anchored;
        var local = Transform.LocalPosition;
        if (local.X != target.X || local.Y != target.Y) Transform.LocalPosition = new Vector3(target, local.Z);
        _lastWrittenLocal = target;
        _anchoredPending = false;
    }

    // The layout reads this rectangle while its object is active: coming and going, moving, or being removed
    // is a change to lay out.
    internal override void OnActivatedInternal() => UiChanged();

    internal override void OnDeactivatedInternal() => UiChanged();

    internal override void OnDestroyedInternal() => UiChanged();

    internal override void OnTransformChanged() => UiChanged();

    private void SyncFromTransform()
    {
        if (!_laidOut || _anchoredPending) return;
        var local = Transform.LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (localXY == _lastWrittenLocal) return;
        _anchored = localXY - AnchorPoint(_parentRect);
        _lastWrittenLocal = localXY;
    }
}
