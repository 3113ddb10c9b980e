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
/// player plays, against the median bare physics step of the same bodies (goal ≤ 3×), timed inside those frames
/// around the physics library's step so that it steps them in the state play keeps them in ("idle step", shown for
/// comparison only: the same world stepped again after play, its bodies left alone and mostly asleep); and the zone
/// with nine more copies of it loaded beside (each copy far above the last), whose frame may grow at most as its
/// bodies and sprites do (goal ≤ 1.00 of that growth). Each measurement plays a while untimed first (see WarmUp).
/// Run: dotnet run -c Release --project bench/Waketrail.Bench -- frame [--frames N] [--zone ZoneNN] [content-root]
/// </summary>
public static class FrameCostBench
{
    private const double StepGoal = 3.0;
    private const double GrowthGoal = 1.0;
    private const int Copies = 10;
    private const float Dt = 1f / 60f;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);

    public static int Run(string[] args)
    {
        int frames = 3000;
        string root = "content";
        string? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--zone" && i + 1 < args.Length) only = args[++i];
            else root = args[i];
        }
        if (!ShippedZones.HasContent(root, "frame")) return 2;
        ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        var zones = new List<string>();
        for (int z = 1; z <= 99; z++)
        {
            var name = "Zone" + z.ToString("00", CultureInfo.InvariantCulture);
            if ((only is null || only == name) && File.Exists(Path.Combine(root, "Scenes", name + ".yaml"))) zones.Add(name);
        }

        bool ok = true;
        Console.WriteLine($"{"zone",-7} {"bodies",6} {"sprites",7} {"frame",10} {"step",10} {"ratio",6} {"goal",5} {"idle step",10}   {"x10 frame",10} {"growth",6} {"of bodies/sprites",17} {"ratio",6} {"goal",5}");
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
                $"{zone,-7} {one.Bodies,6} {one.Sprites,7} {one.FrameMs,6:0.0000} ms {one.StepMs,6:0.0000} ms {stepRatio,6:0.00} {StepGoal,5:0.0} {one.IdleStepMs,7:0.0000} ms   {ten.FrameMs,6:0.0000} ms {growth,6:0.00} {contentGrowth,17:0.00} {growthRatio,6:0.00} {GrowthGoal,5:0.00}  {(pass ? "ok" : "OVER")}"));
        }
        return ok ? 0 : 1;
    }

    private sealed record Cost(double FrameMs, double StepMs, double IdleStepMs, int Bodies, int Sprites);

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
        // Played for a while before timing: the runtime compiles hot code again, optimised, only after it has run
        // for some time, and the first zones measured used to be timed in their quickly compiled first form (the
        // physics step several times slower than it is), which made their figures measure the runtime's warm-up.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 2 * PlayRounds.Length || warm.Elapsed < WarmUp; i++) Frame(world);

        // The step is timed inside the frames, around the physics library's own step, so that it steps the same
        // bodies in the same state as the frame does. Stepping the world again after play measured a world whose
        // bodies had nothing driving them any more and had mostly gone to sleep: a step several times cheaper than
        // the one the frames pay, which made every frame look costlier beside it than it is.
        var physics = world.Physics;
        var times = new double[frames];
        var steps = new double[frames];
        int stepSamples = 0;
        for (int i = 0; i < frames; i++)
        {
            int stepsBefore = physics.StepCount;
            long simBefore = physics.SimulationTicks;
            long t0 = Stopwatch.GetTimestamp();
            Frame(world);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Frames without a step (one in six at 60 Hz over 50 Hz steps) have no step to time.
            int stepped = physics.StepCount - stepsBefore;
            if (stepped > 0)
                steps[stepSamples++] = (physics.SimulationTicks - simBefore) * 1000.0 / Stopwatch.Frequency / stepped;
        }
        if (stepSamples == 0) return null;
        var idle = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long simBefore = physics.SimulationTicks;
            physics.Step(0.02f);
            idle[i] = (physics.SimulationTicks - simBefore) * 1000.0 / Stopwatch.Frequency;
        }
        int bodies = GameObject.FindObjectsOfType<Rigidbody2D>().Length + CountStatic(world);
        int sprites = GameObject.FindObjectsOfType<SpriteRenderer>().Length;
        return new Cost(Median(times), Median(steps.AsSpan(0, stepSamples).ToArray()), Median(idle), bodies, sprites);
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
