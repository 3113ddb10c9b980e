using QV;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Characters;

/// <summary>
/// Placed on the spawn point of a zone that opens with the player asleep: as soon as the zone's player exists, if
/// it stands at the spawn point, it becomes a sleeper (slow, with its sleeper animations) until something wakes it, such as
/// a homing light. A player resumed at a check point was woken before it got there, and stays awake. It acts once,
/// then switches itself off.
/// </summary>
public sealed class PlayerStartsAsleep : Behaviour
{
    /// <summary>How near the spawn point the player must stand to count as starting there.</summary>
    public const float AtSpawnRadius = 0.5f;

    // The zone's behaviours start before the zone entry has made the player, so this waits for it; the player of
    // the zone being left may still be about, so only one moved into this zone counts. Only this zone's objects are
    // searched, and only its top level, where the zone entry puts the player it makes: a zone loaded without a player
    // of its own waits without walking every loaded object each frame.
    protected override void Update()
    {
        Character? player = null;
        var scene = GameObject.Scene;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var go = scene.GetRoot(i);
            if (go.IsAlive && go.ActiveInHierarchy && go.CompareTag(TriggerPlayer.PlayerTag)) player = go.GetComponent<Character>();
        }
        if (!player.Exists()) return;
        Enabled = false;
        if (Vector3.Distance(player.Transform.Position, Transform.Position) > AtSpawnRadius) return;
        player.isSleeper = true;
        if (!player.animator.Exists()) return;
        player.animator.SetBool(Character.IsSleeperHash, true);
        // The player may have walked its animator into the awake idle already while the zone was prepared.
        player.animator.Play(StateNames.SleeperHash(CharacterState.Idle), 0, 0f);
    }
}
