using Waketrail.Engine.Diagnostics;
namespace Waketrail.Engine.Desktop;

/// <summary>How a windowed run ended.</summary>
public sealed class DesktopHostResult
{
    /// <summary>0 after a normal quit, 1 when the window or graphics could not start.</summary>
    public int ExitCode { get; init; }

    /// <summary>Why it failed, when it did.</summary>
    public string? Error { get; init; }

    /// <summary>Frames run.</summary>
    public int Frames { get; init; }

    /// <summary>True when the requested screenshot was written.</summary>
    public bool ScreenshotSaved { get; init; }

    /// <summary>Timing and allocation figures, when asked for.</summary>
    public FrameStats? Stats { get; init; }
}
