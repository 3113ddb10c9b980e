/*
 * Checks the mean, maximum and percentiles of the timing histogram, and how the frame recorder
 * separates allocations during the warm-up from later ones.
 */
using Waketrail.Engine.Diagnostics;

namespace Waketrail.Engine.Tests.Diagnostics;

public sealed class TimingHistogramTests
{
    /// <summary>
    /// The percentiles are taken by rank: with 4 samples of 250 to 1000, the median is the second,
    /// 500, and P99 is the fourth, 1000.
    /// </summary>
    [Theory]
    [InlineData(1.0, 100, 50.5, 50.0, 99.0)]       // 1, 2, ... 100 ms
    [InlineData(0.01, 1000, 5.005, 5.0, 9.9)]      // 0.01 ... 10 ms
    [InlineData(250.0, 4, 625.0, 500.0, 1000.0)]   // a few long frames
    public void Mean_and_worst_are_exact_and_the_percentiles_within_one_percent(double step, int count, double mean, double p50, double p99)
    {
        var h = new TimingHistogram();
        for (int i = 1; i <= count; i++) h.Add(step * i);
        var s = h.Summarise();
        Assert.Equal(mean, s.Mean, 6);
        Assert.Equal(step * count, s.Max, 9);
        // The percentiles get a relative tolerance of one percent, while the mean and maximum are
        // compared to fixed decimals.
        Assert.InRange(s.P50, p50 * 0.99, p50 * 1.01);
        Assert.InRange(s.P99, p99 * 0.99, p99 * 1.01);
    }

    [Fact]
    public void Odd_samples_count_as_zero_and_an_empty_histogram_summarises_to_zero()
    {
        Assert.Equal(default, new TimingHistogram().Summarise());
        var h = new TimingHistogram();
        h.Add(double.NaN);
        h.Add(-3);
        h.Add(double.PositiveInfinity);
        h.Add(4);
        var s = h.Summarise();
        // The three odd samples still count, so the mean is (0+0+0+4)/4 = 1 and the median is 0.
        Assert.Equal((1.0, 4.0, 0.0), (s.Mean, s.Max, s.P50));
    }

    [Fact]
    public void The_recorder_counts_allocations_after_the_warm_up_apart()
    {
        var r = new FrameRecorder();
        for (int i = 0; i < FrameStats.WarmupFrames; i++) r.Add(1, 0, 1, 1000);
        for (int i = 0; i < 40; i++) r.Add(1, 0, 1, 10);
        var s = r.Summarise(100);
        // The literals 100 and 60 hold only while WarmupFrames is 60, so they must change along
        // with it.
        Assert.Equal(100, s.Frames);
        Assert.Equal((60 * 1000 + 40 * 10) / 100.0, s.AllocatedBytesPerFrame, 6);
        Assert.Equal(10.0, s.SteadyAllocatedBytesPerFrame, 6);
    }
}
