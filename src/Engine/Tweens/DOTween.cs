using System.Numerics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Tweens;

/// <summary>Static access to the current world's tween engine, under the names game code knows.</summary>
public static class DOTween
{
    private static TweenEngine Engine => World.Current.Tweens;

    /// <summary>The easing of tweens that set none (out-quad).</summary>
    public static EaseType DefaultEase { get => Engine.DefaultEase; set => Engine.DefaultEase = value; }

    /// <summary>A new empty sequence; it starts at the next tween update.</summary>
    public static Sequence Sequence() => Engine.Sequence();

    /// <summary>Tweens a number through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => Engine.To(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Engine.To(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Engine.To(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Engine.To(getter, setter, endValue, duration);

    /// <summary>Kills the tweens and sequences of a target; returns how many.</summary>
    public static int Kill(object target) => Engine.Kill(target);

    /// <summary>Kills every tween and sequence.</summary>
    public static void KillAll() => Engine.KillAll();

    /// <summary>True when the target has a running tween or sequence.</summary>
    public static bool IsTweening(object target) => Engine.IsTweening(target);
}
