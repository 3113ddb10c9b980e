using QV;
using Waketrail.Engine;
using Waketrail.Engine.Content;
using Waketrail.Engine.Desktop;
using Waketrail.Engine.Desktop.Audio;
using Waketrail.Engine.Diagnostics;
using Waketrail.Engine.Input;
using Waketrail.Engine.Logging;

namespace Waketrail;

/// <summary>Creates the game's world from the options and boots it.</summary>
internal static class GameLauncher
{
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");


    public static World CreateWorld(GameOptions options) => new(new WorldOptions
    {
        ContentRoot = options.ContentDir ?? DefaultContentRoot,
        DataDirectory = options.DataDir ?? Waketrail.Engine.Storage.DataFolder.DefaultDataDirectory,
        Seed = options.Seed,
        Headless = options.Headless,
        Repeatable = options.InputFile is not null || options.RecordFile is not null,
    });

    /// <summary>
    /// Loads the boot scene (QVMain, or the --boot-scene one), with the --scene one open beside it first, as a
    /// developer would have it open; false with a message on standard error when content or boot fails.
    /// </summary>
    public static bool Boot(World world, GameOptions options, TextWriter stderr)
    {
        ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        GameStatics.Reset();
        // The scene files are parsed on workers meanwhile; the loads below take the trees up.
        foreach (var name in new[] { options.Scene, options.BootScene })
            if (name is not null) world.Scenes.PrepareScene(name);
        // Layers, gravity and the layer matrix hold before any object exists.
        _ = world.Resources.ProjectSettings;
        QVMain.CommandLineTestFlow = options.TestFlow;
        Waketrail.Game.Tools.DebugOverlay.ShowAtStart = options.DebugOverlay;
        Waketrail.Game.Tools.ContentReloader.WatchAtStart = options.Watch;

        foreach (var name in new[] { options.Scene, options.BootScene })
        {
            if (name is null || world.Scenes.SceneExists(name)) continue;
            stderr.WriteLine($"waketrail: there is no scene \"{name}\" under {world.Resources.ContentRoot}");
            return false;
        }
        var failed = QVBoot.Open(world, options.BootScene, options.Scene, out var errors);
        if (failed is not null)
        {
            stderr.WriteLine($"waketrail: the scene \"{failed}\" could not be loaded:");
            foreach (var e in errors) stderr.WriteLine("  " + e);
            return false;
        }
        if (QVMain.BootError is not null)
        {
            stderr.WriteLine($"waketrail: {QVMain.BootError}");
            if (options.Scene is not null)
                stderr.WriteLine($"waketrail: if \"{options.Scene}\" runs on its own, start it as the boot scene: --boot-scene {options.Scene}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Opens the sound device on a worker while the world boots (OpenAL's start takes tens of milliseconds); the
    /// window's run takes it up. What the device reports is kept and written to the world's log from the main thread.
    /// </summary>
    public static Task<(OpenAlAudioOutput Output, MemoryLogSink Notes)> OpenAudioOutput() => Task.Run(() =>
    {
        var notes = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(notes);
        return (new OpenAlAudioOutput(log), notes);
    });

    /// <summary>Runs the game in a window; null when the window could not be opened.</summary>
    public static FrameStats? RunWindowed(World world, GameOptions options, TextWriter stderr, InputRecorder? recorder = null,
        Task<(OpenAlAudioOutput Output, MemoryLogSink Notes)>? audio = null)
    {
        var (output, notes) = (audio ?? OpenAudioOutput()).GetAwaiter().GetResult();
        foreach (var (level, message) in notes.Entries) world.Log.Write(level, message);
        world.Audio.SetOutput(output);
        var result = DesktopHost.Run(world, new DesktopHostOptions
        {
            ScreenshotFrame = options.ScreenshotFrame ?? -1,
            ScreenshotPath = options.ScreenshotPath,
            MaxFrames = options.Frames ?? 0,
            CollectStats = options.Stats,
            Warn = message => world.Log.Warning(message),
            // Scripted and recorded runs advance by the headless step, so a recording replays the same run.
            FixedFrameSeconds = options.InputFile is not null || recorder is not null ? HeadlessHost.FrameSeconds : 0,
            WrapInput = recorder is null ? null : devices =>
            {
                recorder.Source = devices;
                return recorder;
            },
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

    /// <summary>Checks every content file; prints each problem with file and line, 0 when clean.</summary>
    public static int Validate(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        var root = options.ContentDir ?? DefaultContentRoot;
        if (!Directory.Exists(root))
        {
            stderr.WriteLine($"waketrail: no content folder at {root}");
            return CommandLine.ExitFailure;
        }
        var problems = SceneContentRules.Validate(root);
        foreach (var p in problems) stderr.WriteLine(p);
        int errors = problems.Count(p => p.IsError);
        if (errors > 0)
        {
            stderr.WriteLine($"waketrail: {errors} error(s) in {root}");
            return CommandLine.ExitFailure;
        }
        stdout.WriteLine($"content ok: {root}");
        return CommandLine.ExitOk;
    }
}
