/*
 * Decodes a recorded WAV, cuts its first channel into half-second windows and measures loudness
 * and pitch in each, printing a row per window. Windows that are both loud and close to the
 * expected pitch mark where the tone starts and ends, and the length of that span decides the
 * verdict. The result is 0 when the tone lasted long enough, and 1 for a missing or undecodable
 * file, no tone or too short a one.
 */
using Waketrail.Engine.Audio;

namespace Waketrail.Tools.AudioCheck;

/// <summary>Reads back what the device wrote and says whether the tone is in it.</summary>
public static class Recording
{
    public static int Analyse(string path, float expectedHz, double playedSeconds)
    {
        if (!File.Exists(path))
        {
            Console.WriteLine($"{path}: no recording was written");
            return 1;
        }
        // The recorder fixes its header sizes only on a clean close; the decoder takes the data that is there anyway.
        if (!WavDecoder.TryDecode(File.ReadAllBytes(path), "recording", out var clip, out var error))
        {
            Console.WriteLine($"{path}: {error}");
            return 1;
        }
        var data = new float[clip!.Samples * clip.Channels];
        clip.GetData(data, 0);
        int rate = clip.Frequency, channels = clip.Channels;
        Console.WriteLine($"{path}: {clip.Length:0.00} s, {rate} Hz, {channels} ch");

        int half = rate / 2;
        int loudFrom = -1, loudTo = -1;
        for (int start = 0, n = 0; start < clip.Samples; start += half, n++)
        {
            int end = Math.Min(clip.Samples, start + half);
            double sum = 0;
            int crossings = 0;
            for (int f = start; f < end; f++)
            {
                float s = data[f * channels];
                sum += s * (double)s;
                if (f > start && (data[(f - 1) * channels] < 0) != (s < 0)) crossings++;
            }
            float rms = (float)Math.Sqrt(sum / Math.Max(1, end - start));
            // A tone crosses zero twice per cycle: 440 crossings in half a second give 440 / 2 /
            // 0.5 = 440 Hz. Dividing by the window's real length keeps a shorter last window
            // correct.
            float hz = crossings / 2f / ((end - start) / (float)rate);
            Console.WriteLine($"  {n * 0.5,5:0.0} s  RMS {rms:0.0000}  {(rms > 0.01f ? $"{hz,6:0} Hz" : "      ")}  {new string('#', Math.Min(60, (int)(rms * 120)))}");
            bool tone = rms > 0.2f && Math.Abs(hz - expectedHz) < expectedHz * 0.03f;
            if (tone && loudFrom < 0) loudFrom = n;
            if (tone) loudTo = n;
        }
        if (loudFrom < 0)
        {
            Console.WriteLine($"no {expectedHz} Hz tone found");
            return 1;
        }
        // Both end windows count, so first 1 and last 4 give 2.0 s.
        double heard = (loudTo - loudFrom + 1) * 0.5;
        Console.WriteLine($"{expectedHz} Hz tone heard for about {heard:0.0} s (played {playedSeconds:0.0} s)");
        // One second of slack absorbs tone edges that fill only part of a window.
        return heard >= playedSeconds - 1.0 ? 0 : 1;
    }
}
