/*
 * Runs the shipped Zone01 and checks where the player comes back to after a fall and on entering
 * the zone. Tests move the player by Teleport, let physics run a few frames, and compare X with
 * that of the named scene object. A check point touched during play becomes the return point, and
 * one read from the store counts only if its zone number matches too.
 */
using QV;
using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Tests.Progress;

[Collection(nameof(GameStatics))]
public sealed class Zone01CheckPointTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public void Dispose() => _t.Dispose();

    private GameObject EnterZone(string zone)
    {
        _t.EnterZone(zone);
        return GameObject.FindWithTag("Player")!;
    }


    private void Teleport(GameObject player, Vector3 to)
    {
        player.Transform.Position = to;
        // Clears the speed gathered in a fall, which would otherwise carry the player on from the
        // new place during the frames below.
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        _t.Frames(5);
    }

    [Fact]
    public void Passing_the_lantern_saves_check_point_1_and_a_fall_afterwards_comes_back_there()
    {
        var player = EnterZone("Zone01");
        var spawn = GameObject.Find("SpawnPoint")!.Transform.Position;
        var checkPoint = GameObject.Find("CheckPoint")!.Transform.Position;

        Teleport(player, new Vector3(7.68f, -4f, 0));   // a fall before the check point: back at the spawn point
        Assert.Equal(spawn.X, player.Transform.Position.X, 1);

        Teleport(player, checkPoint);
        Assert.Equal(1, User.CurPlayData._zoneNumber);
        Assert.Equal(1, User.CurPlayData._triggerIndex);

        Teleport(player, new Vector3(7.68f, -4f, 0));
        Assert.Equal(checkPoint.X, player.Transform.Position.X, 1);

        _t.World.SetApplicationPause(true);
        Assert.Equal(1, _t.World.Preferences.GetInt(User.TRIGGERKEY));
        Assert.Equal(1, _t.World.Preferences.GetInt(User.LEVELKEY));
    }

    /// <summary>
    /// Index and zone must both match. With zone 2 and index 2 stored, Zone01 does have a
    /// CheckPoint2, yet the player has to start at SpawnPoint; with zone 1 and index 2 the same
    /// object is the right place.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "CheckPoint")]
    [InlineData(1, 2, "CheckPoint2")]
    [InlineData(1, 0, "SpawnPoint")]   // a first run: no check point numbered 0 in Zone01
    [InlineData(2, 2, "SpawnPoint")]   // check point 2 of Zone02 is none of Zone01's
    [InlineData(2, 1, "SpawnPoint")]
    public void Entering_Zone01_while_it_is_active_resumes_at_the_saved_check_point_of_this_zone_only(int savedZone, int savedIndex, string expectedAt)
    {
        // Stored before EnterZone, because entering the zone is what reads the progress and places
        // the player.
        _t.World.Preferences.SetInt(User.LEVELKEY, savedZone);
        _t.World.Preferences.SetInt(User.TRIGGERKEY, savedIndex);
        var player = EnterZone("Zone01");
        Assert.Equal(GameObject.Find(expectedAt)!.Transform.Position.X, player.Transform.Position.X, 1);
        // A stored zone other than this one is an ordinary case and must not raise the mismatch
        // warning.
        Assert.False(_t.LogSink.Contains(LogLevel.Warning, "ZoneNumber Not Matched!!!"));

        // A fall before any check point of this zone goes back to where the zone began.
        player.Transform.Position = new Vector3(7.68f, -4f, 0);
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        _t.Frames(5);
        Assert.Equal(GameObject.Find(expectedAt)!.Transform.Position.X, player.Transform.Position.X, 1);
    }
}
