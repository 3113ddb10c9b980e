namespace Waketrail.Engine.Desktop;

/// <summary>How the desktop host opens its window and what it records.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Waketrail";

    /// <summary>Window client size at start; the window can be resized and the picture letterboxes to 16:9.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    public bool StartFullScreen { get; init; }

    /// <summary>Frame number (as the world counts, the first frame is 0) whose picture is saved, or -1.</summary>
    public int ScreenshotFrame { get; init; } = -1;

    /// <summary>Where the screenshot PNG goes.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Quit after this many frames; 0 = run until the game or the user quits.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Record frame times and allocations (returned in <see cref="DesktopHostResult.Stats"/>).</summary>
    public bool CollectStats { get; init; }

    /// <summary>A TTF/OTF file to draw text with, before any system font.</summary>
    public string? FontPath { get; init; }

    /// <summary>Ignore the world's frame-rate cap and vertical sync and run as fast as possible (benchmarks).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>
    /// Game seconds each frame advances, whatever the frame took; 0 = the real time since the last frame. A scripted
    /// run sets it, so that the same script and seed give the same run in a window as headless, under any load.
    /// </summary>
    public double FixedFrameSeconds { get; init; }

    /// <summary>Puts a source around the devices (a recorder of the player's input); none = the devices as they are.</summary>
    public Func<Input.IInputSource, Input.IInputSource>? WrapInput { get; init; }

    /// <summary>Told after each frame what its world update and its drawing took, in milliseconds (benchmarks).</summary>
    public Action<double, double>? FrameTimed { get; init; }

    /// <summary>Where the host's own warnings go (font problems, a failed screenshot); none = the world's log.</summary>
    public Action<string>? Warn { get; init; }
}
