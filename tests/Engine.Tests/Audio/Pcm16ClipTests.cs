/*
 * Compares clips decoded from integer WAV files with float clips of the same values, and checks
 * where the decoded samples are stored. MixOf runs either kind through VoiceMixer with identical
 * settings, so a difference in output can only come from how the samples are held. The other tests
 * cover writing floats into a decoded clip and the managed memory that decoding a long file uses.
 */
using Waketrail.Engine.Audio;
using Waketrail.Engine.Core;
using static Waketrail.Engine.Tests.Audio.AudioTestKit;

namespace Waketrail.Engine.Tests.Audio;

/// <summary>Clips read from 8- and 16-bit files keep 16-bit samples; they must sound exactly like float clips of the same samples.</summary>
public class Pcm16ClipTests
{
    // Full scale both ways, odd values and a step that resampling interpolates across.
    private static readonly float[] Pattern = [0f, 0.5f, -0.5f, 32767f / 32768, -1f, 0.125f, -3f / 32768, 0.7f, -0.3f, 0.01f];

    /// <summary>
    /// The step is how many source frames each output frame moves on. In every row the 24 output
    /// frames run past the end of the clip, so the looping rows wrap round and the others play out.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 1.0, false)]
    [InlineData(16, 1, 1.0, false)]
    [InlineData(16, 2, 1.0, true)]
    [InlineData(16, 1, 22050.0 / 48000, true)]
    [InlineData(16, 2, 1.37, false)]
    public void A_decoded_clip_mixes_to_the_samples_of_a_float_clip_holding_the_same_values(int bits, int channels, double step, bool loop)
    {
        Assert.True(WavDecoder.TryDecode(Wav(Pattern, channels, 22050, bits), "pcm", out var pcm, out var error), error);
        // Makes sure the 16-bit path is the one under test; if the decoder gave floats, the
        // comparison below would prove nothing.
        Assert.IsType<NativeBuffer<short>>(pcm!.Data);
        var values = new float[Pattern.Length];
        // The float clip is filled from the decoded values, not from Pattern, so rounding in the
        // file is the same on both sides and the mixes can be compared without a tolerance.
        pcm.GetData(values, 0);
        var floats = AudioClip.Create("floats", pcm.Samples, channels, 22050)!;
        floats.SetData(values, 0);
        Assert.IsType<float[]>(floats.Data);
        float quantum = bits == 8 ? 1f / 128 : 1f / 32768;
        for (int i = 0; i < Pattern.Length; i++) Assert.InRange(values[i], Pattern[i] - quantum, Pattern[i] + quantum);

        var fromPcm = MixOf(pcm, step, loop);
        var fromFloats = MixOf(floats, step, loop);

        Assert.Equal(fromFloats, fromPcm);
        // Two silent mixes would also be equal, so at least one sample must be non-zero.
        Assert.Contains(fromPcm, s => s != 0f);
    }

    [Fact]
    public void Setting_data_on_a_decoded_clip_keeps_the_floats_given_and_the_samples_around_them()
    {
        Assert.True(WavDecoder.TryDecode(Wav(Pattern, 1, 22050, 16), "pcm", out var clip, out _));
        var before = new float[Pattern.Length];
        clip!.GetData(before, 0);
        // These values fall between 16-bit steps, so getting them back exactly shows that they
        // were not rounded to 16 bits.
        float[] given = [0.123456f, -0.654321f];

        Assert.True(clip.SetData(given, 3));
        // Two samples from index 9 do not fit a clip of ten. The call is refused, and the last
        // comparison below shows that it wrote nothing.
        Assert.False(clip.SetData(given, Pattern.Length - 1));

        var after = new float[Pattern.Length];
        clip.GetData(after, 0);
        Assert.Equal(given, after[3..5]);
        Assert.Equal(before[..3], after[..3]);
        Assert.Equal(before[5..], after[5..]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_clip_keeps_its_samples_off_the_collected_heap(bool fromFile)
    {
        // Two seconds of stereo: 350 KB of samples, which as an array would be a large object.
        var samples = new float[2 * 44100 * 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * 0.5f;
        // The file bytes are made before counting starts, so only what the decoder itself
        // allocates on this thread is held against the 32 KB limit.
        var wav = Wav(samples, 2, 44100, 16);
        var path = Path.Combine(Path.GetTempPath(), $"waketrail-pcm16-{Environment.ProcessId}-{fromFile}.wav");
        File.WriteAllBytes(path, wav);
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            AudioClip? clip;
            bool ok = fromFile ? WavDecoder.TryDecodeFile(path, "long", out clip, out _) : WavDecoder.TryDecode(wav, "long", out clip, out _);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(ok);
            Assert.InRange(allocated, 0, 32 * 1024);
            var back = new float[4];
            // The offset counts frames, so 1000 in stereo corresponds to index 2000 of the
            // interleaved source.
            clip!.GetData(back, 1000);
            for (int i = 0; i < back.Length; i++) Assert.InRange(back[i], samples[2000 + i] - 1f / 32768, samples[2000 + i] + 1f / 32768);
        }
        finally { File.Delete(path); }
    }

    private static float[] MixOf(AudioClip clip, double step, bool loop)
    {
        const int frames = 24;
        var mix = new float[frames * 2];
        // Starting between two frames makes the mixer interpolate even at a step of 1. The
        // position is advanced by reference, so each call begins with its own copy.
        double position = 0.25;
        VoiceMixer.Mix(clip, ref position, step, loop, mix, frames, 0.3f, 0.9f, 0.8f, 0.2f, render: true);
        return mix;
    }
}
