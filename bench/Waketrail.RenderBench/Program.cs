/*
 * Hands the command line to RenderBench.Run and returns its result as exit code.
 */
namespace Waketrail.Bench;

internal static class Program
{
    private static int Main(string[] args) => RenderBench.Run(args);
}
