using QV;

namespace Waketrail.Game.Tests.Legacy;

[Collection(nameof(GameStatics))]
public sealed class ShippedLegacyMainTests : IDisposable
{
    private readonly LegacyRig _rig = new(ShippedContent.Root);
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_shipped_front_end_runs_alone_from_its_intro_into_the_first_zone_and_back()
    {
        _rig.Load("LegacyMain");
        _rig.Seconds(8.6f);
        Assert.Equal(Main.State.Title, Main.CurState);

        _rig.Tap();
        _rig.Seconds(2f);
        Assert.Equal(Main.State.Game, Main.CurState);
        Assert.Equal("Zone01", Main.CurScene?.Name);
        Assert.True(_rig.Find("/LegacyCanvas/ExitBtn").ActiveSelf);

        _rig.Find("/LegacyCanvas/ExitBtn").GetComponent<Waketrail.Engine.Ui.Button>()!.Click();
        _rig.Find("/LegacyCanvas/ExitMenu/exit").GetComponent<Waketrail.Engine.Ui.Button>()!.Click();
        _rig.Seconds(2.2f);
        Assert.Equal(Main.State.Title, Main.CurState);
        Assert.Null(_rig.World.Scenes.GetSceneByName("Zone01"));
        Assert.DoesNotContain(_rig.T.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
