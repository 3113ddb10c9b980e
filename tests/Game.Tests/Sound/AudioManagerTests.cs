/*
 * Tests the audio manager in a running world: channel set-up, stored volume levels, music fades
 * between two sources, loop points and the choice of effect channel. Boot puts a manager under a
 * root object and runs a frame; tests then call the manager, advance the world by frames and read
 * the sources. Music alternates between FadeA and FadeB, and CurrentPlayingType tells which source
 * plays or which way a cross fade runs. Time moves only when a test runs frames, so the frame
 * counts decide how far a fade has come.
 */
using Waketrail.Engine.Audio;
using Waketrail.Engine.Logging;
using Waketrail.Engine.Storage;
using Waketrail.Engine.Tweens;
using static Waketrail.Game.Sounds.AudioManager.MusicPlayingType;

namespace Waketrail.Game.Tests.Sound;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the worlds share
/// static state.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// One entry for each channel type, with the id equal to its position. Only the PlayOneShot
    /// tests reach these by number; the others build their own clips with Music, Fx or Looping.
    /// </summary>
    private const string Database = "<?xml version=\"1.0\" encoding=\"utf-8\"?><sound><length>3</length>"
        + "<clip><id>0</id><name>m</name><loops>0</loops><loop>true</loop><clipPath>Audio/BGM/</clipPath><clipName>music0</clipName><type>BGM</type></clip>"
        + "<clip><id>1</id><name>fx</name><loops>0</loops><maxvol>0.6</maxvol><clipPath>Audio/Effect/</clipPath><clipName>fx0</clipName><type>EFFECT</type></clip>"
        + "<clip><id>2</id><name>ui</name><loops>0</loops><maxvol>0.3</maxvol><clipPath>Audio/UI/</clipPath><clipName>click</clipName><type>UI</type></clip>"
        + "</sound>";

    private readonly AudioManagerContent _content = new(Database);
    /// <summary>
    /// Not readonly, because the test of stored levels replaces both with those of a second run.
    /// </summary>
    private GameTestWorld _w;
    private AudioManager _audio;

    public AudioManagerTests()
    {
        (_w, _audio) = Boot();
    }

    public void Dispose()
    {
        // The world goes before the folder it was booted from.
        _w.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Boots on the same content folder each time, so a second call acts as a restart of the game.
    /// The one frame lets the manager finish its start-up before a test reads its channels.
    /// </summary>
    private (GameTestWorld, AudioManager) Boot()
    {
        var w = _content.NewWorld();
        var root = new GameObject("Manager_root");
        var go = new GameObject("AudioManager");
        go.Transform.SetParent(root.Transform);
        var audio = go.AddComponent<AudioManager>();
        w.Frames(1);
        return (w, audio);
    }

    /// <summary>
    /// Makes a new object on each call, so passing Music(0) twice tests whether sounds are matched
    /// by what they name and not by reference.
    /// </summary>
    private static SoundClip Music(int i, float maxVolume = 1f) => new("Audio/BGM/", "music" + i) { realID = i, maxVolume = maxVolume, isLoop = true };

    /// <summary>
    /// Ids start at 10 to keep clear of the music ids 0 to 2.
    /// </summary>
    private static SoundClip Fx(int i) => new("Audio/Effect/", "fx" + i) { realID = 10 + i };

    /// <summary>
    /// Read through _audio each time, so after a second Boot these give the sources of the new
    /// manager.
    /// </summary>
    private AudioSource A => _audio.fadeA_audio!;
    private AudioSource B => _audio.fadeB_audio!;

    /// <summary>
    /// Rounds up at 60 frames a second and adds two frames, so that a fade of the same length has
    /// surely ended: 1 s runs 62 frames.
    /// </summary>
    private void Seconds(float s) => _w.Frames((int)MathF.Ceiling(s * 60f) + 2);

    [Fact]
    public void Set_up_makes_the_channels_under_the_container_routes_them_to_their_groups_and_adds_a_listener()
    {
        var container = _audio.Transform.Find(AudioManager.ContainerName);
        Assert.NotNull(container);
        Assert.Same(container, _audio.audioRoot);
        string[] names = ["FadeA", "FadeB", "UI", "Effect_0", "Effect_1", "Effect_2", "Effect_3", "Effect_4"];
        // Compared in child order, so the order in which the channels are created is part of the
        // check.
        Assert.Equal(names, Enumerable.Range(0, container!.ChildCount).Select(i => container.GetChild(i).Name));
        Assert.Equal("Master/BGM", A.OutputAudioMixerGroup!.Path);
        Assert.Equal("Master/BGM", B.OutputAudioMixerGroup!.Path);
        Assert.Equal("Master/UI", _audio.UI_audio!.OutputAudioMixerGroup!.Path);
        Assert.All(_audio.effect_audios!, s => Assert.Equal("Master/Effect", s.OutputAudioMixerGroup!.Path));
        Assert.All(_audio.effect_audios!, s => Assert.False(s.PlayOnAwake));
        Assert.Equal(5, _audio.effect_PlayStartTime!.Length);
        Assert.Same(_audio.audioListener, _audio.GetComponent<AudioListener>());
        // Loading the mixer again must give the same instance, since levels set through the
        // manager would otherwise not show on the mixer that others load.
        Assert.Same(_audio.mixer, _w.World.Resources.Load<AudioMixer>("AudioMixer"));
    }

    /// <summary>
    /// The ratio is clamped to 0..1 and mapped linearly onto -80..0 dB, that is 80 * ratio - 80:
    /// 0.25 gives -60 and 0.5 gives -40, while 2 counts as 1 and gives 0, and -1 counts as 0 and
    /// gives -80.
    /// </summary>
    [Theory]
    [InlineData(AudioManager.BGMVolumeParam, 0.25f, -60f)]
    [InlineData(AudioManager.BGMVolumeParam, 0f, -80f)]
    [InlineData(AudioManager.EffectVolumeParam, 0.5f, -40f)]
    [InlineData(AudioManager.EffectVolumeParam, 2f, 0f)]
    [InlineData(AudioManager.UIVolumeParam, -1f, -80f)]
    [InlineData(AudioManager.UIVolumeParam, 1f, 0f)]
    public void A_level_is_set_from_a_clamped_ratio_in_decibels_and_stored_under_its_parameter(string param, float ratio, float db)
    {
        Assert.Equal(0f, Get(param));
        Set(param, ratio);

        Assert.True(_audio.mixer!.GetFloat(param, out float level));
        Assert.Equal(db, level, 3);
        // The default of 99 lies outside the range of levels, so a value that was never stored
        // cannot pass for a real one.
        Assert.Equal(db, PlayerPrefs.GetFloat(param, 99f), 3);
        Assert.Equal(db, Get(param), 3);
        // The other groups keep their own settings.
        foreach (var other in new[] { AudioManager.BGMVolumeParam, AudioManager.EffectVolumeParam, AudioManager.UIVolumeParam }.Where(p => p != param))
            Assert.Equal(0f, Get(other));
    }

    private void Set(string param, float ratio)
    {
        if (param == AudioManager.BGMVolumeParam) _audio.SetBGMVolume(ratio);
        else if (param == AudioManager.EffectVolumeParam) _audio.SetEffectVolume(ratio);
        else _audio.SetUIVolume(ratio);
    }

    private float Get(string param) => param == AudioManager.BGMVolumeParam ? _audio.GetBGMVolume()
        : param == AudioManager.EffectVolumeParam ? _audio.GetEffectVolume() : _audio.GetUIVolume();

    [Fact]
    public void Stored_levels_reach_the_mixer_in_the_next_run()
    {
        // The effect level is left alone on purpose: it shows that a level nobody stored comes up
        // as 0 dB in the next run.
        _audio.SetBGMVolume(0.25f);
        _audio.SetUIVolume(0.5f);
        // Written to disk before the world is disposed; Boot resets the statics, so only the saved
        // file can carry the levels over.
        Assert.True(PlayerPrefs.Save());
        _w.Dispose();

        (_w, _audio) = Boot();

        Assert.NotSame(_audio.mixer, null);
        _audio.mixer!.GetFloat(AudioManager.BGMVolumeParam, out float bgm);
        _audio.mixer.GetFloat(AudioManager.UIVolumeParam, out float ui);
        _audio.mixer.GetFloat(AudioManager.EffectVolumeParam, out float fx);
        Assert.Equal((-60f, -40f, 0f), (bgm, ui, fx));
    }

    [Fact]
    public void A_cross_fade_runs_both_fades_and_ends_on_the_other_source()
    {
        _audio.FadeIn(Music(0, 0.8f), 1f, EaseType.Linear);
        Assert.Equal(SourceA, _audio.CurrentPlayingType);
        // The source starts silent and is raised by the frames that follow, so the volume is still
        // 0 right after the call.
        Assert.Equal(0f, A.Volume);
        Seconds(1f);
        Assert.Equal(0.8f, A.Volume);

        var next = Music(1, 0.5f);
        _audio.FadeTo(next, 1f, EaseType.Linear);
        Assert.Equal(AtoB, _audio.CurrentPlayingType);
        Assert.True(B.IsPlaying);
        Assert.Equal("music1", B.Clip!.Name);
        _w.Frames(30);
        // 30 frames are half of the 1 s fade: A has come down from 0.8 to about 0.4 and B has
        // risen to about 0.25 of its 0.5. The ranges leave room for a frame or so either way.
        Assert.InRange(A.Volume, 0.35f, 0.45f);
        Assert.InRange(B.Volume, 0.22f, 0.28f);
        Assert.Equal(AtoB, _audio.CurrentPlayingType);

        // Together with the 30 frames before, this makes 62, just past the 60 that the fade takes.
        // Only then does the state settle on SourceB and the outgoing source stop.
        Seconds(0.5f);
        Assert.Equal(SourceB, _audio.CurrentPlayingType);
        Assert.False(A.IsPlaying);
        Assert.Equal(0.5f, B.Volume);
        Assert.Same(next, _audio.CurrentSound);
        Assert.True(_audio.IsPlaying());
    }

    [Fact]
    public void FadeTo_the_current_music_does_nothing_but_the_same_music_fading_out_starts_again()
    {
        _audio.FadeIn(Music(0), 0.5f, EaseType.Linear);
        Seconds(1f);
        var current = _audio.CurrentSound;

        // A separate object for the same music counts as the same sound, so the FadeTo below
        // leaves the state, the current sound and FadeB untouched.
        Assert.False(_audio.IsDifferentSound(Music(0)));
        _audio.FadeTo(Music(0), 1f, EaseType.Linear);
        Assert.Equal(SourceA, _audio.CurrentPlayingType);
        Assert.Same(current, _audio.CurrentSound);
        Assert.False(B.IsPlaying);

        // Once the current music is fading out, the same music counts as different. FadeTo then
        // starts it afresh on FadeB while the old one dies away on FadeA.
        _audio.FadeOut(2f, EaseType.Linear);
        Assert.True(_audio.IsDifferentSound(Music(0)));
        _audio.FadeTo(Music(0), 1f, EaseType.Linear);
        Assert.Equal(AtoB, _audio.CurrentPlayingType);
        Assert.True(B.IsPlaying);
        Assert.NotSame(current, _audio.CurrentSound);
    }

    [Fact]
    public void FadeIn_while_music_plays_on_FadeB_stops_both_and_starts_from_silence_on_FadeA()
    {
        // Music is first moved over to FadeB, because from there a cross fade would lead back to
        // FadeA with FadeB still sounding. FadeIn must cut FadeB off instead.
        _audio.FadeIn(Music(0), 0.2f, EaseType.Linear);
        _w.Frames(2);
        _audio.FadeTo(Music(1), 0.2f, EaseType.Linear);
        Seconds(0.5f);
        Assert.Equal(SourceB, _audio.CurrentPlayingType);

        _audio.FadeIn(Music(2), 1f, EaseType.Linear);

        Assert.False(B.IsPlaying);
        Assert.True(A.IsPlaying);
        Assert.Equal("music2", A.Clip!.Name);
        Assert.Equal(0f, A.Volume);
        Assert.Equal(SourceA, _audio.CurrentPlayingType);
    }

    [Fact]
    public void FadeTo_during_a_cross_fade_stops_the_outgoing_music_and_turns_the_fade_around()
    {
        _audio.FadeIn(Music(0), 0.2f, EaseType.Linear);
        Seconds(0.5f);
        var second = Music(1);
        _audio.FadeTo(second, 2f, EaseType.Linear);
        // A quarter of the 2 s fade, so both sources are still sounding when the third piece is
        // asked for.
        _w.Frames(30);
        Assert.Equal(AtoB, _audio.CurrentPlayingType);

        _audio.FadeTo(Music(2), 1f, EaseType.Linear);

        // FadeA drops music0 at once and takes music2 from silence. FadeB, which was still rising,
        // now becomes the outgoing side, and its clip moves to LastSound with its fade-out flag
        // set.
        Assert.Equal(BtoA, _audio.CurrentPlayingType);
        Assert.Equal("music2", A.Clip!.Name);
        Assert.Equal(0f, A.Volume);
        Assert.True(B.IsPlaying);
        Assert.Same(second, _audio.LastSound);
        Assert.True(second.isFadeOut);
        Seconds(1f);
        Assert.Equal(SourceA, _audio.CurrentPlayingType);
        Assert.False(B.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BGMStop_fades_over_half_a_second_or_silences_at_once(bool allStop)
    {
        _audio.FadeIn(Music(0), 0.1f, EaseType.Linear);
        Seconds(0.3f);

        _audio.BGMStop(allStop);

        // The state becomes None at once, even while the source is still fading, so it cannot tell
        // whether music can be heard; IsPlaying can.
        Assert.Equal(None, _audio.CurrentPlayingType);
        Assert.Equal(!allStop, A.IsPlaying);
        // 20 frames are a third of a second, still inside the half-second fade. The 32 frames
        // after them go well past its end.
        _w.Frames(20);
        Assert.Equal(!allStop, A.IsPlaying);
        Assert.Equal(!allStop, _audio.IsPlaying());
        Seconds(0.5f);
        Assert.False(A.IsPlaying);
        Assert.Equal(None, _audio.CurrentPlayingType);
    }

    [Fact]
    public void BGMStop_during_a_cross_fade_ends_all_music_instead_of_leaving_both_sources_on()
    {
        _audio.FadeIn(Music(0), 0.1f, EaseType.Linear);
        Seconds(0.3f);
        _audio.FadeTo(Music(1), 2f, EaseType.Linear);
        // Only 10 of the fade's 120 frames have run, so both sources are on when the stop arrives.
        _w.Frames(10);

        _audio.BGMStop(false);
        Seconds(1f);

        Assert.False(A.IsPlaying);
        Assert.False(B.IsPlaying);
        Assert.Equal(None, _audio.CurrentPlayingType);
    }

    /// <summary>
    /// A single loop point: on reaching 1 s, playback goes back to 0.25 s. The file lasts 20 s, so
    /// its own end plays no part in these tests.
    /// </summary>
    private static SoundClip Looping() => new("Audio/BGM/", "music0") { isLoop = true, checkTime = [1f], setTime = [0.25f] };

    [Fact]
    public void Music_faded_in_jumps_at_its_loop_point_within_one_check()
    {
        _audio.FadeIn(Looping(), 0.1f, EaseType.Linear);
        float highest = 0f;
        for (int i = 0; i < 80; i++)
        {
            _w.Frames(1);
            highest = MathF.Max(highest, A.Time);
        }
        // 80 frames are about 1.33 s. The jump comes at 1 s or up to a tenth later, and the time
        // left over then counts on from 0.25, which puts the end near 0.48 to 0.58.
        Assert.InRange(highest, 1f, 1.1f);
        Assert.InRange(A.Time, 0.25f, 0.7f);
        Assert.True(A.IsPlaying);
    }

    [Fact]
    public void Music_started_by_PlayBGM_from_silence_gets_no_loop_points()
    {
        _audio.PlayBGM(Looping());
        // PlayBGM from silence starts at full volume without a fade.
        Assert.Equal(1f, A.Volume);
        _w.Frames(80);
        Assert.Equal(SourceA, _audio.CurrentPlayingType);
        // After about 1.33 s the time has run straight past the check time; a jump would have left
        // it below 0.7.
        Assert.True(A.Time > 1.2f);
    }

    [Fact]
    public void With_every_effect_channel_busy_the_most_recently_started_one_gives_way()
    {
        // Five clips of 5 s fill the five channels, and no frames are run, so none of them can end
        // during the test.
        for (int i = 0; i < 5; i++) _audio.PlayEffectSound(Fx(i));
        Assert.Equal(["fx0", "fx1", "fx2", "fx3", "fx4"], _audio.effect_audios!.Select(s => s.Clip!.Name));
        // The five sounds started at the same moment, so distinct times are written in to settle
        // the choice. Channel 4, with 1.8, is the latest.
        _audio.effect_PlayStartTime = [1.0f, 1.2f, 1.4f, 1.6f, 1.8f];

        _audio.PlayEffectSound(Fx(5));
        Assert.Equal("fx5", _audio.effect_audios![4].Clip!.Name);
        _audio.PlayEffectSound(Fx(6));

        Assert.Equal(["fx0", "fx1", "fx2", "fx3", "fx6"], _audio.effect_audios!.Select(s => s.Clip!.Name));
        // Taking over a channel leaves its start time as it was. Channel 4 therefore stays the
        // latest, and fx6 replaces fx5 there instead of moving on to another channel.
        Assert.Equal([1.0f, 1.2f, 1.4f, 1.6f, 1.8f], _audio.effect_PlayStartTime);
    }

    [Fact]
    public void An_effect_already_playing_restarts_on_its_channel_unless_an_earlier_channel_is_free()
    {
        for (int i = 0; i < 3; i++) _audio.PlayEffectSound(Fx(i));
        _w.Frames(30);
        var fx = _audio.effect_audios!;

        // fx2 is found on channel 2 and restarts there, although channel 3 is free. The neighbour
        // on channel 1 plays on past its 0.5 s.
        _audio.PlayEffectSound(Fx(2));
        Assert.True(fx[2].Time < 0.1f);
        Assert.True(fx[1].Time > 0.4f);
        Assert.False(fx[3].IsPlaying);

        // With channel 0 free, the search in channel order stops there before it reaches the
        // channel that holds fx2. The sound starts a second time on channel 0, and the first one
        // keeps playing.
        fx[0].Stop();
        _w.Frames(30);
        _audio.PlayEffectSound(Fx(2));
        Assert.Equal("fx2", fx[0].Clip!.Name);
        Assert.True(fx[0].IsPlaying);
        Assert.True(fx[2].IsPlaying);
        Assert.True(fx[2].Time > 0.4f);
    }

    [Fact]
    public void PlayOneShot_by_number_plays_on_the_channel_of_the_entry_type()
    {
        _audio.PlayOneShot(1);
        Assert.True(_audio.effect_audios![0].IsPlaying);
        Assert.Equal("fx0", _audio.effect_audios[0].Clip!.Name);
        // The entry's maxvol of 0.6 becomes the volume of the effect channel.
        Assert.Equal(0.6f, _audio.effect_audios[0].Volume);

        _audio.PlayOneShot(2);
        Assert.True(_audio.UI_audio!.IsPlaying);
        // The UI channel stays at full volume, although the entry has a maxvol of 0.3.
        Assert.Equal(1f, _audio.UI_audio.Volume);

        _audio.PlayOneShot(0);
        Assert.True(A.IsPlaying);
        Assert.Equal("music0", A.Clip!.Name);
        // A frame later the music started by number still counts as the current music on FadeA.
        _w.Frames(1);
        Assert.Equal(SourceA, _audio.CurrentPlayingType);
    }

    [Fact]
    public void PlayOneShot_without_a_sound_does_nothing_or_warns()
    {
        // A negative number is passed over in silence, while 7, beyond the three entries, logs a
        // warning. Neither starts a channel.
        _audio.PlayOneShot(-1);
        Assert.DoesNotContain(_w.LogSink.Entries, e => e.Level == LogLevel.Warning);
        _audio.PlayOneShot(7);
        Assert.Contains("Play One shot param clip is null!!", _w.LogSink.Entries.Select(e => e.Message));
        Assert.All(_audio.effect_audios!, s => Assert.False(s.IsPlaying));
        Assert.False(A.IsPlaying);
    }
}
