using System.Diagnostics;
using QV;
using Waketrail.Engine;
using Waketrail.Engine.Content;

namespace Waketrail.Bench;

/// <summary>
/// Every zone change of the shipped game, headless, first load included: the main-thread time of each frame from
/// the request until the next zone has entered, their sum and the longest frame, each beside its goal; beside
/// them the garbage collections that fell in the change and how long they held the threads (inside the figures).
/// Each zone is then played a second at the game's pace, and the collections meanwhile are shown (goal: no gen 2).
/// Run: dotnet run -c Release --project bench/Waketrail.Bench -- zones [content-root]
/// The game ships compiled ahead to native code, so its figure is the bench's published the same way:
/// dotnet publish bench/Waketrail.Bench -c Release -r linux-x64 -o /tmp/wb, then /tmp/wb/Waketrail.Bench zones content.
/// The output says how it ran.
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
        if (!ShippedZones.HasContent(root, "zones")) return 2;
        // What the game's start sets going on workers before its world is made.
        ResourceLoader.WarmUp();
        Waketrail.Engine.Physics2D.PhysicsWorld2D.WarmUp();
        ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        GameStatics.Reset();
        using var world = new World(new WorldOptions { ContentRoot = root, Headless = true, DataDirectory = TempData() });
        _ = world.Resources.ProjectSettings;
        if (world.Scenes.LoadSceneNow(QVMain.MainSceneName) is null) { Console.Error.WriteLine("zones bench: boot failed"); return 1; }
        Visit(world);

        var zones = ShippedZones.InOrder(world);

        bool ok = true;
        Console.WriteLine(ShippedZones.HowItRan);
        if (Verbose) Console.WriteLine($"    gc: gen 0 budget capped at {GC.GetConfigurationVariables().GetValueOrDefault("GCGen0MaxBudget")} bytes");
        Console.WriteLine($"{"change",-18} {"frames",6} {"main thread",12} {"goal",8} {"ratio",6}   {"longest",8} {"goal",8} {"ratio",6}        collections in the change (inside its figures) | then while played (goal: no gen 2)");
        for (int i = 1; i < zones.Count; i++)
        {
            var (frames, total, longest, collections, pauseMs) = Change(world, zones[i]);
            var played = frames > 0 ? Visit(world) : default;
            bool pass = total <= TotalGoalMs && longest <= FrameGoalMs && frames > 0 && played.Gen2 == 0;
            ok &= pass;
            Console.WriteLine($"{zones[i - 1] + " → " + zones[i],-18} {frames,6} {total,9:0.00} ms {TotalGoalMs,5:0.0} ms {total / TotalGoalMs,6:0.00}   {longest,5:0.00} ms {FrameGoalMs,5:0.0} ms {longest / FrameGoalMs,6:0.00}  {(pass ? "ok" : "OVER"),-4}  {collections} gc {pauseMs:0.0} ms | {played.Collections} gc, {played.Gen2} gen 2, {played.PauseMs:0.0} ms");
        }
        return ok ? 0 : 1;
    }

    /// <summary>Requests the change and times every frame until the zone has entered and the change is over.</summary>
    private static (int Frames, double TotalMs, double LongestMs, int Collections, double PauseMs) Change(World world, string zone)
    {
        int collections = GC.CollectionCount(0);
        var pause = GC.GetTotalPauseDuration();
        var jit0 = System.Runtime.JitInfo.GetCompilationTime(true);
        long jitn0 = System.Runtime.JitInfo.GetCompiledMethodCount(true);
        long mainBytes = GC.GetAllocatedBytesForCurrentThread(), allBytes = GC.GetTotalAllocatedBytes(true);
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
        if (Verbose)
        {
            // What the change cost beside the time: code compiled on the main thread, memory allocated, the last collection.
            Console.WriteLine($"    main-thread jit: {System.Runtime.JitInfo.GetCompiledMethodCount(true) - jitn0} methods, {(System.Runtime.JitInfo.GetCompilationTime(true) - jit0).TotalMilliseconds:0.00} ms; allocated: main thread {(GC.GetAllocatedBytesForCurrentThread() - mainBytes) / 1024} KB, all threads {(GC.GetTotalAllocatedBytes(true) - allBytes) / 1024} KB");
            if (collections > 0)
            {
                var gc = GC.GetGCMemoryInfo(GCKind.Any);
                Console.WriteLine($"    last gc: gen {gc.Generation}, compacted {gc.Compacted}, promoted {gc.PromotedBytes / 1024} KB, gen0 before {gc.GenerationInfo[0].SizeBeforeBytes / 1024} KB, large objects before {gc.GenerationInfo[3].SizeBeforeBytes / 1024} KB, heap after {gc.HeapSizeBytes / 1024} KB");
            }
        }
        if (QVMain.CurScene?.GetType().Name != zone) return (0, total, longest, collections, pauseMs);
        return (frames, total, longest, collections, pauseMs);
    }

    /// <summary>
    /// Stays a second in the scene just entered, at the game's pace: what a scene reads ahead for the next (its
    /// exits' zones, their music) runs on workers while it is played, and a player spends far longer in any of
    /// them (the playthrough scripts: 20 s and more a zone) than this. Unpaced, a headless run would ask for the
    /// next zone a few milliseconds after entering, before any read-ahead could finish. The collections that fall
    /// meanwhile (the read-ahead's garbage) pause the zone's play: they are counted for it.
    /// </summary>
    private static (int Collections, int Gen2, double PauseMs) Visit(World world)
    {
        int collections = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        long start = Stopwatch.GetTimestamp();
        for (int i = 1; i <= 60; i++)
        {
            world.Update(Dt);
            world.EndFrame();
            var due = TimeSpan.FromSeconds(i * (double)Dt) - Stopwatch.GetElapsedTime(start);
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        return (GC.CollectionCount(0) - collections, GC.CollectionCount(2) - gen2, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds);
    }

    private static string TempData()
    {
        var dir = Path.Combine(Path.GetTempPath(), "waketrail-bench-zones-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
