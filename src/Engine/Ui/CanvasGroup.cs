using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Ui;

/// <summary>One alpha for a whole UI subtree (multiplied with the groups above it), and switches for its input.</summary>
public sealed class CanvasGroup : Behaviour, IHasAlpha
{
    private float _alpha = 1f;

    /// <summary>0..1; multiplies the alpha of everything drawn below this object.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    private bool _interactable = true;
    private bool _blocksRaycasts = true;

    /// <summary>When false, buttons below this object ignore the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; UiChanged(); }
    }

    /// <summary>When false, nothing below this object is hit by the pointer (it falls through to what lies beneath).</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { _blocksRaycasts = value; UiChanged(); }
    }
}
