namespace Waketrail.Engine.Storage;

/// <summary>Where saved data lives: the platform's per-user data folder, and the world's folder for writable game files.</summary>
public static class DataFolder
{
    /// <summary>The folder name under the platform's per-user data folder.</summary>
    public const string ApplicationFolderName = "Waketrail";

    private static int s_scratch;

    /// <summary>
    /// The per-user data folder of the platform (~/.local/share/Waketrail or $XDG_DATA_HOME/Waketrail on Linux,
    /// %LOCALAPPDATA%\Waketrail on Windows, ~/Library/Application Support/Waketrail on macOS); the host uses it
    /// when no --data-dir is given.
    /// </summary>
    public static string DefaultDataDirectory
    {
        get
        {
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "waketrail-data");
            return Path.Combine(baseDir, ApplicationFolderName);
        }
    }

    /// <summary>The current world's folder for writable files (created when missing); see Application.PersistentDataPath.</summary>
    public static string Persistent => Ensure(World.Current.Settings.PersistentDataPath);

    /// <summary>Creates the folder when it is missing (quietly, as far as the file system allows) and returns it.</summary>
    public static string Ensure(string folder)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return folder;
    }

    /// <summary>A fresh folder name under the temp folder, for worlds without a data folder (not created until used).</summary>
    internal static string ScratchFolder() =>
        Path.Combine(Path.GetTempPath(), "waketrail-run", $"{Environment.ProcessId}-{Interlocked.Increment(ref s_scratch)}");
}
