namespace Waketrail.Engine.Logging;

/// <summary>Keeps every entry in memory, for tests and tools.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<(LogLevel Level, string Message)> Entries { get; } = new();

    public void Write(LogLevel level, string message) => Entries.Add((level, message));

    /// <summary>The entries in line form.</summary>
    public IEnumerable<string> Lines => Entries.Select(e => Logger.Format(e.Level, e.Message));

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => Entries.Clear();
}
