namespace Waketrail.Engine.Loop;

/// <summary>The clocks of one world: scaled game time, unscaled real time and the fixed physics step.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds of game time per physics step.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Longest frame the clocks accept; longer frames are clamped so physics never spirals.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Physics steps per frame at most; game time beyond that is dropped for physics.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Multiplier of game time; 0 freezes game time, routines' waits and physics.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the world started, at the start of the current frame.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public double RealTimeSinceStartup { get; internal set; }

    /// <summary>Game time of the current physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames begun so far; the first frame is frame 0.</summary>
    public int FrameCount { get; internal set; } = -1;

    /// <summary>True while physics-step callbacks run (DeltaTime then reads the fixed step).</summary>
    public bool InFixedStep { get; internal set; }

    internal float Accumulator;
}
