/*
 * Checks what an AudioSource reports and what is heard while it plays, loops, seeks, pauses, stops
 * or loses its object. Run steps the world at a fixed 60 frames a second, so a position can be
 * worked out from a frame count: 30 frames are 0.5 s. Tests that look at the sound itself first
 * set a MemoryAudioOutput, which collects the rendered samples, and clear it when only what comes
 * next matters.
 */
using Waketrail.Engine.Audio;
using static Waketrail.Engine.Tests.Audio.AudioTestKit;

namespace Waketrail.Engine.Tests.Audio;

public class AudioSourcePlaybackTests
{
    private const float Frame = 1f / 60f;

    private static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Frame(Frame);
    }

    [Fact]
    public void A_playing_source_reports_its_position_and_ends_when_the_clip_does()
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, SineClip(1f));

        source.Play();
        Run(world, 30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
        // TimeSamples counts in the clip's own rate, not the output's: 0.5 s at 22050 is 11025,
        // where 48000 would give 24000.
        Assert.Equal(11025, source.TimeSamples);

        // Frame 59 must still play and frame 60 must end it, which pins the end to a single step.
        Run(world, 29);
        Assert.True(source.IsPlaying);
        Run(world, 1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, world.Audio.SoundingCount);
    }

    [Fact]
    public void A_looping_source_wraps_around_and_keeps_playing()
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, SineClip(1f));
        source.Loop = true;

        source.Play();
        Run(world, 90);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
    }

    /// <summary>
    /// The clip lasts 60 / pitch frames: 30 at double speed, 120 at half, 40 at 1.5. Checking one
    /// frame earlier as well rules out an early end.
    /// </summary>
    [Theory]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    [InlineData(1.5f, 40)]
    public void Pitch_changes_how_long_the_clip_lasts(float pitch, int framesToEnd)
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, SineClip(1f));
        source.Pitch = pitch;

        source.Play();
        Run(world, framesToEnd - 1);
        Assert.True(source.IsPlaying);
        Run(world, 1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Seeking_moves_the_position_sample_accurately_and_the_end_comes_sooner()
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, SineClip(2f, rate: 44100));
        source.Play();
        Run(world, 6);

        // 1.5 s at 44100 is sample 66150, which leaves 0.5 s, or 30 frames, of the 2 s clip.
        source.Time = 1.5f;
        Assert.Equal(66150, source.TimeSamples);
        Assert.Equal(1.5f, source.Time);
        Run(world, 29);
        Assert.True(source.IsPlaying);
        Run(world, 1);
        Assert.False(source.IsPlaying);

        // The source has ended by now, so this also shows that a stopped source accepts a
        // position.
        source.TimeSamples = 22050;
        Assert.Equal(0.5f, source.Time);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_seek_while_playing_cross_fades_into_the_new_position_instead_of_stepping(bool bySamples)
    {
        var (world, _, _) = World();
        using var _w = world;
        var output = new MemoryAudioOutput();
        world.Audio.SetOutput(output);
        // Half a second at +0.5, then half a second at -0.5: a jump between them is a step of 1 unless it fades.
        var clip = AudioClip.Create("steps", 48000, 1, 48000)!;
        // The clip has the output's rate, so its samples and the output frames match one to one
        // and resampling cannot soften the step.
        var data = new float[48000];
        for (int i = 0; i < data.Length; i++) data[i] = i < 24000 ? 0.5f : -0.5f;
        clip.SetData(data, 0);
        var source = Source(world, clip);
        source.Play();
        Run(world, 6);
        int before = output.Frames;

        // Both ways lead to the same spot, 0.625 s × 48000 = 30000, in the negative half; six
        // frames of playing had reached sample 4800, in the positive one.
        if (bySamples) source.TimeSamples = 30000;
        else source.Time = 0.625f;
        Assert.Equal(30000, source.TimeSamples);
        Run(world, 3);

        var left = output.Samples;
        float largest = 0f;
        // Begins at the first frame after the seek and compares it with the one before, so the
        // seam itself is measured. Even indexes are the left channel.
        for (int f = before; f < output.Frames; f++) largest = Math.Max(largest, Math.Abs(left[f * 2] - left[(f - 1) * 2]));
        // A change of 1 kept under 0.01 per frame has to spread over more than 100 frames, and it
        // must be complete by the last of the 2400 rendered.
        Assert.True(largest < 0.01f, $"a step of {largest}");
        Assert.Equal(-0.5f, left[(output.Frames - 1) * 2], 3);
    }

    [Fact]
    public void Time_set_before_play_is_where_playing_starts()
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, SineClip(1f));

        // Play keeps a position set while stopped, so 0.25 s plus 15 frames gives 0.5 s, although
        // it rewinds a source that is already playing.
        source.Time = 0.25f;
        source.Play();
        Run(world, 15);

        Assert.Equal(0.5f, source.Time, 4);
    }

    [Fact]
    public void Play_restarts_stop_rewinds_and_pause_holds_the_position()
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, SineClip(1f));
        source.Play();
        Run(world, 12);

        source.Pause();
        Assert.False(source.IsPlaying);
        // Paused frames add nothing: the position stays at the 0.2 s reached before, and the 6
        // frames after UnPause bring it to 0.3 s.
        Run(world, 12);
        Assert.Equal(0.2f, source.Time, 4);

        source.UnPause();
        Run(world, 6);
        Assert.Equal(0.3f, source.Time, 4);

        source.Play();
        Assert.Equal(0f, source.Time);
        Run(world, 6);
        Assert.Equal(0.1f, source.Time, 4);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source()
    {
        var (world, _, _) = World();
        using var _w = world;
        var source = Source(world, SineClip(1f));
        source.Play();
        Run(world, 3);

        // The new clip is just as long, so the position falls to 0 because of the change and not
        // for lack of room.
        source.Clip = SineClip(1f, name: "other");

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_is_added_with_a_clip_and_not_without()
    {
        var (world, _, _) = World();
        using var _w = world;
        var clip = SineClip(1f);
        var withClip = new GameObject("a");
        // Inactive until the clip is in place, so this source is enabled with a clip, whereas b is
        // enabled on being added, when it has none.
        withClip.SetActive(false);
        var a = withClip.AddComponent<AudioSource>();
        a.Clip = clip;
        var b = new GameObject("b").AddComponent<AudioSource>();

        withClip.SetActive(true);

        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void A_source_on_an_object_made_inactive_falls_silent_and_cannot_be_played()
    {
        var (world, log, _) = World();
        using var _w = world;
        var output = new MemoryAudioOutput();
        world.Audio.SetOutput(output);
        var source = Source(world, SineClip(1f));
        source.Play();
        Run(world, 2);

        source.GameObject.SetActive(false);
        // Emptied after the object goes inactive, so the RMS below covers just what was rendered
        // from then on.
        output.Clear();
        Run(world, 2);
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, Rms(output.Samples));
        Assert.True(log.Contains(LogLevel.Warning, "disabled audio source"));
    }

    /// <summary>
    /// Destroys its target from inside a frame's update, so the destruction falls within a frame
    /// and not between two. Clearing Target keeps it from being repeated.
    /// </summary>
    private sealed class DestroyOnUpdate : Behaviour
    {
        public GameObject? Target;

        protected override void Update()
        {
            if (Target is not null) GameObject.Destroy(Target);
            Target = null;
        }
    }

    [Fact]
    public void A_source_on_a_destroyed_object_is_silent_from_the_frame_it_was_destroyed_in()
    {
        var (world, _, _) = World();
        using var _w = world;
        var output = new MemoryAudioOutput();
        world.Audio.SetOutput(output);
        var source = Source(world, SineClip(1f));
        source.Loop = true;
        source.Play();
        var destroyer = new GameObject("destroyer").AddComponent<DestroyOnUpdate>();
        Run(world, 2);
        Assert.True(Rms(output.Samples) > 0.3f);

        output.Clear();
        destroyer.Target = source.GameObject;
        Run(world, 2);

        // The buffer includes the frame of the destruction, so the source must be gone before that
        // frame's audio is rendered.
        Assert.Equal(0f, Rms(output.Samples));
        Assert.Equal(0, world.Audio.SoundingCount);
    }

    [Fact]
    public void One_shots_sound_on_top_of_the_clip_and_end_by_themselves()
    {
        var (world, _, _) = World();
        using var _w = world;
        var music = Source(world, SineClip(2f), "music");
        var effects = Source(world, null, "effects");
        music.Play();

        // The one-shots last 6 and 18 frames. The count is of sources, not sounds: after 3 frames
        // three sounds make 2, after 13 the longer one still keeps effects in, after 19 music
        // alone is left.
        effects.PlayOneShot(SineClip(0.1f, frequency: 880f));
        effects.PlayOneShot(SineClip(0.3f, frequency: 660f));
        Run(world, 3);
        Assert.Equal(2, world.Audio.SoundingCount);
        Assert.False(effects.IsPlaying);
        Run(world, 10);
        Assert.Equal(2, world.Audio.SoundingCount);
        Run(world, 6);

        Assert.Equal(1, world.Audio.SoundingCount);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_null_output_takes_the_game_time_of_each_frame()
    {
        var (world, _, _) = World();
        using var _w = world;
        var output = new MemoryAudioOutput();
        world.Audio.SetOutput(output);

        Run(world, 60);

        // No source is playing, yet a full second of 60 × 800 frames is delivered: silence is
        // handed over too.
        Assert.Equal(48000, output.Frames);
    }
}
