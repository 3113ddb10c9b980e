using QV;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Characters;

/// <summary>
/// Placed in a zone that opens with the player asleep: when the zone starts and the player stands at the zone's
/// spawn point, the player becomes a sleeper (slow, with its sleeper animations) until something wakes it, such as
/// a homing light. A player resumed at a check point was woken before it got there, and stays awake.
/// </summary>
public sealed class PlayerStartsAsleep : Behaviour
{
    /// <summary>How near the spawn point the player must stand to count as starting there.</summary>
    public const float AtSpawnRadius = 0.5f;

    protected override void Start()
    {
        var player = GameObject.FindWithTag(TriggerPlayer.PlayerTag)?.GetComponent<Character>();
        var spawn = GameObject.FindWithTag(CharacterManager.SpawnPointTag);
        if (!player.Exists() || spawn is null) return;
        if (Vector3.Distance(player.Transform.Position, spawn.Transform.Position) > AtSpawnRadius) return;
        player.isSleeper = true;
        if (!player.animator.Exists()) return;
        player.animator.SetBool(Character.IsSleeperHash, true);
        // The player may have walked its animator into the awake idle already while the zone was prepared.
        player.animator.Play(StateNames.SleeperHash(CharacterState.Idle), 0, 0f);
    }
}
