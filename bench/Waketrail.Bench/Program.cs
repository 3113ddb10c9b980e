namespace Waketrail.Bench;

/// <summary>Runs one benchmark by name: dotnet run -c Release --project bench/Waketrail.Bench -- NAME.</summary>
internal static class Program
{
    private static readonly Dictionary<string, Action<string[]>> s_benches = new()
    {
        ["core"] = CoreBench.Run,
        ["audio"] = a => AudioBench.Run(a),
        ["content"] = a => ContentBench.Run(a),
        ["anim"] = a => AnimBench.Run(a),
        ["physics"] = a => PhysicsBench.Run(a),
        ["read"] = a => ContentReadBench.Run(a),
    };

    private static int Main(string[] args)
    {
        if (args.Length == 0 || !s_benches.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: Waketrail.Bench <" + string.Join("|", s_benches.Keys) + "> [options]");
            return 2;
        }
        run(args[1..]);
        return 0;
    }
}
