namespace Waketrail.Engine.Logging;

/// <summary>Receives every log entry written through a logger.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
