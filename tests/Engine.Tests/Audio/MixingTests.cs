/*
 * Checks the mixer by rendering short stretches of a world's audio and comparing the stereo output
 * with worked-out values. Most tests use either a sine, for pitch and loudness, or the flat clip
 * from Constant, where any output sample shows the gain directly. Clips at 48000 Hz match the
 * output rate and so avoid resampling. Rendering moves the playback on, so the order and length of
 * the Render calls within a test matter.
 */
using Waketrail.Engine.Audio;
using static Waketrail.Engine.Tests.Audio.AudioTestKit;

namespace Waketrail.Engine.Tests.Audio;

public class MixingTests
{
    /// <summary>
    /// Returns interleaved stereo, left at even indexes. The default 4800 frames are a tenth of a
    /// second, and a second call carries on where the first stopped.
    /// </summary>
    private static float[] Render(World world, int frames = 4800)
    {
        var buffer = new float[frames * 2];
        world.Audio.Render(buffer);
        return buffer;
    }

    /// <summary>
    /// Two sign changes make one period: 200 crossings in 4800 frames are 100 periods in 0.1 s, or
    /// 1000 Hz. The loop starts one frame in, so that there is a previous sample to compare with.
    /// </summary>
    private static float CrossingsPerSecond(float[] stereo, int channel = 0)
    {
        int crossings = 0;
        for (int i = 2 + channel; i < stereo.Length; i += 2)
            if ((stereo[i - 2] < 0f) != (stereo[i] < 0f)) crossings++;
        return crossings / 2f / (stereo.Length / 2f / AudioSystem.SampleRate);
    }

    [Theory]
    [InlineData(22050, 1f, 1000f)]
    [InlineData(44100, 1f, 1000f)]
    [InlineData(22050, 2f, 2000f)]
    [InlineData(48000, 0.5f, 500f)]
    public void Clips_are_resampled_to_the_output_rate_and_by_pitch(int rate, float pitch, float heard)
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, SineClip(1f, rate: rate, frequency: 1000f));
        source.Pitch = pitch;
        source.Play();

        // One crossing more or less shifts the result by 5 Hz, which still fits the narrowest
        // band, 495 to 505 Hz.
        Assert.InRange(CrossingsPerSecond(Render(world)), heard * 0.99f, heard * 1.01f);
    }

    [Fact]
    public void Levels_below_the_knee_pass_unchanged_and_loud_mixes_are_held_below_full_scale()
    {
        var (world, _, _) = World();
        using var _w = world;
        var quiet = Source(world, SineClip(3f, rate: 48000, amplitude: 0.4f));
        quiet.Loop = true;
        quiet.Play();
        var expected = Sine(440f, 48000, 480, 0.4f);
        var soft = Render(world, 480);
        for (int i = 0; i < 480; i++) Assert.Equal(expected[i], soft[i * 2], 5);

        var loud = new List<AudioSource>();
        // Eight full-scale sines in step with each other, on top of the quiet one, would peak near
        // 8.4 without the limiter.
        for (int i = 0; i < 8; i++)
        {
            loud.Add(Source(world, SineClip(1f, rate: 48000, amplitude: 1f)));
            loud[^1].Play();
        }
        var overloaded = Render(world);
        Assert.All(overloaded, s => Assert.InRange(s, -0.81f, 0.81f));
        // The lower bound makes sure the limiter holds the mix near its ceiling instead of pushing
        // it far down.
        Assert.True(overloaded.Max() > 0.75f);

        // Once the overload is gone the limiter lets go again within two seconds.
        foreach (var s in loud) s.Stop();
        Render(world, 96000);
        quiet.Stop();   // from the start again (a seek while playing would cross-fade into it)
        quiet.Play();
        soft = Render(world, 480);
        for (int i = 0; i < 480; i++) Assert.Equal(expected[i], soft[i * 2], 4);
    }

    [Fact]
    public void Volume_and_mute_scale_a_source()
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, SineClip(1f, rate: 48000));
        source.Volume = 0.5f;
        source.Play();
        // This stretch is thrown away so that the measurement starts from a settled level; after
        // muting it also takes up the glide down to zero.
        Render(world, 1024);

        // Half volume on a sine of amplitude 0.5 gives 0.25 / √2 = 0.1768. The 4800 frames hold 44
        // whole periods of 440 Hz, so no partial wave disturbs the figure.
        Assert.InRange(Rms(Render(world)), 0.1765f, 0.1771f);
        source.Mute = true;
        Render(world, 1024);
        Assert.Equal(0f, Rms(Render(world)));
        // Mute silences the source but does not stop it.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Stereo_clips_keep_their_channels()
    {
        var (world, _, _) = World();
        using var _w = world;
        var clip = AudioClip.Create("stereo", 48000, 2, 48000)!;
        var data = new float[96000];
        for (int i = 0; i < 48000; i++) { data[i * 2] = 0.5f; data[i * 2 + 1] = -0.25f; }
        clip.SetData(data, 0);
        Source(world, clip).Play();

        var mix = Render(world, 100);

        // Indexes 20 and 21 are the left and right of frame 10. The exact comparison shows that
        // neither side is scaled or leaks into the other.
        Assert.Equal(0.5f, mix[20]);
        Assert.Equal(-0.25f, mix[21]);
    }

    /// <summary>
    /// At distance 20 with a minimum of 10 the level is 10 / 20 = 0.5. A blend of 0.5 lies halfway
    /// between that and the flat level 1, which gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(1f, 20f, 0.5f, 0.5f)]
    [InlineData(0.5f, 20f, 0.75f, 0.75f)]
    public void Logarithmic_rolloff_is_full_inside_the_minimum_distance_then_falls_as_its_inverse(float blend, float distance, float left, float right)
    {
        var (world, _, _) = World();
        using var _w = world;
        new GameObject("ears").AddComponent<AudioListener>();
        var source = Source(world, Constant(0.5f));
        source.SpatialBlend = blend;
        source.MinDistance = 10f;
        source.MaxDistance = 1000f;
        // Straight above the listener, so distance changes the level but there is no sideways
        // offset to pan.
        source.Transform.Position = new Vector3(0f, distance, 0f);
        source.Play();

        var mix = Render(world, 64);

        Assert.Equal(0.5f * left, mix[100], 4);
        Assert.Equal(0.5f * right, mix[101], 4);
    }

    /// <summary>
    /// The line runs from 1 at distance 10 to 0 at 100: at 55 it is (100 - 55) / (100 - 10) = 0.5.
    /// Beyond the maximum it stays at 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(55f, 0.5f)]
    [InlineData(100f, 0f)]
    [InlineData(500f, 0f)]
    public void Linear_and_custom_rolloff_fall_in_a_straight_line_to_silence_at_the_maximum_distance(float distance, float level)
    {
        foreach (var mode in new[] { AudioRolloffMode.Linear, AudioRolloffMode.Custom })
        {
            // Each mode gets its own world; in a shared one the first source would still be
            // playing and add to the second.
            var (world, _, _) = World();
            using var _w = world;
            new GameObject("ears").AddComponent<AudioListener>();
            var source = Source(world, Constant(0.5f));
            source.SpatialBlend = 1f;
            source.RolloffMode = mode;
            source.MinDistance = 10f;
            source.MaxDistance = 100f;
            source.Transform.Position = new Vector3(0f, -distance, 0f);
            source.Play();

            Assert.Equal(0.5f * level, Render(world, 64)[100], 4);
        }
    }

    [Fact]
    public void Positional_sources_pan_towards_their_side_of_the_listener()
    {
        var (world, _, _) = World();
        using var _w = world;
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        // The listener is away from the origin, so panning by world position instead of relative
        // position would give other numbers.
        ears.Transform.Position = new Vector3(100f, 0f, 0f);
        var right = Source(world, Constant(0.5f), "right");
        right.SpatialBlend = 1f;
        // Keeps the source inside the minimum distance, so rolloff stays at 1 and only the pan
        // shows.
        right.MinDistance = 1000f;
        right.Transform.Position = new Vector3(130f, 40f, 0f);
        right.Play();

        var mix = Render(world, 64);

        // 30 to the right at distance 50: pan 0.6, the left side keeps 40 %.
        Assert.Equal(0.2f, mix[100], 4);
        Assert.Equal(0.5f, mix[101], 4);
    }

    [Fact]
    public void Without_a_listener_positional_sources_play_flat()
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, Constant(0.5f));
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(5000f, 0f, 0f);
        source.Play();

        var mix = Render(world, 64);

        Assert.Equal(0.5f, mix[100]);
        Assert.Equal(0.5f, mix[101]);
    }

    [Fact]
    public void Level_changes_glide_over_one_block_instead_of_jumping()
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, Constant(0.5f));
        source.Play();
        // The first block brings the source to full level, so the glide measured next starts from
        // a known 0.5.
        Render(world, AudioSystem.BlockFrames);

        source.Volume = 0f;
        var block = Render(world, AudioSystem.BlockFrames);

        Assert.Equal(0.5f, block[0], 4);
        // The buffer holds two values per frame, so this index is the middle of the block, where a
        // straight glide from 0.5 to 0 has reached 0.25.
        Assert.Equal(0.25f, block[AudioSystem.BlockFrames], 2);
        Assert.Equal(0f, Render(world, 16)[0]);
    }

    [Fact]
    public void Mixing_allocates_nothing_once_running()
    {
        var (world, _, _) = World();
        using var _w = world;
        // The mix covers many paths at once: mono and stereo clips, pitches from 0.8 to 1.25, flat
        // and positional sources, and a one-shot on every fourth.
        for (int i = 0; i < 16; i++)
        {
            var s = Source(world, SineClip(0.5f, rate: 44100, frequency: 200f + i * 30f, channels: 1 + i % 2));
            s.Loop = true;
            s.Pitch = 0.8f + i * 0.03f;
            s.SpatialBlend = i % 3 == 0 ? 1f : 0f;
            s.Play();
            if (i % 4 == 0) s.PlayOneShot(SineClip(0.1f));
        }
        new GameObject("ears").AddComponent<AudioListener>();
        // One buffer is reused and the system is called directly, because the Render helper makes
        // a new array each time and would be counted.
        var buffer = new float[AudioSystem.BlockFrames * 2];
        // Warm-up: whatever is allocated on first use happens here, before measuring starts.
        for (int i = 0; i < 20; i++) world.Audio.Render(buffer);

        long allocated = SteadyAllocations.Measure(() =>
        {
            for (int i = 0; i < 200; i++) world.Audio.Render(buffer);
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// One second of a single value, so an output sample divided by that value is the gain.
    /// </summary>
    private static AudioClip Constant(float value)
    {
        var clip = AudioClip.Create("dc", 48000, 1, 48000)!;
        clip.SetData(Enumerable.Repeat(value, 48000).ToArray(), 0);
        return clip;
    }
}
