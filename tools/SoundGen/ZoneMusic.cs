namespace Waketrail.Tools.SoundGen;

/// <summary>
/// The zones' music: one calm, sparse piece per zone, mono. Each file is an opening bar heard once (ringing on for
/// two seconds into the body), then the body, looped from the end of that ring, then half a second more: the sound
/// database jumps from one body after the loop's start back to it, and the repeated half second covers however late
/// the jump comes. Tails and echoes of the body wrap around it, so the jump has no seam.
/// </summary>
public static class ZoneMusic
{
    private const int Rate = 22050;

    /// <summary>Seconds of the body's start repeated after its end.</summary>
    public const double Margin = 0.5;

    // The opening's notes ring on this long into the body.
    private const double OpeningTail = 2.0;

    /// <summary>Writes every piece below <paramref name="output"/>/BGM and prints its loop points.</summary>
    public static void WriteAll(string output)
    {
        Write(output, "zone02BGM", MistOrchard());
        Write(output, "zone03BGM", QuarryAtNight());
        Write(output, "zone04BGM", OldMill());
        Write(output, "zone05BGM", LanternVillage());
        Write(output, "zone99BGM", DawnOnTheHill());
        Write(output, "zone00BGM", StillVista());
    }

    /// <summary>A piece: its opening (heard once) and its body (looped), both stereo; the file is their mono sum.</summary>
    private sealed record Piece(LoopBuffer Opening, LoopBuffer Body);

    // D dorian at 60 beats a minute: pads drifting like mist, a bell now and then.
    private static Piece MistOrchard()
    {
        const double beat = 1.0;
        int[][] chords = [[62, 65, 69], [58, 62, 65], [65, 69, 72], [60, 64, 67], [55, 58, 62], [57, 60, 64]];
        (double At, int Note)[] melody =
        [
            (0, 74), (1.5, 72), (2, 69), (4.5, 70), (6, 74), (8, 72), (9, 69), (11, 65), (12.5, 67), (14, 72),
            (15, 76), (16, 74), (18, 70), (21, 72), (22.5, 69), (23.5, 64),
        ];
        return Build(beat, 4, chords, melody, padLevel: 0.045f, bellLevel: 0.13f, bassLevel: 0.12f, echo: 0.75, feedback: 0.4f);
    }

    // A minor at 52 beats a minute: a low drone, water dripping in the dark (high plucks), a far clink of stone.
    private static Piece QuarryAtNight()
    {
        const double beat = 60.0 / 52;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [50, 53, 57], [52, 55, 59], [57, 60, 64]];
        (double At, int Note)[] drips =
        [
            (0.5, 81), (2.75, 76), (5, 84), (6.5, 79), (9, 81), (10.25, 74), (13, 76), (15.5, 72), (17, 81), (18.5, 84),
        ];
        var piece = Build(beat, 4, chords, [], padLevel: 0.035f, bellLevel: 0f, bassLevel: 0.16f, echo: beat * 0.75, feedback: 0.5f);
        foreach (var (at, note) in drips)
            Voices.Pluck(piece.Body, at * beat, note, 0.09f, note % 2 == 0 ? -0.4f : 0.4f);
        for (int bar = 0; bar < chords.Length; bar++) Voices.Bell(piece.Body, (bar * 4 + 3.5) * beat, 93, 0.025f, 0.5f);
        return Echoed(piece, beat * 0.75, 0.5f);
    }

    // G mixolydian in three at 75 beats a minute: a turning wheel of plucks.
    private static Piece OldMill()
    {
        const double beat = 0.8;
        int[][] chords = [[55, 59, 62], [53, 57, 60], [48, 52, 55], [55, 59, 62], [52, 55, 59], [53, 57, 60], [48, 52, 55], [50, 54, 57]];
        (double At, int Note)[] melody = [(0, 74), (3, 72), (6, 72), (7, 67), (9, 71), (12, 71), (13, 67), (15, 69), (18, 67), (19, 64), (21, 66)];
        var piece = Build(beat, 3, chords, melody, padLevel: 0.03f, bellLevel: 0.1f, bassLevel: 0.14f, echo: 0, feedback: 0);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            int[] wheel = [c[0] + 12, c[2] + 12, c[1] + 12];
            for (int k = 0; k < 3; k++)
                Voices.Pluck(piece.Body, (bar * 3 + k) * beat, wheel[k], k == 0 ? 0.12f : 0.08f, k - 1);
        }
        return Echoed(piece, beat * 0.5, 0.3f);
    }

    // F major at 80 beats a minute: a music-box tune among warm lights.
    private static Piece LanternVillage()
    {
        const double beat = 0.75;
        int[][] chords = [[65, 69, 72], [57, 60, 64], [58, 62, 65], [65, 69, 72], [62, 65, 69], [58, 62, 65], [55, 58, 62], [60, 64, 67]];
        (double At, int Note)[] melody =
        [
            (0, 77), (1, 76), (2, 72), (3, 69), (4, 72), (6, 76), (8, 74), (9, 72), (10, 70), (12, 72), (13, 69), (14, 65),
            (16, 74), (17, 77), (18, 81), (20, 79), (21, 77), (22, 74), (24, 74), (25, 72), (26, 70), (28, 72), (30, 67),
        ];
        return Build(beat, 4, chords, melody, padLevel: 0.035f, bellLevel: 0.12f, bassLevel: 0.12f, echo: beat * 0.75, feedback: 0.3f);
    }

    // C lydian at 60 beats a minute: chords that climb, a slow, hopeful line.
    private static Piece DawnOnTheHill()
    {
        const double beat = 1.0;
        int[][] chords = [[60, 64, 67], [62, 66, 69], [57, 60, 64], [65, 69, 72], [67, 71, 74], [60, 64, 67, 71]];
        (double At, int Note)[] melody =
        [
            (0, 72), (2, 74), (3, 76), (4, 78), (6, 76), (8, 72), (10, 76), (12, 77), (14, 81), (16, 79), (18, 74),
            (20, 76), (21, 79), (22, 83),
        ];
        return Build(beat, 4, chords, melody, padLevel: 0.05f, bellLevel: 0.12f, bassLevel: 0.12f, echo: 0.75, feedback: 0.35f);
    }

    // E major at 48 beats a minute: almost nothing; long chords and a bell as the valley lies still.
    private static Piece StillVista()
    {
        const double beat = 1.25;
        int[][] chords = [[64, 68, 71], [61, 64, 68], [57, 61, 64], [59, 63, 66], [64, 68, 71, 75]];
        (double At, int Note)[] melody = [(0, 76), (3, 75), (5, 73), (8, 71), (12, 75), (15, 78), (17, 76)];
        return Build(beat, 4, chords, melody, padLevel: 0.05f, bellLevel: 0.1f, bassLevel: 0.1f, echo: 1.25, feedback: 0.45f);
    }

    // Pads on every bar, a bass root, bells on the melody; the opening is the first chord swelling in.
    private static Piece Build(double beat, int barBeats, int[][] chords, (double At, int Note)[] melody,
        float padLevel, float bellLevel, float bassLevel, double echo, float feedback)
    {
        double bar = beat * barBeats;
        var body = new LoopBuffer(Rate, bar * chords.Length);
        for (int c = 0; c < chords.Length; c++)
        {
            foreach (int note in chords[c]) Voices.Pad(body, c * bar, bar, note, padLevel);
            Voices.Bass(body, c * bar, bar * 0.9, chords[c][0] - 24, bassLevel);
        }
        for (int i = 0; i < melody.Length; i++)
            Voices.Bell(body, melody[i].At * beat, melody[i].Note, bellLevel, i % 2 == 0 ? -0.3f : 0.3f);

        // The opening chord holds the whole bar and releases into the body's first chord, so there is no hole.
        var opening = new LoopBuffer(Rate, bar + OpeningTail);
        foreach (int note in chords[0]) Voices.Pad(opening, 0, bar, note, padLevel * 0.8f);
        Voices.Bass(opening, bar * 0.25, bar * 0.7, chords[0][0] - 24, bassLevel * 0.7f);
        var piece = new Piece(opening, body);
        return echo > 0 ? Echoed(piece, echo, feedback) : piece;
    }

    private static Piece Echoed(Piece p, double seconds, float feedback)
    {
        p.Body.Echo(seconds, feedback, 0.4f);
        return p;
    }

    private static void Write(string output, string name, Piece p)
    {
        // The opening's buffer is longer than its bar, so its tail rings on into the body instead of wrapping round;
        // the loop begins once that tail is over (one body later comes the jump back to there).
        int tail = (int)Math.Round(OpeningTail * Rate), open = p.Opening.Frames - tail, body = p.Body.Frames;
        int loopStart = open + tail, margin = (int)(Margin * Rate);
        var mono = new float[loopStart + body + margin];
        for (int i = 0; i < p.Opening.Frames; i++) mono[i] += (p.Opening.Left[i] + p.Opening.Right[i]) * 0.5f;
        for (int i = 0; i < tail + body + margin; i++)
            mono[open + i] += (p.Body.Left[i % body] + p.Body.Right[i % body]) * 0.5f;
        float max = 1e-9f;
        foreach (float v in mono) max = Math.Max(max, Math.Abs(v));
        float g = 0.6f / max;
        // Music played without its loop points loops whole: a short fade at each end keeps that wrap soft.
        int fade = (int)(0.03 * Rate);
        for (int i = 0; i < mono.Length; i++)
            mono[i] *= g * (float)Math.Min(1.0, Math.Min(i, mono.Length - 1 - i) / (double)fade);

        string path = Path.Combine(output, "BGM", name + ".wav");
        WavWriter.Write(path, Rate, mono, null);
        double checkTime = (loopStart + body) / (double)Rate, setTime = loopStart / (double)Rate;
        Console.WriteLine($"{path}: {mono.Length / (double)Rate:0.00} s mono, {new FileInfo(path).Length / 1024} KB, " +
                          $"loop {checkTime:0.######} -> {setTime:0.######}");
    }
}
