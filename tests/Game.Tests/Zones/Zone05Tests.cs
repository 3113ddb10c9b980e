using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Zones;

/// <summary>The lantern village: lanterns carried in the hands to their posts, the boat, the footbridge, the archway.</summary>
[Collection(nameof(GameStatics))]
public sealed class Zone05Tests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();
    private GameObject _player = null!;

    public void Dispose() => _t.Dispose();

    private void Enter() => _player = ZoneRig.Enter(_t, "Zone05");

    private void Seconds(float s) => _t.Frames((int)MathF.Ceiling(s * 60f));

    private void At(float x, float y = 0.62f)
    {
        ZoneRig.Teleport(_player, x, y);
        _t.Frames(4);
    }

    private Transform Hands => _player.Transform.Find("PlayerPick")!;

    private static Transform Find(string path) => GameObject.Find(path)!.Transform;

    // The archway asks for the ending: loaded when it is shipped, refused by name while it is not.
    private bool ExitOpened() =>
        QVMain.IsChangingScene || QVMain.CurScene is Zone99 || _t.LogSink.Contains(LogLevel.Error, "\"Zone99\"");

    [Fact]
    public void The_first_lantern_rides_in_the_players_hands_to_its_post_and_the_gate_opens()
    {
        Enter();
        var lantern = GameObject.Find("LanternA")!.Transform;
        var door = Find("GateA").Find("door")!.GameObject;

        At(7.3f);   // at the post with empty hands: nothing to hang
        Seconds(1f);
        Assert.True(door.ActiveSelf);

        At(2.4f);
        Seconds(0.6f);
        Assert.Same(Hands, lantern.Parent);
        At(5f);     // the hands move; the lantern goes with them
        Assert.True(Vector3.Distance(Hands.Position, lantern.Position) < 0.05f, $"hands {Hands.Position}, lantern {lantern.Position}");

        At(7.3f);
        Seconds(0.8f);
        Assert.NotSame(Hands, lantern.Parent);
        var hook = Find("PostA").Find("Hook")!;
        Assert.True(Vector2.Distance(new Vector2(hook.Position.X, hook.Position.Y), new Vector2(lantern.Position.X, lantern.Position.Y)) < 0.05f);
        Seconds(0.2f);
        Assert.False(door.ActiveSelf);
        Assert.True(Find("PostA").Find("Glow")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_high_lantern_drops_into_the_hands_on_the_third_bump_from_the_pushed_crate()
    {
        Enter();
        var lantern = GameObject.Find("LanternB")!.Transform;
        var pick = GameObject.Find("PickB")!.GetComponent<PuzzleTween>()!;

        At(28.7f);   // walking into the crate pushes it under the lantern
        _t.World.Input.SetKey(Key.Right, true);
        Seconds(0.3f);
        _t.World.Input.SetKey(Key.Right, false);
        Seconds(1f);
        Assert.Equal(32.6f, GameObject.Find("Crate")!.Transform.Position.X, 1);

        var animator = _player.GetComponent<Waketrail.Engine.Animation.Animator>()!;
        Assert.False(animator.GetBool("IsHang"));
        At(32.6f, 1.62f);
        Assert.True(animator.GetBool("IsHang"));   // on the crate under the lantern the player reaches up
        for (int bump = 1; bump <= 3; bump++)
        {
            Assert.Equal(PuzzleBase.State.Ready, pick.puzzleState);
            Assert.Null(lantern.Parent);
            _t.World.Input.SetKey(Key.Space, true);
            _t.Frames(3);
            _t.World.Input.SetKey(Key.Space, false);
            Seconds(1.6f);
            Assert.InRange(_player.Transform.Position.Y, 1.55f, 1.7f);   // back on the crate
        }
        Assert.Same(Hands, lantern.Parent);
        Assert.True(Vector3.Distance(Hands.Position, lantern.Position) < 0.05f);
    }

    [Fact]
    public void The_archway_opens_only_at_check_point_3_which_only_the_hung_lantern_saves()
    {
        Enter();
        At(27f);
        Assert.Equal(2, User.CurPlayData._triggerIndex);
        At(46.4f);   // dark archway, check point 2
        Seconds(1f);
        Assert.False(ExitOpened());

        for (int bump = 0; bump < 3; bump++)
        {
            At(32.6f, 3.4f);   // the player's head in the lantern's reach
            At(36f, 0.62f);
        }
        Seconds(0.6f);
        Assert.Same(Hands, GameObject.Find("LanternB")!.Transform.Parent);

        At(41.9f);
        Seconds(1f);
        Assert.Equal(3, User.CurPlayData._triggerIndex);
        Assert.True(Find("Exit").Find("lit")!.GameObject.ActiveSelf);

        At(27f);     // walking back past check point 2 does not undo check point 3
        Assert.Equal(3, User.CurPlayData._triggerIndex);
        Assert.False(ExitOpened());
        At(46.4f);
        Seconds(0.5f);
        Assert.True(ExitOpened());
    }

    [Fact]
    public void The_boat_carries_the_player_over_the_canal_and_comes_back_empty_for_the_next_crossing()
    {
        Enter();
        var boat = GameObject.Find("Boat")!.Transform;
        var go = GameObject.Find("BoatGo")!.GetComponent<PuzzleTween>()!;
        At(17.2f);
        Seconds(3.5f);
        Assert.Equal(24.2f, _player.Transform.Position.X, 0);
        Assert.Equal(24.2f, boat.Position.X, 1);
        Assert.False(_player.GetComponent<Rigidbody2D>()!.IsKinematic);

        At(26.5f);   // ashore; the boat waits, then hops back
        Assert.True(go.isSleep);
        Seconds(5f);
        Assert.Equal(19.3f, boat.Position.X, 1);
        Assert.False(go.isSleep);
        Assert.Equal(PuzzleBase.State.Ready, go.puzzleState);
    }

    [Theory]
    [InlineData(34f)]     // the plate before the footbridge
    [InlineData(39.6f)]   // the plate behind it, for the way back
    public void Either_plate_lays_the_footbridge_flat_for_a_while_and_it_turns_up_again(float plate)
    {
        Enter();
        var bridge = GameObject.Find("Bridge")!.Transform;
        At(plate);
        Seconds(0.6f);
        Assert.Equal(0f, ZoneRig.Degrees(bridge.Rotation), 1);
        Seconds(3.6f);
        Assert.Equal(90f, ZoneRig.Degrees(bridge.Rotation), 1);
        Seconds(3.2f);
        Assert.Equal(PuzzleBase.State.Ready, GameObject.Find("BridgeTurn")!.GetComponent<PuzzleTween>()!.puzzleState);
    }
}
