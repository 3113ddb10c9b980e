namespace Waketrail.Engine.Tweens;

/// <summary>An easing curve as a plain function: the value after <paramref name="elapsed"/> of <paramref name="duration"/> seconds.</summary>
public delegate float EasingFunction(float start, float distance, float elapsed, float duration);
