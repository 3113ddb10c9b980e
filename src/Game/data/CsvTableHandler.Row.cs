using System.Globalization;
using System.Reflection;

namespace Tinderbox;

public static partial class CsvTableHandler
{
    /// <summary>One data row of a table: its own copy of the text fields, read by column and converted on demand.</summary>
    public sealed class Row
    {
        private readonly Table table;
        private List<string> data;

        public Row(Table table, IEnumerable<string> data)
        {
            this.table = table;
            this.data = new List<string>(data);
        }

        public Table Table => table;

        /// <summary>The field of column <paramref name="name"/> as T; a missing column converts the integer 0 (0, false, "0").</summary>
        public T Get<T>(string name) => Get(name, typeof(T)) is T value ? value : default!;

        public object? Get(string name, Type type)
        {
            int index = table.GetIndex(name);
            if (index < 0) return Convert(0, type, name);
            return FieldAt(index, name, out var text) ? Convert(text, type, name) : DefaultOf(type);
        }

        public T GetAt<T>(int index)
        {
            var type = typeof(T);
            return FieldAt(index, "#" + index, out var text) && Convert(text, type, "#" + index) is T value ? value : default!;
        }

        /// <summary>A new <paramref name="ParsingType"/> whose public fields are filled by column name.</summary>
        public object? CovertToParsedRow(Type ParsingType)
        {
            object? item;
            try
            {
                item = Activator.CreateInstance(ParsingType);
            }
            catch (Exception ex) when (ex is MissingMethodException or MemberAccessException or ArgumentException or TargetInvocationException)
            {
                Log.Error($"CSV table \"{table.Name}\": cannot create {ParsingType.Name} ({ex.Message})");
                return null;
            }
            if (item is null) return null;
            foreach (var field in ParsingType.GetFields(BindingFlags.Public | BindingFlags.Instance))
                field.SetValue(item, Get(field.Name, field.FieldType));
            return item;
        }

        public Dictionary<string, T> QueryByContainedString<T>(string value)
        {
            var result = new Dictionary<string, T>(StringComparer.Ordinal);
            foreach (var column in table.ColumnHeader.Keys)
                if (column.Contains(value, StringComparison.Ordinal)) result[column] = Get<T>(column);
            return result;
        }

        public List<string> GetAllData() => data;

        public bool Replace(List<string> newValue)
        {
            data = new List<string>(newValue);
            return true;
        }

        public void ReplaceColumn(string columnName, string newValue)
        {
            int index = table.GetIndex(columnName);
            if (index < 0)
            {
                Log.Warning("TargetColumn Does not Exist" + columnName);
                return;
            }
            // A short row grows to reach the column rather than losing the new value.
            while (data.Count <= index) data.Add(string.Empty);
            data[index] = newValue;
        }

        public void Save() => table.Save(StreamMode.AppData);

        /// <summary>
        /// Whether the field of <paramref name="columnName"/> converts to a T equal to <paramref name="condition"/>. A field
        /// that does not convert matches nothing (it is logged, not read as T's default); a missing column compares the
        /// converted 0 as <see cref="Get{T}(string)"/> does.
        /// </summary>
        internal bool Matches<T>(string columnName, T condition)
        {
            int index = table.GetIndex(columnName);
            if (index >= data.Count) return false;
            object text = index < 0 ? 0 : data[index];
            return TryConvert(text, typeof(T), columnName, out var value) && value is T typed && table.Compare(typed, condition);
        }

        private bool FieldAt(int index, string column, out string text)
        {
            if ((uint)index < (uint)data.Count)
            {
                text = data[index];
                return true;
            }
            Log.Error($"CSV table \"{table.Name}\": column {column} lies past the end of a row of {data.Count} fields");
            text = string.Empty;
            return false;
        }

        private object? Convert(object value, Type type, string column) =>
            TryConvert(value, type, column, out var converted) ? converted : DefaultOf(type);

        private bool TryConvert(object value, Type type, string column, out object? converted)
        {
            try
            {
                converted = type.IsEnum
                    ? Enum.Parse(type, value.ToString()!.Trim(), ignoreCase: true)
                    : System.Convert.ChangeType(value, Nullable.GetUnderlyingType(type) ?? type, CultureInfo.CurrentCulture);
                return true;
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                Log.Error($"CSV table \"{table.Name}\": \"{value}\" in column {column} is not a {type.Name}");
                converted = null;
                return false;
            }
        }

        private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;
    }
}
