/*
 * Steps the shipped second zone frame by frame to check its wisp and its way back to Zone01. Each
 * test enters the zone, moves the player with Teleport to where something should react, then runs
 * frames until the result shows. xUnit builds the class anew for each test, so every test gets its
 * own world and Dispose ends it.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Exits;

[Collection(nameof(GameStatics))]
public sealed class Zone02Tests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public void Dispose() => _t.Dispose();

    private GameObject EnterZone(string zone)
    {
        _t.EnterZone(zone);
        return GameObject.FindWithTag("Player")!;
    }


    private void Teleport(GameObject player, float x)
    {
        // Without clearing the velocity, speed gathered before the jump would carry the player on
        // from x.
        player.Transform.Position = new Vector3(x, 0.62f, 0);
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    [Fact]
    public void The_wisp_waits_for_the_player_to_come_near_then_flies_to_the_player_and_bursts()
    {
        var player = EnterZone("Zone02");
        var wisp = GameObject.Find("Wisp")!;
        var home = wisp.Transform.Position;
        _t.Frames(60);
        Assert.Equal(home, wisp.Transform.Position);
        Assert.False(wisp.GetComponent<PuzzleEvent>()!.Triggered);

        Teleport(player, -2f);
        _t.Frames(2);
        Assert.True(wisp.GetComponent<PuzzleEvent>()!.Triggered);
        // The burst ends with the wisp inactive; 120 frames is only the limit, and the assert
        // after the loop decides.
        for (int i = 0; i < 120 && wisp.ActiveSelf; i++) _t.Frames(1);
        Assert.False(wisp.ActiveSelf);
        Assert.False(_t.LogSink.Contains(LogLevel.Error, "AwakeFromSleep"));
    }

    [Fact]
    public void The_exit_at_the_far_end_leads_back_to_Zone01()
    {
        var player = EnterZone("Zone02");
        Teleport(player, 14f);
        for (int i = 0; i < 120 && QVMain.CurScene is not Zone01; i++) _t.Frames(1);
        Assert.IsType<Zone01>(QVMain.CurScene);
        Assert.Null(_t.World.Scenes.GetSceneByName("Zone02"));
    }
}
