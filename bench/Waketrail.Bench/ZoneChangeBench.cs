using System.Diagnostics;
using QV;
using Waketrail.Engine;
using Waketrail.Engine.Content;

namespace Waketrail.Bench;

/// <summary>
/// Every zone change of the shipped game, headless, first load included: the main-thread time of each frame from
/// the request until the next zone has entered, their sum and the longest frame, each beside its goal; beside
/// them the garbage collections that fell in the change and how long they held the threads (inside the figures).
/// Run: dotnet run -c Release --project bench/Waketrail.Bench -- zones [content-root]
/// The game ships ReadyToRun, so its figure is the published bench's:
/// dotnet publish bench/Waketrail.Bench -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o /tmp/wb
/// then dotnet /tmp/wb/Waketrail.Bench.dll zones content. The output says which of the two ran.
/// </summary>
public static class ZoneChangeBench
{
    private const double TotalGoalMs = 30.0;
    private const double FrameGoalMs = 1000.0 / 60.0;
    private const float Dt = 1f / 60f;
    private static readonly bool Verbose = Environment.GetEnvironmentVariable("WAKETRAIL_BENCH_VERBOSE") == "1";

    public static int Run(string[] args)
    {
        var root = args.Length > 0 ? args[0] : Path.Combine("content");
        if (!Directory.Exists(Path.Combine(root, "Scenes")))
        {
            Console.Error.WriteLine($"zones bench: no content at {Path.GetFullPath(root)} (run from the repository root or pass the content folder)");
            return 2;
        }
        ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        GameStatics.Reset();
        using var world = new World(new WorldOptions { ContentRoot = root, Headless = true, DataDirectory = TempData() });
        _ = world.Resources.ProjectSettings;
        if (world.Scenes.LoadSceneNow(QVMain.MainSceneName) is null) { Console.Error.WriteLine("zones bench: boot failed"); return 1; }
        Frames(world, 60);

        var zones = new List<string> { "Intro", "Title" };
        foreach (var z in new[] { "Zone01", "Zone02", "Zone03", "Zone04", "Zone05", "Zone99" })
            if (world.Scenes.SceneExists(z)) zones.Add(z);

        bool ok = true;
        Console.WriteLine(IsReadyToRun(typeof(World).Assembly) && IsReadyToRun(typeof(QVMain).Assembly)
            ? "compiled ahead (ReadyToRun), as the game ships"
            : "compiled just in time: the shipped game is ReadyToRun, publish this bench so to see its figure (see README)");
        Console.WriteLine($"{"change",-18} {"frames",6} {"main thread",12} {"goal",8} {"ratio",6}   {"longest",8} {"goal",8} {"ratio",6}        collections in the change, their pause (part of the figures)");
        for (int i = 1; i < zones.Count; i++)
        {
            var (frames, total, longest, collections, pauseMs) = Change(world, zones[i]);
            bool pass = total <= TotalGoalMs && longest <= FrameGoalMs && frames > 0;
            ok &= pass;
            Console.WriteLine($"{zones[i - 1] + " → " + zones[i],-18} {frames,6} {total,9:0.00} ms {TotalGoalMs,5:0.0} ms {total / TotalGoalMs,6:0.00}   {longest,5:0.00} ms {FrameGoalMs,5:0.0} ms {longest / FrameGoalMs,6:0.00}  {(pass ? "ok" : "OVER"),-4}  {collections} gc {pauseMs:0.0} ms");
        }
        return ok ? 0 : 1;
    }

    /// <summary>Requests the change and times every frame until the zone has entered and the change is over.</summary>
    private static (int Frames, double TotalMs, double LongestMs, int Collections, double PauseMs) Change(World world, string zone)
    {
        int collections = GC.CollectionCount(0);
        var pause = GC.GetTotalPauseDuration();
        QVMain.LoadScene(zone, null);
        double total = 0, longest = 0;
        int frames = 0;
        while (frames < 600 && (QVMain.IsChangingScene || QVMain.CurScene?.GetType().Name != zone))
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Update(Dt);
            world.EndFrame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            total += ms;
            longest = Math.Max(longest, ms);
            if (Verbose) Console.WriteLine($"    frame {frames}: {ms:0.00} ms");
            frames++;
        }
        collections = GC.CollectionCount(0) - collections;
        double pauseMs = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
        if (QVMain.CurScene?.GetType().Name != zone) return (0, total, longest, collections, pauseMs);
        Frames(world, 30);
        return (frames, total, longest, collections, pauseMs);
    }

    /// <summary>True when the assembly's file carries precompiled code.</summary>
    private static bool IsReadyToRun(System.Reflection.Assembly assembly)
    {
        try
        {
            using var stream = File.OpenRead(assembly.Location);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception ex) when (ex is IOException or BadImageFormatException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) { world.Update(Dt); world.EndFrame(); }
    }

    private static string TempData()
    {
        var dir = Path.Combine(Path.GetTempPath(), "waketrail-bench-zones-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
