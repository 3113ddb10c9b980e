using SharpFuzz;

namespace Waketrail.Tools.Fuzz;

/// <summary>
/// The coverage-guided harness (SharpFuzz under afl++): <c>waketrail-fuzz TARGET</c> runs under afl-fuzz;
/// <c>--seed DIR</c> writes the target's seed corpus from the shipped content; <c>--replay FILE</c> runs one input
/// (a saved crash) and shows what it throws; <c>--list</c> names the targets. tools/Fuzz/run.sh does all of it.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--list")
        {
            foreach (var t in FuzzTargets.All) Console.WriteLine(t.Name);
            return 0;
        }
        var target = args.Length > 0 ? FuzzTargets.All.FirstOrDefault(t => t.Name == args[0]) : null;
        if (target is null)
        {
            Console.Error.WriteLine("usage: waketrail-fuzz TARGET [--seed DIR | --replay FILE]; targets: " + string.Join(", ", FuzzTargets.All.Select(t => t.Name)));
            return 2;
        }
        if (args.Length == 3 && args[1] == "--seed") return Seed(target, args[2]);
        if (args.Length == 3 && args[1] == "--replay")
        {
            target.Run(File.ReadAllBytes(args[2]));
            Console.WriteLine("no fault");
            return 0;
        }
        Fuzzer.Run(stream =>
        {
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            target.Run(buffer.ToArray());
        });
        return 0;
    }

    private static int Seed(IFuzzTarget target, string dir)
    {
        Directory.CreateDirectory(dir);
        int n = 0;
        foreach (var file in ShippedContent.Matching(target.SeedPatterns))
            File.Copy(file, Path.Combine(dir, $"{n++:D3}-{Path.GetFileName(file)}"), overwrite: true);
        // afl wants at least one seed; a target without shipped files starts from a line of text.
        if (n == 0) File.WriteAllText(Path.Combine(dir, "000-empty"), "\n");
        Console.WriteLine($"{Math.Max(n, 1)} seed(s) for {target.Name} in {dir}");
        return 0;
    }
}
