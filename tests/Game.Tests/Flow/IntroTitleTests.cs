/*
 * Checks the intro's length, the title's rain and login lines, and which zone the title moves on
 * to. The constructor loads the boot scene, so each test starts with the flow about to run and can
 * use FrameWhenLogged to step to the moment it needs. Sending AnimEvent to the title's
 * AnimationHandler by hand starts the scene change without waiting for the animation.
 */
using QV;
using Waketrail.Engine.Particles;

namespace Waketrail.Game.Tests.Flow;

[Collection(nameof(GameStatics))]
public sealed class IntroTitleTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public IntroTitleTests()
    {
        Assert.NotNull(_t.World.Scenes.LoadSceneNow(QVMain.MainSceneName));
    }

    public void Dispose() => _t.Dispose();


    [Fact]
    public void TheIntroGoesToTheTitleAboutFiveSecondsAfterItsEnterWithTheIntroMusicPlaying()
    {
        int enter = _t.FrameWhenLogged($"QV.Intro{QVDebug.MainEventDebugLine}Enter", 30);
        int title = _t.FrameWhenLogged($"QV.Title{QVDebug.MonoEventDebugLine}OnCreate", 600);
        // Frames are turned into seconds at 60 a second: a gap of 330 frames is 5.5, inside the
        // range.
        float seconds = (title - enter) / 60f;
        Assert.InRange(seconds, 5.3f, 5.6f);
        var sound = SoundManager.instance!;
        var source = sound.GetComponentsInChildren<Waketrail.Engine.Audio.AudioSource>()
            .First(s => s.Clip?.Name == "introBGM");
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void TheTitleLogsItsLoginLinesAndGrowsTheRainToFourHundredWholeDrops()
    {
        _t.FrameWhenLogged($"QV.Title{QVDebug.MainEventDebugLine}Enter", 600);
        var lines = _t.InfoLines.ToList();
        int login = lines.IndexOf("login start");
        Assert.Equal("login end", lines[login + 1]);

        var rain = QVUI.GetUIEffect<ParticleSystem>("rain")!;
        Assert.True(rain.GameObject.ActiveSelf);
        Assert.InRange(rain.MaxParticles, 0, 10);
        // Starting at -1 lets a first count of 0 pass; after that, a single step down fails.
        int last = -1;
        // 1505 frames: 25 seconds at 60 a second, with five frames to spare.
        for (int i = 0; i < 25 * 60 + 5; i++)
        {
            _t.Frames(1);
            Assert.True(rain.MaxParticles >= last);
            last = rain.MaxParticles;
        }
        Assert.Equal(Title.MaxRainDrops, rain.MaxParticles);
    }

    [Fact]
    public void TheTitleAnimationsEventStartsOneSceneChangeAndUnregistersItself()
    {
        _t.FrameWhenLogged($"QV.Title{QVDebug.MainEventDebugLine}Enter", 600);
        var handler = QVUI.GetUI<AnimationHandler>("title_anim")!;
        handler.SendMessage("AnimEvent", 0);
        // The first event must have removed the listener, so this one finds nothing to call and
        // the loading line stays single.
        handler.SendMessage("AnimEvent", 0);
        Assert.Single(_t.InfoLines, l => l == "start loading Scene");
    }

    [Theory]
    [InlineData(0, "Zone01")]    // a first run
    [InlineData(1, "Zone01")]
    [InlineData(2, "Zone02")]    // a returning player goes on where they left off
    [InlineData(7, "Zone01")]    // no such zone: the first one
    [InlineData(0, "Zone01", 98)]
    public void The_title_enters_the_zone_of_the_stored_progress_when_it_is_shipped(int storedZone, string expected, int? instead = null)
    {
        // The last row stores 98 and not 0, because a given instead wins over storedZone.
        User.SetPlayData(instead ?? storedZone, 1);
        Assert.Equal(expected, Title.ResumeZone(_t.World));
    }

    [Fact]
    public void After_the_title_a_returning_player_is_in_the_stored_zone()
    {
        _t.FrameWhenLogged($"QV.Title{QVDebug.MainEventDebugLine}Enter", 600);
        // Set after the title's Enter and before the event, so Zone02 comes up only if the zone is
        // chosen from here on.
        User.SetPlayData(2, 0);   // as read from the store at start
        QVUI.GetUI<AnimationHandler>("title_anim")!.SendMessage("AnimEvent", 0);
        _t.FrameWhenLogged($"QV.Zone02{QVDebug.MainEventDebugLine}Enter", 600);
        Assert.Equal("Zone02", GameObject.FindWithTag("Player")!.Scene.Name);
    }
}
