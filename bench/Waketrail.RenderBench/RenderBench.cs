/*
 * Picks a benchmark from the first argument, or measures a synthetic scene against a bare loop. In
 * that default case the process starts itself again with --bare-loop; the child runs BareLoopGame
 * and prints one line of figures, which TryRunBareLoop reads back. Only after the child has ended
 * does Run build the world with BuildScene, give it to DesktopHost and print both results. The
 * printed line is a small protocol between the two processes, so its writer and reader must change
 * together.
 */
using Waketrail.Engine.Diagnostics;
using System.Globalization;
using System.Numerics;
using Waketrail.Engine;
using Waketrail.Engine.Core;
using Waketrail.Engine.Desktop;
using Waketrail.Engine.Particles;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;

namespace Waketrail.Bench;

/// <summary>
/// Frame time of the desktop host drawing 2,000 sprites, 400 particles and a UI canvas at 1280×720,
/// beside a bare MonoGame loop (clear and present only) in the same run, both unthrottled.
/// Needs a display: run it under Xvfb (<c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Waketrail.RenderBench</c>).
/// Arguments: <c>--frames N</c> (measured frames per phase, default 600).
/// </summary>
public static class RenderBench
{
    private const int Warmup = FrameStats.WarmupFrames;

    /// <summary>
    /// The words steady, zones and startup count only as the first argument and pass control on
    /// whole. The default run returns 1 when the child or the window fails, otherwise 0; the
    /// timings themselves decide nothing.
    /// </summary>
    public static int Run(string[] args)
    {
        // Only the bare loop uses warmup and fps. The scene run takes its warm-up from the
        // constant, and the child gets just --frames, so both phases skip the same number of
        // frames.
        int frames = 600, warmup = Warmup, fps = 0;
        bool bareOnly = false;
        if (args.Length > 0 && args[0] == "steady") return SteadyWindowBench.Run(args);
        if (args.Length > 0 && args[0] == "zones") return ZoneWindowBench.Run(args);
        if (args.Length > 1 && args[0] == "startup") return StartupBench.Run(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5);
        for (int i = 0; i < args.Length; i++)
        {
            // The ++i consumes the value, so it is not read again as an option. Unknown arguments
            // are passed over, while a value that is not an integer throws.
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup" && i + 1 < args.Length) warmup = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--fps" && i + 1 < args.Length) fps = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--bare-loop") bareOnly = true;
        }

        if (bareOnly)
        {
            using var game = new BareLoopGame(frames, warmup, fps);
            game.Run();
            var t = TimingSummary.Of(game.FrameMs.AsSpan());
            // Four numbers split by single spaces, in the order mean, p50, p99, max. Invariant
            // formatting keeps a decimal comma from breaking the parse in the parent.
            Console.WriteLine(FormattableString.Invariant($"{t.Mean} {t.P50} {t.P99} {t.Max}"));
            return 0;
        }

        // SDL does not survive a second game in one process, so the bare loop runs in a child of the same run.
        if (!TryRunBareLoop(frames, out var bare)) return 1;

        using var world = new World();
        int sprites = BuildScene(world);
        var result = DesktopHost.Run(world, new DesktopHostOptions
        {
            Title = "Waketrail render bench",
            MaxFrames = frames + Warmup,
            CollectStats = true,
            Unthrottled = true,
        });
        if (result.ExitCode != 0 || result.Stats is null)
        {
            Console.Error.WriteLine($"render bench: {result.Error}");
            return 1;
        }
        // Read after the run, so this is the count at the end and not the configured cap.
        var particles = world.FindObjectOfType<ParticleSystem>()!.ParticleCount;
        var s = result.Stats;
        Console.WriteLine(FormattableString.Invariant($"render bench, 1280x720, {frames} measured frames per run after {Warmup} warm-up frames, unthrottled"));
        Console.WriteLine(FormattableString.Invariant($"bare loop (clear + present):            p50 {bare.P50:0.000} ms  p99 {bare.P99:0.000} ms  mean {bare.Mean:0.000} ms"));
        Console.WriteLine(FormattableString.Invariant($"scene ({sprites} sprites, {particles} particles, UI): p50 {s.Frame.P50:0.000} ms  p99 {s.Frame.P99:0.000} ms  mean {s.Frame.Mean:0.000} ms"));
        Console.WriteLine($"  update: {s.Update}");
        Console.WriteLine($"  draw (render list + draw calls): {s.Draw}");
        Console.WriteLine(FormattableString.Invariant($"  allocated bytes per frame after warm-up: {s.SteadyAllocatedBytesPerFrame:0.0}"));
        return 0;
    }

    private static bool TryRunBareLoop(int frames, out TimingSummary summary)
    {
        summary = default;
        var self = typeof(RenderBench).Assembly.Location;
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the assembly path must come first, or the host would take
        // --bare-loop as its own argument. A native executable needs no path.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(self);
        psi.ArgumentList.Add("--bare-loop");
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        using var child = System.Diagnostics.Process.Start(psi);
        if (child is null) return false;
        // Reading to the end before waiting keeps the child from blocking on a full pipe. Only the
        // last line counts, so earlier output does no harm; empty output gives one part and fails
        // the check for four.
        var line = child.StandardOutput.ReadToEnd().Trim().Split('\n')[^1];
        child.WaitForExit();
        var parts = line.Split(' ');
        if (child.ExitCode != 0 || parts.Length != 4)
        {
            Console.Error.WriteLine($"render bench: the bare loop failed ({line})");
            return false;
        }
        double P(int i) => double.Parse(parts[i], CultureInfo.InvariantCulture);
        summary = new TimingSummary(P(0), P(1), P(2), P(3));
        return true;
    }

    /// <summary>2,000 sprites over three depths from one sheet and one extra texture, rain of 400 drops over the UI, and a UI canvas.</summary>
    private static int BuildScene(World world)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.2f);

        var sheet = Texture.Solid(64, 32, Color.White, "sheet");
        var left = new Sprite(sheet, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f);
        var right = new Sprite(sheet, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0f), 100f);
        var other = Sprite.FromTexture(Texture.Solid(16, 16, Color.White, "other"), 40f);
        // The fixed seed repeats the same positions, rotations and colours from run to run,
        // provided the order of the NextSingle calls stays as it is.
        var rng = new Random(3);
        const int count = 2000;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("s" + i.ToString(CultureInfo.InvariantCulture));
            // X spans -15 to 15 and Y -8 to 8, while Z cycles through 0, 5 and 10, all in front of
            // the camera at -10.
            go.Transform.Position = new Vector3(rng.NextSingle() * 30f - 15f, rng.NextSingle() * 16f - 8f, (i % 3) * 5f);
            go.Transform.Rotation = rng.NextSingle() * 360f;
            var sr = go.AddComponent<SpriteRenderer>();
            // Each ten sprites hold one other, four left and five right, which makes 200, 800 and
            // 1,000 of the 2,000. For i = 7 the result is right, at depth 5 with sorting order 3.
            sr.Sprite = (i % 10) switch { 0 => other, < 5 => left, _ => right };
            sr.Color = new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), 0.8f);
            sr.SortingOrder = i % 4;
        }

        var ui = new GameObject("UI_Canvas").AddComponent<Canvas>();
        for (int i = 0; i < 12; i++)
        {
            // Panels are 90 wide at a step of 100, leaving gaps of 10; the last starts at 1120 and
            // ends at 1210.
            var rt = Ui(ui, "panel" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 1f), new Vector2(90f, 40f), new Vector2(20f + i * 100f, -20f));
            rt.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.8f, 0.8f);
        }
        var bar = Ui(ui, "bar", new Vector2(0.5f, 0f), new Vector2(600f, 20f), new Vector2(0f, 40f)).GameObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.6f;
        for (int i = 0; i < 3; i++)
        {
            var t = Ui(ui, "label" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0f), new Vector2(400f, 40f), new Vector2(20f, 100f + i * 50f))
                .GameObject.AddComponent<Text>();
            t.Value = "Frame label " + i.ToString(CultureInfo.InvariantCulture);
            t.FontSize = 28;
        }

        var fx = new GameObject("Effect_Canvas").AddComponent<Canvas>();
        fx.IsEffects = true;
        var rain = new GameObject("rain");
        rain.Transform.SetParent(fx.Transform, false);
        rain.Transform.LocalPosition = new Vector3(0f, 380f, 0f);
        var ps = rain.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.ShapeSize = new Vector2(1300f, 10f);
        ps.Direction = new Vector2(0f, -1f);
        ps.StartSpeed = new FloatRange(600f, 800f);
        ps.StartLifetime = new FloatRange(2f);
        ps.StartSize = new FloatRange(2f);
        ps.Aspect = 8f;
        ps.AlignToVelocity = true;
        // At 2,000 drops a second, each living 2 seconds, about 4,000 would be alive, so the cap
        // of 400 is what sets the load, reached after roughly 0.2 seconds.
        ps.RateOverTime = 2000f;
        ps.MaxParticles = 400;
        // Counts the sprites alone; panels, labels and drops are left out.
        return count;
    }

    private static RectTransform Ui(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors and the pivot on one point, the size stays fixed and the position is
        // the offset between matching points. Anchor (0, 1) with position (20, -20) puts the top
        // left corner 20 in and 20 down from the parent's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
