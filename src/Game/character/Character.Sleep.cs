using QV;
using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Characters;

public sealed partial class Character
{
    public const string SleeperTag = "Sleeper";
    public const string DeadZoneTag = "DeadZone";
    public const string AwakeMessage = "AwakeFromSleep";

    /// <summary>Seconds a touched follower still sleeps.</summary>
    public const float FollowerWakeDelay = 2f;

    /// <summary>Seconds the player shares the moment with a follower it wakes.</summary>
    public const float ShareDuration = 3.1f;

    /// <summary>Wakes the character: the player at once, others a little later.</summary>
    public void AwakeFromSleep()
    {
        if (isPlayer)
        {
            isSleeper = false;
            if (animator.Exists()) animator.SetBool(IsSleeperHash, false);
        }
        else if (isSleeper && !IsInvoking(nameof(LateAwakeFromSleep)))
        {
            // Every touch of the area sends this again: one pending wake-up is enough, and an awake follower
            // has nothing left to wake (stacked calls grew the delayed-call list in steady play).
            Invoke(nameof(LateAwakeFromSleep), FollowerWakeDelay);
        }
    }

    public void LateAwakeFromSleep()
    {
        if (isSleeper) GameSound.Play(GameSound.Wake);
        isSleeper = false;
        if (animator.Exists()) animator.SetBool(IsSleeperHash, false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var otherObject = other.GameObject;
        // A fall puts the player back; the wake-up check below still runs for the same contact.
        if (isPlayer && otherObject.CompareTag(DeadZoneTag)) CharacterManager.Instance?.ResetPlayer();

        if (isSleeper || !otherObject.CompareTag(SleeperTag)) return;
        if (isPlayer)
        {
            var sleeper = otherObject.Transform.Parent?.GameObject.GetComponent<Character>();
            if (sleeper.Exists() && sleeper.IsSleeper()) GoToState(CharacterState.Share, ShareDuration);
        }
        otherObject.SendMessageUpwards(AwakeMessage, null, SendMessageOptions.DontRequireReceiver);
    }
}
