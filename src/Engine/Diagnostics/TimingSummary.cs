namespace Waketrail.Engine.Diagnostics;

/// <summary>Mean, median, 99th percentile and worst of a series of durations in milliseconds.</summary>
public readonly record struct TimingSummary(double Mean, double P50, double P99, double Max)
{
    /// <summary>Summarises the samples (they are sorted in place).</summary>
    public static TimingSummary Of(Span<double> samples)
    {
        if (samples.Length == 0) return default;
        double sum = 0;
        foreach (var s in samples) sum += s;
        samples.Sort();
        return new TimingSummary(sum / samples.Length, Percentile(samples, 0.50), Percentile(samples, 0.99), samples[^1]);
    }

    /// <summary>Nearest-rank percentile of sorted samples.</summary>
    private static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public override string ToString() =>
        FormattableString.Invariant($"mean {Mean:0.000} ms, p50 {P50:0.000} ms, p99 {P99:0.000} ms, max {Max:0.000} ms");
}
