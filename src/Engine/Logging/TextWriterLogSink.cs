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

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum) return;
        _writer.WriteLine(Logger.Format(level, message));
        _writer.Flush();
    }

    public void Dispose()
    {
        if (_owns) _writer.Dispose();
    }
}
