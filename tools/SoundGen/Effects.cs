namespace Waketrail.Tools.SoundGen;

/// <summary>
/// The short effects of play: landing, waking, check points, platforms, taps, drags, burns, homing bursts, pickups
/// and doors. Mono, soft attacks (no click at the start), every one ending in silence.
/// </summary>
public static class Effects
{
    private const int Rate = 22050;

    /// <summary>Writes every effect below <paramref name="output"/>/Effect.</summary>
    public static void WriteAll(string output)
    {
        Write(output, "land", Land());
        Write(output, "wake", Wake());
        Write(output, "checkpoint", Checkpoint());
        Write(output, "platform", Platform());
        Write(output, "tap", Tap());
        Write(output, "drag", Drag());
        Write(output, "burn", Burn());
        Write(output, "homing", Homing());
        Write(output, "pickup", Pickup());
        Write(output, "door", Door());
    }

    // A soft thud of feet on earth: a falling low sine under a puff of dark noise.
    private static float[] Land()
    {
        var s = Make(0.16);
        double phase = 0;
        var dark = new LowPass(0.06);
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            phase += 2 * Math.PI * (70 + 90 * Math.Exp(-t * 35)) / Rate;
            double body = Math.Sin(phase) * Math.Exp(-t * 28);
            double puff = dark.Next(Voices.Noise()) * Math.Exp(-t * 45) * 3.0;
            s[i] = (float)((body * 0.55 + puff * 0.35) * Attack(t, 0.003));
        }
        return Finish(s, 0.5f);
    }

    // A companion wakes: two bright notes rising a fifth, with a shimmer.
    private static float[] Wake()
    {
        var s = Make(1.1);
        AddBell(s, 0.00, 72, 0.45, 3.0);
        AddBell(s, 0.12, 79, 0.40, 2.6);
        AddBell(s, 0.24, 84, 0.30, 3.4);
        return Finish(s, 0.55f);
    }

    // A check point: a warm three-note chord struck together, ringing out.
    private static float[] Checkpoint()
    {
        var s = Make(1.6);
        AddBell(s, 0.00, 67, 0.40, 2.0);
        AddBell(s, 0.05, 71, 0.32, 2.0);
        AddBell(s, 0.10, 74, 0.30, 2.0);
        AddBell(s, 0.15, 79, 0.22, 2.4);
        return Finish(s, 0.55f);
    }

    // A platform sets off: a low wooden groan that swells and settles.
    private static float[] Platform()
    {
        var s = Make(0.7);
        var band = new LowPass(0.03);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            double env = Math.Sin(Math.PI * Math.Min(1.0, t / 0.7));
            phase += 2 * Math.PI * (95 + 12 * Math.Sin(2 * Math.PI * 5 * t)) / Rate;
            double tone = Math.Sin(phase) + 0.4 * Math.Sin(2 * phase) + 0.2 * Math.Sin(3 * phase);
            double rumble = band.Next(Voices.Noise()) * 4.0;
            s[i] = (float)((tone * 0.35 + rumble * 0.4) * env);
        }
        return Finish(s, 0.45f);
    }

    // A tap on something: a short hollow knock.
    private static float[] Tap()
    {
        var s = Make(0.12);
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            double knock = Math.Sin(2 * Math.PI * 520 * t) * Math.Exp(-t * 60) + 0.5 * Math.Sin(2 * Math.PI * 1330 * t) * Math.Exp(-t * 110);
            s[i] = (float)(knock * Attack(t, 0.001));
        }
        return Finish(s, 0.5f);
    }

    // Dragging: a rough scrape that swells and fades.
    private static float[] Drag()
    {
        var s = Make(0.45);
        var band = new LowPass(0.12);
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            double env = Math.Sin(Math.PI * t / 0.45) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 23 * t));
            s[i] = (float)(band.Next(Voices.Noise()) * env * 2.5);
        }
        return Finish(s, 0.4f);
    }

    // Something catches fire: a soft whoosh with crackles.
    private static float[] Burn()
    {
        var s = Make(1.3);
        var body = new LowPass(0.05);
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            double env = Math.Min(1.0, t / 0.25) * Math.Exp(-Math.Max(0, t - 0.25) * 2.5);
            double whoosh = body.Next(Voices.Noise()) * 3.5 * env;
            double crackle = Voices.Noise() > 0.985f ? Voices.Noise() * Math.Exp(-t * 1.5) : 0;
            s[i] = (float)(whoosh * 0.6 + crackle * 0.5);
        }
        return Finish(s, 0.5f);
    }

    // A homing light bursts: a quick run of high bells over a breath of bright noise.
    private static float[] Homing()
    {
        var s = Make(1.0);
        int[] run = [84, 88, 91, 96];
        for (int k = 0; k < run.Length; k++) AddBell(s, k * 0.045, run[k], 0.3, 4.0);
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            s[i] += (float)(Voices.Noise() * 0.08 * Attack(t, 0.01) * Math.Exp(-t * 9));
        }
        return Finish(s, 0.5f);
    }

    // Picking something up: two quick notes a fourth apart.
    private static float[] Pickup()
    {
        var s = Make(0.5);
        AddBell(s, 0.00, 76, 0.4, 6.0);
        AddBell(s, 0.08, 81, 0.4, 5.0);
        return Finish(s, 0.5f);
    }

    // A door or gate: a wooden thunk after a short creak.
    private static float[] Door()
    {
        var s = Make(0.8);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            double creakEnv = t < 0.45 ? Math.Sin(Math.PI * t / 0.45) : 0;
            phase += 2 * Math.PI * (180 + 60 * t) / Rate;
            double creak = (Math.Sin(phase) > 0.6 ? 1 : 0) * creakEnv * 0.12 * Math.Sin(2 * Math.PI * 31 * t);
            double tt = t - 0.42;
            double thunk = tt > 0 ? (Math.Sin(2 * Math.PI * 85 * tt) + 0.3 * Math.Sin(2 * Math.PI * 210 * tt)) * Math.Exp(-tt * 14) * Attack(tt, 0.002) : 0;
            s[i] = (float)(creak + thunk * 0.6);
        }
        return Finish(s, 0.5f);
    }

    private static float[] Make(double seconds) => new float[(int)(seconds * Rate)];

    private static double T(int i) => (double)i / Rate;

    private static double Attack(double t, double seconds) => Math.Min(1.0, t / seconds);

    private static void AddBell(float[] s, double start, int midi, double level, double decay)
    {
        double f = Voices.Note(midi);
        int s0 = (int)(start * Rate);
        for (int k = 0; s0 + k < s.Length; k++)
        {
            double t = T(k);
            double v = Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * decay)
                     + 0.3 * Math.Sin(2 * Math.PI * f * 2.76 * t) * Math.Exp(-t * decay * 2.5);
            s[s0 + k] += (float)(v * level * Attack(t, 0.003));
        }
    }

    // Scales to the peak and fades the last 15 ms, so every effect ends at exactly zero.
    private static float[] Finish(float[] s, float peak)
    {
        float max = 1e-9f;
        foreach (float v in s) max = Math.Max(max, Math.Abs(v));
        float g = peak / max;
        int fade = (int)(0.015 * Rate);
        for (int i = 0; i < s.Length; i++)
            s[i] *= g * (float)Math.Min(1.0, (s.Length - 1 - i) / (double)fade);
        return s;
    }

    private static void Write(string output, string name, float[] samples)
    {
        string path = Path.Combine(output, "Effect", name + ".wav");
        WavWriter.Write(path, Rate, samples, null);
        Console.WriteLine($"{path}: {samples.Length / (double)Rate:0.00} s mono, {new FileInfo(path).Length / 1024} KB");
    }

    /// <summary>A one-pole low-pass filter, for dark noises.</summary>
    private sealed class LowPass(double amount)
    {
        private double _y;

        public double Next(double x) => _y += (x - _y) * amount;
    }
}
