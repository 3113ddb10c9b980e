/*
 * Turns elapsed time into eased values for 22 curves. The curve arithmetic sits in Progress, which
 * maps a linear fraction to an eased one; Evaluate settles the two ends, then scales that fraction
 * by the distance. Each named function only passes its own EaseType to Evaluate, and Get hands out
 * those functions as delegates from a table indexed by the enum's number. A new curve therefore
 * needs an enum value, a case in Progress, a named function and a table entry at the matching
 * index.
 */
namespace Waketrail.Engine.Tweens;

/// <summary>
/// Penner's easing equations as plain functions of (start, distance, elapsed, duration). The elapsed time is
/// clamped to [0, duration] first, and the end is returned as exactly start + distance, so the last step of a
/// fade or tween lands on its target whatever the frame times were. A duration of 0 or less jumps to the end.
/// </summary>
public static class Easing
{
    /// <summary>
    /// The order must follow the numbers of EaseType, since Get indexes by them: entry 5 is
    /// EaseOutCubic because EaseOutCubic = 5. A misplaced entry would make Get and Evaluate
    /// disagree about the same kind.
    /// </summary>
    private static readonly EasingFunction[] s_functions =
    [
        Linear, EaseInQuad, EaseOutQuad, EaseInOutQuad, EaseInCubic, EaseOutCubic, EaseInOutCubic,
        EaseInQuart, EaseOutQuart, EaseInOutQuart, EaseInQuint, EaseOutQuint, EaseInOutQuint,
        EaseInSine, EaseOutSine, EaseInOutSine, EaseInExpo, EaseOutExpo, EaseInOutExpo,
        EaseInCirc, EaseOutCirc, EaseInOutCirc,
    ];

    /// <summary>The function of an easing kind (cached; no allocation). Unknown kinds give <see cref="Linear"/>.</summary>
    public static EasingFunction Get(EaseType type)
    {
        int i = (int)type;
        // The cast to uint turns a negative number into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        return (uint)i < (uint)s_functions.Length ? s_functions[i] : s_functions[0];
    }

    /// <summary>The eased value of a kind for (start, distance, elapsed, duration), elapsed clamped to the duration.</summary>
    public static float Evaluate(EaseType type, float start, float distance, float elapsed, float duration)
    {
        // The negated test also catches a NaN duration. It comes before the start test, so a zero
        // duration gives the end even at elapsed 0, and the division below never sees a zero
        // divisor.
        if (!(duration > 0f) || elapsed >= duration) return start + distance;
        if (!(elapsed > 0f)) return start;
        // EaseInQuad from 10 over a distance of 20, at 1 of 4 seconds: the fraction 0.25 eases to
        // 0.0625, giving 11.25.
        return start + distance * (float)Progress(type, (double)elapsed / duration);
    }

    /// <summary>
    /// The eased fraction (0 at the start, 1 at the end) for a linear fraction <paramref name="t"/> in [0, 1];
    /// values outside are clamped. Tweens use this form.
    /// </summary>
    public static double Progress(EaseType type, double t)
    {
        // NaN also ends here as 0. These two guards make the ends exact where a formula is not:
        // EaseInExpo would give 2^-10 (about 0.001) at 0, and EaseOutExpo about 0.999 at 1.
        if (!(t > 0d)) return 0d;
        if (t >= 1d) return 1d;
        switch (type)
        {
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return -t * (t - 2d);
            case EaseType.EaseInOutQuad:
                // The in-out curves double t, so below 1 is the first half, which covers 0 to 0.5,
                // and the rest covers 0.5 to 1. Here 0.25 gives 0.125 and 0.75 gives 0.875.
                t *= 2d;
                if (t < 1d) return 0.5d * t * t;
                t -= 1d;
                return -0.5d * (t * (t - 2d) - 1d);
            case EaseType.EaseInCubic: return t * t * t;
            // Shifting t to the range -1 to 0 runs the cube from -1 up to 0, and adding 1 lifts it
            // to 0 to 1: 0.5 gives -0.125 + 1 = 0.875.
            case EaseType.EaseOutCubic: t -= 1d; return t * t * t + 1d;
            case EaseType.EaseInOutCubic:
                t *= 2d;
                if (t < 1d) return 0.5d * t * t * t;
                // Taking off 2 moves the second half from 1..2 to -1..0, the range the out-curve
                // needs: 0.75 becomes -0.5 and gives 0.9375.
                t -= 2d;
                return 0.5d * (t * t * t + 2d);
            case EaseType.EaseInQuart: return t * t * t * t;
            // An even power loses the sign of the shifted t, so the result is negated, unlike in
            // the cubic and quintic cases: 0.5 gives -(0.0625 - 1) = 0.9375.
            case EaseType.EaseOutQuart: t -= 1d; return -(t * t * t * t - 1d);
            case EaseType.EaseInOutQuart:
                t *= 2d;
                if (t < 1d) return 0.5d * t * t * t * t;
                t -= 2d;
                return -0.5d * (t * t * t * t - 2d);
            case EaseType.EaseInQuint: return t * t * t * t * t;
            case EaseType.EaseOutQuint: t -= 1d; return t * t * t * t * t + 1d;
            case EaseType.EaseInOutQuint:
                t *= 2d;
                if (t < 1d) return 0.5d * t * t * t * t * t;
                t -= 2d;
                return 0.5d * (t * t * t * t * t + 2d);
            case EaseType.EaseInSine: return 1d - Math.Cos(t * (Math.PI / 2d));
            case EaseType.EaseOutSine: return Math.Sin(t * (Math.PI / 2d));
            // Half a cosine period falls from 1 to -1; subtracting 1 and scaling by -0.5 turns
            // that into 0 to 1.
            case EaseType.EaseInOutSine: return -0.5d * (Math.Cos(Math.PI * t) - 1d);
            case EaseType.EaseInExpo: return Math.Pow(2d, 10d * (t - 1d));
            case EaseType.EaseOutExpo: return 1d - Math.Pow(2d, -10d * t);
            case EaseType.EaseInOutExpo:
                t *= 2d;
                if (t < 1d) return 0.5d * Math.Pow(2d, 10d * (t - 1d));
                t -= 1d;
                return 0.5d * (2d - Math.Pow(2d, -10d * t));
            // An arc of the unit circle: 0.6 gives 1 - 0.8 = 0.2. The root needs t within -1 to 1,
            // which the guards and the shifts in the circular cases ensure.
            case EaseType.EaseInCirc: return -(Math.Sqrt(1d - t * t) - 1d);
            case EaseType.EaseOutCirc: t -= 1d; return Math.Sqrt(1d - t * t);
            case EaseType.EaseInOutCirc:
                t *= 2d;
                if (t < 1d) return -0.5d * (Math.Sqrt(1d - t * t) - 1d);
                t -= 2d;
                return 0.5d * (Math.Sqrt(1d - t * t) + 1d);
            // Linear has no case of its own and lands here with undefined kinds, which matches the
            // fallback in Get.
            default: return t;
        }
    }

    /// <summary>
    /// The named functions share one signature so that they fit the table, and they go through
    /// Evaluate so that each gets the same clamping and exact end.
    /// </summary>
    public static float Linear(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.Linear, start, distance, elapsed, duration);
    public static float EaseInQuad(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInQuad, start, distance, elapsed, duration);
    public static float EaseOutQuad(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseOutQuad, start, distance, elapsed, duration);
    public static float EaseInOutQuad(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInOutQuad, start, distance, elapsed, duration);
    public static float EaseInCubic(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInCubic, start, distance, elapsed, duration);
    public static float EaseOutCubic(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseOutCubic, start, distance, elapsed, duration);
    public static float EaseInOutCubic(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInOutCubic, start, distance, elapsed, duration);
    public static float EaseInQuart(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInQuart, start, distance, elapsed, duration);
    public static float EaseOutQuart(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseOutQuart, start, distance, elapsed, duration);
    public static float EaseInOutQuart(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInOutQuart, start, distance, elapsed, duration);
    public static float EaseInQuint(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInQuint, start, distance, elapsed, duration);
    public static float EaseOutQuint(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseOutQuint, start, distance, elapsed, duration);
    public static float EaseInOutQuint(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInOutQuint, start, distance, elapsed, duration);
    public static float EaseInSine(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInSine, start, distance, elapsed, duration);
    public static float EaseOutSine(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseOutSine, start, distance, elapsed, duration);
    public static float EaseInOutSine(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInOutSine, start, distance, elapsed, duration);
    public static float EaseInExpo(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInExpo, start, distance, elapsed, duration);
    public static float EaseOutExpo(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseOutExpo, start, distance, elapsed, duration);
    public static float EaseInOutExpo(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInOutExpo, start, distance, elapsed, duration);
    public static float EaseInCirc(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInCirc, start, distance, elapsed, duration);
    public static float EaseOutCirc(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseOutCirc, start, distance, elapsed, duration);
    public static float EaseInOutCirc(float start, float distance, float elapsed, float duration) => Evaluate(EaseType.EaseInOutCirc, start, distance, elapsed, duration);
}
