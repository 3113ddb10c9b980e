namespace Waketrail.Engine.Diagnostics;

/// <summary>
/// Summarises per-frame samples as they come, in memory fixed at construction (histograms and sums), so
/// measuring neither allocates per frame nor grows with the length of the run.
/// </summary>
public sealed class FrameRecorder
{
    private readonly TimingHistogram _update = new();
    private readonly TimingHistogram _draw = new();
    private readonly TimingHistogram _frame = new();
    private long _count;
    private double _allocated;
    private double _steadyAllocated;

    public void Add(double updateMs, double drawMs, double frameMs, long allocatedBytes)
    {
        _update.Add(updateMs);
        _draw.Add(drawMs);
        _frame.Add(frameMs);
        _allocated += allocatedBytes;
        if (_count >= FrameStats.WarmupFrames) _steadyAllocated += allocatedBytes;
        _count++;
    }

    public FrameStats Summarise(int frames)
    {
        long steadyFrames = Math.Max(0, _count - FrameStats.WarmupFrames);
        return new FrameStats
        {
            Frames = frames,
            Update = _update.Summarise(),
            Draw = _draw.Summarise(),
            Frame = _frame.Summarise(),
            AllocatedBytesPerFrame = _count > 0 ? _allocated / _count : 0,
            SteadyAllocatedBytesPerFrame = steadyFrames > 0 ? _steadyAllocated / steadyFrames : 0,
        };
    }
}
