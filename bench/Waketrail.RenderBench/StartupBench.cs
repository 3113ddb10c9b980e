using System.Diagnostics;
using System.Globalization;

namespace Waketrail.Bench;

/// <summary>
/// The game's window beside a bare MonoGame window under the same display: start to the first frame (process start
/// to exit after one frame: the intro's first picture for the game) and peak resident memory over ten seconds of
/// Zone01, each as min and median of alternating runs, beside the goals 1.5× and 1.3× of the bare window. The game
/// is the published executable (compiled ahead, as it ships) or, given a .dll, that build run through the dotnet host.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Waketrail.RenderBench -- startup GAME
/// </summary>
internal static class StartupBench
{
    private const double StartGoal = 1.5;
    private const double MemoryGoal = 1.3;

    public static int Run(string game, int runs)
    {
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup bench: no game at {game} (publish it first, see README)");
            return 2;
        }
        var self = typeof(StartupBench).Assembly.Location;
        var data = Path.Combine(Path.GetTempPath(), "waketrail-bench-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        var bareStart = new List<double>();
        var gameStart = new List<double>();
        var bareRss = new List<double>();
        var gameRss = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            bareStart.Add(Launch(self, ["--bare-loop", "--frames", "1", "--warmup", "0"]).Ms);
            // The host's first frame is the update MonoGame runs before the window shows, which draws nothing; the
            // second is the first one drawn, as the bare window's first frame is.
            gameStart.Add(Launch(game, ["--frames", "2", "--data-dir", data]).Ms);
            bareRss.Add(Launch(self, ["--bare-loop", "--frames", "600", "--warmup", "0", "--fps", "60"]).PeakMb);
            gameRss.Add(Launch(game, ["--scene", "Zone01", "--frames", "600", "--data-dir", data]).PeakMb);
        }
        Console.WriteLine($"startup bench, {runs} alternating runs each (min / median)");
        bool ok = Line("start to first frame", "ms", bareStart, gameStart, StartGoal);
        ok &= Line("peak RSS (Zone01, 10 s)", "MB", bareRss, gameRss, MemoryGoal);
        return ok ? 0 : 1;
    }

    private static bool Line(string what, string unit, List<double> bare, List<double> game, double goal)
    {
        double bMin = bare.Min(), gMin = game.Min(), bMed = Median(bare), gMed = Median(game);
        double ratio = gMin / bMin;
        bool pass = ratio <= goal;
        Console.WriteLine(FormattableString.Invariant(
            $"{what,-26} bare {bMin,7:0.0} / {bMed,7:0.0} {unit}   game {gMin,7:0.0} / {gMed,7:0.0} {unit}   ratio {ratio:0.00} (median {gMed / bMed:0.00})   goal {goal:0.00}  {(pass ? "ok" : "OVER")}"));
        return pass;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>Runs a program to its end: wall time and the peak resident memory the kernel recorded for it.</summary>
    private static (double Ms, double PeakMb) Launch(string program, string[] args)
    {
        // A .dll starts through the dotnet host; under `dotnet run` this process is the bench's own launcher, which
        // would run the bench again with the game's path as a stray argument.
        bool managed = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var host = Environment.ProcessPath is { } own && Path.GetFileNameWithoutExtension(own) == "dotnet" ? own : "dotnet";
        var psi = new ProcessStartInfo(managed ? host : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (managed) psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double peak = 0;
        // The kernel keeps the high-water mark (VmHWM); the last reading before the exit is the run's peak.
        while (!p.WaitForExit(5)) peak = Math.Max(peak, HighWaterMb(p.Id));
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return (ms, peak);
    }

    private static double HighWaterMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
