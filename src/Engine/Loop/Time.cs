namespace Waketrail.Engine.Loop;

/// <summary>Static access to the current world's clocks, for game code.</summary>
public static class Time
{
    private static FrameTime Clock => World.Current.Time;

    /// <summary>Seconds of the current frame (the fixed step inside physics-step callbacks).</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }

    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime => (float)Clock.GameTime;
    public static float RealTimeSinceStartup => (float)Clock.RealTimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
}
