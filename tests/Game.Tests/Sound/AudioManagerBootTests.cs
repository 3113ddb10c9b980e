/*
 * Checks the audio manager against the game's real content instead of fixtures. The first test
 * loads the boot scene, reaches the manager through QVManager and plays sounds by their database
 * number; the second opens a zone whose added music player starts by itself. Both step frames
 * before reading the audio sources, so that components can start and fades can run.
 */
using QV;
using Waketrail.Engine.Logging;
using static Waketrail.Game.Sounds.AudioManager.MusicPlayingType;

namespace Waketrail.Game.Tests.Sound;

[Collection(nameof(GameStatics))]
public sealed class AudioManagerBootTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_boot_scene_audio_manager_is_reachable_routed_and_plays_the_shipped_database_by_number()
    {
        Assert.NotNull(_t.World.Scenes.LoadSceneNow(QVMain.MainSceneName));
        _t.Frames(3);

        var audio = Assert.IsType<AudioManager>(QVManager.Instance!.audio);
        Assert.Same(audio, AudioManager.Instance);
        Assert.Equal("Manager_root", audio.Transform.Parent!.Name);
        Assert.Equal("Master/BGM", audio.fadeA_audio!.OutputAudioMixerGroup!.Path);

        audio.FadeIn(1, 0.5f, Waketrail.Engine.Tweens.EaseType.Linear);
        Assert.Equal(SourceA, audio.CurrentPlayingType);
        Assert.Equal("mainBGM", audio.fadeA_audio.Clip!.Name);
        // The same call picks the source from the database entry: number 2 plays on an effect
        // source, number 3 on the UI source.
        audio.PlayOneShot(2);
        Assert.Equal("jump", audio.effect_audios![0].Clip!.Name);
        audio.PlayOneShot(3);
        Assert.Equal("click", audio.UI_audio!.Clip!.Name);
        // Outlasts the 0.5 second fade, which ends at a volume of 0.8 and not at 1.
        _t.Frames(40);
        Assert.Equal(0.8f, audio.fadeA_audio.Volume);
        Assert.DoesNotContain(_t.LogSink.Entries, e => e.Level == LogLevel.Error || e.Message.Contains("AudioClip", StringComparison.Ordinal));
    }

    [Fact]
    public void A_music_player_that_starts_by_itself_in_a_zone_opened_beside_the_boot_scene_is_heard()
    {
        // The zone file is changed below, so the test works on a copy. It is declared before the
        // world and therefore deleted after the world is disposed.
        using var content = new ShippedContentCopy();
        System.IO.File.AppendAllText(content.File("Scenes/Zone01.yaml"),
            "\n- name: Music\n  components:\n    - BGMSoundPlayer: {eventStartType: AUTOSTART, playType: PLAY, musicClip_Index1: 1}\n");
        using var t = new GameTestWorld(content.Root);
        t.EnterZone("Zone01");
        t.Frames(2);

        // Read only after the second world has booted, so that it is that world's manager.
        var audio = AudioManager.Instance!;
        Assert.DoesNotContain(t.LogSink.Entries, e => e.Message == "Plz check this PlayAudioSource");
        Assert.True(audio.IsPlaying());
        Assert.Equal("mainBGM", audio.fadeA_audio!.Clip!.Name);
        Assert.True(audio.fadeA_audio.IsPlaying);
    }
}
