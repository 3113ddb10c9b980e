using Waketrail.Engine.Animation;

namespace Waketrail.Game.Characters;

/// <summary>
/// What one state of one character allows and how fast it moves, with the clips it plays in place of the controller's
/// own. Loaded from "DataAssets/Behaviour/{characterID}_{State}".
/// </summary>
public sealed class CharacterBehaviourData : DataAsset
{
    /// <summary>The state also has a sleeper variant, playing <see cref="sleeperMotion"/>.</summary>
    public bool isSleeper = false;

    /// <summary>Speed per unit of horizontal move.</summary>
    public float speed = 100f;

    /// <summary>Bound of the speed in both directions.</summary>
    public float maxSpeed = 120f;

    /// <summary>The input moves the character in this state; otherwise its speed is 0.</summary>
    public bool isPlayable = true;

    /// <summary>Replaces the clip of the state (by the state's name).</summary>
    public AnimationClip? motion;

    /// <summary>Replaces the clip of the sleeper state.</summary>
    public AnimationClip? sleeperMotion;

    /// <summary>A note for designers; nothing reads it.</summary>
    public string? testOnStateEnter;

    /// <summary>Landing is handled in this state.</summary>
    public bool isLandable = false;

    /// <summary>Taking off is handled in this state.</summary>
    public bool isFlyable = false;

    /// <summary>A forced state change may enter this state.</summary>
    public bool isLockable = true;
}
