/*
 * Checks what a BGMSoundPlayer makes the AudioManager do for its start and play types, using a
 * small sound database and a world stepped by hand. The constructor builds content, world and
 * manager in that order; a test then creates a player, lets it autostart in a frame or calls
 * PlayMusic, and reads the result from the manager's state and channels. The player is not handed
 * the manager, yet its effects show up there. Music moves between the two fade channels A and B,
 * while effects use a separate set.
 */
using QV;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Content;
using Waketrail.Engine.Tweens;
using Waketrail.Game.Tests.Sound;
using static Waketrail.Game.Sounds.AudioManager.MusicPlayingType;

namespace Waketrail.Game.Tests.Interactions;

[Collection(nameof(GameStatics))]
public sealed class MusicPlayerTests : IDisposable
{
    /// <summary>
    /// Entries 0 to 2 are looping music and 3 is an effect. Tests choose an entry by index and
    /// recognise it by clip name, so index 2 has to give music2.
    /// </summary>
    private const string Database = "<?xml version=\"1.0\" encoding=\"utf-8\"?><sound><length>4</length>"
        + "<clip><id>0</id><name>a</name><loops>0</loops><loop>true</loop><clipPath>Audio/BGM/</clipPath><clipName>music0</clipName><type>BGM</type></clip>"
        + "<clip><id>1</id><name>b</name><loops>0</loops><loop>true</loop><clipPath>Audio/BGM/</clipPath><clipName>music1</clipName><type>BGM</type></clip>"
        + "<clip><id>2</id><name>c</name><loops>0</loops><loop>true</loop><clipPath>Audio/BGM/</clipPath><clipName>music2</clipName><type>BGM</type></clip>"
        + "<clip><id>3</id><name>fx</name><loops>0</loops><clipPath>Audio/Effect/</clipPath><clipName>fx0</clipName><type>EFFECT</type></clip>"
        + "</sound>";

    private readonly AudioManagerContent _content = new(Database);
    private readonly GameTestWorld _w;
    private readonly AudioManager _audio;

    /// <summary>
    /// The world is made from _content, which its field initialiser has already built. The frame at
    /// the end lets the manager create its channels; without it A and B would still be null when a
    /// test reads them.
    /// </summary>
    public MusicPlayerTests()
    {
        _w = _content.NewWorld();
        var root = new GameObject("Manager_root");
        var go = new GameObject("AudioManager");
        go.Transform.SetParent(root.Transform);
        _audio = go.AddComponent<AudioManager>();
        _w.Frames(1);
    }

    /// <summary>
    /// The world goes first, as it was made from the content.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        _content.Dispose();
    }

    private AudioSource A => _audio.fadeA_audio!;
    private AudioSource B => _audio.fadeB_audio!;

    /// <summary>
    /// The fields are set after AddComponent but before the next frame, which is when AUTOSTART
    /// acts on them. A fadeTime of 0.5 lasts 30 frames at 1/60 s, so the 40 frames that tests step
    /// go past its end.
    /// </summary>
    private BGMSoundPlayer Player(EventStartType start, MusicPlayType type, int index, float fadeTime = 0.5f)
    {
        var p = new GameObject("Music").AddComponent<BGMSoundPlayer>();
        p.eventStartType = start;
        p.playType = type;
        p.musicClip_Index1 = index;
        p.fadeTime = fadeTime;
        return p;
    }

    private void MusicZeroPlaying()
    {
        _audio.PlayBGM(0);
        _w.Frames(2);
        Assert.Equal(SourceA, _audio.CurrentPlayingType);
    }

    [Fact]
    public void A_player_set_in_content_binds_its_fields_and_autostarts()
    {
        // The template names its component as text, so the game's types are registered before
        // Instantiate has to resolve it.
        ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        _content.Text("Templates/Jukebox.yaml", """
            name: Jukebox
            components:
              - BGMSoundPlayer:
                  eventStartType: AUTOSTART
                  keyToPress: space
                  needed: ONE
                  numberValueCheck: [LESS, GREATER]
                  setNumberOperator: [SET]
                  playType: FADE_IN
                  musicClip_Index1: 2
                  fadeTime: 0.25
                  easeType: EaseOutQuad
            """);
        var p = _w.World.Instantiate("Templates/Jukebox", Vector3.Zero)!.GetComponent<BGMSoundPlayer>()!;
        Assert.Equal((EventStartType.AUTOSTART, "space", AIConditionNeeded.ONE, MusicPlayType.FADE_IN, 2, 0.25f, EaseType.EaseOutQuad),
            (p.eventStartType, p.keyToPress, p.needed, p.playType, p.musicClip_Index1, p.fadeTime, p.easeType));
        Assert.Equal([ValueCheck.LESS, ValueCheck.GREATER], p.numberValueCheck);
        Assert.Equal([SimpleOperator.SET], p.setNumberOperator);
        // A list that the template leaves out is empty and not null.
        Assert.Empty(p.variableKey);

        _w.Frames(1);
        Assert.Equal(SourceA, _audio.CurrentPlayingType);
        Assert.Equal("music2", A.Clip!.Name);
        Assert.True(_audio.CurrentSound!.isFadeIn);
    }

    [Fact]
    public void A_defaults_player_is_a_PLAY_of_entry_0_that_waits_for_a_call()
    {
        var p = new GameObject("Music").AddComponent<BGMSoundPlayer>();
        Assert.Equal((EventStartType.NONE, MusicPlayType.PLAY, 0, 1, 1f, EaseType.Linear),
            (p.eventStartType, p.playType, p.musicClip_Index1, p.musicClip_Index2, p.fadeTime, p.easeType));
        // Two frames pass in silence, since NONE leaves the start to the PlayMusic call.
        _w.Frames(2);
        Assert.False(A.IsPlaying);
        p.PlayMusic();
        Assert.True(A.IsPlaying);
        Assert.Equal("music0", A.Clip!.Name);
    }

    [Fact]
    public void Autostart_FADE_TO_cross_fades_to_the_entry_when_the_scene_starts()
    {
        MusicZeroPlaying();
        Player(EventStartType.AUTOSTART, MusicPlayType.FADE_TO, 2);
        _w.Frames(1);
        Assert.Equal(AtoB, _audio.CurrentPlayingType);
        // CurrentSound is the incoming entry from the start of the cross-fade, not the one still
        // fading out on A.
        Assert.Equal(2, _audio.CurrentSound!.realID);
        Assert.Equal("music2", B.Clip!.Name);

        _w.Frames(40);
        Assert.Equal(SourceB, _audio.CurrentPlayingType);
        Assert.False(A.IsPlaying);
        Assert.Equal(1f, B.Volume, 3);
    }

    [Theory]
    [InlineData(EventStartType.NONE)]
    [InlineData(EventStartType.TRIGGER_ENTER)]
    [InlineData(EventStartType.KEY_PRESS)]
    public void Other_start_kinds_do_nothing_by_themselves(EventStartType start)
    {
        MusicZeroPlaying();
        Player(start, MusicPlayType.FADE_TO, 2);
        _w.Frames(5);
        Assert.Equal(SourceA, _audio.CurrentPlayingType);
        Assert.Equal(0, _audio.CurrentSound!.realID);
        Assert.False(B.IsPlaying);
    }

    [Fact]
    public void PLAY_ONESHOT_plays_an_effect_entry_on_an_effect_channel_and_minus_one_plays_nothing()
    {
        var p = Player(EventStartType.NONE, MusicPlayType.PLAY_ONESHOT, -1);
        p.PlayMusic();
        Assert.All(_audio.effect_audios!, s => Assert.False(s.IsPlaying));
        // Index -1 is an accepted way to say "nothing", so it must not leave a warning in the log
        // either.
        Assert.DoesNotContain(_w.LogSink.Entries, e => e.Level == LogLevel.Warning);

        p.musicClip_Index1 = 3;
        p.PlayMusic();
        Assert.True(_audio.effect_audios![0].IsPlaying);
        Assert.Equal("fx0", _audio.effect_audios[0].Clip!.Name);
        Assert.False(A.IsPlaying);
    }

    [Fact]
    public void FADE_OUT_without_music_does_nothing_and_with_music_fades_it_to_silence()
    {
        var p = Player(EventStartType.NONE, MusicPlayType.FADE_OUT, 0);
        p.PlayMusic();
        _w.Frames(2);
        Assert.Null(_audio.CurrentSound);
        Assert.False(A.IsPlaying);

        MusicZeroPlaying();
        p.PlayMusic();
        // The call itself sets the flag; the 40 frames then cover the 30 of the fade, after which
        // the channel is silent and the state None.
        Assert.True(_audio.CurrentSound!.isFadeOut);
        _w.Frames(40);
        Assert.False(A.IsPlaying);
        Assert.Equal(None, _audio.CurrentPlayingType);
    }

    /// <summary>
    /// The expected state also says whether sound is expected: None means that A has to stay
    /// silent, and then there is no clip to compare.
    /// </summary>
    [Theory]
    [InlineData(MusicPlayType.PLAY, SourceA)]
    [InlineData(MusicPlayType.FADE_IN, SourceA)]
    [InlineData(MusicPlayType.IDLE, None)]
    public void Play_kinds_from_silence_start_the_entry_on_FadeA_and_IDLE_does_nothing(MusicPlayType type, AudioManager.MusicPlayingType state)
    {
        Player(EventStartType.AUTOSTART, type, 1);
        _w.Frames(2);
        Assert.Equal(state, _audio.CurrentPlayingType);
        Assert.Equal(state != None, A.IsPlaying);
        if (state != None) Assert.Equal("music1", A.Clip!.Name);
    }

    [Fact]
    public void STOP_fades_the_music_out_over_half_a_second_and_ends_in_None()
    {
        MusicZeroPlaying();
        Player(EventStartType.NONE, MusicPlayType.STOP, 0).PlayMusic();
        // The state drops to None in the call while A still plays out its fade, so None alone does
        // not mean silence.
        Assert.Equal(None, _audio.CurrentPlayingType);
        Assert.True(A.IsPlaying);
        _w.Frames(40);
        Assert.False(A.IsPlaying);
        Assert.Equal(None, _audio.CurrentPlayingType);
    }

    [Fact]
    public void A_music_player_that_starts_before_the_audio_managers_first_frame_still_plays()
    {
        // A zone opened beside the boot scene at launch wakes in the same frame as the boot's managers, and its
        // music player may start first: the audio manager makes its channels when first asked.
        var late = new GameObject("LateAudio").AddComponent<AudioManager>();
        Assert.Null(late.fadeA_audio);
        // No frame has run for this manager yet, so FadeTo itself has to create the channels.
        // Starting from silence, it plays on channel A.
        late.FadeTo(1, 0.5f, EaseType.Linear);
        Assert.NotNull(late.fadeA_audio);
        Assert.True(late.fadeA_audio!.IsPlaying);
        Assert.False(_w.LogSink.Contains(LogLevel.Warning, "PlayAudioSource"));
        // Counted before the manager's first frame: a second creation would raise the number, or
        // leave fadeA_audio pointing at a source other than the one found under audioRoot.
        var channels = late.Transform.Find(AudioManager.ContainerName)!.ChildCount;
        _w.Frames(1);   // its own first frame makes no second set
        Assert.Equal(channels, late.Transform.Find(AudioManager.ContainerName)!.ChildCount);
        Assert.Same(late.fadeA_audio, late.audioRoot!.Find(AudioManager.FadeA)!.GetComponent<AudioSource>());
    }
}
