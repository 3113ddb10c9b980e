/*
 * Decodes a WAV recording, averages its channels into one mono track and runs three passes over
 * that track: silent runs, isolated jumps between neighbouring samples, and the RMS level of each
 * second. The findings go to the console as they are met. The result serves as the process exit
 * code: 0 only if all three passes count nothing, 1 otherwise or when decoding fails.
 */
using Waketrail.Engine.Audio;

namespace Waketrail.Tools.AudioCheck;

/// <summary>
/// Looks for the faults of a stream in a recording: stretches of exact silence inside the sound (the output ran
/// dry) and single steps far larger than the music around them (clicks), then prints the loudness of each second.
/// </summary>
public static class Gaps
{
    public static int Analyse(string path)
    {
        if (!WavDecoder.TryDecode(File.ReadAllBytes(path), "recording", out var clip, out var error))
        {
            Console.WriteLine($"{path}: {error}");
            return 1;
        }
        int rate = clip!.Frequency, channels = clip.Channels, frames = clip.Samples;
        var data = new float[frames * channels];
        clip.GetData(data, 0);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float s = 0;
            for (int c = 0; c < channels; c++) s += data[f * channels + c];
            mono[f] = s / channels;
        }

        int first = Array.FindIndex(mono, v => Math.Abs(v) > 1e-6f);
        int last = Array.FindLastIndex(mono, v => Math.Abs(v) > 1e-6f);
        Console.WriteLine($"{path}: {clip.Length:0.00} s; sound from {first / (double)rate:0.000} s to {last / (double)rate:0.000} s");
        // A recording with no sample above the threshold fails here, before first, now -1, could
        // be used as an index.
        if (first < 0) return 1;

        int gaps = 0;
        // Running only from first to last leaves out lead-in and tail; frame last is itself
        // audible, so no run is left open.
        for (int f = first, run = 0; f <= last; f++)
        {
            if (Math.Abs(mono[f]) <= 1e-6f) { run++; continue; }
            // At 44100 Hz the limit is 88 frames, so 89 silent ones are the shortest gap counted.
            if (run > rate / 500)
            {
                gaps++;
                if (gaps <= 30) Console.WriteLine($"  silence at {(f - run) / (double)rate:0.000} s for {run * 1000.0 / rate:0.0} ms");
            }
            run = 0;
        }
        Console.WriteLine($"silences of 2 ms or more inside the sound: {gaps}");

        // A click: one step many times the average step of the 20 ms around it.
        int window = rate / 50, clicks = 0, lastClick = -rate;
        double sum = 0;
        var step = new float[frames];
        for (int f = 1; f < frames; f++) step[f] = Math.Abs(mono[f] - mono[f - 1]);
        for (int f = 1; f < Math.Min(frames, window); f++) sum += step[f];
        // The sum slides with f: at 44100 Hz it starts as steps 0 to 881 for f = 441, then gains
        // step 882 and loses step 0.
        for (int f = window / 2; f + window / 2 < frames; f++)
        {
            double average = sum / window + 1e-5;
            // Clicks within 10 ms of the last counted one are skipped.
            if (step[f] > 0.02f && step[f] > 10 * average && f - lastClick > rate / 100)
            {
                clicks++;
                lastClick = f;
                if (clicks <= 40) Console.WriteLine($"  click at {f / (double)rate:0.0000} s: step {step[f]:0.0000}, around it {average:0.00000}");
            }
            sum += step[f + window / 2] - step[f - window / 2];
        }
        Console.WriteLine($"clicks: {clicks}");

        // Starting below the 0.001 floor keeps the first second from counting as a drop.
        float previous = -1;
        int drops = 0;
        for (int s = 0; s * rate < frames; s++)
        {
            double e = 0;
            int end = Math.Min(frames, (s + 1) * rate);
            for (int f = s * rate; f < end; f++) e += mono[f] * (double)mono[f];
            // A short last second is divided by its own frame count.
            float rms = (float)Math.Sqrt(e / Math.Max(1, end - s * rate));
            bool drop = previous > 0.001f && rms < previous / 2;
            if (drop) drops++;
            Console.WriteLine($"  {s,4} s  {rms:0.0000}{(drop ? "  < half of the second before" : "")}");
            previous = rms;
        }
        Console.WriteLine($"seconds quieter than half the one before: {drops}");
        return gaps == 0 && clicks == 0 && drops == 0 ? 0 : 1;
    }
}
