using QV;
using Waketrail.Engine.Content;

namespace Waketrail.Game.Tests.Flow;

[Collection(nameof(GameStatics))]
public sealed class TestFlowTests : IDisposable
{
    private readonly GameTestWorld _t = new(ShippedContent.Root);

    public TestFlowTests()
    {
        ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        QV.GameStatics.Reset();
    }

    public void Dispose() => _t.Dispose();

    private int FrameOf(string line, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (_t.InfoLines.Contains(line)) return _t.World.Time.FrameCount;
            _t.Frames(1);
        }
        throw new Xunit.Sdk.XunitException($"\"{line}\" not logged within {maxFrames} frames");
    }

    [Fact]
    public void TheChainShowsOneTestScreenAndGoesOnASecondAfterEachEnter()
    {
        QVMain.CommandLineTestFlow = true;
        Assert.NotNull(_t.World.Scenes.LoadSceneNow(QVMain.MainSceneName));
        int introEnter = FrameOf($"QV.FlowTest_Intro{QVDebug.MainEventDebugLine}Enter", 30);
        var screens = GameObject.Find("TestScreens")!.Transform;
        Assert.Equal(new[] { true, false, false, false }, screens.Children.Select(c => c.GameObject.ActiveSelf));

        int introExit = FrameOf($"QV.FlowTest_Intro{QVDebug.MainEventDebugLine}Exit", 120);
        Assert.InRange((introExit - introEnter) / 60f, 1f, 1.2f);
        FrameOf($"QV.FlowTest_Title{QVDebug.MainEventDebugLine}Enter", 30);
        Assert.True(screens.GetChild(1).GameObject.ActiveSelf);
        FrameOf($"QV.FlowTest_Level01{QVDebug.MainEventDebugLine}Enter", 120);
    }
}
