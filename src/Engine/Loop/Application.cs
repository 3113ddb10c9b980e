/*
 * Forwards each property to the settings object of the current world, looked up on every access,
 * so a value set here stays with that world when another becomes current.
 */
namespace Waketrail.Engine.Loop;

/// <summary>Static access to the current world's application settings.</summary>
public static class Application
{
    /// <summary>
    /// Unlike Log, this has no fallback of its own for when no world is current.
    /// </summary>
    private static ApplicationSettings Settings => World.Current.Settings;

    public static bool RunInBackground { get => Settings.RunInBackground; set => Settings.RunInBackground = value; }
    public static int VSyncCount { get => Settings.VSyncCount; set => Settings.VSyncCount = value; }
    public static int TargetFrameRate { get => Settings.TargetFrameRate; set => Settings.TargetFrameRate = value; }
    public static int SleepTimeout { get => Settings.SleepTimeout; set => Settings.SleepTimeout = value; }
    /// <summary>
    /// Empty until something sets it on the settings object; game code can only read it here.
    /// </summary>
    public static string PersistentDataPath => Settings.PersistentDataPath;
    public static bool IsPaused => Settings.IsPaused;
    public static bool FullScreen { get => Settings.FullScreen; set => Settings.FullScreen = value; }

    /// <summary>Asks the host to quit after the current frame.</summary>
    public static void Quit() => World.Current.RequestQuit();
}
