using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Zones;

/// <summary>The old mill: the paddles its plates turn, the shaft that holds one paddle at a time, the straw door.</summary>
[Collection(nameof(GameStatics))]
public sealed class Zone04Tests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();
    private GameObject _player = null!;

    public void Dispose() => _t.Dispose();

    private void Enter() => _player = ZoneRig.Enter(_t, "Zone04");

    private void Seconds(float s) => _t.Frames((int)MathF.Ceiling(s * 60f));

    private static float Angle(string paddle) => ZoneRig.Degrees(GameObject.Find(paddle)!.Transform.Rotation);

    private static PuzzleTween Step(string path) => GameObject.Find(path)!.GetComponent<PuzzleTween>()!;

    [Fact]
    public void The_first_plate_lays_the_first_paddle_flat_over_the_trough_for_good()
    {
        Enter();
        Assert.Equal(90f, Angle("Paddle0"), 1);
        ZoneRig.Teleport(_player, 3.2f);
        Seconds(1.2f);
        Assert.Equal(0f, Angle("Paddle0"), 1);
        Seconds(5f);
        Assert.Equal(0f, Angle("Paddle0"), 1);
        Assert.Equal(PuzzleBase.State.End, Step("Paddle0Turn").puzzleState);
    }

    [Fact]
    public void Touched_the_straw_sleeper_burns_flies_to_the_star_point_and_the_fire_spreads_until_the_door_is_open()
    {
        Enter();
        var sleeper = GameObject.Find("StrawSleeper")!.GetComponent<NPC>()!;
        var bales = new[] { GameObject.Find("StrawBale1")!.GetComponent<NPC>()!, GameObject.Find("StrawBale2")!.GetComponent<NPC>()! };
        var star = CameraManager.Instance!.starPoint;
        Assert.NotNull(star);
        Assert.Equal("StarPoint", star.Name);

        ZoneRig.Teleport(_player, 14.6f);
        _t.World.Input.SetKey(Key.Right, true);
        for (int i = 0; i < 120 && sleeper.state == NPC.State.Default; i++) _t.Frames(1);
        _t.World.Input.SetKey(Key.Right, false);
        Assert.Equal(NPC.State.Burning, sleeper.state);

        Seconds(1.1f);   // a third of its burning time: at the star point, which rides with the camera
        Assert.True(Vector3.Distance(sleeper.Transform.Position, star.Position) < 0.3f, $"straw at {sleeper.Transform.Position}, star at {star.Position}");
        Seconds(2.5f);
        Assert.Equal(NPC.State.Ash, sleeper.state);
        Assert.False(sleeper.GameObject.ActiveSelf);
        // The bales behind caught the fire from the sleeper: the player never came near them.
        Assert.True(_player.Transform.Position.X < 15.5f);
        Assert.All(bales, b => Assert.Equal(NPC.State.Ash, b.state));

        _t.World.Input.SetKey(Key.Right, true);
        Seconds(1.5f);
        _t.World.Input.SetKey(Key.Right, false);
        Assert.True(_player.Transform.Position.X > 18.5f, $"player stopped at {_player.Transform.Position}");
    }

    [Fact]
    public void The_shaft_holds_one_paddle_at_a_time_and_both_turn_again_after_a_fall()
    {
        Enter();
        var glow = GameObject.Find("Shaft")!.Transform.Find("Glow")!.GameObject;
        var secondFlat = Step("Wheel/P2Flat");

        ZoneRig.Teleport(_player, 23.6f);   // the first plate
        Seconds(0.8f);
        Assert.Equal(0f, Angle("Paddle1"), 1);
        Assert.True(glow.ActiveSelf);
        Assert.True(secondFlat.isSleep);

        ZoneRig.Teleport(_player, 28.9f);   // onto the pier's plate while the shaft holds the first paddle
        Seconds(1f);
        Assert.Equal(90f, Angle("Paddle2"), 1);

        Seconds(2.5f);                     // the hold is over: the first paddle turns back up, the shaft is free
        Assert.Equal(90f, Angle("Paddle1"), 1);
        Assert.False(glow.ActiveSelf);
        Assert.False(secondFlat.isSleep);

        ZoneRig.Teleport(_player, 30.5f);  // off the plate and on again
        _t.Frames(5);
        ZoneRig.Teleport(_player, 28.9f);
        Seconds(0.8f);
        Assert.Equal(0f, Angle("Paddle2"), 1);
        Assert.Equal(90f, Angle("Paddle1"), 1);

        // A fall into the race comes back to check point 2, and the first plate works again.
        Seconds(4f);
        ZoneRig.Teleport(_player, 22.4f);  // check point 2
        _t.Frames(3);
        ZoneRig.Teleport(_player, 30f, y: -4.2f);
        _t.Frames(3);
        Assert.Equal(22.4f, _player.Transform.Position.X, 1);
        Assert.Equal(PuzzleBase.State.Ready, Step("Wheel/P1Flat").puzzleState);
        ZoneRig.Teleport(_player, 23.6f);
        Seconds(0.8f);
        Assert.Equal(0f, Angle("Paddle1"), 1);
    }

    [Fact]
    public void One_plate_sets_the_wheel_going_and_each_paddle_lies_flat_while_the_player_crosses_onto_the_next()
    {
        Enter();
        ZoneRig.Teleport(_player, 36.6f);
        Seconds(0.6f);
        Assert.Equal((0f, 90f), (Angle("Paddle3"), Angle("Paddle4")), new AngleComparer());
        Seconds(2.6f);   // the second comes down by itself, the first still flat beside it
        Assert.Equal((0f, 0f), (Angle("Paddle3"), Angle("Paddle4")), new AngleComparer());
        Seconds(1.6f);   // the first turns back up behind the player
        Assert.Equal((90f, 0f), (Angle("Paddle3"), Angle("Paddle4")), new AngleComparer());
        Seconds(2f);
        Assert.Equal((90f, 90f), (Angle("Paddle3"), Angle("Paddle4")), new AngleComparer());

        // Ready again for the next try, from the same plate.
        Assert.Equal(PuzzleBase.State.Ready, Step("WheelRun/P3Flat").puzzleState);
        Assert.False(Step("WheelRun/P3Flat").isSleep);
        ZoneRig.Teleport(_player, 35f);
        _t.Frames(3);
        ZoneRig.Teleport(_player, 36.6f);
        Seconds(0.6f);
        Assert.Equal(0f, Angle("Paddle3"), 1);
    }

    private sealed class AngleComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.5f && MathF.Abs(a.Item2 - b.Item2) < 0.5f;
        public int GetHashCode((float, float) v) => 0;
    }

    [Fact]
    public void The_lit_mill_door_leads_to_the_lantern_village_and_each_zone_plays_its_own_music()
    {
        Enter();
        _t.Frames(2);
        Assert.Equal("zone04BGM", AudioManager.Instance!.CurrentSound!.clipName);
        ZoneRig.Teleport(_player, 49.5f);
        for (int i = 0; i < 200 && QVMain.CurScene is not Zone05; i++) _t.Frames(1);
        Assert.IsType<Zone05>(QVMain.CurScene);
        _t.Frames(2);
        Assert.Equal("zone05BGM", AudioManager.Instance!.CurrentSound!.clipName);
    }
}
