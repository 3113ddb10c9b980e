/*
 * Runs the chain of FlowTest scenes that takes the place of the normal intro when
 * QVMain.CommandLineTestFlow is set. The flag is set before the boot scene opens, since the boot
 * picks the first scene. The tests follow the Enter and Exit lines in the log and compare them
 * with the children of TestScreens and with the Fade image.
 */
using QV;

namespace Waketrail.Game.Tests.Flow;

[Collection(nameof(GameStatics))]
public sealed class TestFlowTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();


    public void Dispose() => _t.Dispose();


    [Fact]
    public void TheChainShowsOneTestScreenAndGoesOnASecondAfterEachEnter()
    {
        QVMain.CommandLineTestFlow = true;
        Assert.NotNull(_t.World.Scenes.LoadSceneNow(QVMain.MainSceneName));
        int introEnter = _t.FrameWhenLogged($"QV.FlowTest_Intro{QVDebug.MainEventDebugLine}Enter", 30);
        var screens = GameObject.Find("TestScreens")!.Transform;
        Assert.Equal(new[] { true, false, false, false }, screens.Children.Select(c => c.GameObject.ActiveSelf));

        int introExit = _t.FrameWhenLogged($"QV.FlowTest_Intro{QVDebug.MainEventDebugLine}Exit", 120);
        // At 60 frames a second this allows 60 to 72 frames between Enter and Exit.
        Assert.InRange((introExit - introEnter) / 60f, 1f, 1.2f);
        _t.FrameWhenLogged($"QV.FlowTest_Title{QVDebug.MainEventDebugLine}Enter", 30);
        Assert.True(screens.GetChild(1).GameObject.ActiveSelf);
        _t.FrameWhenLogged($"QV.FlowTest_Level01{QVDebug.MainEventDebugLine}Enter", 120);
    }

    [Theory]
    [InlineData(null, "FlowTest_Intro", 0)]
    [InlineData(null, "FlowTest_Title", 1)]
    [InlineData("FlowTest_Direction", "FlowTest_Direction", 3)]
    public void EachTestScreenIsUncovered(string? openBeside, string screen, int index)
    {
        QVMain.CommandLineTestFlow = true;
        // A null openBeside boots into the intro, so the Title row waits through one step of the
        // chain; the last row opens its own scene directly.
        Assert.Null(QVBoot.Open(_t.World, QVMain.MainSceneName, openBeside, out _));
        var fade = GameObject.Find("Fade")!.GetComponent<Waketrail.Engine.Ui.Image>()!;
        Assert.Equal(1f, fade.Color.A);

        _t.FrameWhenLogged($"QV.{screen}{QVDebug.MainEventDebugLine}Enter", 150);
        _t.Frames(1);
        Assert.Equal(0f, fade.Color.A);
        // ActiveInHierarchy also fails when a parent is off, which ActiveSelf would not show.
        Assert.True(GameObject.Find("TestScreens")!.Transform.GetChild(index).GameObject.ActiveInHierarchy);
    }
}
