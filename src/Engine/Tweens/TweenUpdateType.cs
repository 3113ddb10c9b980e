namespace Waketrail.Engine.Tweens;

/// <summary>Which clock advances a tween.</summary>
public enum TweenUpdateType
{
    /// <summary>Scaled game time, once per frame after routines.</summary>
    Normal,

    /// <summary>Unscaled time, once per frame: keeps running while the time scale is 0.</summary>
    Unscaled,

    /// <summary>
    /// The physics clock: advanced in every fixed step before the physics step. Body tweens use it, so a kinematic
    /// body gets one MovePosition per physics step and the bodies standing on it are carried smoothly.
    /// </summary>
    Fixed,
}
