/*
 * Plays the shipped game from its boot scene with a script as input and checks the whole way in
 * one run. The script is made the input source before the boot scene loads, so it is in place from
 * the first frame. Afterwards the log shows the scene order, and the world shows how far the
 * player walked and that the menu is open.
 */
using QV;

namespace Waketrail.Game.Tests.Flow;

[Collection(nameof(GameStatics))]
public sealed class FullFlowTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();


    public void Dispose() => _t.Dispose();

    [Fact]
    public void FromBootThroughIntroAndTitleIntoZone01WhereThePlayerWalksRightAndOpensTheMenu()
    {
        var script = File.ReadAllText(Path.Combine(ShippedContent.Root, "..", "tools", "scripts", "walk-right.txt"));
        Assert.True(ScriptedInput.TryParse(script, "walk-right.txt", out var input, out var error), error);
        _t.World.InputSource = input;
        Assert.NotNull(_t.World.Scenes.LoadSceneNow(QVMain.MainSceneName));
        for (int i = 0; i < 1200 && !_t.World.QuitRequested; i++) _t.Frames(1);

        // IndexOf gives -1 for a line that was not logged, and -1 would pass as an early entry in
        // the order check, so presence is asserted first.
        var order = new[] { "QV.Intro", "QV.Title", "QV.Zone01" }
            .Select(n => _t.InfoLines.ToList().IndexOf(n + QVDebug.MainEventDebugLine + "Enter")).ToArray();
        Assert.All(order, i => Assert.True(i >= 0));
        Assert.True(order[0] < order[1] && order[1] < order[2]);

        var player = GameObject.FindWithTag("Player")!;
        var spawn = GameObject.FindWithTag("SpawnPoint")!;
        Assert.True(player.Transform.Position.X > spawn.Transform.Position.X + 3f, $"player at {player.Transform.Position}");
        Assert.Equal("Zone01", player.Scene.Name);
        Assert.True(((SceneBase)QVMain.CurScene!).menu!.ActiveSelf);
        Assert.DoesNotContain(_t.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
