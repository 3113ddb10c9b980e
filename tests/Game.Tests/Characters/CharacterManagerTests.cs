/*
 * Checks how CharacterManager makes the player, collects the followers, returns the player to a
 * check point and lets go of its followers. Each test works on its own CharacterRig, calls
 * PreEnter with the rig's inputs and a spawn point, and then reads the manager's player and
 * followers. Followers must exist before PreEnter, since that call gathers them.
 */
using QV;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Characters;

/// <summary>
/// These tests set static state such as CharacterManager.CurrentCheckPoint; xUnit does not run
/// classes of one collection in parallel, which keeps them from disturbing each other.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class CharacterManagerTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Away from the origin, so that a player left at its default position fails the test.
    /// </summary>
    private static readonly Vector3 Spawn = new(4, 2, 0);

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_player_is_made_at_the_spawn_point_first_then_the_followers_in_order(int followerCount)
    {
        var placed = new List<Character>();
        // The followers are left without set-up, so any input they have afterwards came from
        // PreEnter.
        for (int i = 0; i < followerCount; i++)
            placed.Add(_rig.Make("F" + i, isPlayer: false, sleeper: true, new Vector3(10 + i, 0, 0), setUp: false));
        _rig.Characters.player = null;

        _rig.Characters.PreEnter(_rig.Inputs, Spawn);

        var player = _rig.Characters.player;
        Assert.NotNull(player);
        Assert.Equal("Player", player.Tag);
        Assert.Equal(Spawn, player.Transform.Position);
        var character = player.GetComponent<Character>()!;
        Assert.Same(character.CharacterInput, _rig.Inputs.PlayerInput);
        Assert.Equal(placed, _rig.Characters.followers);
        // Each follower's AI found the new player: it was set up before them.
        foreach (var f in placed) Assert.Same(character, ((AIInput)f.CharacterInput!).player);
    }

    [Fact]
    public void A_second_set_up_makes_a_second_player_and_refers_to_it()
    {
        _rig.Characters.PreEnter(_rig.Inputs, Spawn);
        var first = _rig.Characters.player;
        _rig.Characters.PreEnter(_rig.Inputs, Spawn + Vector3.UnitX);
        Assert.NotSame(first, _rig.Characters.player);
        // The first player is not removed; the manager and the inputs just refer to the newer one.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Player").Length);
        Assert.Same(_rig.Characters.player!.GetComponent<PlayerInput>(), _rig.Inputs.PlayerInput);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_puts_the_player_at_the_check_point_or_else_at_the_spawn_point(bool withCheckPoint)
    {
        _rig.Characters.PreEnter(_rig.Inputs, Spawn);
        var checkPoint = new GameObject("CheckPoint1");
        checkPoint.Transform.Position = new Vector3(30, 5, 0);
        // The delegate is static, so both cases assign it and neither depends on what ran before.
        if (withCheckPoint) CharacterManager.CurrentCheckPoint = () => checkPoint.Transform;
        else CharacterManager.CurrentCheckPoint = () => null;
        var player = _rig.Characters.player!;
        // Far from both possible targets, so a reset that does nothing fails in either case.
        player.Transform.Position = new Vector3(-8, -20, 0);

        _rig.Characters.ResetPlayer();

        Assert.Equal(withCheckPoint ? new Vector3(30, 5, 0) : Spawn, player.Transform.Position);
    }

    [Fact]
    public void Release_forgets_the_followers_and_enter_keeps_an_existing_player()
    {
        _rig.Make("F", isPlayer: false, sleeper: true, setUp: false);
        // Stands somewhere other than Spawn, which shows that Enter takes the spawn point from the
        // tagged object and not from the earlier PreEnter.
        var spawn = new GameObject("SpawnPoint") { Tag = CharacterManager.SpawnPointTag };
        spawn.Transform.Position = new Vector3(7, 0, 0);
        _rig.Characters.player = null;
        _rig.Characters.PreEnter(_rig.Inputs, Spawn);
        var player = _rig.Characters.player;
        Assert.Single(_rig.Characters.followers);

        _rig.Characters.Release();
        Assert.Empty(_rig.Characters.followers);

        // Release emptied the followers but kept the player, so Enter must neither replace it nor
        // make a second one.
        _rig.Characters.Enter(_rig.Inputs);
        Assert.Equal(new Vector3(7, 0, 0), _rig.Characters.spawnPoint);
        Assert.Same(player, _rig.Characters.player);
    }

    [Fact]
    public void A_follower_tag_without_a_character_is_reported()
    {
        // Needs no variable: the manager finds the object by its tag, and the missing Character
        // makes it log an error and leave the object out.
        new GameObject("Statue") { Tag = CharacterManager.FollowerTag };
        _rig.Characters.PreEnter(_rig.Inputs, Spawn);
        Assert.Empty(_rig.Characters.followers);
        Assert.Contains(_rig.T.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Statue'"));
    }
}
