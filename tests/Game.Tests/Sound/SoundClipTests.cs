/*
 * Tests a single sound entry on its own: how its folder decides its channel, how loop points move
 * the playing time, how fades set the volume, and how its audio file is loaded. The world is there
 * for the log and the resource loader, and no frames are run. Time and volume therefore change
 * only when a test sets them or calls CheckLoop or DoFade, which makes exact values possible.
 */
using Waketrail.Engine.Audio;
using Waketrail.Engine.Logging;
using Waketrail.Engine.Tweens;

namespace Waketrail.Game.Tests.Sound;

[Collection(nameof(GameStatics))]
public sealed class SoundClipTests : IDisposable
{
    private readonly AudioManagerContent _content = new();
    private readonly GameTestWorld _w;

    public SoundClipTests() => _w = _content.NewWorld();

    public void Dispose()
    {
        _w.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Makes an audible-length source without any file. The 40 s default leaves room for the latest
    /// time used here, 30.02 s.
    /// </summary>
    private static AudioSource PlayingSource(float seconds = 40f)
    {
        var source = new GameObject("src").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("tone", (int)(seconds * 8000), 1, 8000);
        source.Play();
        return source;
    }

    private IEnumerable<string> Warnings => _w.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>
    /// Letter case is ignored and the first match wins, in the order BGM, EFFECT, UI.
    /// "Sfx/EffectUi/" holds both "effect" and "ui" and gives EFFECT; "Guitar/" gives UI merely
    /// because it contains "ui".
    /// </summary>
    [Theory]
    [InlineData("Audio/BGM/", SoundPlayType.BGM)]
    [InlineData("sound/bgm_loops/", SoundPlayType.BGM)]
    [InlineData("Sfx/EffectUi/", SoundPlayType.EFFECT)]
    [InlineData("Guitar/", SoundPlayType.UI)]
    [InlineData("Audio/UI/", SoundPlayType.UI)]
    public void The_folder_names_the_channel_by_plain_substring_tests_in_order(string folder, SoundPlayType expected)
    {
        Assert.Equal(expected, new SoundClip(folder, "x").playType);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_folder_that_names_no_channel_warns_and_gives_NONE()
    {
        Assert.Equal(SoundPlayType.NONE, new SoundClip("Music/Loops/", "x").playType);
        Assert.Contains("Can not Find Type : Music/Loops/", Warnings);
    }

    [Fact]
    public void Loop_points_are_visited_in_order_and_cyclically()
    {
        // The arrays run in parallel: reaching 10 s goes to 2 s, and reaching 30 s goes to 12 s.
        // currentLoop says which pair is being watched.
        var clip = new SoundClip { checkTime = [10f, 30f], setTime = [2f, 12f] };
        var source = PlayingSource();

        source.Time = 9.9f;
        clip.CheckLoop(source);
        Assert.Equal(9.9f, source.Time, 3);

        source.Time = 10f;
        clip.CheckLoop(source);
        Assert.Equal(2f, source.Time, 3);
        Assert.Equal(1, clip.currentLoop);

        source.Time = 20f; // past the first check time, but the second point is watched now
        clip.CheckLoop(source);
        Assert.Equal(20f, source.Time, 3);

        // Landing 0.02 s late still jumps, and to exactly 12: the overshoot is not added. After
        // the last pair the index wraps to 0.
        source.Time = 30.02f;
        clip.CheckLoop(source);
        Assert.Equal(12f, source.Time, 3);
        Assert.Equal(0, clip.currentLoop);

        source.Time = 10.01f;
        clip.CheckLoop(source);
        Assert.Equal(2f, source.Time, 3);
    }

    [Fact]
    public void Removing_the_only_loop_point_leaves_no_loops_and_CheckLoop_does_nothing()
    {
        var clip = new SoundClip();
        // AddLoop and RemoveLoop change both arrays together, so a check time never lacks its set
        // time. After the last removal the arrays are empty, not null.
        clip.AddLoop();
        clip.checkTime[0] = 1f;
        Assert.True(clip.HasLoop());

        clip.RemoveLoop(0);

        Assert.Empty(clip.checkTime);
        Assert.Empty(clip.setTime);
        Assert.False(clip.HasLoop());
        var source = PlayingSource();
        source.Time = 5f;
        clip.CheckLoop(source);
        Assert.Equal(5f, source.Time, 3);
    }

    [Fact]
    public void A_linear_fade_in_reaches_half_at_half_time_and_lands_exactly_on_maxVolume()
    {
        var clip = new SoundClip { maxVolume = 0.8f };
        var source = PlayingSource();
        source.Volume = 0f;
        clip.FadeIn(2f, EaseType.Linear);

        clip.DoFade(0.5f, source);
        clip.DoFade(0.5f, source);
        // Two steps of 0.5 s make half of the 2 s fade, so the volume is half of 0.8.
        Assert.Equal(0.4f, source.Volume, 5);
        Assert.True(clip.isFadeIn);

        clip.DoFade(0.7f, source);
        clip.DoFade(0.7f, source); // overshoots the duration: the curve clamps
        // The steps add up to 2.4 s. The comparison has no tolerance, because the end of a fade
        // must set maxVolume itself and not a rounded value near it.
        Assert.Equal(0.8f, source.Volume);
        Assert.False(clip.isFadeIn);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Values at half time: 0.5 squared is 0.25, its mirror is 0.75, the cubic curve crosses its
    /// middle at 0.5, and the exponential one gives 2 to the power -5, which is 0.03125.
    /// </summary>
    [Theory]
    [InlineData(EaseType.EaseInQuad, 0.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.75f)]
    [InlineData(EaseType.EaseInOutCubic, 0.5f)]
    [InlineData(EaseType.EaseInExpo, 0.03125f)]
    public void A_fade_follows_its_easing_curve_and_ends_on_the_target(EaseType ease, float fractionAtHalf)
    {
        var clip = new SoundClip { maxVolume = 1f };
        var source = PlayingSource();
        clip.FadeIn(1f, ease);

        clip.DoFade(0.5f, source);
        Assert.Equal(fractionAtHalf, source.Volume, 3);

        clip.DoFade(0.5f, source);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void A_fade_out_halfway_through_a_fade_in_restarts_from_maxVolume_and_stops_the_source()
    {
        var clip = new SoundClip { maxVolume = 0.6f };
        var source = PlayingSource();
        clip.FadeIn(2f, EaseType.Linear);
        clip.DoFade(1f, source);
        Assert.Equal(0.3f, source.Volume, 5);

        clip.FadeOut(1f, EaseType.Linear);
        Assert.False(clip.isFadeIn);
        clip.DoFade(0.25f, source);
        // The fade-out starts from maxVolume and not from the 0.3 reached so far: 0.6 * 0.75 is
        // 0.45. The volume therefore rises at the turn.
        Assert.Equal(0.45f, source.Volume, 5);
        clip.DoFade(0.8f, source);

        Assert.Equal(0f, source.Volume);
        Assert.False(clip.isFadeOut);
        // Unlike a fade-in, a finished fade-out also stops the source.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_fade_of_no_length_lands_on_its_end_at_the_first_step()
    {
        var clip = new SoundClip { maxVolume = 0.5f };
        var source = PlayingSource();
        // With a length of 0 there is no fraction to work out, so the first step must land on
        // maxVolume whatever its size.
        clip.FadeIn(0f, EaseType.EaseInQuad);
        clip.DoFade(1f / 60f, source);
        Assert.Equal(0.5f, source.Volume);
        Assert.False(clip.isFadeIn);
    }

    [Fact]
    public void A_clip_loads_on_demand_and_a_failed_load_warns_every_time_it_is_asked_for()
    {
        var good = new SoundClip("Audio/Effect/", "fx0");
        var clip = good.GetClip();
        Assert.NotNull(clip);
        // A loaded clip is kept and handed out again.
        Assert.Same(clip, good.GetClip());

        var missing = new SoundClip("Audio/Effect/", "nothing");
        Assert.Null(missing.GetClip());
        Assert.Null(missing.GetClip());
        // A failure is not remembered: two calls give two attempts and two warnings, and creating
        // the entry gives none.
        Assert.Equal(2, Warnings.Count(m => m == "PreEnter AudioClip Load Failed : Audio/Effect/nothing"));
    }
}
