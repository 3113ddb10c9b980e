/*
 * Drives the sound player inside a real World stepped by hand, so delays and fades are counted in
 * frames of 1/60 s. xUnit builds a new instance of the class for each test, and the constructor
 * and Dispose clear the static shared player around it. A test builds a player with Player and
 * Named, calls Init to create the audio sources, and then reads their state through SourceOf.
 */
using Waketrail.Engine.Audio;

namespace Waketrail.Game.Tests.Sound;

[Collection(SoundManagerCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// A fade-in adds about 0.001 per frame, and 500 such additions in single precision stop here
    /// instead of at exactly 0.5. The tests compare for equality, so even a change in how the steps
    /// round would show.
    /// </summary>
    private const float FadeInEnd = 0.4999971f;
    private readonly World _world;
    private readonly MemoryLogSink _log = new();

    public SoundManagerTests()
    {
        // A shared player left by an earlier test would make Init treat this test's player as a
        // second one and destroy it.
        SoundManager.ResetStatics();
        _world = new World(new WorldOptions { ContentRoot = Path.GetTempPath() });
        _world.Log.AddSink(_log);
    }

    public void Dispose()
    {
        _world.Dispose();
        SoundManager.ResetStatics();
    }

    /// <summary>
    /// Mono at 8000 samples a second: the default 30 s gives 240000 samples and outlasts the
    /// longest run here, 1445 frames or about 24 s.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 30f)
    {
        var clip = AudioClip.Create(name, (int)(seconds * 8000), 1, 8000)!;
        var data = new float[clip.Samples];
        for (int i = 0; i < data.Length; i++) data[i] = 0.25f * MathF.Sin(i * 0.3f);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>
    /// The type is written in full because the plain name Sound means the enclosing namespace here.
    /// </summary>
    private static Waketrail.Game.Sounds.Sound Named(string name, float volume = 1f, bool loop = false, float seconds = 30f)
        => new() { soundName = name, soundClip = Clip(name, seconds), volume = volume, loop = loop };

    private SoundManager Player(params Waketrail.Game.Sounds.Sound[] sounds)
    {
        var root = new GameObject("Manager_root");
        var go = new GameObject("SoundManager");
        go.Transform.SetParent(root.Transform);
        var player = go.AddComponent<SoundManager>();
        player.introBGM = "Intro";
        player.mainBGM = "Main";
        player.sounds = sounds;
        return player;
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _world.Frame(Frame);
    }

    /// <summary>
    /// Init adds one child per sound in array order, so a sound's index is also its child's index.
    /// PreEnter appends, so afterwards the low indexes still give the older sources.
    /// </summary>
    private static AudioSource SourceOf(SoundManager player, int index) =>
        player.Transform.GetChild(index).GameObject.GetComponent<AudioSource>()!;

    [Fact]
    public void Init_makes_the_shared_player_that_survives_scene_loads_with_one_named_source_per_sound()
    {
        var player = Player(Named("Intro", 0.7f, loop: true), Named("Main", 0.3f));

        player.Init();

        Assert.Same(player, SoundManager.instance);
        Assert.Equal("DontDestroyOnLoad", player.GameObject.Scene.Name);
        Assert.Equal(2, player.Transform.ChildCount);
        Assert.Equal("0. 사운드 파일 이름 : Intro", player.Transform.GetChild(0).Name);
        Assert.Equal("1. 사운드 파일 이름 : Main", player.Transform.GetChild(1).Name);
        var intro = SourceOf(player, 0);
        Assert.Same(player.sounds[0].soundClip, intro.Clip);
        Assert.Equal(0.7f, intro.Volume);
        Assert.True(intro.Loop);
        Assert.False(SourceOf(player, 1).Loop);
        Assert.False(intro.IsPlaying);
    }

    [Fact]
    public void A_second_player_destroys_its_own_object_and_the_shared_one_stays()
    {
        var first = Player(Named("Intro"));
        first.Init();
        var second = Player(Named("Intro"));

        second.Init();
        // The destroy gets one frame to take effect before IsAlive is read.
        Run(1);

        Assert.Same(first, SoundManager.instance);
        Assert.False(second.GameObject.IsAlive);
        Assert.True(first.GameObject.IsAlive);
        Assert.Equal(1, first.Transform.ChildCount);
    }

    /// <summary>
    /// Thirty frames put the play position at 0.5 s. A refused replay keeps it there and an allowed
    /// one returns it to 0, a difference that IsPlaying alone can't show.
    /// </summary>
    [Fact]
    public void PlaySound_leaves_a_running_sound_alone_unless_it_may_replay()
    {
        var player = Player(Named("Intro"));
        player.Init();
        player.PlaySound("Intro", false);
        Run(30);
        var source = SourceOf(player, 0);
        Assert.Equal(0.5f, source.Time, 3);

        player.PlaySound("Intro", false);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.True(source.IsPlaying);

        player.PlaySound("Intro", true);
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The first step, to volume 0, happens inside the FadeInSound call and the other 500 take a
    /// frame each. After 499 frames the volume is still below the end value, and frame 500 reaches
    /// it.
    /// </summary>
    [Fact]
    public void A_fade_in_takes_501_steps_and_ends_just_under_half_volume_whatever_the_volume_field_says()
    {
        var player = Player(Named("Intro", volume: 1f));
        player.Init();
        player.PlaySound("Intro", false);
        var source = SourceOf(player, 0);

        player.FadeInSound("Intro");
        Assert.Equal(0f, source.Volume);
        Run(1);
        Assert.Equal(0.001f, source.Volume, 6);
        Run(498);
        Assert.True(source.Volume < FadeInEnd);
        Run(1);
        Assert.Equal(FadeInEnd, source.Volume);
        Run(100);
        Assert.Equal(FadeInEnd, source.Volume);
    }

    /// <summary>
    /// The 600 frames last 10 s, so the 2 s clip must loop: one that ran out would read as stopped
    /// whatever the fade did.
    /// </summary>
    [Fact]
    public void A_fade_out_ends_almost_silent_and_leaves_the_sound_playing()
    {
        var player = Player(Named("Intro", loop: true, seconds: 2f));
        player.Init();
        player.PlaySound("Intro", false);
        var source = SourceOf(player, 0);

        player.FadeOutSound("Intro");
        Assert.Equal(0.5f, source.Volume);
        Run(600);

        Assert.Equal(2.8873328E-06f, source.Volume);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(0.2f, 0.2f)]   // quieter than half volume: the fade starts where the sound is
    [InlineData(0.9f, 0.5f)]   // louder: it starts at half volume
    public void A_fade_out_never_raises_a_quieter_sound_first(float volume, float start)
    {
        var player = Player(Named("Intro", volume: volume, loop: true, seconds: 2f));
        player.Init();
        player.PlaySound("Intro", false);
        var source = SourceOf(player, 0);

        player.FadeOutSound("Intro");
        Assert.Equal(start, source.Volume, 5);
        Run(600);
        float faded = source.Volume;
        Assert.True(faded < 1e-3f);
        player.FadeOutSound("Intro");   // the next zone's entry fades the long-silent sound out again
        // Checked at once and again after ten frames, since a jump back up could come with the
        // call itself or with the fade's first steps.
        Assert.True(source.Volume <= faded);
        Run(10);
        Assert.True(source.Volume <= faded);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Frames 1 to 500 raise the first source while the second keeps its 0.8. Frame 501 sets the
    /// second to 0 and 500 more raise it, so fading both takes 1001 frames.
    /// </summary>
    [Fact]
    public void With_two_sounds_of_one_name_play_acts_on_the_first_and_a_fade_on_both_one_after_the_other()
    {
        var player = Player(Named("Dup", volume: 0.8f), Named("Dup", volume: 0.8f));
        player.Init();
        var first = SourceOf(player, 0);
        var second = SourceOf(player, 1);

        player.PlaySound("Dup", false);
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);

        player.FadeInSound("Dup");
        Run(500);
        Assert.Equal(FadeInEnd, first.Volume);
        Assert.Equal(0.8f, second.Volume);
        Run(1);
        Assert.Equal(0f, second.Volume);
        Run(500);
        Assert.Equal(FadeInEnd, second.Volume);
        Assert.Equal(FadeInEnd, first.Volume);
    }

    /// <summary>
    /// The lookup is case sensitive, so "intro" and "INTRO" both miss "Intro". The five frames give
    /// a fade started by mistake time to show in the volume.
    /// </summary>
    [Fact]
    public void Names_are_exact_and_an_unknown_name_does_nothing_and_says_nothing()
    {
        var player = Player(Named("Intro", volume: 0.6f));
        player.Init();
        var source = SourceOf(player, 0);

        player.PlaySound("intro", true);
        player.SetVolume("Missing", 0.1f);
        player.SetLoop("INTRO");
        player.FadeInSound("Nothing");
        Run(5);

        Assert.False(source.IsPlaying);
        Assert.Equal(0.6f, source.Volume);
        Assert.False(source.Loop);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Loop_volume_and_stop_act_on_the_named_source()
    {
        var player = Player(Named("Intro"));
        player.Init();
        var source = SourceOf(player, 0);

        player.SetLoop("Intro");
        Assert.True(source.Loop);
        player.SetLoopCancle("Intro");
        Assert.False(source.Loop);
        player.SetVolume("Intro", 0.25f);
        Assert.Equal(0.25f, source.Volume);
        player.PlaySound("Intro", false);
        player.StopSound("Intro");
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PreEnter_gives_every_sound_a_new_source_and_the_sound_keeps_the_newest()
    {
        var player = Player(Named("Intro"));
        player.Init();

        player.PreEnter();
        player.PlaySound("Intro", false);

        Assert.Equal(2, player.Transform.ChildCount);
        Assert.False(SourceOf(player, 0).IsPlaying);
        Assert.True(SourceOf(player, 1).IsPlaying);
    }

    /// <summary>
    /// Times are bracketed, not exact: 55 frames are 0.92 s and 65 are 1.08 s, so the intro starts
    /// between them.
    /// </summary>
    [Fact]
    public void StartBGM_plays_the_intro_after_a_second_and_brings_in_the_main_music_while_the_intro_fades_out()
    {
        var player = Player(Named("Intro", loop: true), Named("Main", loop: true));
        player.Init();
        var intro = SourceOf(player, 0);
        var main = SourceOf(player, 1);

        player.StartBGM();
        Run(55);
        Assert.False(intro.IsPlaying);
        Run(10);
        Assert.True(intro.IsPlaying);

        // This reaches frame 1325, about 22.1 s, with the intro still loud. Two seconds later both
        // sounds play, one falling and one rising, which shows that the fades overlap.
        Run(60 * 21);
        Assert.False(main.IsPlaying);
        Assert.True(intro.Volume > 0.4f);
        Run(60 * 2);
        Assert.True(main.IsPlaying);
        Assert.True(intro.IsPlaying);
        Assert.InRange(intro.Volume, 0.2f, 0.4f);
        Assert.InRange(main.Volume, 0.01f, 0.1f);
    }
}
