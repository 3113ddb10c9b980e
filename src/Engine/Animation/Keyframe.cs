using System.Numerics;
using Waketrail.Engine.Tweens;

namespace Waketrail.Engine.Animation;

/// <summary>One key of a property track: a value at a time, and the easing by which the value arrives at it from the key before.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, EaseType Ease = EaseType.Linear)
{
    /// <summary>A key of a single number.</summary>
    public Keyframe(float time, float value, EaseType ease = EaseType.Linear) : this(time, new Vector4(value, 0f, 0f, 0f), ease) { }
}
