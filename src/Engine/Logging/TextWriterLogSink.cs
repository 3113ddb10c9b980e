namespace Waketrail.Engine.Logging;

/// <summary>Writes entries as lines to a text writer (a file or the console), from a minimum level up.</summary>
public sealed class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _owns;

    public TextWriterLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info, bool ownsWriter = false)
    {
        _writer = writer;
        Minimum = minimum;
        _owns = ownsWriter;
    }

    public LogLevel Minimum { get; }

    /// <summary>Why writing failed (a full disk, a closed pipe), or null; after a failure the sink writes nothing more.</summary>
    public string? Failure { get; private set; }

    // Each line is flushed, so a log read after a kill holds every line up to it.
    public void Write(LogLevel level, string message)
    {
        if (level < Minimum || Failure is not null) return;
        try
        {
            _writer.WriteLine(Logger.Format(level, message));
            _writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The game must not stop because its log cannot be written.
            Failure = ex.Message;
        }
    }

    public void Dispose()
    {
        if (!_owns) return;
        try { _writer.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Failure ??= ex.Message; }
    }
}
