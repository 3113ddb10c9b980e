namespace Waketrail.Game.Characters;

/// <summary>A follower's tuning, loaded from "DataAssets/AIBrain/{characterID}".</summary>
public sealed class AIBrain : DataAsset
{
    /// <summary>Seconds between evaluations of the tree; also the sleeping loop's wait.</summary>
    public float tickRate = 0.5f;

    /// <summary>Distance to the player beyond which the follower pops to the player.</summary>
    public float teleportDistance = 4f;

    /// <summary>Compared with the squared distance to the player: below it the follower stops.</summary>
    public float awayDistFromPlayer = 1f;

    /// <summary>Kept for content; nothing reads it.</summary>
    public bool canFly = false;
}
