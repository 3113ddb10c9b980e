namespace Waketrail.Engine.Diagnostics;

/// <summary>
/// Durations in milliseconds counted into buckets of 1 % relative width (0.1 µs to 100 s), so a run of any length
/// is summarised in constant memory: mean and worst are exact, the median and the 99th percentile are within 1 %.
/// </summary>
public sealed class TimingHistogram
{
    private const double Smallest = 1e-4;
    private const double Largest = 1e5;
    private static readonly double s_logStep = Math.Log(1.01);
    private static readonly int s_buckets = (int)Math.Ceiling(Math.Log(Largest / Smallest) / s_logStep) + 2;

    private readonly long[] _counts = new long[s_buckets];
    private long _count;
    private double _sum;
    private double _max;

    /// <summary>Samples counted so far.</summary>
    public long Count => _count;

    /// <summary>Counts one duration; values that are not finite or below zero count as zero.</summary>
    public void Add(double ms)
    {
        if (!(ms > 0) || double.IsPositiveInfinity(ms)) ms = 0;
        _counts[Bucket(ms)]++;
        if (_count == 0 || ms > _max) _max = ms;
        _count++;
        _sum += ms;
    }

    /// <summary>Mean, median, 99th percentile (nearest rank, the bucket's middle clamped to the worst) and worst.</summary>
    public TimingSummary Summarise()
    {
        if (_count == 0) return default;
        return new TimingSummary(_sum / _count, Percentile(0.50), Percentile(0.99), _max);
    }

    private double Percentile(double p)
    {
        long rank = Math.Max(1, (long)Math.Ceiling(p * _count));
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return Math.Min(Middle(i), _max);
        }
        return _max;
    }

    private static int Bucket(double ms)
    {
        if (ms < Smallest) return 0;
        int i = 1 + (int)(Math.Log(ms / Smallest) / s_logStep);
        return Math.Min(i, s_buckets - 1);
    }

    private static double Middle(int bucket) =>
        bucket == 0 ? 0 : Smallest * Math.Exp((bucket - 1 + 0.5) * s_logStep);
}
