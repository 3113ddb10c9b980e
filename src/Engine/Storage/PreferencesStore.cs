using System.Globalization;
using System.Text.Json;

namespace Waketrail.Engine.Storage;

/// <summary>
/// Int, float and string values by key, kept in one file of the data folder (prefs.json). The file is read on
/// first use and written by <see cref="Save"/> (and when the world quits) atomically: the new content goes to a
/// file beside it, is flushed to disk, and then replaces the old file, so a crash never leaves half a file.
/// A damaged or unreadable file is reported once, kept aside under another name, and the store starts empty.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private const string TempSuffix = ".tmp";
    private const int Format = 1;
    private const int MaxFileBytes = 4 << 20;

    private readonly World _world;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;
    private bool _keepInMemory;
    private bool _saveFailing;

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    internal PreferencesStore(World world, string? dataDirectory)
    {
        _world = world;
        DataDirectory = dataDirectory;
        // Without a data folder nothing may be written where the user keeps files; writable game files
        // (tables saved at run time) go to a folder of this run instead of "/".
        if (string.IsNullOrEmpty(world.Settings.PersistentDataPath))
            world.Settings.PersistentDataPath = DataFolder.ScratchFolder();
    }

    /// <summary>The folder the store's file lives in; null keeps values in memory only.</summary>
    public string? DataDirectory { get; }

    /// <summary>The store's file, or null when values are kept in memory only.</summary>
    public string? FilePath => DataDirectory is null ? null : Path.Combine(DataDirectory, FileName);

    /// <summary>Called after the new file is flushed and before it replaces the old one (tests break the write here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores text; a lone surrogate (text that no file can hold) becomes U+FFFD now, so this run reads what the next one will.</summary>
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0f, Storable(value ?? string.Empty)));

    /// <summary>True when a value of any kind is stored under the key.</summary>
    public bool HasKey(string key) => Find(key, out _);

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (key is not null && _values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the values to the file when they changed; false (with a warning) when the file could not be written.</summary>
    public bool Save()
    {
        EnsureLoaded();
        var path = FilePath;
        if (path is null || !_dirty) return true;
        if (_keepInMemory) return false;
        var temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(DataDirectory!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                Write(stream);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
            _dirty = false;
            _saveFailing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Saves come at every pause and at quit: one warning until a save succeeds again.
            if (!_saveFailing) _world.Log.Warning($"Preferences could not be saved to {path}: {ex.Message}; the previous file is kept.");
            _saveFailing = true;
            TryDelete(temp);
            return false;
        }
    }

    private bool Find(string key, out Entry entry)
    {
        EnsureLoaded();
        entry = default;
        return key is not null && _values.TryGetValue(key, out entry);
    }

    private void Put(string key, Entry entry)
    {
        EnsureLoaded();
        if (key is null)
        {
            _world.Log.Warning("A preference without a key was not stored.");
            return;
        }
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _dirty = true;
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var path = FilePath;
        if (path is null) return;
        // A temp file beside the store is what an interrupted save leaves; the store itself is still whole.
        TryDelete(path + TempSuffix);
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            // A few keys make a small file; anything huge is damage, not preferences.
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                KeepAside(path, $"it is larger than {MaxFileBytes} bytes");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepAside(path, "cannot be read: " + ex.Message);
            return;
        }
        if (!TryParse(bytes, out var error)) KeepAside(path, error!);
    }

    private bool TryParse(byte[] bytes, out string? error)
    {
        error = null;
        if (!IsUtf8(bytes, out error)) return false;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "it is not a JSON object"; return false; }
            var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Name == "format") continue;
                Kind kind = section.Name switch
                {
                    "int" => Kind.Int,
                    "float" => Kind.Float,
                    "string" => Kind.String,
                    _ => (Kind)(-1),
                };
                if ((int)kind < 0 || section.Value.ValueKind != JsonValueKind.Object) { error = $"unexpected section '{section.Name}'"; return false; }
                foreach (var p in section.Value.EnumerateObject())
                {
                    if (!TryEntry(kind, p.Value, out var entry)) { error = $"value of '{p.Name}' is not a valid {section.Name}"; return false; }
                    read[p.Name] = entry;
                }
            }
            foreach (var (k, v) in read) _values[k] = v;
            return true;
        }
        catch (JsonException ex)
        {
            error = $"it is not valid JSON at {Where(ex.LineNumber, ex.BytePositionInLine)}: {WithoutPosition(ex.Message)}";
            return false;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException or InsufficientExecutionStackException)
        {
            // Whatever else the reader trips over still only means the file is damaged.
            error = $"it cannot be read ({ex.GetType().Name}: {ex.Message})";
            return false;
        }
    }

    /// <summary>Line and column counted from 1, as an editor shows them, from the reader's counts from 0.</summary>
    private static string Where(long? line, long? column) => $"line {(line ?? 0) + 1}, column {(column ?? 0) + 1}";

    // The reader's message repeats the position counted from 0; the position is given once, counted from 1.
    private static string WithoutPosition(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd();
    }

    /// <summary>Finds the first byte that is not well-formed UTF-8 and names its line and column.</summary>
    private static bool IsUtf8(byte[] bytes, out string? error)
    {
        error = null;
        var span = bytes.AsSpan();
        int offset = 0;
        while (offset < span.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(span[offset..], out _, out int used);
            if (status != System.Buffers.OperationStatus.Done)
            {
                long line = 0, lineStart = 0;
                for (int i = 0; i < offset; i++)
                    if (span[i] == (byte)'\n') { line++; lineStart = i + 1; }
                error = $"it is not valid UTF-8 at {Where(line, offset - lineStart)}: byte 0x{span[offset]:X2}";
                return false;
            }
            offset += used;
        }
        return true;
    }

    private static bool TryEntry(Kind kind, JsonElement value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                entry = new Entry(Kind.Int, i, 0f, null);
                return true;
            case Kind.Float when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case Kind.Float when value.ValueKind == JsonValueKind.String
                && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf) && !float.IsFinite(nf):
                entry = new Entry(Kind.Float, 0, nf, null);
                return true;
            case Kind.String when value.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0f, value.GetString());
                return true;
            default:
                return false;
        }
    }

    private void Write(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("format", Format);
        foreach (var (kind, name) in new[] { (Kind.Int, "int"), (Kind.Float, "float"), (Kind.String, "string") })
        {
            w.WriteStartObject(name);
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                var e = _values[key];
                if (e.Kind != kind) continue;
                switch (kind)
                {
                    case Kind.Int: w.WriteNumber(key, e.Int); break;
                    // JSON has no NaN or infinity; those are written as text.
                    case Kind.Float when !float.IsFinite(e.Float): w.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture)); break;
                    case Kind.Float: w.WriteNumber(key, e.Float); break;
                    default: w.WriteString(key, e.Text); break;
                }
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>Moves a damaged file aside so nothing overwrites it; if even that fails, this run keeps values in memory.</summary>
    private void KeepAside(string path, string reason)
    {
        _values.Clear();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            _world.Log.Warning($"Preferences file {path} is damaged ({reason}); it was kept as {Path.GetFileName(aside)} and the preferences start empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _keepInMemory = true;
            _world.Log.Warning($"Preferences file {path} is damaged ({reason}) and could not be moved aside ({ex.Message}); the preferences start empty and are not saved in this run, so the file is not overwritten.");
        }
    }

    private static string Storable(string text) =>
        HasLoneSurrogate(text) ? System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(text)) : text;

    private static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
