/*
 * Moves a single value, held as a Vector4 whatever its real type, along an eased path between two
 * points. GotoTime is the entry point: it takes an absolute time, waits out the delay, captures
 * the start through Read, turns the time into a loop round and a fraction, and hands the eased
 * progress to Apply. Read and Apply switch on the same Kind, so a new kind needs a case in both.
 * Kinds with delegates go through Getter and Setter; the others cast Target directly.
 */
using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tweens;

/// <summary>
/// A tween of one value (up to four floats) from where its target is when it begins to an end value, along an
/// easing curve. Start values are read when the tween begins (after its delay), not when it is built.
/// </summary>
internal sealed class ValueTween : TweenCore
{
    internal ValueTweenKind Kind;
    /// <summary>
    /// Used only by the Float, Vector2, Vector3 and Color kinds. The delegate must have exactly the
    /// type Kind implies, such as Func&lt;float&gt; for Float, or the cast in Read fails.
    /// </summary>
    internal Delegate? Getter;
    internal Delegate? Setter;
    /// <summary>
    /// From and To are worked out when the tween starts; EndValue is the configured input and is an
    /// offset when Relative is set.
    /// </summary>
    internal Vector4 From;
    internal Vector4 To;
    internal Vector4 EndValue;
    internal double Duration;
    internal EaseType Ease;
    internal bool Relative;

    /// <summary>Which components of a vector the tween writes (bit 0 = x ...); the others keep the target's value.</summary>
    internal int AxisMask = 0xF;

    internal float JumpPower;
    internal int JumpCount;

    internal override double RoundDuration => Duration;

    /// <summary>
    /// A target that is null or not an EngineObject never counts as destroyed, so delegate tweens
    /// without one keep running.
    /// </summary>
    internal override bool TargetDestroyed => Target is EngineObject { IsAlive: false };

    /// <summary>
    /// Dropping the delegates releases whatever they captured. Kind is left as it was, so it has to
    /// be set again before the tween is reused.
    /// </summary>
    internal override void Reset()
    {
        base.Reset();
        Getter = null;
        Setter = null;
        From = To = EndValue = default;
        Duration = 0d;
        Ease = EaseType.EaseOutQuad;
        Relative = false;
        AxisMask = 0xF;
        JumpPower = 0f;
        JumpCount = 0;
    }

    /// <summary>
    /// Takes time since the tween's beginning, delay included, not a frame step. False tells the
    /// caller to stop: the tree was killed, or a callback or the completion reported so.
    /// </summary>
    internal override bool GotoTime(double time, TweenCore root, int rootVersion)
    {
        if (Completed) return true;
        Elapsed = time;
        // Checked before the delay, so a target lost while waiting also ends the whole tree from
        // the root.
        if (TargetDestroyed)
        {
            Engine.KillTree(root);
            return false;
        }
        if (time < Delay - Epsilon) return true;
        // Runs once, so later rounds reuse the same ends: a relative tween from 3 by 2 runs from 3
        // to 5 in each round and does not creep onward.
        if (!Started)
        {
            Started = true;
            From = Read();
            To = Relative ? From + EndValue : EndValue;
        }

        double t = time - Delay;
        // Negative Loops never finish. With Duration 0.5 and Loops 3, the end comes at t = 1.5,
        // less Epsilon to absorb rounding.
        bool done = Loops >= 0 && t >= Duration * Loops - Epsilon;
        double fraction;
        int round;
        if (done)
        {
            // The last round's index decides where a yoyo rests: Loops 2 gives round 1, which is
            // odd, and ends at From; Loops 3 ends at To. The floor of 0 covers Loops 0.
            round = Math.Max(0, Loops - 1);
            fraction = 1d;
        }
        else if (Duration <= 0d)
        {
            // Reached by endless tweens without a length; it avoids dividing by zero below and
            // holds the end value.
            round = 0;
            fraction = 1d;
        }
        else
        {
            // With Duration 0.5 and t = 1.25, round is 2 and fraction is 0.5.
            round = (int)Math.Floor(t / Duration);
            fraction = (t - round * Duration) / Duration;
        }
        // Mirrored before easing, so the way back retraces the same curve in reverse.
        if (LoopType == LoopType.Yoyo && (round & 1) == 1) fraction = 1d - fraction;

        Apply(fraction >= 1d ? 1d : Easing.Progress(Ease, fraction));
        // Callbacks run after the value is written, so they see the new state. They may also end
        // the tween, hence the check before completing.
        if (!Invoke(OnUpdateCallback, "OnUpdate", root, rootVersion)) return false;
        if (done) return Complete(root, rootVersion);
        return true;
    }

    /// <summary>The target's current value, as the tween's start.</summary>
    private Vector4 Read()
    {
        // Unused components are filled with zero, and Apply ignores them.
        switch (Kind)
        {
            case ValueTweenKind.Float: return new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f);
            case ValueTweenKind.Vector2: return new Vector4(((Func<Vector2>)Getter!)(), 0f, 0f);
            case ValueTweenKind.Vector3: return new Vector4(((Func<Vector3>)Getter!)(), 0f);
            case ValueTweenKind.Color: return ((Func<Color>)Getter!)().ToVector4();
            case ValueTweenKind.TransformPosition:
            case ValueTweenKind.TransformJump: return new Vector4(((Transform)Target!).Position, 0f);
            case ValueTweenKind.TransformLocalPosition: return new Vector4(((Transform)Target!).LocalPosition, 0f);
            case ValueTweenKind.TransformRotation: return new Vector4(((Transform)Target!).Rotation, 0f, 0f, 0f);
            case ValueTweenKind.TransformLocalRotation: return new Vector4(((Transform)Target!).LocalRotation, 0f, 0f, 0f);
            case ValueTweenKind.TransformScale: return new Vector4(((Transform)Target!).LocalScale, 0f);
            // A leg that begins in the step where the previous leg ended starts where that leg sent the body, not
            // where the body was before the step.
            case ValueTweenKind.BodyPosition:
            case ValueTweenKind.BodyJump:
            {
                var body = (Rigidbody2D)Target!;
                return new Vector4(body.HasMovePosition ? body.MoveTarget : body.Position, 0f, 0f);
            }
            case ValueTweenKind.BodyRotation:
            {
                var body = (Rigidbody2D)Target!;
                return new Vector4(body.HasMoveRotation ? body.MoveTargetAngle : body.Rotation, 0f, 0f, 0f);
            }
            case ValueTweenKind.ColorTint: return ((IHasColor)Target!).Color.ToVector4();
            case ValueTweenKind.ColorAlpha: return new Vector4(((IHasColor)Target!).Color.A, 0f, 0f, 0f);
            case ValueTweenKind.GroupAlpha: return new Vector4(((IHasAlpha)Target!).Alpha, 0f, 0f, 0f);
            default: return default;
        }
    }

    private void Apply(double eased)
    {
        float e = (float)eased;
        // The end is written exactly, not as from + (to - from) * 1, which can miss by a rounding step.
        Vector4 v = eased >= 1d ? To : From + (To - From) * e;
        switch (Kind)
        {
            case ValueTweenKind.Float: ((Action<float>)Setter!)(v.X); break;
            case ValueTweenKind.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
            case ValueTweenKind.Vector3: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case ValueTweenKind.Color: ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            case ValueTweenKind.TransformPosition:
            {
                var tr = (Transform)Target!;
                // The current position is read again on each update, so axes outside the mask stay
                // free for other code to move.
                tr.Position = Xyz(Masked(new Vector4(tr.Position, 0f), v));
                break;
            }
            case ValueTweenKind.TransformLocalPosition:
            {
                var tr = (Transform)Target!;
                tr.LocalPosition = Xyz(Masked(new Vector4(tr.LocalPosition, 0f), v));
                break;
            }
            // The arc is added to y on top of the straight line; AxisMask plays no part in jumps.
            case ValueTweenKind.TransformJump:
                ((Transform)Target!).Position = new Vector3(v.X, v.Y + JumpOffset(e), v.Z);
                break;
            case ValueTweenKind.TransformRotation: ((Transform)Target!).Rotation = v.X; break;
            case ValueTweenKind.TransformLocalRotation: ((Transform)Target!).LocalRotation = v.X; break;
            case ValueTweenKind.TransformScale: ((Transform)Target!).LocalScale = Xyz(v); break;
            case ValueTweenKind.BodyPosition:
            {
                var body = (Rigidbody2D)Target!;
                var now = body.Position;
                var m = Masked(new Vector4(now, 0f, 0f), v);
                // The body is asked to move rather than placed, so Position need not show the new
                // value until physics has stepped.
                body.MovePosition(new Vector2(m.X, m.Y));
                break;
            }
            case ValueTweenKind.BodyJump:
                ((Rigidbody2D)Target!).MovePosition(new Vector2(v.X, v.Y + JumpOffset(e)));
                break;
            case ValueTweenKind.BodyRotation: ((Rigidbody2D)Target!).MoveRotation(v.X); break;
            case ValueTweenKind.ColorTint: ((IHasColor)Target!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case ValueTweenKind.ColorAlpha:
            {
                var c = (IHasColor)Target!;
                // Only alpha is replaced on the colour as it is now, so red, green and blue may
                // change meanwhile.
                c.Color = c.Color.WithAlpha(v.X);
                break;
            }
            case ValueTweenKind.GroupAlpha: ((IHasAlpha)Target!).Alpha = v.X; break;
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// A mask of 2 takes y from the tween and x, z and w from the target.
    /// </summary>
    private Vector4 Masked(Vector4 current, Vector4 value) => AxisMask == 0xF ? value : new Vector4(
        (AxisMask & 1) != 0 ? value.X : current.X,
        (AxisMask & 2) != 0 ? value.Y : current.Y,
        (AxisMask & 4) != 0 ? value.Z : current.Z,
        (AxisMask & 8) != 0 ? value.W : current.W);

    /// <summary>
    /// Height above the straight line for eased progress <paramref name="p"/>: <see cref="JumpCount"/> parabolic
    /// arcs, each peaking at <see cref="JumpPower"/> halfway and touching the line at its ends.
    /// </summary>
    private float JumpOffset(float p)
    {
        // Zero at both ends makes the jump start and land exactly on From and To.
        if (JumpCount <= 0 || p <= 0f || p >= 1f) return 0f;
        float s = p * JumpCount;
        // Position within the current arc. With JumpCount 2, p = 0.25 gives u = 0.5 and the full
        // JumpPower; p = 0.5 gives u = 0, a touch on the line between arcs.
        float u = s - MathF.Floor(s);
        return JumpPower * 4f * u * (1f - u);
    }
}
