using Waketrail.Engine.Audio;
using Waketrail.Engine.Core;
using Waketrail.Engine.Logging;
using static Waketrail.Engine.Tests.Audio.AudioTestKit;

namespace Waketrail.Engine.Tests.Audio;

/// <summary>
/// Long 16-bit clips are read from their file page by page as they play; they must sound as the same samples held
/// whole, hold a few pages at most, and go silent, not fail, when the file is cut while they play.
/// </summary>
public sealed class StreamedClipTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wt-stream").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // Noise, so that a sample read from the wrong place or page shows in the mix.
    private static float[] Noise(int frames, int channels, int seed)
    {
        var random = new Random(seed);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() * 1.8 - 0.9);
        return samples;
    }

    private (AudioClip Streamed, AudioClip Whole) Load(float seconds, int channels, int rate, string name = "music")
    {
        var bytes = Wav(Noise((int)(seconds * rate), channels, seed: channels * rate), channels, rate, 16);
        string file = Path.Combine(_dir, name + ".wav");
        File.WriteAllBytes(file, bytes);
        Assert.True(WavDecoder.TryDecode(bytes, name, out var whole, out var error), error);
        var streamed = AudioClipReader.DecodeAhead(file, "Audio/" + name);
        Assert.NotNull(streamed);
        return (streamed, whole!);
    }

    [Theory]
    // channels, step (clip frames per output frame), loop, start (clip frames), blocks of 1024
    [InlineData(1, 22050.0 / 48000, true, 16000.5, 300)]   // across pages and round the loop's end
    [InlineData(2, 22050.0 / 48000, true, 132000.0, 40)]   // starting in the short last page
    [InlineData(2, 1.378125, false, 100000.25, 60)]        // pitch 3: ends inside the run
    [InlineData(1, 1.0, true, 16383.5, 200)]               // each page's last frame interpolated into the next page
    [InlineData(2, 0.25, false, 0.0, 80)]
    public void A_streamed_clip_mixes_as_the_same_samples_held_whole(int channels, double step, bool loop, double start, int blocks)
    {
        var (streamed, whole) = Load(6f, channels, 22050);
        Assert.IsType<StreamedPcm16>(streamed.Data);
        Assert.IsType<NativeBuffer<short>>(whole.Data);
        double ps = start, pw = start;
        var fromStream = new float[1024 * 2];
        var fromWhole = new float[1024 * 2];
        for (int b = 0; b < blocks; b++)
        {
            Array.Clear(fromStream);
            Array.Clear(fromWhole);
            // Gains ramp differently every block, as a fade does.
            float l0 = 0.1f + b % 7 * 0.1f, r0 = 0.9f - b % 5 * 0.1f, l1 = 0.5f, r1 = 0.2f + b % 3 * 0.2f;
            bool s = VoiceMixer.Mix(streamed, ref ps, step, loop, fromStream, 1024, l0, r0, l1, r1, render: true);
            bool w = VoiceMixer.Mix(whole, ref pw, step, loop, fromWhole, 1024, l0, r0, l1, r1, render: true);

            Assert.Equal(w, s);
            Assert.Equal(pw, ps);
            for (int i = 0; i < fromWhole.Length; i++)
                Assert.True(Math.Abs(fromWhole[i] - fromStream[i]) <= 1e-5f, $"block {b}, sample {i}: {fromStream[i]} instead of {fromWhole[i]}");
            if (!w) break;
        }
        var all = new float[whole.Samples * channels];
        var back = new float[all.Length];
        whole.GetData(all, 0);
        streamed.GetData(back, 0);
        Assert.Equal(all, back);
    }

    [Fact]
    public void Only_long_clips_stream_and_a_streamed_one_holds_a_few_pages_however_long()
    {
        var (shortClip, _) = Load(StreamedPcm16.MinSeconds - 0.5f, 1, 22050, "effect");
        Assert.IsType<NativeBuffer<short>>(shortClip.Data);

        long before = NativeBuffer<short>.AllocatedBytesForCurrentThread;
        var (music, _) = Load(30f, 2, 44100);
        var stream = Assert.IsType<StreamedPcm16>(music.Data);
        long pageBytes = (StreamedPcm16.PageFrames + 1) * 2 * sizeof(short);
        // The whole clip decoded (by the reference decode in Load) and the first page of the streamed one.
        Assert.Equal(30L * 44100 * 2 * sizeof(short) + pageBytes, NativeBuffer<short>.AllocatedBytesForCurrentThread - before);

        var mix = new float[1024 * 2];
        double position = 0;
        void PlayThrough()
        {
            for (int b = 0; b < 30 * 48000 / 1024 + 2; b++) VoiceMixer.Mix(music, ref position, 44100 / 48000.0, true, mix, 1024, 0.5f, 0.5f, 0.5f, 0.5f, true);
        }
        PlayThrough();
        Assert.InRange(stream.HeldBytes, pageBytes, 4 * pageBytes);

        long managed = GC.GetAllocatedBytesForCurrentThread();
        PlayThrough();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - managed);
    }

    [Fact]
    public void A_file_rewritten_shorter_while_it_plays_goes_silent_past_its_end_with_one_warning()
    {
        var log = new MemoryLogSink();
        var world = new World();
        world.Log.AddSink(log);
        var (music, _) = Load(8f, 1, 22050);
        string file = Path.Combine(_dir, "music.wav");
        // Written over as a tool that wants the file to itself writes it: the clip holds nothing open.
        var bytes = File.ReadAllBytes(file);
        using (var cut = File.Create(file)) cut.Write(bytes, 0, 44 + 3 * 22050 * 2);

        var mix = new float[1024 * 2];
        double position = 0;
        float late = 0f;
        for (int b = 0; b < 8 * 48000 / 1024; b++)
        {
            Array.Clear(mix);
            Assert.True(VoiceMixer.Mix(music, ref position, 22050 / 48000.0, true, mix, 1024, 1f, 1f, 1f, 1f, true));
            // The first page was read at load; well past the cut (3 s) nothing is left to read.
            if (position > 4 * 22050) foreach (var s in mix) late = Math.Max(late, Math.Abs(s));
        }

        Assert.Equal(0f, late);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("music.wav could not be read while playing"));
    }

    [Fact]
    public void Setting_data_on_a_streamed_clip_holds_it_whole_from_then_on()
    {
        var (streamed, whole) = Load(6f, 1, 22050);
        float[] given = [0.25f, -0.5f];
        Assert.True(streamed.SetData(given, 70000));
        Assert.True(whole.SetData(given, 70000));

        Assert.IsType<float[]>(streamed.Data);
        var a = new float[whole.Samples];
        var b = new float[whole.Samples];
        whole.GetData(a, 0);
        streamed.GetData(b, 0);
        Assert.Equal(a, b);
    }
}
