using System.Text;

namespace Waketrail.Tools.Fuzz.Targets;

/// <summary>
/// The command-line reader over any argument list (the input split at NUL bytes): options or one message, and never
/// an empty value, a negative frame or half a screenshot among the options.
/// </summary>
public sealed class CommandLineTarget : IFuzzTarget
{
    public string Name => "command-line";

    public IReadOnlyList<string> SeedPatterns => ["../tools/Fuzz/seeds/command-line/*"];

    public void Run(byte[] input)
    {
        var args = Encoding.UTF8.GetString(input).Split('\0');
        var options = GameOptions.Parse(args, out var error);
        if (options is null)
        {
            if (string.IsNullOrWhiteSpace(error)) throw new ReaderFaultException("refused without a message");
            return;
        }
        foreach (var text in new[] { options.DataDir, options.ContentDir, options.LogFile, options.InputFile, options.Scene, options.DumpFile, options.ScreenshotPath, options.BootScene })
            if (text is { Length: 0 }) throw new ReaderFaultException("an empty value was taken");
        if (options.Frames < 0 || options.ScreenshotFrame < 0) throw new ReaderFaultException("a negative frame");
        if ((options.ScreenshotFrame is null) != (options.ScreenshotPath is null)) throw new ReaderFaultException("half a screenshot");
    }
}
