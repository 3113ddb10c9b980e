/*
 * Collects three measurements per frame and reduces them to means, percentiles and a steady
 * allocation figure on request. Add appends to the three lists together, so one index means the
 * same frame in each and any list's length is the frame count. Figures are formatted with the
 * invariant culture, whatever the machine's locale.
 */
using System.Diagnostics;
using System.Globalization;

namespace Waketrail;

/// <summary>Per-frame update and draw times and allocations, summarised at exit for --stats.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _update = new(4096);
    private readonly List<double> _draw = new(4096);
    private readonly List<long> _allocated = new(4096);

    public void Add(double updateMs, double drawMs, long allocatedBytes)
    {
        _update.Add(updateMs);
        _draw.Add(drawMs);
        _allocated.Add(allocatedBytes);
    }

    public int Frames => _update.Count;

    /// <summary>
    /// Multiplying by 1000.0 first keeps fractions: 25,000 ticks at 10,000,000 per second give 2.5
    /// ms.
    /// </summary>
    public static double Milliseconds(long startTimestamp, long endTimestamp) =>
        (endTimestamp - startTimestamp) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Bytes allocated per frame in steady state: the mean over the second half of the run.</summary>
    public double SteadyAllocatedPerFrame
    {
        get
        {
            // Five frames give 2, so frames 2 to 4 are averaged; a single frame counts itself, and
            // none returns 0 rather than dividing by zero.
            int from = _allocated.Count / 2;
            if (_allocated.Count - from == 0) return 0;
            double sum = 0;
            for (int i = from; i < _allocated.Count; i++) sum += _allocated[i];
            return sum / (_allocated.Count - from);
        }
    }

    public void Print(TextWriter w)
    {
        var c = CultureInfo.InvariantCulture;
        w.WriteLine(string.Create(c, $"frames: {Frames}"));
        w.WriteLine(Line("update ms", _update));
        w.WriteLine(Line("draw ms", _draw));
        double mean = _allocated.Count == 0 ? 0 : _allocated.Average();
        w.WriteLine(string.Create(c, $"allocated bytes/frame: {SteadyAllocatedPerFrame:0.#} steady (frames {_allocated.Count / 2}-{Math.Max(0, _allocated.Count - 1)}), {mean:0.#} mean over all frames"));
    }

    private static string Line(string name, List<double> values)
    {
        var c = CultureInfo.InvariantCulture;
        if (values.Count == 0) return $"{name}: no frames";
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // Picks the nearest real sample without interpolating: for ten values, P(0.5) floors 5.0
        // to index 5 and P(0.99) floors 9.41 to index 9.
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * (sorted.Length - 1) + 0.5))];
        return string.Create(c, $"{name}: mean {values.Average():0.000} p50 {P(0.5):0.000} p99 {P(0.99):0.000}");
    }
}
