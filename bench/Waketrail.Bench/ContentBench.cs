/*
 * Times how long content takes to become live objects, for 2,000 objects built in several ways.
 * WriteContent first writes a plain scene, a template and a scene of template instances to a
 * temporary folder, all describing the same group of ten objects. Measure then runs each case in a
 * fresh World per repeat, with an optional untimed warm step that decides whether the file has
 * been read before. AsyncFrames instead follows one asynchronous load and records how long each
 * frame's end takes. The folder is deleted at the end even if a case throws.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Waketrail.Engine;
using Waketrail.Engine.Content;
using Waketrail.Engine.Core;

namespace Waketrail.Bench;

/// <summary>
/// Loading and instantiating 2,000 objects from content: a scene written out, a scene of template instances
/// with overrides, an asynchronous load frame by frame, and template instantiation. Prints times and bytes allocated.
/// Run: dotnet run -c Release --project bench/Waketrail.Bench -- content
/// </summary>
public static class ContentBench
{
    private const int Groups = 200; // ten objects a group: 2,000 objects

    public static int Run(string[] args)
    {
        int repeats = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 20;
        var root = Path.Combine(Path.GetTempPath(), "waketrail-bench-content-" + Environment.ProcessId);
        WriteContent(root);
        try
        {
            Console.WriteLine($"content bench: {Groups * 10} objects, {repeats} repeats, {root}");
            // Compile the code paths once, so "first load" below is the reading of the file, not the JIT.
            using (var warmup = new World(new WorldOptions { ContentRoot = root }))
            {
                warmup.Scenes.LoadSceneNow("Plain");
                warmup.Scenes.LoadSceneNow("Instances");
            }
            // No warm step is given, so each repeat meets the file for the first time in its
            // world; the case after it loads the same scene once beforehand.
            Measure("scene, first load (read + build + wake)", repeats, root, w => Check(w.Scenes.LoadSceneNow("Plain")));
            Measure("scene, later loads (parsed file cached)", repeats, root, w => Check(w.Scenes.LoadSceneNow("Plain")), warm: w => w.Scenes.LoadSceneNow("Plain"));
            Measure("instances scene, first load", repeats, root, w => Check(w.Scenes.LoadSceneNow("Instances")));
            Measure("instances scene, later loads", repeats, root, w => Check(w.Scenes.LoadSceneNow("Instances")), warm: w => w.Scenes.LoadSceneNow("Instances"));
            // The warm step has already loaded the template and made one instance, so the timed
            // part is 200 instantiations with little reading in it.
            Measure("template instantiate x200 (10 objects each)", repeats, root, w =>
            {
                var t = w.Resources.Load<Template>("Templates/Group")!;
                for (int i = 0; i < Groups; i++) t.Instantiate(new Vector3(i, 0, 0));
            }, warm: w => w.Resources.Load<Template>("Templates/Group")!.Instantiate());
            AsyncFrames(root, cached: true, headless: true);
            AsyncFrames(root, cached: false, headless: true);
            AsyncFrames(root, cached: false, headless: false);
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Turns a failed load into an exception; otherwise a scene that did not load would be reported
    /// as a very fast one.
    /// </summary>
    private static void Check(object? scene)
    {
        if (scene is null) throw new InvalidOperationException("bench scene did not load");
    }

    /// <summary>
    /// Needs at least one repeat, because the median and minimum are read from the list. Building
    /// the world, the warm step and the collection all come before the counters start, and the
    /// world is disposed after they stop.
    /// </summary>
    private static void Measure(string name, int repeats, string root, Action<World> run, Action<World>? warm = null)
    {
        var times = new List<double>();
        long bytes = 0;
        for (int i = 0; i < repeats; i++)
        {
            using var world = new World(new WorldOptions { ContentRoot = root });
            warm?.Invoke(world);
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            run(world);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // 2,000 objects are four lots of 500, so a median of 40 ms is shown as 10 ms per 500.
        double per500 = times[times.Count / 2] / (Groups * 10 / 500.0);
        Console.WriteLine($"{name,-46} median {times[times.Count / 2],8:0.00} ms  min {times[0],8:0.00} ms  ({per500:0.00} ms per 500 objects)  {bytes / repeats / 1024.0,9:0} KiB allocated");
    }

    /// <summary>An additive load frame by frame: the time spent in each frame's end (where loading runs).</summary>
    private static void AsyncFrames(string root, bool cached, bool headless)
    {
        using var world = new World(new WorldOptions { ContentRoot = root, Headless = headless });
        if (cached)
        {
            // Loading and unloading once leaves the file parsed but its objects gone. The unload
            // is asynchronous, so a frame is run before the measured load is requested.
            world.Scenes.LoadSceneNow("Plain");
            world.Scenes.UnloadSceneAsync("Plain");
            world.Frame(1 / 60f);
        }
        var op = world.Scenes.LoadSceneAsync("Plain");
        var ends = new List<double>();
        // The limit of 200 frames ends the loop even if the load never reports that it is done.
        while (!op.IsDone && ends.Count < 200)
        {
            // Update stays outside the stopwatch; only EndFrame, where the loading steps run, is
            // timed.
            world.Update(1 / 60f);
            if (!headless) Thread.Sleep(16); // a window's drawing, during which the worker parses
            var sw = Stopwatch.StartNew();
            world.EndFrame();
            ends.Add(sw.Elapsed.TotalMilliseconds);
        }
        var kind = (cached ? "parsed before" : "first read") + (headless ? ", headless" : ", window");
        Console.WriteLine($"async load ({kind}), {world.Scenes.LoadStepsPerFrame} steps a frame: {ends.Count} frames, longest frame end {ends.Max():0.00} ms: {string.Join(", ", ends.Select(f => f.ToString("0.00")))}");
    }

    private static void WriteContent(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        // The groups written below use the layer name Ground, which is defined here.
        File.WriteAllText(Path.Combine(root, "ProjectSettings.yaml"), "layers:\n  8: Player\n  9: Ground\n");
        var plain = new StringBuilder();
        for (int g = 0; g < Groups; g++) AppendGroup(plain, $"Group{g}", g, indent: "");
        File.WriteAllText(Path.Combine(root, "Scenes", "Plain.yaml"), plain.ToString());

        var template = new StringBuilder();
        // A template file holds one object, so it is written as a plain mapping, while a scene is
        // a list of objects.
        AppendGroup(template, "Group", 0, indent: "", asTemplate: true);
        File.WriteAllText(Path.Combine(root, "Templates", "Group.yaml"), template.ToString());

        var instances = new StringBuilder();
        for (int g = 0; g < Groups; g++)
        {
            instances.Append($"- template: Templates/Group\n  name: Group{g}\n  position: [{g}, 0]\n  overrides:\n");
            // The part before the colon is the path of the object inside the template, empty for
            // its root, and the part after it is the component. For A/A1 the target ../.. climbs
            // back to the group's root. Doubled braces come out as single ones in the YAML.
            instances.Append($"    \":BenchMover\": {{speed: {g}}}\n    \"A/A1:BenchMover\": {{mode: Run, target: ../..}}\n");
        }
        File.WriteAllText(Path.Combine(root, "Scenes", "Instances.yaml"), instances.ToString());
    }

    // One root, three children, two grandchildren each: ten objects with a mover each, references and an event.
    private static void AppendGroup(StringBuilder sb, string name, int g, string indent, bool asTemplate = false)
    {
        // In a scene the first line opens a list item with a dash and the rest is indented by two
        // spaces to stay inside it; in a template both are empty. Each later string starts with
        // pad to keep this alignment.
        string head = asTemplate ? "" : "- ";
        string pad = asTemplate ? "" : "  ";
        sb.Append($"{head}name: {name}\n{pad}layer: Ground\n{pad}position: [{g}, 0]\n");
        sb.Append($"{pad}components:\n{pad}  - BenchMover:\n{pad}      speed: 1.5\n{pad}      mode: Walk\n{pad}      offset: [1, 2]\n{pad}      tint: \"#336699\"\n");
        sb.Append($"{pad}      target: A/A1\n{pad}      others: [A, B, C]\n{pad}      onArrive:\n{pad}        - {{target: B, method: Arrive, arg: 2}}\n");
        sb.Append($"{pad}children:\n");
        // One root, three children and six grandchildren make the ten objects that the Groups
        // constant counts on.
        foreach (var child in new[] { "A", "B", "C" })
        {
            sb.Append($"{pad}  - name: {child}\n{pad}    position: [0, 1]\n{pad}    components:\n{pad}      - BenchMover: {{speed: 2, target: ..}}\n{pad}    children:\n");
            for (int k = 1; k <= 2; k++)
                sb.Append($"{pad}      - name: {child}{k}\n{pad}        components:\n{pad}          - BenchMover: {{speed: {k}, mode: Idle, target: ../..}}\n");
        }
    }
}

/// <summary>A behaviour with the usual mix of fields, for the content bench.</summary>
public sealed class BenchMover : Behaviour
{
    /// <summary>
    /// The scene text names these values, the fields below and the method Arrive, so renaming any
    /// of them means changing the text written by AppendGroup, WriteContent and PlainScene too.
    /// </summary>
    public enum Mode { Idle, Walk, Run }

    public float speed;
    public Mode mode;
    public Vector2 offset;
    public Color tint;
    public Transform? target;
    public GameObject[]? others;
    public GameEvent onArrive = new();
    public int arrived;

    public void Arrive(int count) => arrived += count;
}
