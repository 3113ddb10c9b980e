/*
 * Turns the command line into host options, builds the demo scene in a new world and runs it until
 * the host returns. Options are read in full before the world is made, so an unknown one ends the
 * program with code 2 and no window. Afterwards the host's result supplies the printed stats, the
 * error text and the exit code.
 */
using System.Globalization;
using Waketrail.Engine;
using Waketrail.Engine.Desktop;
using Waketrail.Engine.Logging;

namespace Waketrail.Tools.RenderDemo;

/// <summary>
/// Opens the demo scene in a window: <c>--screenshot F:PNG</c>, <c>--frames N</c>, <c>--stats</c>,
/// <c>--sprites N</c> (extra sprites), <c>--font FILE</c>, <c>--unthrottled</c>.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int frames = 0, extra = 0, shotFrame = -1;
        string? shotPath = null, font = null;
        bool stats = false, unthrottled = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Options with a value step i onto it, so the loop doesn't then read the value as
                // an option.
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--sprites": extra = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--font": font = args[++i]; break;
                case "--stats": stats = true; break;
                case "--unthrottled": unthrottled = true; break;
                case "--screenshot":
                    var spec = args[++i];
                    // Splits at the first colon only: 120:C:/out.png gives frame 120 and path
                    // C:/out.png, drive colon kept.
                    int colon = spec.IndexOf(':');
                    shotFrame = int.Parse(spec[..colon], CultureInfo.InvariantCulture);
                    shotPath = spec[(colon + 1)..];
                    break;
                default:
                    Console.Error.WriteLine($"render-demo: unknown option {args[i]}");
                    return 2;
            }
        }

        using var world = new World(new WorldOptions { Headless = false });
        // Log lines go to standard error, leaving standard output to the stats and the screenshot
        // message. Added before Build, so the sink is in place while the scene is made.
        world.Log.AddSink(new TextWriterLogSink(Console.Error, LogLevel.Info));
        world.Settings.TargetFrameRate = 60;
        world.Settings.VSyncCount = 0;
        DemoScene.Build(world, extra);
        var result = DesktopHost.Run(world, new DesktopHostOptions
        {
            MaxFrames = frames,
            ScreenshotFrame = shotFrame,
            ScreenshotPath = shotPath,
            CollectStats = stats,
            FontPath = font,
            Unthrottled = unthrottled,
        });
        if (result.Stats is not null) Console.WriteLine(result.Stats);
        if (result.Error is not null) Console.Error.WriteLine(result.Error);
        // Reports only when a screenshot was asked for; the exit code stays the host's own either
        // way.
        if (shotPath is not null) Console.WriteLine(result.ScreenshotSaved ? $"screenshot saved: {shotPath}" : "screenshot not saved");
        return result.ExitCode;
    }
}
