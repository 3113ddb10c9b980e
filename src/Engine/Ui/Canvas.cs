using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Ui;

/// <summary>
/// The root of a screen-space UI: its subtree is laid out on the 1280×720 reference screen and drawn over
/// the world, in hierarchy order. Canvases draw by <see cref="SortingOrder"/>, then hierarchy order; effects
/// canvases (<see cref="IsEffects"/>) draw after all others. A canvas inside another canvas is part of it.
/// Its object's transform is held at the screen centre, so UI world positions are reference pixels, y up.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private bool _isEffects;

    /// <summary>Order among canvases of the same kind: lower first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; UiChanged(); }
    }

    /// <summary>Effects canvases (rain, sparkles over the UI) draw after every UI canvas.</summary>
    public bool IsEffects
    {
        get => _isEffects;
        set { _isEffects = value; UiChanged(); }
    }

    /// <summary>The canvas's rectangle in its own space: the reference screen around its centre.</summary>
    public static Rect ScreenRectLocal => new(-Letterbox.ReferenceWidth / 2f, -Letterbox.ReferenceHeight / 2f, Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);

    protected override void OnEnable()
    {
        PlaceAtScreenCentre();
        World.Rendering.AddCanvas(this);
    }

    protected override void OnDisable() => World.Rendering.RemoveCanvas(this);

    /// <summary>Its UI is laid out in its space, so a move is a change to lay out.</summary>
    internal override void OnTransformChanged() => UiChanged();

    /// <summary>Keeps the canvas where UI pixels and world units agree.</summary>
    internal void PlaceAtScreenCentre()
    {
        var t = Transform;
        var centre = new System.Numerics.Vector3(Letterbox.ReferenceWidth / 2f, Letterbox.ReferenceHeight / 2f, 0f);
        if (t.Position != centre) t.Position = centre;
        if (t.Parent is null && t.LocalScale != System.Numerics.Vector3.One) t.LocalScale = System.Numerics.Vector3.One;
    }
}
