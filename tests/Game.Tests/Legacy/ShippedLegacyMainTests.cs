/*
 * Plays the shipped front end from boot to the end of its level, using the real content instead of
 * the small fixtures. BootIntoTheGame opens LegacyMain, waits out the intro, taps and returns the
 * tagged player; the tests then steer with keys and clicks. One test leaves through the exit menu,
 * the other walks past the end line and waits for the restart. Both finish by checking that no
 * error was logged.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Ui;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Legacy;

[Collection(nameof(GameStatics))]
public sealed class ShippedLegacyMainTests : IDisposable
{
    private readonly LegacyRig _rig = new(ShippedContent.Root);
    public void Dispose() => _rig.Dispose();

    /// <summary>Boots the front end as the executable does with --boot-scene LegacyMain and taps through its title.</summary>
    private GameObject BootIntoTheGame()
    {
        Assert.Null(QVBoot.Open(_rig.World, "LegacyMain", null, out var errors));
        Assert.Empty(errors);
        _rig.Seconds(8.6f);
        Assert.Equal(Main.State.Title, Main.CurState);
        _rig.Tap();
        // Leaves room for the loading bar to fill before the state is read.
        _rig.Seconds(2.2f);
        Assert.Equal(Main.State.Game, Main.CurState);
        Assert.Equal("LegacyZone", Main.CurScene?.Name);
        var player = GameObject.FindWithTag("Player");
        Assert.NotNull(player);
        return player!;
    }

    /// <summary>
    /// Searches the whole log of the run, so an error logged as early as boot fails the test too.
    /// </summary>
    private void NoErrors() => Assert.DoesNotContain(_rig.T.LogSink.Entries, e => e.Level == LogLevel.Error);

    [Fact]
    public void The_front_end_runs_from_its_intro_into_its_game_scene_with_a_player_you_steer_and_back_to_the_title()
    {
        var player = BootIntoTheGame();
        Assert.Equal("LegacyZone", player.Scene.Name);
        Assert.Equal(-6f, player.Transform.Position.X, 2);   // at the spawn point
        Assert.IsType<PlayerInput>(player.GetComponent<Character>()!.CharacterInput);
        Assert.Same(player.Transform, GameManager.Instance!.cameraManager!.vCam!.Follow);
        Assert.True(_rig.Find("/LegacyCanvas/ExitBtn").ActiveSelf);

        // The overlay's fades and logo must be through before its tap to start.
        _rig.Seconds(3.5f);
        _rig.Tap();   // the play-test overlay's tap to start
        Assert.True(TestPlayUI.Instance!.IsStart);
        _rig.World.Input.SetKey(Key.Right, true);
        _rig.Seconds(2f);
        _rig.World.Input.SetKey(Key.Right, false);
        // The walk begins near -6, so two seconds of holding the key must cover between 6 and 10
        // units.
        Assert.InRange(player.Transform.Position.X, 0f, 4f);

        _rig.Find("/LegacyCanvas/ExitBtn").GetComponent<Button>()!.Click();
        Assert.Equal(Main.State.GameMenu, Main.CurState);
        _rig.Find("/LegacyCanvas/ExitMenu/exit").GetComponent<Button>()!.Click();
        _rig.Seconds(2.2f);
        Assert.Equal(Main.State.Title, Main.CurState);
        Assert.Null(_rig.World.Scenes.GetSceneByName("LegacyZone"));
        // The player belongs to the zone, so unloading the zone must take it away.
        Assert.Null(GameObject.FindWithTag("Player"));
        NoErrors();
    }

    [Fact]
    public void Walking_past_the_last_lantern_plays_the_ending_and_restarts_the_front_end()
    {
        var player = BootIntoTheGame();
        _rig.Seconds(3.5f);
        _rig.Tap();
        // Most of the meadow is left out: the walk resumes a few steps short of the line.
        player.GetComponent<Rigidbody2D>()!.Position = new Vector2(221f, 0.64f);
        _rig.Frames(2);
        _rig.World.Input.SetKey(Key.Right, true);
        var direction = _rig.Find("/Overlay/direction");
        // Stops at the first frame that shows the picture, or gives up after 300 frames so that a
        // missed line fails the assert instead of hanging.
        for (int i = 0; i < 300 && !direction.ActiveSelf; i++) _rig.Frames(1);
        _rig.World.Input.SetKey(Key.Right, false);
        Assert.True(direction.ActiveSelf);
        Assert.True(player.Transform.Position.X > 225f);

        // Taken before the restart, so the later Exists check tells whether this very object was
        // destroyed.
        var main = GameObject.FindObjectOfType<Main>();
        _rig.Seconds(10.5f);   // the picture slides in over 8 s between two fades of 1 s
        Assert.False(main.Exists());
        Assert.Equal(new[] { "LegacyMain" }, _rig.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(_rig.Find("/LegacyCanvas/Intro").ActiveSelf);

        _rig.Seconds(8.6f);
        Assert.Equal(Main.State.Title, Main.CurState);
        _rig.Tap();
        _rig.Seconds(2.2f);
        var again = GameObject.FindWithTag("Player");
        Assert.NotNull(again);
        // A different object proves that the level was loaded afresh and the old player was not
        // carried over.
        Assert.NotSame(player, again);
        Assert.Equal(-6f, again!.Transform.Position.X, 1);
        NoErrors();
    }
}
