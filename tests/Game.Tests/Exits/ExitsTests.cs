/*
 * Tests the objects a player meets on the way out of a zone: homing stars, exits and story areas.
 * The objects are built in code over a CharacterRig, then frames are run and positions, flags or
 * log entries are read. Flight tests use a player without a body and move its transform, while
 * touch tests give it a body and move that, so that the physics step reports the overlap. Exits
 * are judged by the refusal the scene loader logs, since no game is booted here.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Ui;
using Waketrail.Game.Characters;
using Waketrail.Game.Puzzles;
using Waketrail.Game.Tests.Characters;

namespace Waketrail.Game.Tests.Exits;

[Collection(nameof(GameStatics))]
public sealed class ExitsTests : IDisposable
{
    private readonly CharacterRig _rig = new();

    /// <summary>
    /// Without gravity a body stays where a test puts it until the test moves it.
    /// </summary>
    public ExitsTests() => _rig.World.Physics.Gravity = Vector2.Zero;

    public void Dispose() => _rig.Dispose();

    private float Time => (float)_rig.World.Time.GameTime;

    private Character Player(Vector3 at, bool sleeper = false, bool body = true)
    {
        var player = _rig.Make("Player", isPlayer: true, sleeper, at);
        if (body) CharacterRig.GiveBody(player, 0.3f);
        return player;
    }

    /// <summary>
    /// The collider is added only on request, so a star in the flight tests cannot be popped by
    /// touch and its landing place can be read.
    /// </summary>
    private static PuzzleEvent Event(Vector3 at, float range = 10f, PuzzleEvent.EventType kind = PuzzleEvent.EventType.HeadingToPlayer, bool touchable = false)
    {
        var go = new GameObject("Star");
        go.Transform.Position = at;
        if (touchable) go.AddComponent<CircleCollider2D>().IsTrigger = true;
        var e = go.AddComponent<PuzzleEvent>();
        e.DetectionRange = range;
        e.Kind = kind;
        return e;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// The range is 10 by default: at a distance of exactly 10 the star must stay put, at 9.9 it
    /// must fly.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]   // strictly nearer than the range
    [InlineData(9.9f, true)]
    public void A_homing_object_starts_only_inside_its_range_and_only_once(float distance, bool starts)
    {
        var player = Player(Vector3.Zero, body: false);
        var star = Event(new Vector3(distance, 0, 0));
        _rig.Frames(2);
        Assert.Equal(starts, star.Triggered);
        // Seventy frames are about 1.17 seconds, enough for a flight of the default length to
        // finish.
        _rig.Frames(70);
        Near(starts ? player.Transform.Position : new Vector3(distance, 0, 0), star.Transform.Position);
        if (!starts) return;

        player.Transform.Position = new Vector3(3, 0, 0);   // still in range, yet the flight is over for good
        _rig.Frames(70);
        Near(Vector3.Zero, star.Transform.Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void The_flight_takes_the_breaking_time_and_is_half_way_at_half_of_it(float breakingTime)
    {
        Player(Vector3.Zero, body: false);
        var star = Event(new Vector3(4, 2, 0));
        star.BreakingTime = breakingTime;
        _rig.Frames(1);
        Assert.True(star.Triggered);
        // The clock starts at the frame that triggered the flight. For a breaking time of 2.5 the
        // first loop runs to about 1.25 seconds, where a star going from (4, 2) to (0, 0) should
        // be near (2, 1); the tolerance of 0.1 allows for stopping on a whole frame.
        float start = Time;
        while (Time - start < breakingTime / 2f - 1e-4f) _rig.Frames(1);
        Near(new Vector3(2, 1, 0), star.Transform.Position, 0.1f);
        while (Time - start < breakingTime * 0.9f) _rig.Frames(1);
        // At nine tenths of the time an even flight from X 4 would have 0.4 left, so a star
        // already within 0.2 has arrived too early.
        Assert.True(star.Transform.Position.X > 0.2f, "landed before the breaking time");
        while (Time - start < breakingTime + 2 * GameTestWorld.Dt) _rig.Frames(1);
        Near(Vector3.Zero, star.Transform.Position);
    }

    [Fact]
    public void A_homing_object_lands_on_a_player_who_moves_during_the_flight()
    {
        var player = Player(Vector3.Zero, body: false);
        var star = Event(new Vector3(4, 2, 0));
        _rig.Frames(1);
        Assert.True(star.Triggered);
        float start = Time;
        while (Time - start < 1f + GameTestWorld.Dt)
        {
            // The player moves before the frame runs, 0.05 at a time. The star must therefore aim
            // at the current position, not the one seen at the start, and may trail by one such
            // step, which the 0.06 below allows.
            player.Transform.Position += new Vector3(0.05f, 0, 0);
            _rig.Frames(1);
        }
        Near(player.Transform.Position, star.Transform.Position, 0.06f);   // at most one frame's walk behind
        // A jump of 1 after landing tells a finished flight from one that still follows: the star
        // must stay at least 0.9 behind.
        player.Transform.Position += new Vector3(1, 0, 0);
        _rig.Frames(3);
        Assert.True(star.Transform.Position.X < player.Transform.Position.X - 0.9f);   // the flight has ended
    }

    [Theory]
    [InlineData(PuzzleEvent.EventType.None)]
    [InlineData(PuzzleEvent.EventType.HeadingToPlayer)]
    public void Touching_the_player_pops_the_object_and_wakes_the_player_whatever_its_kind(PuzzleEvent.EventType kind)
    {
        // Five units away with a range of 1, the player cannot set off even the homing kind, so
        // the crate is alone with the star during the first 30 frames.
        var player = Player(new Vector3(-5, 0, 0), sleeper: true);
        var star = Event(Vector3.Zero, range: 1f, kind, touchable: true);
        var other = new GameObject("Crate") { Tag = "Follower" };
        other.Transform.Position = Vector3.Zero;
        other.AddComponent<Rigidbody2D>();
        other.AddComponent<CircleCollider2D>().Radius = 0.3f;
        _rig.Frames(30);
        Assert.Equal(Vector3.Zero, star.Transform.Position);   // out of range, or not homing at all
        Assert.True(star.GameObject.ActiveSelf);   // anything else touching it is ignored

        // The body is moved, not the transform, and now overlaps the star, which must switch
        // itself off and wake the sleeper within three frames.
        player.RigidBody!.Position = new Vector2(0.1f, 0);
        _rig.Frames(3);
        Assert.False(star.GameObject.ActiveSelf);
        Assert.False(player.IsSleeper());
    }

    private static EndTrriger Exit(Vector3 at, string next, bool isSleeper = false, int checkPointID = 0)
    {
        var go = new GameObject("Exit");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1, 3);
        var exit = go.AddComponent<EndTrriger>();
        exit._nextSceneName = next;
        exit._isSleeper = isSleeper;
        exit._checkPointID = checkPointID;
        return exit;
    }

    // Without a booted game the scene loader refuses by name: that refusal is the sign the exit opened.
    private bool Opened(string next) =>
        _rig.T.LogSink.Contains(LogLevel.Error, $"Scene change to \"{next}\" refused: the game has not booted.");

    /// <summary>
    /// The exit opens when its sleeper flag equals the player's and the check point condition
    /// holds. With exit check point 3, a saved index of 3 opens it and 2 does not; an exit value of
    /// 0, or having no current level, drops that condition.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0, true, true)]
    [InlineData(false, true, 0, 0, true, false)]    // a player still asleep does not pass an exit for the awake
    [InlineData(true, true, 0, 0, true, true)]
    [InlineData(true, false, 0, 0, true, false)]
    [InlineData(false, false, 3, 3, true, true)]
    [InlineData(false, false, 3, 2, true, false)]   // not yet at check point 3
    [InlineData(false, false, 0, 2, true, true)]    // no check-point condition
    [InlineData(false, false, 3, 2, false, true)]   // without a current level the condition is skipped
    public void An_exit_opens_for_the_player_in_the_right_sleep_state_at_the_right_check_point(
        bool exitIsSleeper, bool playerIsSleeper, int checkPointID, int savedIndex, bool withLevel, bool opens)
    {
        if (withLevel)
        {
            // The level object has to be in the scene before Init looks for it; without this block
            // there is no current level.
            new GameObject(LevelManager.LevelPath).AddComponent<Level>();
            LevelManager.Init(_rig.World.Scenes.ActiveScene);
        }
        User.SetPlayData(1, savedIndex);
        Exit(new Vector3(5, 0, 0), "Zone02", exitIsSleeper, checkPointID);
        var player = Player(Vector3.Zero, playerIsSleeper);
        _rig.Frames(2);
        // Guards the final check: the refusal must come from entering the area, not from the
        // set-up.
        Assert.False(Opened("Zone02"));

        player.RigidBody!.Position = new Vector2(5, 0);
        _rig.Frames(3);
        Assert.Equal(opens, Opened("Zone02"));
    }

    [Fact]
    public void An_exit_ignores_everything_but_the_player()
    {
        Exit(Vector3.Zero, "Zone02");
        // Both objects start inside the exit: the follower is a character but not the player, and
        // the crate has the player's tag but no Character component.
        var follower = _rig.Make("Follower", isPlayer: false, sleeper: false, new Vector3(0, 0, 0));
        CharacterRig.GiveBody(follower);
        var crate = new GameObject("Crate") { Tag = "Player" };   // tagged, but no character
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<CircleCollider2D>();
        _rig.Frames(3);
        Assert.False(Opened("Zone02"));
    }

    [Fact]
    public void A_story_label_shows_while_the_player_stands_in_its_area_every_time()
    {
        var label = new GameObject("Label").AddComponent<Text>();
        var area = new GameObject("Story");
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        area.AddComponent<StoryTeller>().Displayer = label;
        var player = Player(new Vector3(-5, 0, 0));
        var follower = _rig.Make("Follower", isPlayer: false, sleeper: false, new Vector3(-8, 0, 0));
        CharacterRig.GiveBody(follower);
        _rig.Frames(2);
        Assert.False(label.Enabled);   // hidden before the first frame

        // The follower goes in first and alone, then leaves again, so that the label's later
        // changes can only come from the player.
        follower.rigidbody!.Position = Vector2.Zero;
        _rig.Frames(3);
        Assert.False(label.Enabled);
        follower.rigidbody.Position = new Vector2(-8, 0);
        // The second round shows that the label comes back on a new visit and is not used up by
        // the first.
        for (int round = 0; round < 2; round++)
        {
            player.RigidBody!.Position = Vector2.Zero;
            _rig.Frames(3);
            Assert.True(label.Enabled);
            player.RigidBody.Position = new Vector2(-5, 0);
            _rig.Frames(3);
            Assert.False(label.Enabled);
        }
    }
}
