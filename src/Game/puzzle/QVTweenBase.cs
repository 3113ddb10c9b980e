using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Tweens;

namespace Waketrail.Game.Puzzles;

/// <summary>
/// A motion for a tweened puzzle step: builds one sequence of legs (each followed by its pause) for whatever body
/// it is given, so the same motion can drive the platform and the characters riding it in lockstep.
/// </summary>
public class QVTweenBase : Behaviour
{
    public const string MissingTargetsMessage = "Target transform not found. Where should I go?";

    /// <summary>A new sequence moving <paramref name="body"/> through this motion's legs; it starts at the next tween update.</summary>
    public virtual Sequence ExcuteTween(Rigidbody2D body, float interval, float duration)
        => throw new NotImplementedException("Do Not Use Base QVTween");

    /// <summary>Number of legs this motion knows of ahead of time.</summary>
    public virtual int GetTweenCount() => 0;
}
