using System.Text;
using Waketrail.Engine.Logging;

namespace QV;

/// <summary>
/// The framework's event lines: main event lines for scene lifecycle events and callback event lines for the
/// callbacks agents receive. One shared builder serves every line, so logging builds no new text per line.
/// </summary>
public static class QVDebug
{
    private static readonly bool _isActiveMainEventLog = true;
    private static readonly bool _isActiveMonoEventLog = true;

    public const string MainEventDebugLine = "__________________________________";
    public const string MonoEventDebugLine = "________";

    private static readonly StringBuilder builder = new();

    public static void MainLog(object owner, string method, params string[] text)
    {
        if (!_isActiveMainEventLog) return;
        Write(owner, MainEventDebugLine, method, text);
    }

    public static void MonoLog(object owner, string method, params string[] text)
    {
        if (!_isActiveMonoEventLog) return;
        Write(owner, MonoEventDebugLine, method, text);
    }

    private static void Write(object owner, string separator, string method, string[] text)
    {
        builder.Clear();
        builder.Append(owner);
        builder.Append(separator);
        builder.Append(method);
        foreach (var t in text) builder.Append(t);
        Log.Info(builder.ToString());
    }
}
