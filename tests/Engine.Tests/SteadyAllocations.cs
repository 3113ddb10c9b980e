namespace Waketrail.Engine.Tests;

/// <summary>
/// Bytes a steady loop allocates on this thread: the fewest over a few rounds. Work that allocates every round shows
/// in all of them; a one-off of the runtime under a loaded machine (seen at about 8 KB once in a long run) does not.
/// </summary>
internal static class SteadyAllocations
{
    public static long Measure(Action round, int rounds = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < rounds && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
