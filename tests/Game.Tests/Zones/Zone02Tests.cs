/*
 * Plays Zone02 through the ZonePlay helper: the sleeping arrival, the bells and mist walls that
 * open the way, and the exit arch. Most tests enter the zone, at its start or at a check point,
 * teleport the player to the place in question and then check the objects' active flags, colliders
 * and sprite opacity. A check point is recorded by reaching it, so teleporting onto one is also
 * how a test sets progress. Entering at a check point gives an awake player, which the bell tests
 * rely on.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Zones;

[Collection(nameof(GameStatics))]
public sealed class Zone02Tests : IDisposable
{
    private readonly ZonePlay _z = new();

    public void Dispose() => _z.Dispose();

    [Fact]
    public void The_player_wakes_in_the_orchard_only_when_the_wisp_reaches_it()
    {
        _z.Enter("Zone02");
        var wisp = ZonePlay.Find("Wisp");
        var home = wisp.Transform.Position;
        // With no input for two seconds nothing may move, so the waking that follows is due to the
        // key press.
        _z.Seconds(2f);
        Assert.True(_z.PlayerCharacter.IsSleeper());
        Assert.Equal(home, wisp.Transform.Position);

        _z.T.World.Input.SetKey(Key.Right, true);   // the sleeper stirs towards it, slowly
        // The event fires first and the player must still be asleep then; waking comes only when
        // the wisp has gone inactive.
        Assert.True(_z.Until(() => wisp.GetComponent<PuzzleEvent>()!.Triggered, 3f));
        Assert.True(_z.PlayerCharacter.IsSleeper());
        Assert.True(_z.Until(() => !wisp.ActiveSelf, 3f));
        _z.T.World.Input.SetKey(Key.Right, false);
        Assert.False(_z.PlayerCharacter.IsSleeper());
    }

    [Fact]
    public void Arriving_from_the_meadows_exit_the_player_is_asleep_at_the_orchards_spawn_point()
    {
        _z.Enter("Zone01");
        var exit = GameObject.Find("Exit")!.Transform.Position;
        _z.Teleport(exit.X - 0.3f, 0.62f);
        // The new scene can be current while the change is still running, so both conditions are
        // awaited before the player is looked up.
        Assert.True(_z.Until(() => QVMain.CurScene is Zone02 && !QVMain.IsChangingScene, 10f), $"in {QVMain.CurScene?.TypeName}");
        _z.T.Frames(3);
        // Looked up by tag only after the change, so that the player found is the one in the
        // orchard.
        var player = GameObject.FindWithTag("Player")!;
        Assert.Equal(ZonePlay.Find("SpawnPoint").Transform.Position.X, player.Transform.Position.X, 1);
        Assert.True(player.GetComponent<Waketrail.Game.Characters.Character>()!.IsSleeper());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_player_resumed_at_a_check_point_is_awake_already(int checkPoint)
    {
        _z.Enter("Zone02", checkPoint);
        _z.T.Frames(2);
        Assert.Equal(ZonePlay.Find("CheckPoint" + checkPoint).Transform.Position.X, _z.Player.Transform.Position.X, 1);
        Assert.False(_z.PlayerCharacter.IsSleeper());
    }

    [Theory]
    [InlineData(true, 4, false)]    // asleep: the arch lets no sleeper through
    [InlineData(false, 3, false)]   // awake, but check point 4 was not reached
    [InlineData(false, 4, true)]
    public void The_arch_lets_through_only_an_awake_player_past_check_point_4(bool asleep, int reached, bool leaves)
    {
        _z.Enter("Zone02");
        if (!asleep) _z.PlayerCharacter.AwakeFromSleep();
        // Standing on the check point stores its index but does not wake a sleeper, so the two
        // conditions can be set separately.
        _z.Teleport(ZonePlay.Find("CheckPoint" + reached).Transform.Position.X, 0.62f);
        Assert.Equal(reached, User.CurPlayData._triggerIndex);
        Assert.Equal(asleep, _z.PlayerCharacter.IsSleeper());

        var exit = ZonePlay.Find("Exit").Transform.Position;
        _z.Teleport(exit.X - 0.2f, 0.62f);
        // The result is not used, since in two of the three cases the scene must not change; those
        // wait out the full 3 seconds before the check.
        _z.Until(() => QVMain.CurScene is Zone03, 3f);
        Assert.Equal(leaves, QVMain.CurScene is Zone03);
        if (!leaves) Assert.IsType<Zone02>(QVMain.CurScene);
    }

    /// <summary>
    /// The flag is true for a tap and false for a bump, so each object is tried both ways.
    /// </summary>
    public static TheoryData<string, bool> Bells => new()
    {
        { "Bell1", true }, { "Bell1", false },
        { "Bell2", true }, { "Bell2", false },
        { "Bell3", true }, { "Bell3", false },
        { "MistWall", true }, { "MistWall", false },
    };

    /// <summary>Each glowing thing answers a click, or a player bumping into it (keys and gamepad have no pointer).</summary>
    [Theory]
    [MemberData(nameof(Bells))]
    public void A_tap_or_a_bump_opens_the_way_for_good(string what, bool byTap)
    {
        _z.Enter("Zone02", 3);   // awake, with the camera near the second drop
        var thing = ZonePlay.Find(what);
        var hit = thing.GetComponent<Collider2D>()!;
        // The collider's centre is what a tap has to hit, and it need not be the object's own
        // position.
        var target = hit.Bounds.Center;
        if (byTap)
        {
            // Stand near it, so the camera frames it as a player would see it.
            _z.Teleport(thing.Transform.Position.X - 1.5f, 0.62f, 60);
            _z.Tap(new Vector3(target.X, target.Y, 0));
        }
        else
        {
            // A bell is bumped from 0.9 below its centre, as it hangs over the player's path; the
            // mist wall is met at its own height.
            _z.Teleport(target.X, target.Y - (what == "MistWall" ? 0f : 0.9f));
        }
        _z.Seconds(0.5f);

        switch (what)
        {
            case "Bell1":
                Assert.False(ZonePlay.Find("Gate").ActiveSelf);
                break;
            case "Bell2":
                Assert.True(ZonePlay.Get<BoxCollider2D>("Bough").Enabled);
                Assert.Equal(1f, ZonePlay.Get<SpriteRenderer>("Bough").Color.A, 2);
                break;
            case "Bell3":
                Assert.True(ZonePlay.Find("Stone1").ActiveSelf);
                Assert.True(ZonePlay.Find("Stone2").ActiveSelf);
                break;
            case "MistWall":
                Assert.False(ZonePlay.Get<BoxCollider2D>("MistWall/Solid").Enabled);
                Assert.True(ZonePlay.Get<SpriteRenderer>("MistWall/Sprite").Color.A < 0.5f);
                break;
        }
        // The wall is left out because it fades through its Sprite child, already checked in the
        // switch.
        if (what != "MistWall") Assert.True(ZonePlay.Get<SpriteRenderer>(what).Color.A < 0.5f, "a rung bell dims");
        Assert.False(_z.T.LogSink.Contains(LogLevel.Error, ""));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_bell_is_deaf_until_the_second_mist_wall_has_faded(bool byTap)
    {
        _z.Enter("Zone02", 4);
        var bell = ZonePlay.Get<Collider2D>("Bell4").Bounds.Center;
        var bough = ZonePlay.Get<BoxCollider2D>("Bough2");
        var wall = ZonePlay.Find("MistWall2").Transform.Position.X;
        // Makes the same attempt by tap or bump each time, so the differing results before and
        // after the wall fades come from the wall alone.
        void Ring()
        {
            if (byTap)
            {
                // Well short of the wall, since a click also steers the player towards it a little.
                _z.Teleport(wall - 4f, 0.62f, 60);
                _z.Tap(new Vector3(bell.X, bell.Y, 0));
            }
            else
            {
                _z.Teleport(bell.X, bell.Y - 0.9f);
            }
            _z.Seconds(0.5f);
        }

        Ring();
        Assert.False(bough.Enabled);
        // An opacity below 0.3 is a bell not yet lit; it has to reach 1 once the wall has faded,
        // and only then does ringing it enable the bough.
        Assert.True(ZonePlay.Get<SpriteRenderer>("Bell4").Color.A < 0.3f, "a deaf bell stays dark");

        _z.Teleport(wall - 0.8f, 0.62f, 20);   // touching the wall
        Assert.False(ZonePlay.Get<BoxCollider2D>("MistWall2/Solid").Enabled);
        Assert.Equal(1f, ZonePlay.Get<SpriteRenderer>("Bell4").Color.A, 2);

        Ring();
        Assert.True(bough.Enabled);
    }

    [Fact]
    public void After_a_fall_into_the_second_drop_the_stones_are_still_there()
    {
        _z.Enter("Zone02", 3);
        var bell = ZonePlay.Find("Bell3").Transform.Position;
        // Bumps the bell from just below, which brings out the stones before the fall.
        _z.Teleport(bell.X, bell.Y - 1.05f);
        _z.Seconds(0.5f);
        Assert.True(ZonePlay.Find("Stone1").ActiveSelf);

        _z.Teleport(35.8f, -4.5f);   // into the drop
        // Being back at check point 3 proves that the drop did catch the player.
        Assert.Equal(ZonePlay.Find("CheckPoint3").Transform.Position.X, _z.Player.Transform.Position.X, 1);
        // Three more seconds give anything that might hide the stones after the return time to do
        // so.
        _z.Seconds(3f);
        Assert.True(ZonePlay.Find("Stone1").ActiveSelf);
        Assert.True(ZonePlay.Find("Stone2").ActiveSelf);
    }
}
