using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Puzzles;

/// <summary>Switches components on or off after a delay, and back when the step ends after a positive duration.</summary>
public class PuzzleEnableBehaviour : PuzzleBase
{
    public bool targetStatusIsEnable;
    public Behaviour[] targetBehaviour = [];
    public float interval;
    public float duration;

    public override void PuzzleStart(GameObject[] args)
    {
        if (!BeginAction()) return;
        if (playerTarget)
        {
            // Kept in the step: later runs switch the player's collider too, whatever the content listed.
            var capsule = GameObject.FindWithTag("Player")?.GetComponent<CapsuleCollider2D>();
            targetBehaviour = capsule is null ? [] : [capsule];
        }
        Invoke(nameof(EnableTarget), interval);
    }

    public void EnableTarget()
    {
        SetEnabled(targetStatusIsEnable);
        Invoke(nameof(PuzzleEnd), duration);
    }

    public override void PuzzleEnd()
    {
        WakeNextStep();
        if (duration > 0f) SetEnabled(!targetStatusIsEnable);
    }

    private void SetEnabled(bool enabled)
    {
        foreach (var behaviour in targetBehaviour)
            if (behaviour.Exists()) behaviour.Enabled = enabled;
    }
}
