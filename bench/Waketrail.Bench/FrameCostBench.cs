using System.Diagnostics;
using System.Globalization;
using QV;
using Waketrail.Engine;
using Waketrail.Engine.Content;
using Waketrail.Engine.Core;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Game.Characters;

namespace Waketrail.Bench;

/// <summary>
/// What a headless zone frame costs beside the physics it has to do: per shipped zone, the median frame while the
/// player plays, against the median bare physics step of the same bodies (goal ≤ 3×); and the zone with nine more
/// copies of it loaded beside (each copy far above the last), whose frame may grow at most as its bodies and sprites
/// do (goal ≤ 1.00 of that growth).
/// Run: dotnet run -c Release --project bench/Waketrail.Bench -- frame [--frames N] [content-root]
/// </summary>
public static class FrameCostBench
{
    private const double StepGoal = 3.0;
    private const double GrowthGoal = 1.0;
    private const int Copies = 10;
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = 3000;
        string root = "content";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else root = args[i];
        }
        if (!Directory.Exists(Path.Combine(root, "Scenes")))
        {
            Console.Error.WriteLine($"frame bench: no content at {Path.GetFullPath(root)}");
            return 2;
        }
        ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        var zones = new List<string>();
        for (int z = 1; z <= 99; z++)
        {
            var name = "Zone" + z.ToString("00", CultureInfo.InvariantCulture);
            if (File.Exists(Path.Combine(root, "Scenes", name + ".yaml"))) zones.Add(name);
        }

        bool ok = true;
        Console.WriteLine($"{"zone",-7} {"bodies",6} {"sprites",7} {"frame",9} {"step",9} {"ratio",6} {"goal",5}   {"x10 frame",9} {"growth",6} {"of bodies/sprites",17} {"ratio",6} {"goal",5}");
        foreach (var zone in zones)
        {
            var one = Measure(root, zone, 1, frames);
            var ten = Measure(root, zone, Copies, frames);
            if (one is null || ten is null) { Console.WriteLine($"{zone,-7} could not be played"); ok = false; continue; }
            double stepRatio = one.FrameMs / one.StepMs;
            double growth = ten.FrameMs / one.FrameMs;
            double contentGrowth = Math.Max((double)ten.Bodies / one.Bodies, (double)ten.Sprites / one.Sprites);
            double growthRatio = growth / contentGrowth;
            bool pass = stepRatio <= StepGoal && growthRatio <= GrowthGoal;
            ok &= pass;
            Console.WriteLine(FormattableString.Invariant(
                $"{zone,-7} {one.Bodies,6} {one.Sprites,7} {one.FrameMs,6:0.000} ms {one.StepMs,6:0.000} ms {stepRatio,6:0.00} {StepGoal,5:0.0}   {ten.FrameMs,6:0.000} ms {growth,6:0.00} {contentGrowth,17:0.00} {growthRatio,6:0.00} {GrowthGoal,5:0.00}  {(pass ? "ok" : "OVER")}"));
        }
        return ok ? 0 : 1;
    }

    private sealed record Cost(double FrameMs, double StepMs, int Bodies, int Sprites);

    private static Cost? Measure(string root, string zone, int copies, int frames)
    {
        GameStatics.Reset();
        var data = Path.Combine(Path.GetTempPath(), $"waketrail-bench-frame-{Environment.ProcessId}-{zone}-{copies}");
        Directory.CreateDirectory(data);
        using var world = new World(new WorldOptions { ContentRoot = root, Headless = true, DataDirectory = data });
        _ = world.Resources.ProjectSettings;
        if (QVBoot.Open(world, QVMain.MainSceneName, zone, out _) is not null) return null;
        for (int i = 0; i < 600 && QVMain.CurScene?.GetType().Name != zone; i++) Frame(world);
        var player = CharacterManager.Instance?.player?.GetComponent<Character>();
        if (player is null) return null;
        // The copies stand far above the zone, each above the last, so that they never touch it or each other.
        for (int c = 1; c < copies; c++)
        {
            var scene = world.Scenes.LoadSceneNow(zone, out _, wake: true);
            if (scene is null) return null;
            var lift = new System.Numerics.Vector3(0, 500f * c, 0);
            foreach (var rootObject in scene.GetRootGameObjects()) rootObject.Transform.Position += lift;
        }
        world.InputSource = new PlayRounds(() => player.Transform.Position.X, player.Transform.Position.X);
        for (int i = 0; i < 2 * PlayRounds.Length; i++) Frame(world);

        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(world);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var steps = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Physics.Step(0.02f);
            steps[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        int bodies = GameObject.FindObjectsOfType<Rigidbody2D>().Length + CountStatic(world);
        int sprites = GameObject.FindObjectsOfType<SpriteRenderer>().Length;
        return new Cost(Median(times), Median(steps), bodies, sprites);
    }

    // Colliders without a body of their own are the static bodies of the physics world.
    private static int CountStatic(World world)
    {
        int n = 0;
        foreach (var c in GameObject.FindObjectsOfType<Collider2D>())
            if (c.GetComponentInParent<Rigidbody2D>() is null) n++;
        return n;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private static void Frame(World world)
    {
        world.Update(Dt);
        world.EndFrame();
    }
}
