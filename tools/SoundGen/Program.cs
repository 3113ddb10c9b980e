using Waketrail.Tools.SoundGen;

// Writes the game's music and sound effects into the content folder:
//   dotnet run --project tools/SoundGen [-- OUTPUT_FOLDER]        (default: content/Audio)
// Music loops seamlessly (tails and echoes wrap around); every run writes the same bytes.
string output = args.Length > 0 ? args[0] : Path.Combine("content", "Audio");
const int Rate = 22050;

Write(Path.Combine(output, "BGM", "introBGM.wav"), IntroTheme());
Write(Path.Combine(output, "BGM", "mainBGM.wav"), MainTheme());
WriteMono(Path.Combine(output, "Effect", "jump.wav"), Jump());
WriteMono(Path.Combine(output, "UI", "click.wav"), Click());
Effects.WriteAll(output);
ZoneMusic.WriteAll(output);
return 0;

// Slow and misty, for the intro and title: four pad chords under a bell line, 8 seconds at 60 beats a minute.
static LoopBuffer IntroTheme()
{
    var b = new LoopBuffer(Rate, 8.0);
    int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
    for (int c = 0; c < 4; c++)
        foreach (int note in chords[c]) Voices.Pad(b, c * 2.0, 2.0, note, 0.05f);
    (double At, int Note)[] melody =
    [
        (0.0, 76), (0.5, 72), (1.0, 69), (1.5, 72), (2.0, 77), (3.0, 76), (3.5, 72),
        (4.0, 79), (4.5, 76), (5.0, 72), (6.0, 74), (6.5, 71), (7.0, 67), (7.5, 71),
    ];
    for (int i = 0; i < melody.Length; i++)
        Voices.Bell(b, melody[i].At, melody[i].Note, 0.16f, i % 2 == 0 ? -0.3f : 0.3f);
    for (int c = 0; c < 4; c++) Voices.Bass(b, c * 2.0, 1.8, chords[c][0] - 12, 0.12f);
    b.Echo(0.375, 0.35f, 0.45f);
    b.Normalize(0.7f);
    return b;
}

// The zones' walking music: plucked arpeggios, bass and a soft kick; 4 bars at 100 beats a minute. It has no hats:
// over the plucks' eighths their noise bursts were heard as ticks.
static LoopBuffer MainTheme()
{
    const double beat = 0.6;
    var b = new LoopBuffer(Rate, 16 * beat);
    int[][] chords = [[62, 65, 69], [58, 62, 65], [65, 69, 72], [60, 64, 67]];
    int[] pattern = [0, 1, 2, 1, 3, 2, 1, 2];
    for (int bar = 0; bar < 4; bar++)
    {
        double t0 = bar * 4 * beat;
        var chord = chords[bar];
        foreach (int note in chord) Voices.Pad(b, t0, 4 * beat, note - 12, 0.018f);
        for (int e = 0; e < 8; e++)
        {
            int step = pattern[e];
            int note = step == 3 ? chord[0] + 12 : chord[step];
            Voices.Pluck(b, t0 + e * beat / 2, note, e % 2 == 0 ? 0.22f : 0.17f, e % 2 == 0 ? -0.35f : 0.35f);
        }
        Voices.Bass(b, t0, 1.5 * beat, chord[0] - 24, 0.3f);
        Voices.Bass(b, t0 + 2 * beat, 1.5 * beat, chord[0] - 24, 0.26f);
        Voices.Bass(b, t0 + 3.5 * beat, 0.4 * beat, chord[2] - 24, 0.2f);
        Voices.Kick(b, t0, 0.3f);
        Voices.Kick(b, t0 + 2 * beat, 0.25f);
    }
    b.Echo(0.45, 0.25f, 0.25f);
    b.Normalize(0.7f);
    return b;
}

// A quick rising chirp for a jump.
static float[] Jump()
{
    var s = new float[(int)(0.22 * Rate)];
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        phase += 2 * Math.PI * (300 + 2700 * t) / Rate;
        double env = Math.Min(1.0, t / 0.005) * Math.Exp(-t * 14);
        s[i] = (float)((Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)) * env * 0.6);
    }
    return s;
}

// A short wooden click for buttons.
static float[] Click()
{
    var s = new float[(int)(0.06 * Rate)];
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double tone = Math.Sin(2 * Math.PI * 1250 * t) * Math.Exp(-t * 80);
        double tick = Voices.Noise() * Math.Exp(-t * 400);
        s[i] = (float)((tone * 0.5 + tick * 0.3) * Math.Min(1.0, t / 0.0005));
    }
    return s;
}

static void Write(string path, LoopBuffer b)
{
    WavWriter.Write(path, b.Rate, b.Left, b.Right);
    Console.WriteLine($"{path}: {b.Frames / (double)b.Rate:0.00} s stereo, {new FileInfo(path).Length / 1024} KB");
}

static void WriteMono(string path, float[] samples)
{
    WavWriter.Write(path, Rate, samples, null);
    Console.WriteLine($"{path}: {samples.Length / (double)Rate:0.00} s mono, {new FileInfo(path).Length / 1024} KB");
}
