using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Tweens;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Puzzles;

/// <summary>
/// Slides a body through its targets in order. It can also fly an item into the player's hands (the pick point)
/// or hand an item back to this object.
/// </summary>
public class QVTweenMove : QVTweenBase
{
    public const string PickTag = "PlayerPick";

    public EaseType ease = EaseType.Linear;
    public Transform[] targetTransform = [];
    public bool moveToPlayer;
    public bool moveOutPlayer;

    public override Sequence ExcuteTween(Rigidbody2D body, float interval, float duration)
    {
        var sequence = DOTween.Sequence();
        if (moveToPlayer)
        {
            var pick = GameObject.FindWithTag(PickTag);
            if (pick is not null)
            {
                // The item is the player's from now on: the configured targets are not used again.
                targetTransform = [pick.Transform];
                var item = body.Transform;
                var pickPoint = pick.Transform;
                sequence.AddOnComplete(() =>
                {
                    if (!item.IsAlive || !pickPoint.IsAlive) return;
                    item.SetParent(pickPoint);
                    item.LocalPosition = Vector3.Zero;
                    // The leg's last step has already asked the body for the point where the hands were when the
                    // leg began; a player who moved meanwhile would carry the item that far off its hands.
                    var p = pickPoint.Position;
                    if (body.IsAlive) body.MovePosition(new Vector2(p.X, p.Y));
                });
            }
            else
            {
                Log.Error($"QVTweenMove \"{Name}\": no object tagged \"{PickTag}\" to carry the item to.");
            }
            PlayerCharacter()?.GoToState(CharacterState.Pick, 0f);
        }
        if (moveOutPlayer)
        {
            body.Transform.SetParent(Transform, true);
            PlayerCharacter()?.GoToState(CharacterState.Idle, 0f);
        }
        if (targetTransform.Length == 0) Log.Error(MissingTargetsMessage);
        foreach (var target in targetTransform)
        {
            if (target is null || !target.IsAlive) continue;
            var p = target.Position;
            sequence.Append(body.DOMove(new Vector2(p.X, p.Y), duration).SetEase(ease));
            sequence.AppendInterval(interval);
        }
        return sequence;
    }

    public override int GetTweenCount() => Math.Max(0, targetTransform.Length);

    internal static Character? PlayerCharacter() =>
        GameObject.FindWithTag(TriggerPlayer.PlayerTag)?.GetComponent<Character>();
}
