namespace Waketrail.Engine.Diagnostics;

/// <summary>Keeps per-frame samples in arrays allocated up front, so measuring does not disturb the allocation figures.</summary>
public sealed class FrameRecorder
{
    private readonly double[] _update;
    private readonly double[] _draw;
    private readonly double[] _frame;
    private readonly long[] _allocated;
    private int _count;

    public FrameRecorder(int capacity)
    {
        _update = new double[capacity];
        _draw = new double[capacity];
        _frame = new double[capacity];
        _allocated = new long[capacity];
    }

    public void Add(double updateMs, double drawMs, double frameMs, long allocatedBytes)
    {
        if (_count == _update.Length) return;
        _update[_count] = updateMs;
        _draw[_count] = drawMs;
        _frame[_count] = frameMs;
        _allocated[_count] = allocatedBytes;
        _count++;
    }

    public FrameStats Summarise(int frames)
    {
        long total = 0, steady = 0;
        for (int i = 0; i < _count; i++)
        {
            total += _allocated[i];
            if (i >= FrameStats.WarmupFrames) steady += _allocated[i];
        }
        int steadyFrames = Math.Max(0, _count - FrameStats.WarmupFrames);
        return new FrameStats
        {
            Frames = frames,
            Update = TimingSummary.Of(_update.AsSpan(0, _count)),
            Draw = TimingSummary.Of(_draw.AsSpan(0, _count)),
            Frame = TimingSummary.Of(_frame.AsSpan(0, _count)),
            AllocatedBytesPerFrame = _count > 0 ? total / (double)_count : 0,
            SteadyAllocatedBytesPerFrame = steadyFrames > 0 ? steady / (double)steadyFrames : 0,
        };
    }
}
