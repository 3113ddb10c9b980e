namespace Waketrail.Engine;

/// <summary>How a world is set up: where content and saved data live, the random seed, and whether a device is present.</summary>
public sealed class WorldOptions
{
    /// <summary>Root folder of the content files; resource paths are relative to it.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Folder of the preferences store and persistent data; null = no saved data (kept in memory).</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; }

    /// <summary>No window and no audio device: audio goes to a silent output that still advances time.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>
    /// With a window, scene files read on a worker are still taken up at the next frame's end, as headless: the
    /// run loads in the same frames every time (recorded and replayed runs).
    /// </summary>
    public bool Repeatable { get; init; }
}
