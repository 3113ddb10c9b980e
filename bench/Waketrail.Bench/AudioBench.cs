/*
 * Times the audio system in two ways on the same set of playing sources: rendering blocks of
 * samples, and only advancing positions with Update. Run writes a small mixer file to a temporary
 * folder, opens a World on it, and gives each source a clip made by Tone before starting it. Each
 * way is run five times, its times are divided by the seconds of audio covered, and the median is
 * printed beside the bytes allocated over all five runs.
 */
using System.Diagnostics;
using System.Numerics;
using Waketrail.Engine;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Core;

namespace Waketrail.Bench;

/// <summary>
/// Mixing cost: 32 looping sources of 44.1 kHz clips (mono and stereo, varied pitch, some positional, all routed
/// through mixer groups) rendered to 48 kHz stereo. Reports milliseconds of work per second of audio and the bytes
/// allocated while mixing; with "pcm16" the clips hold 16-bit samples, as clips read from 16-bit files do.
/// Run: dotnet run -c Release --project bench/Waketrail.Bench -- audio [seconds] [sources] [pcm16]
/// </summary>
public static class AudioBench
{
    public static int Run(string[] args)
    {
        // Position 0 is taken to be the bench name, so numbers start at index 1. A value that does
        // not parse leaves its default: "audio pcm16" still means 60 seconds and 32 sources.
        int seconds = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 60;
        int sourceCount = args.Length > 2 && int.TryParse(args[2], out var n) ? n : 32;
        bool pcm16 = args.Contains("pcm16");
        string root = Path.Combine(Path.GetTempPath(), "wt-audio-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        // The group names here are looked up below by FindMatchingGroups, whose first match is
        // taken without a check, so both places have to change together.
        File.WriteAllText(Path.Combine(root, "AudioMixer.yaml"), """
            groups:
              - name: Master
                children:
                  - name: BGM
                  - name: Effect
                    volume: -3
                  - name: UI
            exposed:
              - name: Volume_BGM
                group: BGM
            """);
        using var world = new World(new WorldOptions { ContentRoot = root });
        var mixer = world.Resources.Load<AudioMixer>("AudioMixer")!;
        var groups = new[] { mixer.FindMatchingGroups("BGM")[0], mixer.FindMatchingGroups("Effect")[0], mixer.FindMatchingGroups("UI")[0] };
        new GameObject("ears").AddComponent<AudioListener>();
        for (int i = 0; i < sourceCount; i++)
        {
            var source = new GameObject("source " + i).AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            // Source 0 gets a 200 Hz mono tone of 1.5 s, source 1 a 237 Hz stereo tone of 1.6 s,
            // and so on; the differing lengths keep the loops from wrapping together.
            source.Clip = Tone(200f + 37f * i, 1.5f + 0.1f * i, 1 + i % 2, pcm16);
            source.Loop = true;
            source.Volume = 0.05f;
            source.Pitch = 0.75f + 0.02f * i;
            source.SpatialBlend = i % 4 == 0 ? 1f : 0f;
            source.Transform.Position = new Vector3(i * 3f - 48f, 0f, 0f);
            source.OutputAudioMixerGroup = groups[i % 3];
            // Playback starts last, once clip, pitch, position and mixer group are set.
            source.Play();
        }

        Console.WriteLine($"Audio mixing: {sourceCount} sources of 44.1 kHz {(pcm16 ? "16-bit" : "float")} clips into 48 kHz stereo, {seconds} s of audio per run");
        var block = new float[AudioSystem.BlockFrames * 2];
        // Integer division drops a last partial block, so a run may cover slightly less audio than
        // the seconds it is divided by.
        int blocks = seconds * AudioSystem.SampleRate / AudioSystem.BlockFrames;
        for (int i = 0; i < 200; i++) world.Audio.Render(block);

        var mixTimes = new List<double>();
        long mixBytes = 0;
        for (int run = 0; run < 5; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int b = 0; b < blocks; b++) world.Audio.Render(block);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Taken before the result is added to the list, so growth of the list is not counted
            // as mixing.
            mixBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            mixTimes.Add(ms / seconds);
        }

        // The silent output's path: positions advance by game time, nothing is mixed.
        var advanceTimes = new List<double>();
        long advanceBytes = 0;
        for (int run = 0; run < 5; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < seconds * 60; f++) world.Audio.Update(1f / 60f);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            advanceBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            advanceTimes.Add(ms / seconds);
        }

        mixTimes.Sort();
        advanceTimes.Sort();
        // Index 2 is the median of five sorted runs. Milliseconds per 1000 ms of audio divided by
        // 10 is a percentage: 5 ms per second is 0.5 % of a core.
        Console.WriteLine($"  mix (offline render): median {mixTimes[2]:0.000} ms per second of audio (best {mixTimes[0]:0.000}), {mixTimes[2] / 10:0.000} % of one core, {mixBytes} bytes allocated in {5 * blocks} blocks");
        Console.WriteLine($"  advance only (silent output): median {advanceTimes[2]:0.0000} ms per second of audio, {advanceBytes} bytes allocated in {5 * seconds * 60} frames");
        try { Directory.Delete(root, true); } catch (IOException) { }
        return 0;
    }

    private static AudioClip Tone(float frequency, float seconds, int channels, bool pcm16)
    {
        int frames = (int)(seconds * 44100);
        var data = new float[frames * channels];
        // Samples are interleaved by channel. The second channel runs 1 % higher, 202 Hz beside
        // 200 Hz, so the two sides of a stereo clip differ.
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = 0.5f * MathF.Sin(2f * MathF.PI * frequency * (1 + c * 0.01f) * i / 44100f);
        if (pcm16)
        {
            var pcm = new NativeBuffer<short>(data.Length);
            // The tone peaks at 0.5, so scaled values stay near 16384 at most, well inside the
            // range of a short.
            for (int i = 0; i < data.Length; i++) pcm.Span[i] = (short)MathF.Round(data[i] * 32767f);
            return AudioClip.FromPcm16($"tone {frequency}", pcm, channels, 44100);
        }
        var clip = AudioClip.Create($"tone {frequency}", frames, channels, 44100)!;
        clip.SetData(data, 0);
        return clip;
    }
}
