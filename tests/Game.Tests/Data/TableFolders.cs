/*
 * Builds a temporary root with a content folder and a data folder, fills the content's Table
 * folder from name and text pairs, and opens a GameTestWorld over both. The game's statics are
 * reset before the world is made and again after it is disposed, so state does not pass from one
 * user to the next.
 */
namespace Waketrail.Game.Tests.Data;

/// <summary>A throw-away content root with shipped tables and a data folder, over a fresh world.</summary>
internal sealed class TableFolders : IDisposable
{
    public TableFolders(params (string name, string text)[] resourceTables)
    {
        Root = Path.Combine(Path.GetTempPath(), "wt-tables-" + Guid.NewGuid().ToString("N"));
        ContentRoot = Path.Combine(Root, "content");
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Table"));
        Directory.CreateDirectory(DataDir);
        foreach (var (name, text) in resourceTables)
            File.WriteAllText(Path.Combine(ContentRoot, "Table", name + ".csv"), text);
        QV.GameStatics.Reset();
        T = new GameTestWorld(ContentRoot, DataDir);
    }

    public string Root { get; }
    public string ContentRoot { get; }
    public string DataDir { get; }
    public GameTestWorld T { get; }

    /// <summary>
    /// Gives the path only; the Table folder under the data folder exists once WriteAppData has
    /// been called.
    /// </summary>
    public string AppDataFile(string name) => Path.Combine(DataDir, "Table", name + ".csv");

    public void WriteAppData(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(DataDir, "Table"));
        File.WriteAllText(AppDataFile(name), text);
    }

    public IEnumerable<string> Lines(LogLevel level) => T.LogSink.Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose()
    {
        T.Dispose();
        QV.GameStatics.Reset();
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
