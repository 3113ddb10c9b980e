using System.Numerics;
using Waketrail.Engine.Tweens;

namespace Waketrail.Engine.Animation;

/// <summary>
/// Keys of one property of the animated object or of a descendant (<see cref="Path"/>, names joined by '/').
/// Between two keys the value follows the later key's easing (how the value arrives at it, as a tween to it would); before the first and after the last key it holds.
/// </summary>
public sealed class PropertyTrack
{
    private readonly Keyframe[] _keys;

    /// <param name="dimensions">How many components the keys set (1 to 4); the rest keep the target's value.</param>
    public PropertyTrack(AnimatedProperty property, string path, int dimensions, IEnumerable<Keyframe> keys)
    {
        Property = property;
        Path = path ?? string.Empty;
        Dimensions = Math.Clamp(dimensions, 1, 4);
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public AnimatedProperty Property { get; }

    /// <summary>Path from the animated object to the object written ("" for the object itself).</summary>
    public string Path { get; }

    public int Dimensions { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Time of the last key.</summary>
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public Vector4 Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return default;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float p = (float)Easing.Progress(b.Ease, (time - a.Time) / span);
        return a.Value + (b.Value - a.Value) * p;
    }
}
