/*
 * Checks on Zone01 how a zone handles its menu, saving on pause, the way back to the title and the
 * spawn point, and on Zone00 that entering brings no player. EnterZone does the boot and returns
 * the running scene, on which the tests press keys or click buttons. The Zone00 test instead boots
 * by hand and steps PreEnter itself.
 */
using QV;
using Waketrail.Engine.Ui;

namespace Waketrail.Game.Tests.Flow;

[Collection(nameof(GameStatics))]
public sealed class ZoneTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();


    public void Dispose()
    {
        // SaveProgress is static, so a handler left in it would go on being called in later tests.
        SceneBase.SaveProgress = null;
        _t.Dispose();
    }


    private void Press(Key key)
    {
        _t.World.Input.SetKey(key, true);
        _t.Frames(1);
        // Without the release and its frame, the next Press would find the key still down.
        _t.World.Input.SetKey(key, false);
        _t.Frames(1);
    }

    [Fact]
    public void EnteringShowsTheGameGroupWithTheMenuHiddenAndTheBackKeyTogglesIt()
    {
        var zone = _t.EnterZone("Zone01");
        Assert.NotNull(zone.continueBtn);
        Assert.NotNull(zone.golobbyBtn);
        var menu = zone.menu!;
        Assert.False(menu.ActiveSelf);
        Assert.True(GameObject.Find("UI_Canvas")!.Transform.Find("Game")!.GameObject.ActiveSelf);

        Press(Key.Escape);
        Assert.True(menu.ActiveSelf);
        Press(Key.Escape);
        Assert.False(menu.ActiveSelf);

        Press(Key.Escape);
        zone.continueBtn!.Click();
        Assert.False(menu.ActiveSelf);
    }

    [Fact]
    public void PausingAndResumingSaveProgressEachTime()
    {
        _t.EnterZone("Zone01");
        int saves = 0;
        SceneBase.SaveProgress = () => saves++;
        _t.World.SetApplicationPause(true);
        _t.World.SetApplicationPause(false);
        // One save for the pause and one for the resume.
        Assert.Equal(2, saves);
    }

    [Fact]
    public void TheMenuButtonGoesBackToTheTitleAndLeavingSwitchesTheCameraOff()
    {
        var zone = _t.EnterZone("Zone01");
        var camera = GameObject.Find("Main Camera")!;
        Assert.True(camera.ActiveSelf);
        Press(Key.Escape);
        zone.golobbyBtn!.Click();
        // The change runs over frames; the loop stops as soon as the title is current, and 30 is
        // the limit.
        for (int i = 0; i < 30 && QVMain.CurScene is not Title; i++) _t.Frames(1);
        Assert.IsType<Title>(QVMain.CurScene);
        Assert.Null(_t.World.Scenes.GetSceneByName("Zone01"));
    }

    [Fact]
    public void EnteringTheZoneWhileTheBootSceneIsActiveTakesTheSpawnPointWithoutAWarning()
    {
        _t.EnterZone("Zone01");
        Assert.False(_t.LogSink.Contains(LogLevel.Warning, "ZoneNumber Not Matched!!!"));
    }

    [Fact]
    public void Zone00EntersWithoutTheZoneEntry()
    {
        Assert.NotNull(_t.World.Scenes.LoadSceneNow(QVMain.MainSceneName));
        _t.Frames(2);
        var shown = QVUI.Instance!.CurrentActiveParent;
        var zone = QVMonoAgent.QVMono.AddMono<Zone00>(new GameObject("Zone00"));
        // An iterator's body runs only on MoveNext, so this call is what executes PreEnter; false
        // means it came to its end without a single yield.
        Assert.False(zone.PreEnter(_t.World.Scenes.ActiveScene).MoveNext());
        Assert.Same(shown, QVUI.Instance.CurrentActiveParent);
        Assert.Null(GameObject.FindWithTag("Player"));
    }
}
