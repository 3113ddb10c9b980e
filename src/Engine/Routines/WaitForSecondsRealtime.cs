namespace Waketrail.Engine.Routines;

/// <summary>Waits the given unscaled seconds. Instances hold no state and can be cached and reused.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
