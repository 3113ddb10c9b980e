/*
 * Drives Zone03 headless and checks its mechanisms by where things end up: the crate that fills a
 * hole, the slab that ferries the player, the bridge and its rail, and the board that breaks. A
 * test enters the zone first, because ZonePlay has no player and no scene to search before that,
 * then sends keys, pointer moves or teleports and steps frames. Effects show only after frames
 * have run, so nearly all checks follow a fixed wait or a polled condition with a time limit.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Zones;

[Collection(nameof(GameStatics))]
public sealed class Zone03Tests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so a world is used by one run
    /// and ended by Dispose.
    /// </summary>
    private readonly ZonePlay _z = new();

    public void Dispose() => _z.Dispose();

    /// <summary>
    /// Looks the object up again on each call, so inside a polled condition it follows something
    /// that moves.
    /// </summary>
    private static Vector3 At(string path) => ZonePlay.Find(path).Transform.Position;

    [Fact]
    public void The_companion_comes_along_awake_and_a_second_one_sleeps_in_the_gallery()
    {
        _z.Enter("Zone03");
        _z.Seconds(3f);
        Assert.False(ZonePlay.Get<Waketrail.Game.Characters.Character>("Companion").IsSleeper());
        Assert.True(ZonePlay.Get<Waketrail.Game.Characters.Character>("Sleeper2").IsSleeper());

        // 0.62 is the height ZoneRig uses for the middle of a player standing on the floor.
        _z.Teleport(At("CheckPoint1").X, 0.62f);   // far ahead: the companion catches up
        Assert.True(_z.Until(() => MathF.Abs(At("Companion").X - _z.Player.Transform.Position.X) < 3f, 6f));
    }

    [Fact]
    public void Dragging_the_crate_under_the_zone_camera_moves_it_in_its_plane_and_letting_go_drops_it_into_the_hole()
    {
        _z.Enter("Zone03");
        _z.Seconds(1f);   // the camera settles
        var crate = ZonePlay.Find("Crate");
        var start = crate.Transform.Position;

        // PressAndMove leaves the pointer down, which is why IsDragging can be read before
        // Release.
        _z.PressAndMove(start, start + new Vector3(2.5f, 0.5f, 0));
        Assert.True(ZonePlay.Get<TriggerDrag>("Crate").IsDragging);
        Assert.Equal(start.X + 2.5f, crate.Transform.Position.X, 1);
        Assert.Equal(start.Y + 0.5f, crate.Transform.Position.Y, 1);
        // Z is held to three decimals and X and Y to one: the pointer may be slightly off after
        // projection, but the crate must not leave its plane.
        Assert.Equal(start.Z, crate.Transform.Position.Z, 3);

        _z.Release();
        _z.Seconds(1f);
        var slot = At("CrateSlide/Slot");
        Assert.Equal(slot.X, crate.Transform.Position.X, 2);
        Assert.Equal(slot.Y, crate.Transform.Position.Y, 2);
    }

    [Fact]
    public void Walking_into_the_crates_grip_side_slides_it_too_and_the_filled_hole_carries_the_player()
    {
        _z.Enter("Zone03");
        _z.Hold(Key.Right, 4f);
        Assert.Equal(At("CrateSlide/Slot").X, At("Crate").X, 2);
        // Being past the crate and still above 0.3, against 0.62 when standing, shows the player
        // crossed the filled hole instead of sinking into it.
        Assert.True(_z.Player.Transform.Position.X > At("Crate").X, $"player at {_z.Player.Transform.Position}");
        Assert.True(_z.Player.Transform.Position.Y > 0.3f, $"player at {_z.Player.Transform.Position}");
    }

    [Fact]
    public void The_slab_hops_the_player_over_and_comes_back_after_a_fall_so_the_next_try_rides_again()
    {
        // A stored check point makes Enter write zone 3, parsed from "Zone03", and trigger 1 to
        // the preferences before the zone loads.
        _z.Enter("Zone03", 1);
        var slab = ZonePlay.Find("Slab");
        var near = At("SlabStops/Near");
        var far = At("SlabStops/Far");
        var over = ZonePlay.Get<PuzzleTween>("SlabOver");

        _z.Teleport(At("SlabCall").X - 1f, 0.62f);
        _z.T.World.Input.SetKey(Key.Right, true);
        // InStep is awaited before Ready, because Until tests its condition before stepping and a
        // puzzle still Ready would end the second wait at once.
        Assert.True(_z.Until(() => over.puzzleState == PuzzleBase.State.InStep, 2f));
        _z.T.World.Input.SetKey(Key.Right, false);
        Assert.True(_z.Until(() => over.puzzleState == PuzzleBase.State.Ready, 6f));
        Assert.Equal(far.X, slab.Transform.Position.X, 1);
        // Precision 0 compares rounded whole units, since the player's exact spot on the slab may
        // vary.
        Assert.Equal(far.X, _z.Player.Transform.Position.X, 0);

        // Walking back off the slab's far end into the chasm, before check point 2.
        _z.T.World.Input.SetKey(Key.Left, true);
        // Going below 15 happens through the return to check point 1: no frame runs between this
        // wait and the check that finds the player there.
        Assert.True(_z.Until(() => _z.Player.Transform.Position.X < 15f, 4f));
        _z.T.World.Input.SetKey(Key.Left, false);
        Assert.Equal(At("CheckPoint1").X, _z.Player.Transform.Position.X, 1);
        Assert.True(_z.Until(() => MathF.Abs(slab.Transform.Position.X - near.X) < 0.01f, 4f), "the fall sent the slab back");
        _z.Seconds(0.5f);

        _z.T.World.Input.SetKey(Key.Right, true);
        // Allows 6 seconds instead of 2, as the player now walks from the check point and not from
        // one unit before SlabCall.
        Assert.True(_z.Until(() => over.puzzleState == PuzzleBase.State.InStep, 6f), "it carries again");
        _z.T.World.Input.SetKey(Key.Right, false);
        Assert.True(_z.Until(() => over.puzzleState == PuzzleBase.State.Ready, 6f));
        Assert.Equal(far.X, _z.Player.Transform.Position.X, 0);
    }

    /// <summary>
    /// "bump" is handled by the switch's default branch, so any other new word here would run as a
    /// bump too.
    /// </summary>
    public static TheoryData<string> BridgeWays => new() { "drag", "tap", "bump" };

    [Theory]
    [MemberData(nameof(BridgeWays))]
    public void The_bridge_comes_down_over_the_gap_and_the_rail_opens(string way)
    {
        _z.Enter("Zone03", 2);
        // 90 frames are 1.5 seconds, time for the camera to settle before the drag and the tap
        // project their points through it.
        _z.Teleport(At("Rail").X - 0.6f, 0.62f, 90);
        var bridge = ZonePlay.Find("Bridge");
        var lamp = ZonePlay.Get<Collider2D>("SignalLamp").Bounds.Center;
        switch (way)
        {
            case "drag":
                var grip = At("Bridge/Grip");
                _z.PressAndMove(grip, grip + new Vector3(0, -2f, 0));
                Assert.Equal(grip.Y - 2f, bridge.Transform.Position.Y, 1);   // the deck follows the pointer in its own plane
                _z.Release();
                break;
            case "tap":
                _z.Tap(new Vector3(lamp.X, lamp.Y, 0));
                break;
            default:
                _z.Teleport(lamp.X, lamp.Y - 1f);
                break;
        }
        _z.Seconds(1.5f);
        var slot = At("BridgeLower/Slot");
        Assert.Equal(slot.X, bridge.Transform.Position.X, 2);
        Assert.Equal(slot.Y, bridge.Transform.Position.Y, 2);
        // The rail can still be found once it is switched off, because ZonePlay.Find also returns
        // inactive objects.
        Assert.False(ZonePlay.Find("Rail").ActiveSelf);

        _z.Teleport(At("Rail").X + 1f, 0.62f);
        _z.Hold(Key.Right, 2f);
        Assert.True(_z.Player.Transform.Position.X > At("Ledge3").X - 3f, $"player at {_z.Player.Transform.Position}");
        Assert.True(_z.Player.Transform.Position.Y > 0.3f);
    }

    [Fact]
    public void The_rotten_board_cracks_twice_and_gives_way_at_the_third_stomp()
    {
        _z.Enter("Zone03", 3);
        var board = At("Board");
        (bool, bool, bool) Seen() => (ZonePlay.Find("Board/Crack1").ActiveSelf, ZonePlay.Find("Board/Crack2").ActiveSelf, ZonePlay.Find("Board").ActiveSelf);

        // Rows give Crack1, Crack2 and Board after each stomp. In the last row the cracks stay
        // true because ActiveSelf ignores the parent that was switched off.
        var expected = new[] { (true, false, true), (true, true, true), (true, true, false) };
        for (int stomp = 0; stomp < 3; stomp++)
        {
            // Lifting the player out again makes the next landing a new entry; staying on the
            // board would not give a second stomp.
            _z.Teleport(board.X, 2.5f, 20);   // above the board, out of its area
            Assert.True(_z.Until(() => _z.Player.Transform.Position.Y < 0.7f, 2f), "lands on the board");
            _z.Seconds(0.2f);
            Assert.Equal(expected[stomp], Seen());
        }
        Assert.True(_z.Until(() => _z.Player.Transform.Position.Y < -1.5f, 2f), "falls into the gallery");
    }
}
