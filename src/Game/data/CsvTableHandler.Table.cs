namespace Tinderbox;

public static partial class CsvTableHandler
{
    /// <summary>A CSV table: a header naming the columns and data rows in file order.</summary>
    public sealed class Table
    {
        private readonly Dictionary<string, ColumnInfo> columnHeader = new(StringComparer.Ordinal);
        private readonly List<Row> rows = new();
        private string path = string.Empty;
        private string name = string.Empty;

        /// <summary>Reads the table; a missing resource leaves it empty, any other failure is logged and leaves <see cref="IsLoaded"/> false.</summary>
        public Table(string TableName, StreamMode LoadMode)
        {
            name = TableName;
            if (LoadMode == StreamMode.Resource)
            {
                path = ResourcePath + TableName;
                var asset = Resources.Load<TextAsset>(path);
                IsLoaded = asset is null || ParseAndReport(asset.Text, World.Current.Resources.DisplayFile(typeof(TextAsset), path));
                return;
            }
            path = AppDataPath + TableName + ".csv";
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"CSV table \"{TableName}\" cannot be read from {path}: {ex.Message}");
                return;
            }
            IsLoaded = ParseAndReport(text, path);
        }

        /// <summary>A table read only to check its text (the validator): nothing is logged, every problem goes into the context.</summary>
        internal Table(string TableName, string text, ContentReadContext context)
        {
            name = TableName;
            path = ResourcePath + TableName;
            IsLoaded = Parse(text, context);
        }

        public IReadOnlyList<Row> Rows => rows;
        public int Length => rows.Count;
        public IReadOnlyDictionary<string, ColumnInfo> ColumnHeader => columnHeader;
        public string Name => name;
        public string Path => path;

        /// <summary>False when reading failed (file missing or unreadable, malformed CSV, duplicate column name).</summary>
        public bool IsLoaded { get; }

        /// <summary>Numbers the caller's list (first field = row count + 1, changed in place) and appends it as a row.</summary>
        public void Add(List<string> item)
        {
            var number = (rows.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (item.Count == 0) item.Add(number);
            else item[0] = number;
            rows.Add(new Row(this, item));
        }

        public bool Save(StreamMode SaveMode)
        {
            if (SaveMode != StreamMode.AppData) return false;
            path = AppDataPath + name + ".csv";
            return Save(path);
        }

        /// <summary>
        /// Writes header and rows to <paramref name="path"/> atomically: the text goes to a file beside it first and then
        /// replaces it, so a crash mid-write never leaves half a table. False (logged) when the file system refuses.
        /// </summary>
        public bool Save(string path)
        {
            var lines = new List<IReadOnlyList<string>>(rows.Count + 1) { columnHeader.Keys.ToList() };
            foreach (var row in rows) lines.Add(row.GetAllData());
            var temp = path + ".tmp";
            try
            {
                var folder = System.IO.Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
                {
                    writer.Write(CsvText.Write(lines));
                    writer.Flush();
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"CSV table \"{name}\" cannot be saved to {path}: {ex.Message}");
                try { File.Delete(temp); } catch (Exception) { }
                return false;
            }
            this.path = path;
            return true;
        }

        /// <summary>Row <paramref name="index"/> from 0, or null (logged) when there is none.</summary>
        public Row? GetAt(int index)
        {
            if ((uint)index < (uint)rows.Count) return rows[index];
            Log.Error($"CSV table \"{name}\": row {index} out of range (0..{rows.Count - 1})");
            return null;
        }

        public Row? FindRow<T>(string columnName, T condition)
        {
            foreach (var row in rows)
                if (row.Matches(columnName, condition)) return row;
            return null;
        }

        public List<Row> FindRows<T>(string columnName, T condition)
        {
            var found = new List<Row>();
            foreach (var row in rows)
                if (row.Matches(columnName, condition)) found.Add(row);
            return found;
        }

        /// <summary>Replaces the fields of the first matching row; false when no row matches.</summary>
        public bool Replace<T>(string columnName, T condition, List<string> newValue)
        {
            var row = FindRow(columnName, condition);
            return row is not null && row.Replace(newValue);
        }

        public void Refresh() => rows.Clear();

        /// <summary>The header entry of <paramref name="name"/>; a missing column is logged and gives index -1.</summary>
        public ColumnInfo GetColumnInfo(string name)
        {
            if (columnHeader.TryGetValue(name, out var info)) return info;
            Log.Error($"CSV table \"{this.name}\": no column \"{name}\"");
            return new ColumnInfo(-1, name);
        }

        public int GetIndex(string name) => columnHeader.TryGetValue(name, out var info) ? info.index : -1;

        public bool Compare<T>(T x, T y) => EqualityComparer<T>.Default.Equals(x, y);

        public List<T> ConvertoGenericList<T>()
        {
            var list = new List<T>(rows.Count);
            foreach (var row in rows)
                if (row.CovertToParsedRow(typeof(T)) is T item) list.Add(item);
            return list;
        }

        private bool ParseAndReport(string text, string file)
        {
            var context = new ContentReadContext(file);
            bool read = Parse(text, context);
            foreach (var d in context.Diagnostics) Log.Error(d.ToString());
            return read;
        }

        private bool Parse(string text, ContentReadContext context)
        {
            if (!CsvText.TryParse(text, context, out var parsed)) return false;
            for (int r = 0; r < parsed.Count; r++)
            {
                if (r == 0)
                {
                    for (int i = 0; i < parsed[0].Length; i++)
                    {
                        if (!columnHeader.TryAdd(parsed[0][i], new ColumnInfo(i, parsed[0][i])))
                        {
                            context.Error(1, 1 + parsed[0].Take(i).Sum(f => f.Length + 1), $"column \"{parsed[0][i]}\" appears twice in the header (column names must be unique)");
                            columnHeader.Clear();
                            return false;
                        }
                    }
                    continue;
                }
                rows.Add(new Row(this, parsed[r]));
            }
            return true;
        }
    }
}
