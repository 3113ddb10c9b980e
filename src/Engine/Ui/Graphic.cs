using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Ui;

/// <summary>Something a canvas draws in its rectangle: an image or a text label, tinted by a colour.</summary>
public abstract class Graphic : Behaviour, IHasColor
{
    /// <summary>Tint, straight alpha; UI groups above multiply its alpha.</summary>
    public Color Color { get; set; } = Color.White;

    private bool _raycastTarget = true;

    /// <summary>Whether the pointer can hit it (and so press the button it belongs to).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { _raycastTarget = value; UiChanged(); }
    }

    /// <summary>A button's state colour, multiplied in when drawn (white when no button drives it).</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Where the pointer hits it follows its transform, so a move is a change to lay out.</summary>
    internal override void OnTransformChanged() => UiChanged();
}
