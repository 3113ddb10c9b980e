using System.Numerics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Tweens;

/// <summary>Tween shortcuts on transforms. Start values are read when the tween begins.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves to a world position.</summary>
    public static Tween DOMove(this Transform target, Vector3 endValue, float duration)
        => Make(target, ValueTweenKind.TransformPosition, new Vector4(endValue, 0f), duration, 0x7);

    /// <summary>Moves the world x only.</summary>
    public static Tween DOMoveX(this Transform target, float endValue, float duration)
        => Make(target, ValueTweenKind.TransformPosition, new Vector4(endValue, 0f, 0f, 0f), duration, 0x1);

    /// <summary>Moves the world y only.</summary>
    public static Tween DOMoveY(this Transform target, float endValue, float duration)
        => Make(target, ValueTweenKind.TransformPosition, new Vector4(0f, endValue, 0f, 0f), duration, 0x2);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween DOLocalMove(this Transform target, Vector3 endValue, float duration)
        => Make(target, ValueTweenKind.TransformLocalPosition, new Vector4(endValue, 0f), duration, 0x7);

    /// <summary>Moves the local x only.</summary>
    public static Tween DOLocalMoveX(this Transform target, float endValue, float duration)
        => Make(target, ValueTweenKind.TransformLocalPosition, new Vector4(endValue, 0f, 0f, 0f), duration, 0x1);

    /// <summary>Moves the local y only.</summary>
    public static Tween DOLocalMoveY(this Transform target, float endValue, float duration)
        => Make(target, ValueTweenKind.TransformLocalPosition, new Vector4(0f, endValue, 0f, 0f), duration, 0x2);

    /// <summary>Turns to a world z angle in degrees (straight from the start angle: 0 to 270 turns 270 degrees).</summary>
    public static Tween DORotate(this Transform target, float endDegrees, float duration)
        => Make(target, ValueTweenKind.TransformRotation, new Vector4(endDegrees, 0f, 0f, 0f), duration, 0xF);

    /// <summary>Turns to a local z angle in degrees.</summary>
    public static Tween DOLocalRotate(this Transform target, float endDegrees, float duration)
        => Make(target, ValueTweenKind.TransformLocalRotation, new Vector4(endDegrees, 0f, 0f, 0f), duration, 0xF);

    /// <summary>Scales to a local scale.</summary>
    public static Tween DOScale(this Transform target, Vector3 endValue, float duration)
        => Make(target, ValueTweenKind.TransformScale, new Vector4(endValue, 0f), duration, 0xF);

    /// <summary>Scales uniformly to a local scale.</summary>
    public static Tween DOScale(this Transform target, float endValue, float duration)
        => Make(target, ValueTweenKind.TransformScale, new Vector4(endValue, endValue, endValue, 0f), duration, 0xF);

    /// <summary>
    /// Jumps to a world position: the eased progress moves along the straight line while <paramref name="numJumps"/>
    /// parabolic arcs of height <paramref name="jumpPower"/> lift the y.
    /// </summary>
    public static Tween DOJump(this Transform target, Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        var t = target.World.Tweens.Rent(ValueTweenKind.TransformJump, target, new Vector4(endValue, 0f), duration);
        t.JumpPower = jumpPower;
        t.JumpCount = Math.Max(1, numJumps);
        return new Tween(t);
    }

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int DOKill(this Transform target) => target.World.Tweens.Kill(target);

    private static Tween Make(Transform target, ValueTweenKind kind, Vector4 end, float duration, int mask)
    {
        var t = target.World.Tweens.Rent(kind, target, end, duration);
        t.AxisMask = mask;
        return new Tween(t);
    }
}
