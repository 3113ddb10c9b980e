/*
 * Checks the follower's AI input: how often its behaviour tree runs, how it steers toward the
 * player and when it teleports. The constructor puts an awake player at the origin, and Follower
 * adds a second character and returns it with its AIInput. Some tests call the steering methods
 * directly for exact numbers, while others let frames run so that the tree calls them on its half
 * second tick.
 */
using QV;
using Waketrail.Engine.AI;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Characters;

[Collection(nameof(GameStatics))]
public sealed class AIInputTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    private readonly Character _player;

    public AIInputTests() => _player = _rig.Make("P", isPlayer: true, sleeper: false, new Vector3(0, 0, 0));

    public void Dispose() => _rig.Dispose();

    private (Character Follower, AIInput Ai) Follower(Vector3 at, bool sleeper)
    {
        var f = _rig.Make("F", isPlayer: false, sleeper, at);
        return (f, (AIInput)f.CharacterInput!);
    }

    [Fact]
    public void The_tree_is_evaluated_every_tick_rate_and_the_remainder_is_dropped()
    {
        var (_, ai) = Follower(new Vector3(2, 0, 0), sleeper: false);
        var ticks = new List<int>();
        // Swaps the follower's tree for one that only notes the frame number, so the ticks are
        // measured without steering.
        ai.ai = BT.Root();
        ai.ai.OpenBranch(BT.Call(() => ticks.Add(Time.FrameCount)));
        int start = Time.FrameCount;
        _rig.Frames(91);
        // 0.5 s at 60 frames a second: the 30th frame reaches it (within rounding), and counting restarts from 0.
        Assert.Equal(3, ticks.Count);
        // Gaps of 30 or 31 frames leave room for rounding in the summed time. Three ticks then fit
        // into the 91 frames.
        Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.InRange(p.Second - p.First, 30, 31));
        Assert.InRange(ticks[0] - start, 30, 31);
    }

    [Fact]
    public void A_sleeping_follower_never_steers_nor_teleports()
    {
        // At 12 units an awake follower would be far enough to teleport, and 6 s holds about
        // twelve ticks, so only sleep explains the stillness.
        var (f, ai) = Follower(new Vector3(-12, 0, 0), sleeper: true);
        _rig.Seconds(6f);
        Assert.Equal(0f, ai.HorizontalMove);
        Assert.Equal(new Vector3(-12, 0, 0), f.Transform.Position);
    }

    [Theory]
    [InlineData(-1f, 2f)]     // squared distance 1 is not below 1: tracks, n.x + n.x × d
    [InlineData(-0.99f, 0f)]  // close enough: stops
    [InlineData(-3f, 4f)]     // behind the player (to its left): runs right
    [InlineData(3f, -4f)]
    public void Tracking_runs_toward_the_player_harder_with_distance(float offset, float move)
    {
        var (_, ai) = Follower(new Vector3(offset, 0, 0), sleeper: false);
        // A leftover value, so the row that stops shows that 0 was really written. At offset -3
        // the direction is 1 and the distance 3, giving 1 + 1 × 3 = 4.
        ai.HorizontalMove = 9f;
        ai.TrackPlayer();
        Assert.Equal(move, ai.HorizontalMove, 4);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(4f, false)]
    public void A_teleport_puts_a_far_follower_on_the_player_and_leaves_the_move(float behind, bool teleports)
    {
        _player.Transform.Position = new Vector3(3, 1, 0);
        var start = new Vector3(3 - behind, 1, 0);
        var (f, ai) = Follower(start, sleeper: false);
        ai.HorizontalMove = 2f;
        Assert.Equal(teleports, ai.NeedTeleport());
        // Called in both rows: at 4 units the method must itself decline to move the follower,
        // without the caller asking NeedTeleport first.
        ai.DoTeleportToPlayer();
        Assert.Equal(teleports ? _player.Transform.Position : start, f.Transform.Position);
        Assert.Equal(2f, ai.HorizontalMove);
    }

    [Fact]
    public void Once_awake_every_tick_either_tracks_or_teleports()
    {
        // Three units is too near for a teleport, so a tick that picks teleporting leaves the
        // follower and its move as they were.
        var (f, ai) = Follower(new Vector3(-3, 0, 0), sleeper: true);
        _rig.Seconds(1f);
        Assert.Equal(0f, ai.HorizontalMove);
        f.LateAwakeFromSleep();
        // Within a few ticks a tracking one comes (5 chances in 7 each): the follower then runs right.
        _rig.Seconds(3f);
        Assert.True(ai.HorizontalMove > 0f);
        Assert.DoesNotContain("Im Leaving the World!!!!", _rig.T.InfoLines);
    }

    [Fact]
    public void A_follower_without_a_brain_stands_still_with_an_error()
    {
        // Set-up is held back so that the ID can change first, because PreEnter looks the brain up
        // by that ID.
        var f = _rig.Make("Nobody", isPlayer: false, sleeper: false, setUp: false);
        f.characterID = "Nobody";
        f.PreEnter(null);
        // Long enough for two ticks, which must pass quietly with no tree to run.
        _rig.Seconds(1f);
        Assert.Equal(0f, f.CharacterInput!.HorizontalMove);
        Assert.Contains(_rig.T.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("DataAssets/AIBrain/Nobody"));
    }
}
