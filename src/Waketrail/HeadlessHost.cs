/*
 * Drives a World with a fixed time step until it asks to quit or the frame limit is reached. Each
 * pass times Update and EndFrame together, counts the bytes this thread allocated, and feeds both
 * to a FrameRecorder whose summary is returned.
 */
using System.Diagnostics;
using Waketrail.Engine;
using Waketrail.Engine.Diagnostics;

namespace Waketrail;

/// <summary>Runs frames without a window or audio device: each frame advances game time by 1/60 s, as fast as the machine allows.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static FrameStats Run(World world, int? maxFrames)
    {
        var recorder = new FrameRecorder();
        int frame = 0;
        // Tested only between frames, so a frame that requests the quit still finishes; a null
        // limit means none, and 0 runs no frame.
        while (!world.QuitRequested && (maxFrames is null || frame < maxFrames))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Update(FrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            world.EndFrame();
            long t2 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            recorder.Add(Ms(t0, t2), 0, Ms(t0, t2), allocated);
            _ = t1;
            frame++;
        }
        return recorder.Summarise(frame);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
