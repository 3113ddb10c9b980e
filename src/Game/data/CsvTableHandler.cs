using Waketrail.Engine.Loop;

namespace Tinderbox;

/// <summary>Named CSV tables from the shipped text resources or the writable persistent data folder, cached by name.</summary>
public static partial class CsvTableHandler
{
    /// <summary>Where a table is read from or saved to.</summary>
    public enum StreamMode
    {
        AppData = 0,
        Resource = 1,
    }

    /// <summary>One header entry: the column's position from 0 and its header text.</summary>
    public struct ColumnInfo
    {
        public int index;
        public string name;

        public ColumnInfo(int index, string name)
        {
            this.index = index;
            this.name = name;
        }
    }

    private static readonly Dictionary<string, Table> tableMap = new(StringComparer.Ordinal);

    public static string ResourcePath = "Table/";

    public static string AppDataPath => string.Format("{0}/Table/", Application.PersistentDataPath);

    /// <summary>
    /// The cached table of that name, else a new one read in the given mode. The cache key is the name alone, so a
    /// table first read from the resources stays that table in AppData mode too. Null (and nothing cached) when
    /// the name is refused or the table cannot be read; the reason is logged.
    /// </summary>
    public static Table? Get(string tableName, StreamMode LoadSteam)
    {
        if (!IsSafeName(tableName)) return null;
        if (tableMap.TryGetValue(tableName, out var cached)) return cached;
        var table = GenerateTable(tableName, LoadSteam);
        if (!table.IsLoaded) return null;
        tableMap[tableName] = table;
        return table;
    }

    /// <summary>Saves a cached table; only the persistent folder is writable.</summary>
    public static bool Save(string tableName, StreamMode saveMode)
    {
        if (!tableMap.TryGetValue(tableName, out var table)) return false;
        if (saveMode == StreamMode.Resource)
        {
            Log.Info("Not Supported : (" + tableName + ") " + saveMode);
            return false;
        }
        return table.Save(string.Format("{0}{1}.csv", AppDataPath, tableName));
    }

    /// <summary>
    /// A table name becomes part of a file path: one that could climb out of the table folder (separators, "..",
    /// a drive or rooted path) or that no file system accepts is refused with an error.
    /// </summary>
    internal static bool IsSafeName(string? tableName)
    {
        if (string.IsNullOrEmpty(tableName)
            || tableName.Contains('/') || tableName.Contains('\\') || tableName.Contains("..")
            || tableName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || tableName.Contains(':')
            || Path.IsPathRooted(tableName))
        {
            Log.Error($"CSV table name refused: \"{tableName}\" (a table name may not hold path separators or \"..\")");
            return false;
        }
        return true;
    }

    /// <summary>Forgets every cached table; a new world calls it so runs do not share tables.</summary>
    internal static void ResetStatics()
    {
        tableMap.Clear();
        ResourcePath = "Table/";
    }

    private static Table GenerateTable(string tableName, StreamMode LoadSteam) => new(tableName, LoadSteam);
}
