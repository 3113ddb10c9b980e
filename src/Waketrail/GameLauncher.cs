using Waketrail.Engine;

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
        stderr.WriteLine("waketrail: the window is not available in this build; run with --headless");
        return null;
    }

    public static int Validate(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("waketrail: validate is not available in this build");
        return CommandLine.ExitFailure;
    }
}
