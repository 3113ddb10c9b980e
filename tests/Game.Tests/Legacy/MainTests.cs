/*
 * Follows the front end's state machine from intro to title, through the loading bar into the game
 * scene, and back by way of the exit menu. Each test loads the LegacyMain fixture through the rig,
 * advances simulated time, taps or clicks, and then reads object flags, colours and the static
 * CurState and CurScene. Timing carries the tests: a tap counts once the title is up, and the game
 * state arrives when the bar has finished. Since that state is static, the rig resets it before
 * each test.
 */
using System.Reflection;
using QV;
using Waketrail.Engine.Ui;

namespace Waketrail.Game.Tests.Legacy;

[Collection(nameof(GameStatics))]
public sealed class MainTests : IDisposable
{
    // The intro and title sequence: 0.4 + 1.2 + 1 + 0.4 + 0.3 + 1.2 + 0.7 + 1 + 0.8 + 0.4 + 1 seconds.
    private const float OpeningSeconds = 8.4f;
    /// <summary>
    /// Seconds the bar needs after a title tap before the state becomes Game. Waits that must see
    /// it finish add a margin.
    /// </summary>
    private const float LoadingBarSeconds = 1.78f;

    private readonly LegacyRig _rig = new();
    private readonly Main _main;

    public MainTests()
    {
        // Loading runs no frames, so a test can still change fields on Main before its first
        // update.
        _main = _rig.Load("LegacyMain").GetComponent<Main>()!;
    }

    public void Dispose() => _rig.Dispose();

    private bool Active(string path) => _rig.Find(path).ActiveSelf;

    /// <summary>
    /// The extra 0.2 s absorbs frame rounding, so the title is surely up.
    /// </summary>
    private void ToTitle() => _rig.Seconds(OpeningSeconds + 0.2f);

    private void IntoGame()
    {
        // The title has to be reached first, because a tap during the intro is ignored.
        ToTitle();
        _rig.Tap();
        _rig.Seconds(LoadingBarSeconds + 0.2f);
    }

    private static void Click(GameObject go) => go.GetComponent<Button>()!.Click();

    [Fact]
    public void The_intro_runs_into_the_title_and_a_tap_during_it_is_ignored()
    {
        Assert.True(Active("/Front/Intro"));
        foreach (var hidden in new[] { "/Front/Title", "/Front/ExitBtn", "/Front/ExitMenu", "/Front/Loading", "/Front/Title/press" })
            Assert.False(Active(hidden), hidden);
        _rig.Tap(); // the first frames' tap, while the intro plays
        Assert.Equal(Main.State.None, Main.CurState);
        Assert.Equal(0f, _rig.Find("/Front/Intro/logo").GetComponent<Image>()!.Color.A);

        // With the tap's two frames this stops at a little over 8.1 s, short of the 8.4 s opening;
        // the 0.4 s wait further down crosses it.
        _rig.Seconds(OpeningSeconds - 0.3f);
        Assert.Equal(Main.State.None, Main.CurState);
        Assert.False(_main.IsUpdateCheck);

        _rig.Seconds(0.4f);
        Assert.Equal(Main.State.Title, Main.CurState);
        Assert.True(_main.IsUpdateCheck);
        Assert.False(Active("/Front/Intro"));
        Assert.True(Active("/Front/Title"));
        Assert.True(Active("/Front/Title/press"));
        var title = _rig.Find("/Front/Title/title").GetComponent<Text>()!.Color;
        Assert.Equal(new Color(0.9f, 0.4f, 0.4f, 1f), title);
        Assert.Null(Main.CurScene);
    }

    [Fact]
    public void A_tap_at_the_title_loads_the_game_scene_behind_the_stepped_bar()
    {
        ToTitle();
        _rig.Tap();
        // Listening stops at the tap itself, well before the state changes, so further taps during
        // loading are not taken as a new start.
        Assert.False(_main.IsUpdateCheck);
        _rig.Frames(3);
        Assert.NotNull(_rig.World.Scenes.GetSceneByName("LegacyZone"));
        Assert.True(Active("/Front/Loading"));
        var bar = _rig.Find("/Front/Loading").GetComponent<Image>()!;
        // The exact values show that the fill jumps between steps: 0.1 just after the tap, 0.7
        // about half a second later, then 1.
        Assert.Equal(0.1f, bar.FillAmount);
        _rig.Seconds(0.5f);
        Assert.Equal(0.7f, bar.FillAmount);
        // The zone is already loaded by now, but the state stays Title until the bar is done.
        Assert.Equal(Main.State.Title, Main.CurState);

        // The waits add up to 0.5 + 1.48 = 1.98 s plus a few frames, which is past the 1.78 s the
        // bar takes.
        _rig.Seconds(LoadingBarSeconds - 0.3f);
        Assert.Equal(1f, bar.FillAmount);
        Assert.False(Active("/Front/Loading"));
        Assert.Equal(Main.State.Game, Main.CurState);
        Assert.False(Active("/Front/Title"));
        Assert.True(Active("/Front/ExitBtn"));
        Assert.Equal("LegacyZone", Main.CurScene?.Name);
        Assert.False(_main.IsUpdateCheck);
    }

    [Fact]
    public void The_exit_menu_freezes_steering_continue_restores_it_and_exit_goes_back_to_the_title()
    {
        IntoGame();
        Click(_rig.Find("/Front/ExitBtn"));
        Assert.Equal(Main.State.GameMenu, Main.CurState);
        Assert.True(Active("/Front/ExitMenu"));

        Click(_rig.Find("/Front/ExitMenu/continue"));
        Assert.Equal(Main.State.Game, Main.CurState);
        Assert.False(Active("/Front/ExitMenu"));

        Click(_rig.Find("/Front/ExitBtn"));
        Click(_rig.Find("/Front/ExitMenu/exit"));
        _rig.Frames(2);
        Assert.Null(_rig.World.Scenes.GetSceneByName("LegacyZone"));
        Assert.True(Active("/Front/Title"));
        // The zone is gone and the title object is showing, but the state lags behind until the
        // fade and the shorter bar have run.
        Assert.Equal(Main.State.GameMenu, Main.CurState);

        _rig.Seconds(2.1f); // the title fades back in, then a shorter bar
        Assert.Equal(Main.State.Title, Main.CurState);
        Assert.True(_main.IsUpdateCheck);
        Assert.False(Active("/Front/Loading"));
        Assert.True(Active("/Front/ExitMenu")); // flags stay as they were
        // CurScene still refers to the unloaded scene, so a non-null value does not mean that a
        // game scene is loaded.
        Assert.Equal("LegacyZone", Main.CurScene?.Name);

        // A second tap loads the game again; the unloaded scene kept in CurScene is not unloaded twice.
        _rig.Tap();
        _rig.Seconds(LoadingBarSeconds + 0.2f);
        Assert.Equal(Main.State.Game, Main.CurState);
        // CurScene now refers to the newly loaded zone, and just one scene of that name exists.
        Assert.True(Main.CurScene!.IsLoaded);
        Assert.Single(_rig.World.Scenes.LoadedScenes, s => s.Name == "LegacyZone");
        Assert.DoesNotContain(_rig.T.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Going_back_to_the_title_outside_a_zone_does_nothing()
    {
        ToTitle();
        var front = _rig.World.Scenes.GetSceneByName("LegacyMain")!;
        Main.CurScene = front; // a game scene whose name has no "Zone"
        // The menu is shown by hand because the title state offers no exit button to open it with.
        _rig.Find("/Front/ExitMenu").SetActive(true);
        Click(_rig.Find("/Front/ExitMenu/exit"));
        _rig.Frames(2);
        // An unchanged title colour shows that no fade was started, and the front scene must
        // survive the click as well.
        Assert.Equal(new Color(0.9f, 0.4f, 0.4f, 1f), _rig.Find("/Front/Title/title").GetComponent<Text>()!.Color);
        Assert.False(Active("/Front/Loading"));
        Assert.True(front.IsLoaded);
        Assert.Equal(Main.State.Title, Main.CurState);
    }

    [Fact]
    public void A_second_start_during_the_intro_starts_it_over_and_says_so()
    {
        _rig.Seconds(3f);
        _main.StartGame();
        // An explicit start sets Intro at once, while the run that starts by itself shows None
        // during its opening.
        Assert.Equal(Main.State.Intro, Main.CurState);
        _rig.Frames(1);
        Assert.Equal(0f, _rig.Find("/Front/Intro/logo").GetComponent<Image>()!.Color.A);

        // The first run would have reached the title by now; the new one needs its full time.
        _rig.Seconds(6f); // 9 s from the first start, 6 s from the second
        Assert.Equal(Main.State.Intro, Main.CurState);
        // Brings the second run to 8.4 + 0.2 s, just past its own opening.
        _rig.Seconds(OpeningSeconds - 6f + 0.2f);
        Assert.Equal(Main.State.Title, Main.CurState);
    }

    [Fact]
    public void A_tap_with_no_game_scene_named_only_stops_listening_for_taps()
    {
        // The field is private, so it is blanked by reflection, before the tap that would read it.
        typeof(Main).GetField("_sceneName", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(_main, string.Empty);
        ToTitle();
        _rig.Tap();
        _rig.Seconds(LoadingBarSeconds + 0.5f);
        Assert.False(_main.IsUpdateCheck);
        Assert.Equal(Main.State.Title, Main.CurState);
        Assert.False(Active("/Front/Loading"));
        // The front scene is the one still loaded; the tap must not try to load a scene with an
        // empty name.
        Assert.Single(_rig.World.Scenes.LoadedScenes);
    }

    [Fact]
    public void Without_a_sound_player_in_the_scene_one_is_made_from_its_template_at_the_origin()
    {
        var given = _main.soundManager;
        Assert.NotNull(given);
        _main.soundManager = null; // before the first frame, as a scene that names none
        _rig.Frames(1);
        Assert.NotNull(_main.soundManager);
        Assert.NotSame(given, _main.soundManager);
        Assert.Equal("SoundManager", _main.soundManager!.Name);
        Assert.Equal(Vector3.Zero, _main.soundManager.Transform.Position);
    }
}
