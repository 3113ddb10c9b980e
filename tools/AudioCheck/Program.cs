using Waketrail.Engine.Audio;
using Waketrail.Tools.AudioCheck;

// Plays a sound through the real desktop output, or checks a recording of it.
//   AudioCheck [--seconds S] [--tone HZ | --clip FILE.wav|.ogg]   play (default: a 440 Hz tone for 2 s)
//   AudioCheck --analyse OUT.wav [--expect HZ]                   loudness per half second and the heard pitch;
//                                                                 exit 0 when the expected tone is in the file
//   AudioCheck --gaps OUT.wav                                    silences, clicks and loudness per second;
//                                                                 exit 0 when there are none and no sudden drop
var options = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: AudioCheck [--seconds S] [--tone HZ | --clip FILE] | --analyse FILE [--expect HZ]");
    return 2;
}
if (options.Gaps is not null) return Gaps.Analyse(options.Gaps);
if (options.Analyse is not null) return Recording.Analyse(options.Analyse, options.Tone, options.Seconds);

AudioClip? clip;
if (options.Clip is not null)
{
    var bytes = File.ReadAllBytes(options.Clip);
    string name = Path.GetFileNameWithoutExtension(options.Clip);
    string? error;
    bool ok = options.Clip.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
        ? OggDecoder.TryDecode(new MemoryStream(bytes), name, out clip, out error)
        : WavDecoder.TryDecode(bytes, name, out clip, out error);
    if (!ok)
    {
        Console.Error.WriteLine($"{options.Clip}: {error}");
        return 1;
    }
}
else
{
    // One second of a half-scale sine, played looped: an easy thing to find again in a recording.
    clip = AudioClip.Create($"tone {options.Tone} Hz", 44100, 1, 44100)!;
    var samples = new float[44100];
    for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * options.Tone * i / 44100f);
    clip.SetData(samples, 0);
}

using var game = new ToneGame(clip!, options.Seconds);
game.Run();
return 0;

internal sealed record Options(double Seconds, float Tone, string? Clip, string? Analyse, string? Gaps = null)
{
    public static Options? Parse(string[] args)
    {
        double seconds = 2;
        float tone = 440;
        string? clip = null, analyse = null, gaps = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--seconds" when double.TryParse(next, System.Globalization.CultureInfo.InvariantCulture, out seconds): i++; break;
                case "--tone" or "--expect" when float.TryParse(next, System.Globalization.CultureInfo.InvariantCulture, out tone): i++; break;
                case "--clip" when next is not null: clip = next; i++; break;
                case "--analyse" when next is not null: analyse = next; i++; break;
                case "--gaps" when next is not null: gaps = next; i++; break;
                default: return null;
            }
        }
        return new Options(seconds, tone, clip, analyse, gaps);
    }
}
