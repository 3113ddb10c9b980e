using Waketrail.Engine.Content;

namespace Waketrail.Engine.Tests.Content;

/// <summary>Worlds over the fixture content, and throw-away content folders for files written by a test.</summary>
internal static class ContentFixture
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");

    public static World NewWorld(out MemoryLogSink log, string? root = null, string? dataDir = null)
    {
        var world = new World(new WorldOptions { ContentRoot = root ?? Root, DataDirectory = dataDir });
        log = new MemoryLogSink();
        world.Log.AddSink(log);
        return world;
    }

    /// <summary>The "info" lines of the log that start with a prefix (probes log "awake Path", "start Path").</summary>
    public static List<string> Lines(MemoryLogSink log, string prefix) =>
        log.Entries.Where(e => e.Level == LogLevel.Info && e.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Message).ToList();
}

/// <summary>A content folder in the temp directory with the fixture's project settings and the given files.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "waketrail-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        File.Copy(Path.Combine(ContentFixture.Root, ProjectSettings.FileName), Path.Combine(Root, ProjectSettings.FileName));
        foreach (var (path, text) in files) Write(path, text);
    }

    public string Root { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Copies a file of the fixture content into this folder.</summary>
    public void CopyFixture(string path) => Write(path, File.ReadAllText(Path.Combine(ContentFixture.Root, path)));

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
