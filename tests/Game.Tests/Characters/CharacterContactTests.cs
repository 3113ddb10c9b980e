/*
 * Checks what happens when characters touch tagged areas: a dead zone returns the player to the
 * spawn point, and a sleeper area wakes the sleeping character it hangs under. Tests give one
 * character a body, put it in an area and step time past the two second wake delay. The state, the
 * animator flags and the position then show who reacted.
 */
using QV;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Characters;

[Collection(nameof(GameStatics))]
public sealed class CharacterContactTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_zone_puts_only_the_player_back_at_the_spawn_point(bool isPlayer)
    {
        // When a follower falls in, a separate player waits far away, so the test can also show
        // that the player is not sent back in its place.
        var player = isPlayer ? null : _rig.Make("P", isPlayer: true, sleeper: false, new Vector3(-20, 0, 0));
        var c = _rig.Make("C", isPlayer, sleeper: false, new Vector3(10, -5, 0));
        CharacterRig.GiveBody(c);
        _rig.Characters.spawnPoint = new Vector3(2, 3, 0);
        // The area is centred on the character, so contact is there from the first step.
        CharacterRig.Area("Pit", Character.DeadZoneTag, new Vector3(10, -5, 0), radius: 2f);

        _rig.Frames(3);

        var expected = isPlayer ? new Vector3(2, 3, 0) : new Vector3(10, -5, 0);
        Assert.Equal(expected, c.Transform.Position);
        if (player is not null) Assert.Equal(new Vector3(-20, 0, 0), player.Transform.Position);
    }

    [Fact]
    public void An_awake_player_walking_into_a_sleeper_area_shares_and_the_follower_wakes_two_seconds_later()
    {
        var follower = _rig.Make("F", isPlayer: false, sleeper: true, new Vector3(5, 0, 0));
        // The area is a child of the follower, and that parent link tells the contact whom to
        // wake.
        var area = CharacterRig.Area("Sleeper", Character.SleeperTag, new Vector3(5, 0, 0), follower.Transform);
        var player = _rig.Make("P", isPlayer: true, sleeper: false, new Vector3(0, 0, 0));
        CharacterRig.GiveBody(player);
        _rig.Frames(2);

        // Placed 0.2 from the area's centre, after two frames spent out of reach, so that the
        // contact begins here.
        player.Transform.Position = new Vector3(4.8f, 0, 0);
        _rig.Frames(2);
        Assert.Equal(CharacterState.Share, player.currentState);
        Assert.True(player.animator!.GetBool("IsLock"));
        Assert.True(follower.IsSleeper());

        // The wake is bracketed: still asleep after about 1.8 s and awake after 2.1 s, which puts
        // the delay near two seconds.
        _rig.Seconds(1.8f);
        Assert.True(follower.IsSleeper());
        Assert.True(follower.animator!.GetBool("IsSleeper"));
        _rig.Seconds(0.3f);
        Assert.False(follower.IsSleeper());
        Assert.False(follower.animator.GetBool("IsSleeper"));
        // The animator needs one more frame after its flag is cleared to take its transition to
        // idle.
        _rig.Frames(1);
        Assert.True(follower.animator.GetCurrentAnimatorStateInfo(0).IsName("idle")); // the controller's own transition
        Assert.Equal(CharacterState.Idle, follower.currentState);
        Assert.Same(follower, area.Transform.Parent!.GameObject.GetComponent<Character>());

        _rig.Seconds(1f); // 3.1 s of sharing in all
        Assert.False(player.animator.GetBool("IsLock"));
    }

    [Fact]
    public void A_sleeper_touching_a_sleeper_area_wakes_nobody()
    {
        var follower = _rig.Make("F", isPlayer: false, sleeper: true, new Vector3(5, 0, 0));
        CharacterRig.Area("Sleeper", Character.SleeperTag, new Vector3(5, 0, 0), follower.Transform);
        var sleepyPlayer = _rig.Make("P", isPlayer: true, sleeper: true, new Vector3(4.8f, 0, 0));
        CharacterRig.GiveBody(sleepyPlayer);

        // One second more than the delay, so a wake that was wrongly started would have shown by
        // now.
        _rig.Seconds(3f);
        Assert.True(follower.IsSleeper());
        Assert.NotEqual(CharacterState.Share, sleepyPlayer.currentState);
        Assert.False(sleepyPlayer.animator!.GetBool("IsLock"));
    }

    [Fact]
    public void An_awake_follower_wakes_others_without_sharing_and_the_player_wakes_at_once_by_message()
    {
        var sleeping = _rig.Make("F1", isPlayer: false, sleeper: true, new Vector3(5, 0, 0));
        CharacterRig.Area("Sleeper", Character.SleeperTag, new Vector3(5, 0, 0), sleeping.Transform);
        var awake = _rig.Make("F2", isPlayer: false, sleeper: false, new Vector3(4.8f, 0, 0));
        CharacterRig.GiveBody(awake);
        // At -30 this player is out of reach of the area, so only the message below can wake it.
        var player = _rig.Make("P", isPlayer: true, sleeper: true, new Vector3(-30, 0, 0));

        _rig.Seconds(2.1f);
        Assert.False(sleeping.IsSleeper());
        Assert.NotEqual(CharacterState.Share, awake.currentState);

        player.GameObject.SendMessage(Character.AwakeMessage);
        // No frame runs between the message and this check, so this route has no two second delay.
        Assert.False(player.IsSleeper());
        Assert.False(player.animator!.GetBool("IsSleeper"));
    }
}
