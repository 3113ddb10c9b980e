/*
 * Opens the menu in a running zone and compares what stands still with what goes on. Play is
 * stopped through World.Time.TimeScale, which is 0 while the menu is open and 1 again after each
 * way out. Press gives a full key stroke, and Ticker supplies a coroutine timer whose count can be
 * compared before and after the pause.
 */
using QV;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Tweens;

namespace Waketrail.Game.Tests.Flow;

/// <summary>The exit menu stops play while it is open; the music and the menu itself go on.</summary>
[Collection(nameof(GameStatics))]
public sealed class PauseMenuTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public void Dispose() => _t.Dispose();

    /// <summary>A zone's timer: counts the tenths of a second of play.</summary>
    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected override void Start() => StartCoroutine(Count());

        private IEnumerator Count()
        {
            while (true)
            {
                // The wait follows scaled time, so at a time scale of 0 it does not end and Ticks
                // stands still.
                yield return new WaitForSeconds(0.1f);
                Ticks++;
            }
        }
    }

    private void Press(Key key)
    {
        // One frame down and one frame up, so that two calls in a row count as two strokes and not
        // as one held key.
        _t.World.Input.SetKey(key, true);
        _t.Frames(1);
        _t.World.Input.SetKey(key, false);
        _t.Frames(1);
    }

    /// <summary>
    /// Single throws unless exactly one source matches; a source with no clip compares null with
    /// true and drops out.
    /// </summary>
    private static AudioSource MainMusic() =>
        GameObject.FindObjectsOfType<AudioSource>().Single(s => s.Clip?.Name.Contains("mainBGM") == true);

    [Fact]
    public void While_the_menu_is_open_the_player_timers_and_tweens_wait_and_the_music_goes_on()
    {
        var zone = _t.EnterZone("Zone01");
        var player = GameObject.FindWithTag("Player")!;
        var ticker = new GameObject("Timer").AddComponent<Ticker>();
        _t.World.Scenes.MoveGameObjectToScene(ticker.GameObject, player.Scene);
        float tweened = 0f;
        // Ten units in ten seconds, so a tween that ran on would have moved clearly within the two
        // seconds of the pause.
        DOTween.To(() => tweened, v => tweened = v, 10f, 10f);
        // Right is not released in this test, so the same held key must be ignored during the
        // pause and move the player after it.
        _t.World.Input.SetKey(Key.Right, true);
        _t.Frames(30);
        var music = MainMusic();

        Press(Key.Escape);
        Assert.True(zone.menu!.ActiveSelf);
        float x = player.Transform.Position.X, musicTime = music.Time, volume = music.Volume, tween = tweened;
        int ticks = ticker.Ticks;
        _t.Frames(120);   // two seconds with Right held and the menu open
        Assert.Equal(x, player.Transform.Position.X);
        Assert.Equal(ticks, ticker.Ticks);
        Assert.Equal(tween, tweened);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time - musicTime, 1.9f, 2.1f);
        Assert.True(music.Volume > volume, $"the music's fade-in stopped at {volume}");

        Press(Key.Escape);
        Assert.False(zone.menu.ActiveSelf);
        _t.Frames(60);
        Assert.True(player.Transform.Position.X > x + 2f, "the held key walks on once the menu is closed");
        // 60 frames are one second, or ten tenths; nine allows for a tick that falls just past the
        // end.
        Assert.True(ticker.Ticks >= ticks + 9);
        Assert.True(tweened > tween + 0.9f);
    }

    [Fact]
    public void Controls_of_play_do_nothing_while_the_menu_is_open()
    {
        _t.EnterZone("Zone01");
        _t.Frames(60);
        Press(Key.Escape);
        Press(Key.Space);
        _t.World.Input.SetGamepadButton(GamepadButton.South, true);
        _t.Frames(2);
        _t.World.Input.SetGamepadButton(GamepadButton.South, false);
        Press(Key.Escape);
        // These frames run after the menu has closed, so a press that was stored up and not
        // dropped would log its jump here.
        _t.Frames(30);
        Assert.DoesNotContain("Du Jump!", _t.InfoLines);
    }

    [Theory]
    [InlineData("continue")]
    [InlineData("title")]
    [InlineData("start")]
    public void Every_way_out_of_the_menu_lets_play_go_on(string how)
    {
        var zone = _t.EnterZone("Zone01");
        Press(Key.Escape);
        Assert.Equal(0f, _t.World.Time.TimeScale);
        switch (how)
        {
            case "continue": zone.continueBtn!.Click(); break;
            case "title": zone.golobbyBtn!.Click(); break;
            case "start":
                _t.World.Input.SetGamepadButton(GamepadButton.Start, true);
                _t.Frames(1);
                _t.World.Input.SetGamepadButton(GamepadButton.Start, false);
                break;
        }
        _t.Frames(1);
        Assert.False(zone.menu!.ActiveSelf);
        Assert.Equal(1f, _t.World.Time.TimeScale);
        if (how == "title")
        {
            // The time scale was already checked before this wait; the change to the title runs
            // over further frames, with 300 as the limit.
            for (int i = 0; i < 300 && QVMain.CurScene is not Title; i++) _t.Frames(1);
            Assert.IsType<Title>(QVMain.CurScene);
        }
    }
}
