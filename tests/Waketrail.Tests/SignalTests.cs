using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Waketrail.Tests;

/// <summary>A signal ends the game the way closing the window does: the quit callbacks run and progress is saved.</summary>
[Collection(nameof(GameProcess))]
public sealed partial class SignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wt-signal-" + Guid.NewGuid().ToString("N"));

    public SignalTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (DirectoryNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [Theory]
    [InlineData("SIGTERM", 15, true)]
    [InlineData("SIGINT", 2, true)]
    [InlineData("SIGHUP", 1, true)]
    [InlineData("SIGTERM", 15, false)]   // in a window (SDL's offscreen driver where there is no display)
    [InlineData("SIGINT", 2, false)]
    public void A_signal_after_a_check_point_quits_normally_and_keeps_it(string name, int signal, bool headless)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A shell starts background jobs with SIGINT ignored, and the game inherits that (as every program
        // does): there it cannot hear the signal, so there is nothing to check.
        if (IgnoredHere(signal)) return;
        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(_dir, "run.log");
        var script = Path.Combine(_dir, "walk.txt");
        // Reaches Zone01's first check point, then idles far longer than the test waits.
        File.WriteAllText(script, "5 key down Right\n400 key up Right\n100000000 quit\n");
        string[] args = ["--scene", "Zone01", "--input", script, "--data-dir", data, "--log", log];
        using var game = GameRun.Start(headless ? ["--headless", .. args] : args);
        try
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(30) && !Logged(log, "유저 데이터 셋")) Thread.Sleep(20);
            Assert.True(Logged(log, "유저 데이터 셋"), "the run never reached the check point");
            // A new check point is on disk at once; the signal must then end the run cleanly, through the quit
            // callbacks (which save once more), and leave it there.
            var watchSave = Stopwatch.StartNew();
            while (watchSave.Elapsed < TimeSpan.FromSeconds(10) && GameRun.StoredProgress(data) != (1, 1)) Thread.Sleep(20);
            Assert.Equal((1, 1), GameRun.StoredProgress(data));

            Assert.Equal(0, Kill(game.Id, signal));
            Assert.True(game.WaitForExit(20_000), "the game did not quit on " + name);
            Assert.Equal(0, game.ExitCode);
            Assert.Equal((1, 1), GameRun.StoredProgress(data));
            Assert.Contains($"Quitting on {name}.", File.ReadAllText(log));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    /// <summary>True when this process was started with the signal ignored (the "SigIgn" mask of /proc/self/status).</summary>
    private static bool IgnoredHere(int signal)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            ulong mask = ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
            return (mask & (1UL << (signal - 1))) != 0;
        }
        return false;
    }

    private static bool Logged(string log, string line)
    {
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Contains(line);
        }
        catch (FileNotFoundException) { return false; }
    }
}
