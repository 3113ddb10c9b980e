/*
 * Forwards each message to the current world's logger, looked up anew on every call, or to one
 * shared fallback logger while no world is current.
 */
namespace Waketrail.Engine.Logging;

/// <summary>Static access to the current world's logger.</summary>
public static class Log
{
    private static readonly Logger s_fallback = CreateFallback();

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        // Info entries sent to the fallback are dropped, since this sink starts at Warning.
        logger.AddSink(new TextWriterLogSink(Console.Error, LogLevel.Warning));
        return logger;
    }

    private static Logger Current => World.TryGetCurrent()?.Log ?? s_fallback;

    public static void Info(string message) => Current.Info(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
}
