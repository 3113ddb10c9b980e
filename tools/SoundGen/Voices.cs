namespace Waketrail.Tools.SoundGen;

/// <summary>The instruments: small additive and noise voices written straight into a loop buffer.</summary>
public static class Voices
{
    private static uint s_noise = 0x9E3779B9;

    public static double Note(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    // The last 20 ms of every note fade to zero, so cutting its tail off leaves no click.
    private static double Tail(long k, long n, int rate) => Math.Min(1.0, (n - k) / (0.02 * rate));

    /// <summary>A soft string pad: a few harmonics, slow attack and release, slightly detuned left and right.</summary>
    public static void Pad(LoopBuffer b, double start, double length, int midi, float level)
    {
        double f = Note(midi);
        const double attack = 0.7, release = 0.9;
        long s0 = (long)(start * b.Rate);
        long n = (long)((length + release) * b.Rate);
        for (long k = 0; k < n; k++)
        {
            double t = (double)k / b.Rate;
            double env = Math.Min(1.0, t / attack) * (t > length ? Math.Max(0.0, 1.0 - (t - length) / release) : 1.0);
            if (env <= 0) continue;
            double l = 0, r = 0;
            for (int h = 1; h <= 5; h++)
            {
                double a = 1.0 / (h * h);
                l += a * Math.Sin(2 * Math.PI * f * h * 0.9985 * t);
                r += a * Math.Sin(2 * Math.PI * f * h * 1.0015 * t + 0.7);
            }
            b.Add(s0 + k, (float)(l * env * level), -0.6f);
            b.Add(s0 + k, (float)(r * env * level), 0.6f);
        }
    }

    /// <summary>A glassy bell: a sine with an inharmonic partial, fading over about a second.</summary>
    public static void Bell(LoopBuffer b, double start, int midi, float level, float pan)
    {
        double f = Note(midi);
        long s0 = (long)(start * b.Rate);
        long n = (long)(2.5 * b.Rate);
        for (long k = 0; k < n; k++)
        {
            double t = (double)k / b.Rate;
            double v = Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * 2.2)
                     + 0.35 * Math.Sin(2 * Math.PI * f * 2.76 * t) * Math.Exp(-t * 5.0);
            double click = Math.Min(1.0, t / 0.004);
            b.Add(s0 + k, (float)(v * click * Tail(k, n, b.Rate) * level), pan);
        }
    }

    /// <summary>
    /// A plucked string: bright at first, the upper harmonics die away faster. The 8 ms onset keeps the pluck round;
    /// a sharper one clicked on every note.
    /// </summary>
    public static void Pluck(LoopBuffer b, double start, int midi, float level, float pan)
    {
        double f = Note(midi);
        long s0 = (long)(start * b.Rate);
        long n = (long)(1.2 * b.Rate);
        for (long k = 0; k < n; k++)
        {
            double t = (double)k / b.Rate;
            double v = 0;
            for (int h = 1; h <= 5; h++) v += Math.Sin(2 * Math.PI * f * h * t) * Math.Exp(-t * (3.0 + 5.0 * h)) / (h * h);
            b.Add(s0 + k, (float)(v * Math.Min(1.0, t / 0.008) * Tail(k, n, b.Rate) * level), pan);
        }
    }

    /// <summary>A round bass note.</summary>
    public static void Bass(LoopBuffer b, double start, double length, int midi, float level)
    {
        double f = Note(midi);
        long s0 = (long)(start * b.Rate);
        long n = (long)((length + 0.1) * b.Rate);
        for (long k = 0; k < n; k++)
        {
            double t = (double)k / b.Rate;
            double env = Math.Min(1.0, t / 0.01) * Math.Exp(-t * 1.5) * (t > length ? Math.Max(0, 1 - (t - length) / 0.1) : 1);
            double v = Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(4 * Math.PI * f * t);
            b.Add(s0 + k, (float)(v * env * level), 0f);
        }
    }

    /// <summary>A soft kick: a falling sine.</summary>
    public static void Kick(LoopBuffer b, double start, float level)
    {
        long s0 = (long)(start * b.Rate);
        long n = (long)(0.3 * b.Rate);
        double phase = 0;
        for (long k = 0; k < n; k++)
        {
            double t = (double)k / b.Rate;
            phase += 2 * Math.PI * (45 + 90 * Math.Exp(-t * 30)) / b.Rate;
            b.Add(s0 + k, (float)(Math.Sin(phase) * Math.Exp(-t * 12) * Tail(k, n, b.Rate) * level), 0f);
        }
    }

    /// <summary>Deterministic white noise in -1..1, so every run writes the same files.</summary>
    public static float Noise()
    {
        s_noise ^= s_noise << 13;
        s_noise ^= s_noise >> 17;
        s_noise ^= s_noise << 5;
        return s_noise / (float)uint.MaxValue * 2f - 1f;
    }
}
