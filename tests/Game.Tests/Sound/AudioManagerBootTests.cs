using QV;
using Waketrail.Engine.Logging;
using static AudioManager.MusicPlayingType;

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
        audio.PlayOneShot(2);
        Assert.Equal("jump", audio.effect_audios![0].Clip!.Name);
        audio.PlayOneShot(3);
        Assert.Equal("click", audio.UI_audio!.Clip!.Name);
        _t.Frames(40);
        Assert.Equal(0.8f, audio.fadeA_audio.Volume);
        Assert.DoesNotContain(_t.LogSink.Entries, e => e.Level == LogLevel.Error || e.Message.Contains("AudioClip", StringComparison.Ordinal));
    }
}
