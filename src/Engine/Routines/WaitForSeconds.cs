namespace Waketrail.Engine.Routines;

/// <summary>Waits the given game seconds (scaled time). Instances hold no state and can be cached and reused.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
