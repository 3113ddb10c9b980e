/*
 * Times reading scene text without building any objects from it. Run finds the shipped content
 * folder, writes one large scene to a temporary folder, and passes each zone scene and then the
 * large one to Measure. Measure reads the file into a string once, then times Parse and Plan on
 * that string, so disk access is not part of the figures. Plan parses again before it makes the
 * scene plan, so the cost of planning alone is about the difference between the two columns.
 */
using System.Diagnostics;
using System.Text;
using Waketrail.Engine;
using Waketrail.Engine.Content;

namespace Waketrail.Bench;

/// <summary>
/// Reading content files: the YAML parse alone and the parse plus the scene plan, for the shipped zone scenes and
/// for a written-out scene of 2,000 objects. A zone change (under 30 ms) includes this read.
/// Run: dotnet run -c Release --project bench/Waketrail.Bench -- read [repeats]
/// </summary>
public static class ContentReadBench
{
    public static int Run(string[] args)
    {
        // The count is expected first, with no bench name before it; text that is not a number
        // leaves 50.
        int repeats = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 50;
        // Registers the game's component types before any zone scene is planned, since those
        // scenes may name them.
        ContentTypes.AddAssembly(typeof(QV.QVMain).Assembly);
        var shipped = FindContent();
        var big = Path.Combine(Path.GetTempPath(), "waketrail-bench-read-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(big, "Scenes"));
        try
        {
            File.WriteAllText(Path.Combine(big, "Scenes", "Plain.yaml"), PlainScene(200));
            Console.WriteLine($"content read bench: {repeats} repeats, median and min per file");
            foreach (var zone in Directory.GetFiles(Path.Combine(shipped, "Scenes"), "Zone*.yaml").Order(StringComparer.Ordinal))
                Measure(shipped, zone, repeats);
            Measure(big, Path.Combine(big, "Scenes", "Plain.yaml"), repeats);
        }
        finally
        {
            try { Directory.Delete(big, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    private static void Measure(string root, string file, int repeats)
    {
        using var world = new World(new WorldOptions { ContentRoot = root, Headless = true });
        string text = File.ReadAllText(file);
        // Gives a path such as Scenes/Plain.yaml with forward slashes on every platform; it labels
        // both the diagnostics and the printed row.
        var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
        // Warm the code paths first, so the figures are the read, not the JIT.
        for (int i = 0; i < 3; i++) Plan(world, rel, text);
        var parse = new List<double>();
        var plan = new List<double>();
        for (int i = 0; i < repeats; i++)
        {
            var sw = Stopwatch.StartNew();
            Parse(world, rel, text);
            parse.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            Plan(world, rel, text);
            plan.Add(sw.Elapsed.TotalMilliseconds);
        }
        parse.Sort();
        plan.Sort();
        Console.WriteLine($"{rel,-24} {text.Length / 1024.0,6:0.0} KiB  parse median {parse[repeats / 2],6:0.00} ms (min {parse[0],6:0.00})  parse+plan median {plan[repeats / 2],6:0.00} ms (min {plan[0],6:0.00})");
    }

    /// <summary>
    /// Each call gets its own context, so diagnostics do not pile up from one repeat to the next.
    /// </summary>
    private static void Parse(World world, string rel, string text) => YamlFile.Parse(text, new ContentReadContext(rel));

    private static void Plan(World world, string rel, string text)
    {
        var diag = new ContentReadContext(rel);
        // A null plan stops the bench and lists the collected diagnostics, so a broken file is
        // never timed as a quick read.
        if (PlanReader.ReadScene(world, YamlFile.Parse(text, diag), diag) is null)
            throw new InvalidOperationException($"{rel} did not read: {string.Join("; ", diag.Diagnostics)}");
    }

    private static string FindContent()
    {
        // Walks from the program's folder up to the drive's root and takes the nearest content
        // folder that has a Scenes folder in it, so the current directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "Scenes"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the shipped content folder was not found above " + AppContext.BaseDirectory);
    }

    // The same shape as the content bench's plain scene, with plain components so no game code is needed.
    private static string PlainScene(int groups)
    {
        // Called with 200 groups of ten objects, this gives 2,000. No layer is written, as no
        // project settings are put beside this scene.
        var sb = new StringBuilder();
        for (int g = 0; g < groups; g++)
        {
            sb.Append($"- name: Group{g}\n  position: [{g}, 0]\n  components:\n    - BenchMover:\n        speed: 1.5\n        mode: Walk\n        offset: [1, 2]\n        tint: \"#336699\"\n        target: A/A1\n        others: [A, B, C]\n        onArrive:\n          - {{target: B, method: Arrive, arg: 2}}\n  children:\n");
            foreach (var child in new[] { "A", "B", "C" })
            {
                sb.Append($"    - name: {child}\n      position: [0, 1]\n      components:\n        - BenchMover: {{speed: 2, target: ..}}\n      children:\n");
                for (int k = 1; k <= 2; k++)
                    sb.Append($"        - name: {child}{k}\n          components:\n            - BenchMover: {{speed: {k}, mode: Idle, target: ../..}}\n");
            }
        }
        return sb.ToString();
    }
}
