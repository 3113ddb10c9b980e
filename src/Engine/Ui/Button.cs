using Waketrail.Engine.Core;

namespace Waketrail.Engine.Ui;

/// <summary>
/// A clickable UI control: the pointer going down and coming up again over it (on one of its graphics or
/// its children's) raises <see cref="OnClick"/>. It tints its target graphic by state.
/// </summary>
public sealed class Button : Behaviour
{
    /// <summary>When false the button ignores the pointer and shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; none means the image on the button's own object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised once per click; content and code add listeners.</summary>
    public GameEvent OnClick { get; set; } = new();

    /// <summary>The state shown this frame.</summary>
    public ButtonState State { get; internal set; }

    /// <summary>Interactable here and not switched off by a UI group above.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && GroupsAllowInteraction;

    internal bool GroupsAllowInteraction { get; set; } = true;

    internal Graphic? ResolveTarget() => TargetGraphic is { } g && g.IsAlive ? g : GetComponent<Image>();

    internal Color ColorFor(ButtonState state) => state switch
    {
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Clicks the button from code, as the pointer would.</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    protected override void OnDisable()
    {
        State = ButtonState.Normal;
        var target = ResolveTarget();
        if (target is not null) target.Tint = Color.White;
    }
}
