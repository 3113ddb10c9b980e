using System.Numerics;
using Waketrail.Engine.Physics2D;

namespace Waketrail.Engine.Tweens;

/// <summary>
/// Tween shortcuts on 2D bodies. They drive the body with MovePosition / MoveRotation on the physics clock (once per
/// physics step, before the step, to where the curve is at the end of that step), so a kinematic platform moves
/// with a steady velocity and carries what stands on it. Start values are read when the tween begins.
/// </summary>
public static class BodyTweenExtensions
{
    /// <summary>Moves the body to a world point.</summary>
    public static Tween DOMove(this Rigidbody2D target, Vector2 endValue, float duration)
        => Make(target, ValueTweenKind.BodyPosition, new Vector4(endValue, 0f, 0f), duration, 0x3);

    /// <summary>Moves the body's x only.</summary>
    public static Tween DOMoveX(this Rigidbody2D target, float endValue, float duration)
        => Make(target, ValueTweenKind.BodyPosition, new Vector4(endValue, 0f, 0f, 0f), duration, 0x1);

    /// <summary>Moves the body's y only.</summary>
    public static Tween DOMoveY(this Rigidbody2D target, float endValue, float duration)
        => Make(target, ValueTweenKind.BodyPosition, new Vector4(0f, endValue, 0f, 0f), duration, 0x2);

    /// <summary>Turns the body to an angle in degrees (straight from the start angle).</summary>
    public static Tween DORotate(this Rigidbody2D target, float endDegrees, float duration)
        => Make(target, ValueTweenKind.BodyRotation, new Vector4(endDegrees, 0f, 0f, 0f), duration, 0xF);

    /// <summary>Jumps the body to a world point with <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/>.</summary>
    public static Tween DOJump(this Rigidbody2D target, Vector2 endValue, float jumpPower, int numJumps, float duration)
    {
        var t = target.World.Tweens.Rent(ValueTweenKind.BodyJump, target, new Vector4(endValue, 0f, 0f), duration);
        t.JumpPower = jumpPower;
        t.JumpCount = Math.Max(1, numJumps);
        return new Tween(t);
    }

    /// <summary>Kills the tweens of this body; returns how many.</summary>
    public static int DOKill(this Rigidbody2D target) => target.World.Tweens.Kill(target);

    private static Tween Make(Rigidbody2D target, ValueTweenKind kind, Vector4 end, float duration, int mask)
    {
        var t = target.World.Tweens.Rent(kind, target, end, duration);
        t.AxisMask = mask;
        return new Tween(t);
    }
}
