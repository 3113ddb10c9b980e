namespace Waketrail.Engine.Tweens;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Rounds alternate forwards and backwards (sequences treat it as <see cref="Restart"/>).</summary>
    Yoyo,
}
