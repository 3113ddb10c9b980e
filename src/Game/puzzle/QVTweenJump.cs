using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Tweens;

namespace Waketrail.Game.Puzzles;

/// <summary>Hops a body to each of its targets in order, one arc of <see cref="jumpPower"/> per target.</summary>
public class QVTweenJump : QVTweenBase
{
    public float jumpPower;
    public Transform[] targetTransform = [];

    public override Sequence ExcuteTween(Rigidbody2D body, float interval, float duration)
    {
        var sequence = DOTween.Sequence();
        if (targetTransform.Length == 0) Log.Error(MissingTargetsMessage);
        foreach (var target in targetTransform)
        {
            if (target is null || !target.IsAlive) continue;
            var p = target.Position;
            sequence.Append(body.DOJump(new Vector2(p.X, p.Y), jumpPower, 1, duration));
            sequence.AppendInterval(interval);
        }
        return sequence;
    }
}
