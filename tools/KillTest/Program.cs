using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Waketrail.Tools.KillTest;

/// <summary>
/// Kills the game at random moments and checks that the next run resumes where the last save left it. Each trial
/// starts the game headless in Zone01 on a fresh data folder with a script that walks through both of its check
/// points into Zone02 and pauses (each pause saves) before, between and after them; kills it with SIGKILL or SIGTERM
/// after a random delay (or SIGKILL a few microseconds after a save began); then starts the game once more on the same folder and reads the progress it loads. After
/// SIGKILL that must be the progress of the last save that finished before the kill (either one when the kill fell
/// inside a save that changes the file); after SIGTERM, which quits cleanly, the progress the run had reached.
/// Prints trials and losses per signal; exit 1 on any loss.
///
///     dotnet tools/KillTest/bin/Debug/net10.0/KillTest.dll [--seconds 40] [--seed N] [--game path/to/waketrail.dll]
/// </summary>
internal static partial class Program
{
    private const string SaveLine = "[info] 유저 세이브";
    private const string SetLine = "[info] 유저 데이터 셋";
    private const int SigKill = 9, SigTerm = 15;

    // Zone01 from its spawn point into Zone02, passing both check points, with a pause (a save) before the
    // first, after each and in Zone02; then idle frames until the quit.
    private static readonly (int Frame, string Event)[] Script =
    [
        (10, "key down Right"), (150, "pause"), (151, "resume"), (212, "key down Space"), (218, "key up Space"),
        (700, "pause"), (701, "resume"), (1300, "pause"), (1301, "resume"), (1600, "key up Right"),
        (1650, "pause"), (1651, "resume"), (6000, "quit"),
    ];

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
        var random = new Random(seed);
        try
        {
            var scriptFile = WriteScript(work, "script.txt", int.MaxValue);
            var progress = LearnProgress(game, work, out double runMs);
            if (progress is null) return 1;
            Console.WriteLine($"killtest: seed {seed}, a run takes {runMs:0} ms; progress by check points reached: " +
                string.Join(", ", progress.OrderBy(p => p.Key).Select(p => $"{p.Key} → zone {p.Value.Item1} index {p.Value.Item2}")));

            int savesPerRun = File.ReadAllLines(Path.Combine(work, "whole.log")).Count(l => l == SaveLine);
            var tally = new SortedDictionary<string, (int Trials, int Losses, int DuringSave)>
            {
                ["SIGKILL"] = default, ["SIGKILL at a save"] = default, ["SIGTERM"] = default,
            };
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            for (int trial = 0; DateTime.UtcNow < deadline; trial++)
            {
                // A third each: SIGTERM at a random moment, SIGKILL at a random moment, SIGKILL just after a save began.
                int mode = random.Next(3);
                bool term = mode == 0;
                string name = mode switch { 0 => "SIGTERM", 1 => "SIGKILL", _ => "SIGKILL at a save" };
                var data = Path.Combine(work, "data");
                if (Directory.Exists(data)) Directory.Delete(data, true);
                var log = Path.Combine(work, "run.log");
                File.Delete(log);   // a run killed before it opens its log must not be judged by the last one's
                int delay = random.Next(50, (int)(runMs * 1.1));
                int exit;
                using (var p = StartGame(game, scriptFile, data, log))
                {
                    if (mode == 2)
                    {
                        delay = random.Next(0, 3000);   // microseconds after the save's log line
                        WaitForSave(p, log, random.Next(1, savesPerRun + 1));
                        var spin = Stopwatch.StartNew();
                        while (spin.Elapsed.TotalMicroseconds < delay) Thread.SpinWait(20);
                    }
                    else Thread.Sleep(delay);
                    if (!p.HasExited) kill(p.Id, term ? SigTerm : SigKill);
                    p.WaitForExit();
                    exit = p.ExitCode;
                }
                var lines = File.Exists(log) ? File.ReadAllLines(log) : [];
                var (expected, alternative, duringSave) = Expect(lines, progress, cleanQuit: term && exit == 0);
                var got = Loaded(game, data, work) ?? (-1, -1);
                bool damaged = Directory.Exists(data) && Directory.GetFiles(data, "prefs.json.damaged-*").Length > 0;
                bool lost = damaged || (got != expected && got != alternative);
                var t = tally[name];
                tally[name] = (t.Trials + 1, t.Losses + (lost ? 1 : 0), t.DuringSave + (duringSave ? 1 : 0));
                if (lost)
                    Console.WriteLine($"killtest: LOSS in trial {trial} ({name} after {delay} {(mode == 2 ? "µs" : "ms")}, exit {exit}): expected {expected}, the next run loaded {got}{(damaged ? ", the file was damaged" : "")}");
            }
            int losses = 0;
            foreach (var (name, t) in tally)
            {
                Console.WriteLine($"killtest: {name}: {t.Trials} trials, {t.Losses} losses, {t.DuringSave} killed inside a save that changes the file");
                losses += t.Losses;
            }
            return losses == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>Returns as soon as the running game's log holds its n-th "유저 세이브" line (or the game ended).</summary>
    private static void WaitForSave(Process game, string log, int n)
    {
        long seenLength = -1;
        while (!game.HasExited)
        {
            long length = File.Exists(log) ? new FileInfo(log).Length : 0;
            if (length != seenLength)
            {
                seenLength = length;
                try
                {
                    using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    var text = new StreamReader(stream).ReadToEnd();
                    int count = 0;
                    for (int at = text.IndexOf(SaveLine, StringComparison.Ordinal); at >= 0; at = text.IndexOf(SaveLine, at + 1, StringComparison.Ordinal)) count++;
                    if (count >= n) return;
                }
                catch (FileNotFoundException) { }
            }
            Thread.SpinWait(50);
        }
    }

    /// <summary>The script up to (not including) a frame, ending with a quit at that frame.</summary>
    private static string WriteScript(string work, string name, int quitAt)
    {
        var lines = Script.Where(e => e.Frame < quitAt).Select(e => $"{e.Frame} {e.Event}").ToList();
        if (quitAt != int.MaxValue) lines.Add($"{quitAt} quit");
        var file = Path.Combine(work, name);
        File.WriteAllLines(file, lines);
        return file;
    }

    /// <summary>
    /// Runs without kills, once whole (for the duration) and once quitting at each pause (the quit saves what the
    /// pause would), and learns which progress goes with how many check points were reached ("유저 데이터 셋" lines).
    /// </summary>
    private static Dictionary<int, (int, int)>? LearnProgress(string game, string work, out double runMs)
    {
        var watch = Stopwatch.StartNew();
        using (var p = StartGame(game, Path.Combine(work, "script.txt"), Path.Combine(work, "whole"), Path.Combine(work, "whole.log"))) p.WaitForExit();
        runMs = watch.Elapsed.TotalMilliseconds;
        var progress = new Dictionary<int, (int, int)> { [0] = (0, 0) };
        foreach (var (frame, _) in Script.Where(e => e.Event == "pause"))
        {
            var data = Path.Combine(work, $"ref-{frame}");
            var log = Path.Combine(work, $"ref-{frame}.log");
            using (var p = StartGame(game, WriteScript(work, $"ref-{frame}.txt", frame), data, log)) p.WaitForExit();
            int sets = File.ReadAllLines(log).Count(l => l == SetLine);
            if (Loaded(game, data, work) is not { } value) { Console.Error.WriteLine($"killtest: the reference run to frame {frame} saved nothing"); return null; }
            if (progress.TryGetValue(sets, out var known) && known != value)
            {
                Console.Error.WriteLine($"killtest: runs with {sets} check points saved {known} and {value}: the run is not repeatable");
                return null;
            }
            progress[sets] = value;
        }
        if (progress.Count < 3) { Console.Error.WriteLine("killtest: the script reaches fewer than two check points"); return null; }
        return progress;
    }

    /// <summary>
    /// What the next run must load, from the log of the killed run (each line is flushed as it is written, so the
    /// log holds everything up to the kill). A save has finished once any line follows its "유저 세이브" or the run
    /// quit cleanly; a kill inside a save that changes the file may leave the old file or the new one, never a broken one.
    /// </summary>
    private static ((int, int) Expected, (int, int) Alternative, bool DuringSave) Expect(string[] lines, Dictionary<int, (int, int)> progress, bool cleanQuit)
    {
        int sets = 0;
        var saved = (0, 0);
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i] == SetLine) sets++;
            if (lines[i] != SaveLine) continue;
            var value = progress.TryGetValue(sets, out var v) ? v : (-2, -2);
            if (i + 1 < lines.Length || value == saved || cleanQuit) { saved = value; continue; }
            return (saved, value, true);
        }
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
