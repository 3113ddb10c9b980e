/*
 * Plays Zone01 from the shipped content: the ferry ride, the exit to Zone02 and the signpost's
 * story line. Tests enter the zone, place the characters by hand, then hold the Right key or let
 * time run and read the puzzle's state and the positions. The waits follow the ferry's own timing,
 * so a change to its speed, delay or route in the content means new numbers here.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Exits;

[Collection(nameof(GameStatics))]
public sealed class Zone01FerryAndExitTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public void Dispose() => _t.Dispose();

    private GameObject EnterZone(string zone)
    {
        _t.EnterZone(zone);
        return GameObject.FindWithTag("Player")!;
    }


    /// <summary>
    /// Rounds up to whole frames at 60 a second, so 0.5 gives 30 frames.
    /// </summary>
    private void Seconds(float s) => _t.Frames((int)MathF.Ceiling(s * 60f));

    [Fact]
    public void The_ferry_carries_the_player_over_the_wide_pit_and_the_exit_beyond_leads_to_Zone02()
    {
        var player = EnterZone("Zone01");
        var body = player.GetComponent<Rigidbody2D>()!;
        var ferry = GameObject.Find("Ferry")!;
        var step = GameObject.Find("FerryStep")!.GetComponent<PuzzleTween>()!;
        player.Transform.Position = new Vector3(30.5f, 0.62f, 0);   // at check point 2, short of the ferry's call
        // Clears any speed left from before the move, so the player starts at rest at the new
        // place.
        body.Velocity = Vector2.Zero;
        Seconds(0.5f);
        Assert.Equal(2, User.CurPlayData._triggerIndex);

        _t.World.Input.SetKey(Key.Right, true);
        Seconds(0.5f);
        _t.World.Input.SetKey(Key.Right, false);
        // Half a second of walking must be enough to reach the step and start it; from here the
        // ride goes on without input.
        Assert.Equal(PuzzleBase.State.InStep, step.puzzleState);

        Seconds(2.6f);   // on board, the ferry about to leave
        Assert.InRange(player.Transform.Position.X, 34.4f, 35f);
        Seconds(3f);     // across
        // The step is Ready again after the crossing but still asleep, so both flags are checked.
        Assert.Equal(PuzzleBase.State.Ready, step.puzzleState);
        Assert.True(step.isSleep);   // until the ferry is back
        Assert.Equal(39.6f, ferry.Transform.Position.X, 1);
        Assert.False(body.IsKinematic);
        Seconds(1f);     // standing on the deck, not falling through it
        // With no decimals both sides are rounded: 39.6 becomes 40, so the player may stand
        // anywhere from about 39.5 to 40.5, while the ferry above must match to one decimal.
        Assert.Equal(39.6f, player.Transform.Position.X, 0);
        Assert.InRange(player.Transform.Position.Y, 0.3f, 1f);

        _t.World.Input.SetKey(Key.Right, true);
        // The loop stops at the scene change and gives up after 400 frames, under seven seconds,
        // so a closed exit fails the test instead of hanging it.
        for (int i = 0; i < 400 && QVMain.CurScene is not Zone02; i++) _t.Frames(1);
        _t.World.Input.SetKey(Key.Right, false);
        Assert.IsType<Zone02>(QVMain.CurScene);
        // The old zone must be unloaded, and the player found below must belong to the new scene
        // rather than be left over from Zone01.
        Assert.Null(_t.World.Scenes.GetSceneByName("Zone01"));
        Assert.Equal("Zone02", GameObject.FindWithTag("Player")!.Scene.Name);
    }

    [Fact]
    public void The_signposts_story_line_shows_only_while_the_player_stands_by_it()
    {
        var player = EnterZone("Zone01");
        var label = GameObject.Find("StoryCanvas")!.Transform.Find("story")!.GameObject.GetComponent<Waketrail.Engine.Ui.Text>()!;
        Assert.False(label.Enabled);
        // The player stands at the sign, leaves to the left, returns, and leaves to the right,
        // which covers both sides and a second showing.
        foreach (var (x, shown) in new[] { (-4f, true), (-8f, false), (-4f, true), (0f, false) })
        {
            player.Transform.Position = new Vector3(x, 0.62f, 0);
            player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
            _t.Frames(5);
            Assert.Equal(shown, label.Enabled);
        }
    }

    [Fact]
    public void An_awake_companion_rides_the_ferry_with_the_player()
    {
        var player = EnterZone("Zone01");
        // The companion either carries the Follower tag itself or is the parent of an object
        // tagged Sleeper, so both forms are tried.
        var companion = GameObject.FindWithTag("Follower") ?? GameObject.FindWithTag("Sleeper")?.Transform.Parent?.GameObject;
        Assert.NotNull(companion);
        var character = companion.GetComponent<Waketrail.Game.Characters.Character>()!;
        character.AwakeFromSleep();
        // Waking takes time; the companion must be awake before it is placed, or it would not come
        // along.
        Seconds(2.5f);
        Assert.False(character.IsSleeper());

        foreach (var go in new[] { player, companion })
        {
            // The companion starts one unit behind the player, on the same side of the pit.
            go.Transform.Position = new Vector3(go == player ? 30.5f : 29.5f, 0.62f, 0);
            go.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        }
        Seconds(1f);
        _t.World.Input.SetKey(Key.Right, true);
        Seconds(0.5f);
        _t.World.Input.SetKey(Key.Right, false);
        // While the ferry carries it the companion's body is kinematic; after the ride it must be
        // dynamic again.
        Assert.True(companion.GetComponent<Rigidbody2D>()!.IsKinematic);
        Seconds(6f);
        Assert.Equal(PuzzleBase.State.Ready, GameObject.Find("FerryStep")!.GetComponent<PuzzleTween>()!.puzzleState);
        Assert.False(companion.GetComponent<Rigidbody2D>()!.IsKinematic);
        Assert.True(companion.Transform.Position.X > 38f, $"companion at {companion.Transform.Position}");
        // Beyond X 38 it has crossed, and above 0.2 it is standing and has not dropped into the
        // pit.
        Assert.True(companion.Transform.Position.Y > 0.2f, $"companion at {companion.Transform.Position}");
    }
}
