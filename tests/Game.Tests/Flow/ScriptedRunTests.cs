/*
 * Checks that a scripted key reaches the player whether it goes down on frame 0, 1 or 30. The
 * script is set as the input source before any scene is loaded, so no frame runs without it.
 */
using QV;

namespace Waketrail.Game.Tests.Flow;

/// <summary>Scripted input from the very first frame, as the command line plays it with --scene.</summary>
[Collection(nameof(GameStatics))]
public sealed class ScriptedRunTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    public void A_key_pressed_at_any_frame_of_a_script_steers_the_player(int frame)
    {
        Assert.True(ScriptedInput.TryParse($"{frame} key down Right\n", "walk.txt", out var script, out var error), error);
        _t.World.InputSource = script;
        // The zone is loaded before the boot scene, which then enters the zone already there in
        // place of the intro.
        Assert.NotNull(_t.World.Scenes.LoadSceneNow("Zone01"));
        Assert.NotNull(_t.World.Scenes.LoadSceneNow(QVMain.MainSceneName));
        _t.Frames(150);
        var player = GameObject.FindWithTag("Player")!;
        var spawn = GameObject.FindWithTag("SpawnPoint")!;
        Assert.True(player.Transform.Position.X > spawn.Transform.Position.X + 3f, $"player at {player.Transform.Position}");
    }
}
