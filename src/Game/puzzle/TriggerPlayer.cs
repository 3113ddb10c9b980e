using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Puzzles;

/// <summary>Starts its steps when the player's body comes into contact with this object's trigger collider.</summary>
public class TriggerPlayer : TriggerBase
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var cause = other.GameObject;
        foreach (var step in puzzles)
        {
            // Sleep is left to the step: a sleeping check point still saves when passed.
            if (!step.Exists() || step.puzzleState != PuzzleBase.State.Ready || !cause.CompareTag(PlayerTag)) continue;
            innerCount++;
            if (innerCount >= step.triggerCount) step.PuzzleStart(Args(cause));
        }
    }

    protected override void OnTriggerExit2D(Collider2D other) { }
}
