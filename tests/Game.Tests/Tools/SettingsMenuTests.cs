/*
 * Drives the settings menu by keyboard, gamepad and pointer in the shipped Zone01, and checks
 * which volume bus each named sound feeds. The menu tests start a world with Boot, open the menu
 * with Escape and compare the level the AudioManager reports with the one its mixer holds. Each
 * test has a data folder of its own; the persistence test boots twice over it to see the settings
 * come back. The routing tests load the main scene and look through the SoundManager's child
 * sources.
 */
using Waketrail.Engine.Audio;

namespace Waketrail.Game.Tests.Tools;

[Collection(nameof(GameStatics))]
public sealed class SettingsMenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the folder is fresh per case, yet both
    /// Boot calls within one case share it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wt-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The game statics are reset and the world is new each time, so the data folder is what links
    /// a second Boot to the first.
    /// </summary>
    private GameTestWorld Boot()
    {
        Waketrail.Engine.Content.ContentTypes.AddAssembly(typeof(QV.QVMain).Assembly);
        QV.GameStatics.Reset();
        var t = new GameTestWorld(ShippedContent.Root, _data);
        t.EnterZone("Zone01");
        t.Frames(3);
        return t;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for one, so that pressing the same key again
    /// counts as a new press.
    /// </summary>
    private static void Press(GameTestWorld t, Key key)
    {
        t.World.Input.SetKey(key, true);
        t.Frames(1);
        t.World.Input.SetKey(key, false);
        t.Frames(1);
    }

    /// <summary>
    /// A closed menu is an inactive object, so the search has to include those; IsType also fails
    /// the test when nothing is found.
    /// </summary>
    private static QV.SettingsMenu Menu(GameTestWorld t) =>
        Assert.IsType<QV.SettingsMenu>(t.World.FindObjectOfType<QV.SettingsMenu>(includeInactive: true));

    /// <summary>
    /// GetFloat returns false for a parameter it cannot read; asserting on it keeps such a case
    /// from passing as level 0.
    /// </summary>
    private static float MixerLevel(string param)
    {
        Assert.True(AudioManager.Instance!.mixer!.GetFloat(param, out float level));
        return level;
    }

    [Fact]
    public void The_keyboard_opens_the_settings_turns_the_music_down_and_goes_back_a_page()
    {
        using var t = Boot();
        Press(t, Key.Escape);
        var menu = Menu(t);
        Assert.True(menu.GameObject.ActiveSelf);
        // The menu opens with another entry selected; one step down reaches the settings button.
        Press(t, Key.Down);
        Assert.Equal("settings_btn", menu.Selected!.Name);
        Press(t, Key.Enter);
        Assert.Equal(QV.SettingsMenu.Page.Settings, menu.CurrentPage);
        Assert.Equal("music_bar", menu.Selected!.Name);
        Press(t, Key.Left);
        Press(t, Key.Left);
        // Each Left takes 8 off the level, so two of them bring it from 0 to -16. The effects
        // level must stay at 0, as the bars are independent.
        Assert.Equal(-16f, AudioManager.Instance!.GetBGMVolume(), 3);
        Assert.Equal(-16f, MixerLevel(AudioManager.BGMVolumeParam), 3);
        Assert.Equal(0f, MixerLevel(AudioManager.EffectVolumeParam), 3);

        // Escape goes back one page; the menu stays open until the next Escape.
        Press(t, Key.Escape);
        Assert.Equal(QV.SettingsMenu.Page.Main, menu.CurrentPage);
        Assert.True(menu.GameObject.ActiveSelf);
        Press(t, Key.Escape);
        Assert.False(menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_gamepad_steps_picks_changes_and_goes_back()
    {
        using var t = Boot();
        Press(t, Key.Escape);
        var menu = Menu(t);
        Pad(t, GamepadButton.DPadDown);
        Pad(t, GamepadButton.South);
        Assert.Equal(QV.SettingsMenu.Page.Settings, menu.CurrentPage);
        // The settings page opens on the music bar, so one step down selects the effects bar.
        Pad(t, GamepadButton.DPadDown);
        Assert.Equal("effects_bar", menu.Selected!.Name);
        Pad(t, GamepadButton.DPadLeft);
        Assert.Equal(-8f, AudioManager.Instance!.GetEffectVolume(), 3);
        Pad(t, GamepadButton.East);
        Assert.Equal(QV.SettingsMenu.Page.Main, menu.CurrentPage);
        Pad(t, GamepadButton.East);
        Assert.False(menu.GameObject.ActiveSelf);
    }

    private static void Pad(GameTestWorld t, GamepadButton button)
    {
        t.World.Input.SetGamepadButton(button, true);
        t.Frames(1);
        t.World.Input.SetGamepadButton(button, false);
        t.Frames(1);
    }

    [Fact]
    public void A_click_on_a_volume_bar_sets_the_level_at_that_point()
    {
        using var t = Boot();
        Press(t, Key.Escape);
        var menu = Menu(t);
        menu.OpenSettings();
        t.Frames(1);
        var bar = Assert.IsType<Waketrail.Engine.Ui.RectTransform>(menu.settingsPage!.Transform.Find("music_bar")!.GetComponent<Waketrail.Engine.Ui.RectTransform>());
        var r = bar.ScreenRect;
        // A quarter along the bar should give -60, as on an even scale from -80 to 0: -80 + 0.25 ×
        // 80. Half the height keeps the point well inside the bar.
        var at = new Vector2(r.X + r.Width * 0.25f, r.Y + r.Height * 0.5f);
        // Hover, press and release each get a frame, so the menu sees a full click and not a
        // pointer that appears already down.
        t.World.Input.SetPointer(at, false);
        t.Frames(1);
        t.World.Input.SetPointer(at, true);
        t.Frames(1);
        t.World.Input.SetPointer(at, false);
        t.Frames(1);
        Assert.Equal(-60f, AudioManager.Instance!.GetBGMVolume(), 0);
        Assert.Equal(-60f, MixerLevel(AudioManager.BGMVolumeParam), 0);
    }

    [Theory]
    [InlineData(nameof(QV.SettingsMenu.MusicDown), AudioManager.BGMVolumeParam, -8f)]
    [InlineData(nameof(QV.SettingsMenu.EffectsDown), AudioManager.EffectVolumeParam, -8f)]
    [InlineData(nameof(QV.SettingsMenu.UiDown), AudioManager.UIVolumeParam, -8f)]
    public void A_level_set_in_the_menu_is_stored_and_applied_to_the_mixer_on_the_next_run(string button, string param, float level)
    {
        using (var t = Boot())
        {
            Press(t, Key.Escape);
            var menu = Menu(t);
            menu.OpenSettings();
            // The handler is found by name, so one test covers all three bars. It must be public
            // and take no parameters, or the lookup or the call throws.
            typeof(QV.SettingsMenu).GetMethod(button)!.Invoke(menu, null);
            Assert.Equal(level, MixerLevel(param), 3);
            menu.ToggleFullScreen();
            Assert.True(Application.FullScreen);
            t.World.Quit();
        }
        // The first world is disposed at the end of its block, before this one opens the same data
        // folder.
        using (var t = Boot())
        {
            Assert.Equal(level, MixerLevel(param), 3);
            Assert.True(Application.FullScreen);
        }
    }

    public void Dispose()
    {
        // The folder may not exist, and Delete would then throw.
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }
}

/// <summary>
/// Finds a sound's AudioSource among the SoundManager's children by the end of the child's name,
/// then compares the name of the mixer group it feeds.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class NamedSoundRoutingTests
{
    [Theory]
    [InlineData("mainBGM", AudioManager.BGMGroupName)]
    [InlineData("introBGM", AudioManager.BGMGroupName)]
    [InlineData("click", AudioManager.UIGroupName)]
    [InlineData("jump", AudioManager.EffectGroupName)]
    public void The_named_sound_players_sources_feed_the_mixer_group_of_their_kind(string sound, string group)
    {
        using var t = GameTestWorld.OverShippedContent();
        Assert.NotNull(t.World.Scenes.LoadSceneNow(QV.QVMain.MainSceneName));
        t.Frames(2);
        var player = Assert.IsType<SoundManager>(SoundManager.instance);
        AudioSource? source = null;
        for (int i = 0; i < player.Transform.ChildCount; i++)
        {
            var child = player.Transform.GetChild(i).GameObject;
            // The " : " in the suffix makes the whole sound name match, so a longer name that
            // merely ends in "click" is not taken.
            if (child.Name.EndsWith(" : " + sound, StringComparison.Ordinal)) source = child.GetComponent<AudioSource>();
        }
        Assert.NotNull(source);
        // A source without a group gives null here and fails the comparison, where a plain member
        // access would throw.
        Assert.Equal(group, source!.OutputAudioMixerGroup?.Name);
    }
}
