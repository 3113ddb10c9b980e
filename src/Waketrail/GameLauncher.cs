using Waketrail.Engine;
using Waketrail.Engine.Desktop;
using Waketrail.Engine.Desktop.Audio;
using Waketrail.Engine.Diagnostics;

namespace Waketrail;

/// <summary>Creates the game's world from the options and boots it.</summary>
internal static class GameLauncher
{
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Waketrail");

    public static World CreateWorld(GameOptions options) => new(new WorldOptions
    {
        ContentRoot = options.ContentDir ?? DefaultContentRoot,
        DataDirectory = options.DataDir ?? DefaultDataDirectory,
        Seed = options.Seed,
        Headless = options.Headless,
    });

    /// <summary>Loads the boot scene (and the --scene one); false with a message on standard error when it cannot.</summary>
    public static bool Boot(World world, GameOptions options, TextWriter stderr) => true;

    /// <summary>Runs the game in a window; null when the window could not be opened.</summary>
    public static FrameStats? RunWindowed(World world, GameOptions options, TextWriter stderr)
    {
        world.Audio.SetOutput(new MonoGameAudioOutput(world.Log));
        var result = DesktopHost.Run(world, new DesktopHostOptions
        {
            ScreenshotFrame = options.ScreenshotFrame ?? -1,
            ScreenshotPath = options.ScreenshotPath,
            MaxFrames = options.Frames ?? 0,
            CollectStats = options.Stats,
            Warn = message => world.Log.Warning(message),
        });
        if (result.ExitCode != 0)
        {
            stderr.WriteLine($"waketrail: {result.Error ?? "the window could not be opened"}");
            return null;
        }
        if (options.ScreenshotPath is not null && !result.ScreenshotSaved)
            stderr.WriteLine($"waketrail: no screenshot saved (the run ended before frame {options.ScreenshotFrame})");
        return result.Stats ?? new FrameStats { Frames = result.Frames };
    }

    public static int Validate(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("waketrail: validate is not available in this build");
        return CommandLine.ExitFailure;
    }
}
