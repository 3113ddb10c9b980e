namespace Waketrail.Bench;

/// <summary>Runs one benchmark by name: dotnet run -c Release --project bench/Waketrail.Bench -- NAME.</summary>
internal static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> s_benches = new()
    {
        ["core"] = a => { CoreBench.Run(a); return 0; },
        ["audio"] = AudioBench.Run,
        ["content"] = ContentBench.Run,
        ["anim"] = AnimBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["zones"] = ZoneChangeBench.Run,
        ["steady"] = SteadyBench.Run,
        ["frame"] = FrameCostBench.Run,
        ["read"] = ContentReadBench.Run,
        ["overlay"] = OverlayBench.Run,
    };

    private static int Main(string[] args)
    {
        if (args.Length == 0 || !s_benches.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: Waketrail.Bench <" + string.Join("|", s_benches.Keys) + "> [options]");
            return 2;
        }
        // A benchmark that falls short of its goal says so in its exit status.
        return run(args[1..]);
    }
}
