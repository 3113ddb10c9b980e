/*
 * Turns the argument array into one run of the game and an exit code: 0 for success, 1 for a boot,
 * run or dump that failed, 2 for arguments or files it cannot use. The script, log, dump and
 * recording paths are tried before the world is created, so a bad one stops the program early. The
 * world then gets its log sinks and input source, boots, and goes to the headless host or the
 * window. The recorder and log file are closed in a finally block, before the world is disposed.
 */
using Waketrail.Engine;
using Waketrail.Engine.Diagnostics;
using Waketrail.Engine.Input;
using Waketrail.Engine.Logging;

namespace Waketrail;

/// <summary>The executable's command line: parse, set the world up, run headless or windowed, report.</summary>
internal static class CommandLine
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    /// <summary>
    /// 64 shifted left by 20 bits is 67,108,864 bytes; a script of exactly that size is still read.
    /// </summary>
    private const long MaxScriptBytes = 64L << 20;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options is null)
        {
            stderr.WriteLine($"waketrail: {error}");
            stderr.WriteLine(GameOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(GameOptions.Usage);
            return ExitOk;
        }
        if (options.Validate) return GameLauncher.Validate(options, stdout, stderr);

        ScriptedInput? script = null;
        if (options.InputFile is not null)
        {
            string text;
            try
            {
                // A script is a few lines a second of play; anything this large is a wrong file, not input.
                if (File.Exists(options.InputFile) && new FileInfo(options.InputFile).Length > MaxScriptBytes)
                {
                    stderr.WriteLine($"waketrail: input script {options.InputFile} is larger than {MaxScriptBytes} bytes");
                    return ExitUsage;
                }
                // A missing file skips the size test and fails here instead, with an IOException
                // that the catch turns into a usage exit.
                text = File.ReadAllText(options.InputFile);
            }
            catch (Exception ex) when (IsPathProblem(ex))
            {
                stderr.WriteLine($"waketrail: cannot read input script {options.InputFile}: {ex.Message}");
                return ExitUsage;
            }
            if (!ScriptedInput.TryParse(text, options.InputFile, out script, out var scriptError))
            {
                stderr.WriteLine($"waketrail: {scriptError}");
                return ExitUsage;
            }
            // A recording names its seed; without --seed the replay takes it.
            if (!options.SeedGiven && InputRecorder.ReadSeed(text) is int recordedSeed) options.Seed = recordedSeed;
        }

        TextWriterLogSink? fileSink = null;
        if (options.LogFile is not null)
        {
            try
            {
                // A real log file is overwritten on each run and its writer belongs to the sink;
                // "-" shares the caller's stdout.
                fileSink = options.LogFile == "-"
                    ? new TextWriterLogSink(stdout)
                    : new TextWriterLogSink(new StreamWriter(options.LogFile, append: false), ownsWriter: true);
            }
            catch (Exception ex) when (IsPathProblem(ex))
            {
                stderr.WriteLine($"waketrail: cannot write log file {options.LogFile}: {ex.Message}");
                return ExitUsage;
            }
        }
        // A dump that cannot be written is known before the run, not after minutes of it.
        if (options.DumpFile is not null && !WorldDump.CanWrite(options.DumpFile, out var dumpProblem))
        {
            // The finally block that closes the sink is not entered yet, so an early return from
            // here on must dispose it by hand.
            fileSink?.Dispose();
            stderr.WriteLine($"waketrail: cannot write dump file {options.DumpFile}: {dumpProblem}");
            return ExitUsage;
        }

        InputRecorder? recorder = null;
        if (options.RecordFile is not null)
        {
            try { recorder = new InputRecorder(new StreamWriter(options.RecordFile, append: false), null, options.Seed, string.Join(' ', args)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"waketrail: cannot write the recording {options.RecordFile}: {ex.Message}");
                fileSink?.Dispose();
                return ExitUsage;
            }
        }

        // Created only after the script is read, because the replay may have replaced
        // options.Seed.
        using var world = GameLauncher.CreateWorld(options);
        // Without a log file, stderr gets a sink at Warning; with a real file, that file is joined
        // by stderr at Error; with "-", stdout is the only sink added here.
        world.Log.AddSink(fileSink ?? (ILogSink)new TextWriterLogSink(stderr, LogLevel.Warning));
        if (fileSink is not null && options.LogFile != "-") world.Log.AddSink(new TextWriterLogSink(stderr, LogLevel.Error));
        if (script is not null) world.InputSource = script;
        if (recorder is not null && options.Headless)
        {
            // The recorder wraps whatever source is set by now, so this must follow the script
            // assignment for a replay to be recorded. Windowed runs pass the recorder to
            // RunWindowed instead.
            recorder.Source = world.InputSource;
            world.InputSource = recorder;
        }
        // Declared after the world, so it is disposed before the world it refers to.
        using var signals = new QuitSignals(world);

        try
        {
            var audio = options.Headless ? null : GameLauncher.OpenAudioOutput();
            if (!GameLauncher.Boot(world, options, stderr)) return ExitFailure;

            FrameStats stats;
            try
            {
                if (options.Headless)
                {
                    stats = HeadlessHost.Run(world, options.Frames);
                    LogSignal(world, signals);
                    // Headless runs get their quit callbacks from this call; the signal is logged
                    // first, and the windowed branch must not repeat the call.
                    world.Quit();
                }
                else
                {
                    // The window calls the quit callbacks itself, however the run ends.
                    var windowed = GameLauncher.RunWindowed(world, options, stderr, recorder, audio);
                    if (windowed is null) return ExitFailure;
                    LogSignal(world, signals);
                    stats = windowed;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Something escaped the frame loop's guards: the run stops, but the progress is still saved.
                stderr.WriteLine($"waketrail: the game stopped on {ex.GetType().Name}: {ex.Message}");
                stderr.WriteLine(ex.StackTrace);
                // A second failure is only reported, so it neither hides the first nor escapes;
                // the exit code stays 1.
                try { world.Quit(); }
                catch (Exception quitError) when (quitError is not OutOfMemoryException)
                {
                    stderr.WriteLine($"waketrail: and quitting failed too: {quitError.Message}");
                }
                return ExitFailure;
            }

            if (options.Stats) stdout.WriteLine(stats);
            // The earlier check does not guarantee this write, and failing now gives 1, not 2,
            // because the game has already run.
            if (options.DumpFile is not null && !WorldDump.TryWrite(world, options.DumpFile, out var dumpError))
            {
                stderr.WriteLine($"waketrail: cannot write dump file {options.DumpFile}: {dumpError}");
                return ExitFailure;
            }
            return ExitOk;
        }
        finally
        {
            recorder?.Dispose();
            fileSink?.Dispose();
            // Read after Dispose because closing flushes buffered text and can itself fail; the
            // message leaves the exit code unchanged.
            if (fileSink?.Failure is { } failure) stderr.WriteLine($"waketrail: the log file {options.LogFile} could not be written to the end: {failure}");
        }
    }

    private static void LogSignal(World world, QuitSignals signals)
    {
        if (signals.Received is { } signal) world.Log.Info($"Quitting on {signal}.");
    }

    /// <summary>What a file path given on the command line can throw when it cannot be opened.</summary>
    private static bool IsPathProblem(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
