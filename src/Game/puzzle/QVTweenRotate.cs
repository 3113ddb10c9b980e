/*
 * Builds a fresh sequence of turns per call, so PuzzleTween can run the same rotation on the
 * target and on each rider.
 */
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Tweens;

namespace Waketrail.Game.Puzzles;

/// <summary>Turns a body to each of its angles (degrees) in order.</summary>
public class QVTweenRotate : QVTweenBase
{
    public const string MissingDegreesMessage = "Target Degree not found. What direction should I turn?";

    public EaseType ease = EaseType.Linear;
    public float[] targetDegree = [];

    public override Sequence ExcuteTween(Rigidbody2D body, float interval, float duration)
    {
        var sequence = DOTween.Sequence();
        // Only logged: the caller still gets a sequence, just without legs.
        if (targetDegree.Length == 0) Log.Error(MissingDegreesMessage);
        foreach (var angle in targetDegree)
        {
            sequence.Append(body.DORotate(angle, duration).SetEase(ease));
            // The last angle gets its pause too: two angles with duration 1 and interval 0.5 take
            // 3 in total.
            sequence.AppendInterval(interval);
        }
        return sequence;
    }
}
