using System.Diagnostics;

namespace Waketrail.Game.Tests.Playthrough;

/// <summary>
/// Runs one playthrough script through the real executable, headless, as a player's run would go: a fresh data
/// folder (holding the stored progress when the script starts at a check point), then
/// "waketrail --headless --seed 1 [--scene Z] --data-dir D --input S --log L". Killed after a time limit.
/// </summary>
public static class PlaythroughRun
{
    public static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(3);

    /// <summary>What a run left behind.</summary>
    public sealed record Result(int ExitCode, bool TimedOut, string[] Log, string StdErr);

    /// <summary>The executable beside the tests (copied there by the project reference).</summary>
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "waketrail.dll");

    public static async Task<Result> RunAsync(PlaythroughScript script, string workDir)
    {
        var dataDir = Path.Combine(workDir, "data");
        Directory.CreateDirectory(dataDir);
        if (script.CheckPoint > 0)
        {
            // The engine's own preferences store writes the file, so the format is the one the game reads.
            var previous = World.TryGetCurrent();
            using (var world = new World(new WorldOptions { DataDirectory = dataDir, Headless = true }))
            {
                world.Preferences.SetInt(User.LEVELKEY, script.ZoneNumber);
                world.Preferences.SetInt(User.TRIGGERKEY, script.CheckPoint);
                if (!world.Preferences.Save()) throw new IOException($"could not write the stored progress into {dataDir}");
            }
            previous?.MakeCurrent();
        }
        var log = Path.Combine(workDir, "run.log");

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Executable);
        foreach (var a in new[] { "--headless", "--seed", "1", "--content", ShippedContent.Root })
            info.ArgumentList.Add(a);
        if (script.Zone is not null)
        {
            info.ArgumentList.Add("--scene");
            info.ArgumentList.Add(script.Zone);
        }
        foreach (var a in new[] { "--data-dir", dataDir, "--input", script.Path, "--log", log })
            info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeLimit);
        bool timedOut = false;
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            timedOut = true;
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            await process.WaitForExitAsync();
        }
        await stdout;
        var lines = File.Exists(log) ? await File.ReadAllLinesAsync(log) : [];
        return new Result(timedOut ? -1 : process.ExitCode, timedOut, lines, await stderr);
    }
}
