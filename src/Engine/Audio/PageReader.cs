namespace Waketrail.Engine.Audio;

/// <summary>
/// The one thread that reads streamed clips' pages ahead of their playing. A thread of its own rather than the pool:
/// a zone's load keeps the pool's workers busy just when the music changes, and a queue of its own, made once,
/// takes a read without allocating, however many wait.
/// </summary>
internal static class PageReader
{
    // Each playing streamed clip has at most three pages waiting; this is room for many clips at once.
    private const int Capacity = 64;

    private static readonly StreamedPcm16.SlotRead?[] s_ring = new StreamedPcm16.SlotRead?[Capacity];
    private static readonly Lock s_lock = new();
    private static readonly SemaphoreSlim s_waiting = new(0);
    private static int s_head, s_count;
    private static Thread? s_thread;

    /// <summary>Queues a read; false when the queue is full (the mixing thread then reads the page when it needs it).</summary>
    public static bool Queue(StreamedPcm16.SlotRead read)
    {
        lock (s_lock)
        {
            if (s_count == Capacity) return false;
            s_ring[(s_head + s_count) % Capacity] = read;
            s_count++;
            if (s_thread is null)
            {
                s_thread = new Thread(Run) { IsBackground = true, Name = "audio pages" };
                s_thread.Start();
            }
        }
        s_waiting.Release();
        return true;
    }

    private static void Run()
    {
        while (true)
        {
            s_waiting.Wait();
            StreamedPcm16.SlotRead read;
            lock (s_lock)
            {
                read = s_ring[s_head]!;
                s_ring[s_head] = null;
                s_head = (s_head + 1) % Capacity;
                s_count--;
            }
            read.Execute();
        }
    }
}
