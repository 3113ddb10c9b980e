namespace Waketrail.Tools.SoundGen;

/// <summary>
/// A stereo buffer that is one loop long: whatever is written past its end wraps to its start, so note tails and
/// echoes ring on into the next pass of the loop and the clip loops without a seam.
/// </summary>
public sealed class LoopBuffer
{
    public LoopBuffer(int rate, double seconds)
    {
        Rate = rate;
        Frames = (int)Math.Round(rate * seconds);
        Left = new float[Frames];
        Right = new float[Frames];
    }

    public int Rate { get; }
    public int Frames { get; }
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>Adds one frame at <paramref name="frame"/> (any value; it wraps), panned -1 (left) .. 1 (right).</summary>
    public void Add(long frame, float value, float pan)
    {
        int i = (int)(((frame % Frames) + Frames) % Frames);
        Left[i] += value * Math.Min(1f, 1f - pan);
        Right[i] += value * Math.Min(1f, 1f + pan);
    }

    /// <summary>A feedback echo around the loop; three laps let the echo settle as it would in endless play.</summary>
    public void Echo(double seconds, float feedback, float mix)
    {
        int delay = (int)(seconds * Rate);
        var dryL = (float[])Left.Clone();
        var dryR = (float[])Right.Clone();
        var wetL = new float[Frames];
        var wetR = new float[Frames];
        for (int lap = 0; lap < 3; lap++)
        {
            for (int i = 0; i < Frames; i++)
            {
                int j = ((i - delay) % Frames + Frames) % Frames;
                // Ping-pong: each repeat crosses to the other side.
                float l = dryL[j] + wetR[j] * feedback;
                float r = dryR[j] + wetL[j] * feedback;
                wetL[i] = l;
                wetR[i] = r;
            }
        }
        for (int i = 0; i < Frames; i++)
        {
            Left[i] = dryL[i] + wetL[i] * mix;
            Right[i] = dryR[i] + wetR[i] * mix;
        }
    }

    /// <summary>Scales the loop so its loudest sample sits at <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 1e-9f;
        for (int i = 0; i < Frames; i++) max = Math.Max(max, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        float g = peak / max;
        for (int i = 0; i < Frames; i++) { Left[i] *= g; Right[i] *= g; }
    }
}
