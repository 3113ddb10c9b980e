namespace Waketrail.Engine.Loop;

/// <summary>Frame and power settings that game code sets and the host honours.</summary>
public sealed class ApplicationSettings
{
    /// <summary>Value of <see cref="SleepTimeout"/> that keeps the screen awake.</summary>
    public const int NeverSleep = -1;

    public bool RunInBackground { get; set; }

    /// <summary>0 = no vertical sync; 1 = wait for every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Frames per second the host aims at; -1 = as the platform likes.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public int SleepTimeout { get; set; } = -2;

    /// <summary>Folder for writable files of the game (saves, written tables).</summary>
    public string PersistentDataPath { get; set; } = string.Empty;

    // Volatile: a signal handler on another thread asks for the quit that the frame loop reads.
    private volatile bool _quitRequested;

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get => _quitRequested; internal set => _quitRequested = value; }

    /// <summary>True while the application is paused (focus lost, minimised).</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>Full screen or a window; the host follows it and writes its own toggles (F11) back here.</summary>
    public bool FullScreen { get; set; }
}
