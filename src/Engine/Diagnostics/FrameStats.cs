using System.Globalization;
using System.Text;

namespace Waketrail.Engine.Diagnostics;

/// <summary>What a run measured: per frame the world update, the drawing (render list and draw calls) and the whole frame, and bytes allocated.</summary>
public sealed class FrameStats
{
    /// <summary>Frames before this one are start-up and count only in the totals, not the steady-state allocation figure.</summary>
    public const int WarmupFrames = 60;

    public int Frames { get; init; }
    public TimingSummary Update { get; init; }
    public TimingSummary Draw { get; init; }

    /// <summary>From one frame's start to the next (update, draw, present and any waiting).</summary>
    public TimingSummary Frame { get; init; }

    /// <summary>Bytes allocated on the main thread per frame, over all frames.</summary>
    public double AllocatedBytesPerFrame { get; init; }

    /// <summary>The same after the first <see cref="WarmupFrames"/> frames.</summary>
    public double SteadyAllocatedBytesPerFrame { get; init; }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"frames: {Frames}").AppendLine();
        sb.Append(CultureInfo.InvariantCulture, $"update: {Update}").AppendLine();
        sb.Append(CultureInfo.InvariantCulture, $"draw: {Draw}").AppendLine();
        sb.Append(CultureInfo.InvariantCulture, $"frame: {Frame}").AppendLine();
        sb.Append(CultureInfo.InvariantCulture, $"allocated bytes per frame: {AllocatedBytesPerFrame:0.0} (after {WarmupFrames} frames: {SteadyAllocatedBytesPerFrame:0.0})");
        return sb.ToString();
    }
}
