using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tweens;

/// <summary>Tween shortcuts for colours and alphas: sprite renderers, UI images and text labels (colour) and UI groups (alpha).</summary>
public static class ColorTweenExtensions
{
    /// <summary>Tweens the tint colour.</summary>
    public static Tween DOColor(this IHasColor target, Color endValue, float duration)
        => new(EngineOf(target).Rent(ValueTweenKind.ColorTint, target, endValue.ToVector4(), duration));

    /// <summary>Tweens the alpha of the tint colour; the other channels stay as they are.</summary>
    public static Tween DOFade(this IHasColor target, float endValue, float duration)
        => new(EngineOf(target).Rent(ValueTweenKind.ColorAlpha, target, new Vector4(endValue, 0f, 0f, 0f), duration));

    /// <summary>Tweens a group's alpha.</summary>
    public static Tween DOFade(this IHasAlpha target, float endValue, float duration)
        => new(EngineOf(target).Rent(ValueTweenKind.GroupAlpha, target, new Vector4(endValue, 0f, 0f, 0f), duration));

    private static TweenEngine EngineOf(object target) => target is Component c ? c.World.Tweens : World.Current.Tweens;
}
