using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Waketrail.Tools.KillTest;

/// <summary>
/// Kills the game at random moments and checks that the next run resumes where the last save left it.
/// Each trial starts the game headless in Zone01 on a fresh data folder with a script that pauses before and after
/// the first check point (each pause saves), kills it with SIGKILL or SIGTERM after a random delay, then starts the
/// game once more on the same folder and reads the progress it loads. After SIGKILL the progress must be the one of
/// the last save that finished before the kill (either one when the kill fell inside a save that changes the file; a
/// save is known to have finished once any log line follows it); after SIGTERM, which
/// quits cleanly, the progress the run had reached. Prints trials and losses per signal; exit 1 on any loss.
///
///     dotnet tools/KillTest/bin/Debug/net10.0/KillTest.dll [--seconds 40] [--seed N] [--game path/to/waketrail.dll]
/// </summary>
internal static partial class Program
{
    private const string SaveLine = "[info] 유저 세이브";
    private const string SetLine = "[info] 유저 데이터 셋";
    private const int SigKill = 9, SigTerm = 15;

    // Pauses before and after Zone01's first check point (reached by walking right), then idle frames to quit.
    private const string Script = "5 key down Right\n100 pause\n101 resume\n500 key up Right\n600 pause\n601 resume\n1200 pause\n1201 resume\n20000 quit\n";

    [GeneratedRegex(@"현재 유저 데이터는 zone:(-?\d+) / index: (-?\d+)")]
    private static partial Regex LoadedLine();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static int Main(string[] args)
    {
        double seconds = 40;
        int seed = Environment.TickCount;
        string game = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Waketrail", "bin", "Debug", "net10.0", "waketrail.dll");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--game": game = args[i + 1]; break;
                default: Console.Error.WriteLine($"killtest: unknown option {args[i]}"); return 2;
            }
        }
        game = Path.GetFullPath(game);
        if (!File.Exists(game)) { Console.Error.WriteLine($"killtest: no game at {game} (build first)"); return 2; }

        var work = Path.Combine(Path.GetTempPath(), $"waketrail-killtest-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var scriptFile = Path.Combine(work, "script.txt");
        File.WriteAllText(scriptFile, Script);
        var random = new Random(seed);
        try
        {
            // A run without a kill: how long a run takes, and the progress the check point gives.
            var reference = Path.Combine(work, "reference");
            var watch = Stopwatch.StartNew();
            using (var p = StartGame(game, scriptFile, reference, Path.Combine(work, "reference.log"))) p.WaitForExit();
            double runMs = watch.Elapsed.TotalMilliseconds;
            var reached = Loaded(game, reference, work);
            if (reached is null || reached == (0, 0)) { Console.Error.WriteLine("killtest: the reference run saved no check point"); return 1; }
            Console.WriteLine($"killtest: seed {seed}, a run takes {runMs:0} ms, the check point gives zone {reached.Value.Zone} index {reached.Value.Index}");

            var tally = new Dictionary<string, (int Trials, int Losses, int DuringSave)> { ["SIGKILL"] = default, ["SIGTERM"] = default };
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            for (int trial = 0; DateTime.UtcNow < deadline; trial++)
            {
                bool term = random.Next(3) == 0;
                string name = term ? "SIGTERM" : "SIGKILL";
                var data = Path.Combine(work, "data");
                if (Directory.Exists(data)) Directory.Delete(data, true);
                var log = Path.Combine(work, "run.log");
                File.Delete(log);   // a run killed before it opens its log must not be judged by the last one's
                int delay = random.Next(50, (int)(runMs * 1.1));
                int exit;
                using (var p = StartGame(game, scriptFile, data, log))
                {
                    Thread.Sleep(delay);
                    if (!p.HasExited) kill(p.Id, term ? SigTerm : SigKill);
                    p.WaitForExit();
                    exit = p.ExitCode;
                }
                var lines = File.Exists(log) ? File.ReadAllLines(log) : [];
                var (expected, alternative, duringSave) = Expect(lines, reached.Value, cleanQuit: term && exit == 0);
                var got = Loaded(game, data, work) ?? (-1, -1);
                bool damaged = Directory.Exists(data) && Directory.GetFiles(data, "prefs.json.damaged-*").Length > 0;
                bool lost = damaged || (got != expected && got != alternative);
                var t = tally[name];
                tally[name] = (t.Trials + 1, t.Losses + (lost ? 1 : 0), t.DuringSave + (duringSave ? 1 : 0));
                if (lost)
                    Console.WriteLine($"killtest: LOSS in trial {trial} ({name} after {delay} ms, exit {exit}): expected {expected}, the next run loaded {got}{(damaged ? ", the file was damaged" : "")}");
            }
            int losses = 0;
            foreach (var (name, t) in tally)
            {
                Console.WriteLine($"killtest: {name}: {t.Trials} trials, {t.Losses} losses, {t.DuringSave} killed inside a save");
                losses += t.Losses;
            }
            return losses == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// What the next run must load, from the log of the killed run (each line is flushed as it is written, so the
    /// log holds everything up to the kill): a save has finished once any line follows its "유저 세이브".
    /// </summary>
    private static ((int, int) Expected, (int, int) Alternative, bool DuringSave) Expect(string[] lines, (int, int) reached, bool cleanQuit)
    {
        var fresh = (0, 0);
        bool set = false;
        var saved = fresh;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i] == SetLine) set = true;
            if (lines[i] != SaveLine) continue;
            var value = set ? reached : fresh;
            // A clean quit (exit 0) finished its last save; otherwise a save has finished once a line follows it.
            if (i + 1 < lines.Length || value == saved || cleanQuit) { saved = value; continue; }
            return (saved, value, true);   // killed inside a save that changes the file: the old one or the new one, never a broken one
        }
        if (cleanQuit) return (set ? reached : saved, set ? reached : saved, false);
        return (saved, saved, false);
    }

    private static Process StartGame(string game, string script, string data, string log)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--headless", "--scene", "Zone01", "--input", script, "--data-dir", data, "--log", log })
            info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The progress a new run loads from the data folder.</summary>
    private static (int Zone, int Index)? Loaded(string game, string data, string work)
    {
        var log = Path.Combine(work, "check.log");
        File.Delete(log);
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--headless", "--frames", "1", "--data-dir", data, "--log", log })
            info.ArgumentList.Add(a);
        using (var p = Process.Start(info)!)
        {
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
        }
        if (!File.Exists(log)) return null;
        var m = LoadedLine().Match(File.ReadAllText(log));
        return m.Success ? (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)) : null;
    }
}
