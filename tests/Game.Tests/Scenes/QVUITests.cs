/*
 * Checks how the UI root shows one group of screens at a time, finds components by name, fades the
 * screen and shows test screens. The constructor builds a small canvas tree and an effect canvas
 * in code, then calls Init, which must come last so that the objects it looks for exist. The tests
 * then go through the static QVUI methods and read the result from the objects themselves.
 */
using QV;
using Waketrail.Engine.Particles;
using Waketrail.Engine.Ui;

namespace Waketrail.Game.Tests.Scenes;

[Collection(nameof(GameStatics))]
public sealed class QVUITests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly QVUI _ui;
    private readonly GameObject _intro, _title, _game, _fade, _deep;

    public QVUITests()
    {
        var canvas = Child(null, "UI_Canvas");
        _intro = Child(canvas, "Intro");
        _title = Child(canvas, "Title");
        _game = Child(canvas, "Game");
        Child(_game, "continue_btn").AddComponent<Button>();
        var menu = Child(_game, "exit_menu");
        Child(menu, "golobby_btn").AddComponent<Button>();
        // Sits three levels below Game (exit_menu, panel, too_deep), one more than the lookup goes
        // down, while golobby_btn sits at two.
        _deep = Child(Child(menu, "panel"), "too_deep");
        _deep.AddComponent<Button>();
        _fade = Child(canvas, "Fade");
        _fade.AddComponent<Image>().Color = Color.Black.WithAlpha(0f);
        var effects = Child(null, "Effect_Canvas");
        Child(effects, "rain").AddComponent<ParticleSystem>();
        _ui = new GameObject("QVUI").AddComponent<QVUI>();
        _ui.Init();
    }

    public void Dispose() => _t.Dispose();

    private static GameObject Child(GameObject? parent, string name)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform);
        return go;
    }

    [Fact]
    public void ShowingAGroupHidesTheOthersButNeverTheFade()
    {
        QVUI.SetActiveParent("Game");
        Assert.True(_game.ActiveSelf);
        Assert.False(_intro.ActiveSelf);
        Assert.False(_title.ActiveSelf);
        Assert.True(_fade.ActiveSelf);
        Assert.Same(_game.Transform, _ui.CurrentActiveParent);

        // The cast picks the overload that takes a Type, as a bare null would fit more than one.
        // Null hides the shown group but does not forget it for lookups.
        QVUI.SetActiveParent((Type?)null);
        Assert.False(_game.ActiveSelf);
        Assert.True(_fade.ActiveSelf);
        // The group shown before is still searched.
        Assert.NotNull(QVUI.GetUI<Button>("continue_btn"));
    }

    [Fact]
    public void LookupReachesTwoLevelsIncludingInactiveObjectsButNotThree()
    {
        QVUI.SetActiveParent("Game");
        // Hides the button's parent, so the lookup has to pass through an inactive object to reach
        // it.
        _game.Transform.Find("exit_menu")!.GameObject.SetActive(false);
        Assert.NotNull(QVUI.GetUI<Button>("golobby_btn"));
        Assert.Null(QVUI.GetUI<Button>("too_deep"));
    }

    [Fact]
    public void NothingIsFoundBeforeAGroupIsShown() => Assert.Null(QVUI.GetUI<Button>("continue_btn"));

    [Fact]
    public void ASecondTypeUnderTheSameNameComesFromTheSameObjectAndIsCachedAcrossGroups()
    {
        QVUI.SetActiveParent("Game");
        var button = QVUI.GetUI<Button>("continue_btn")!;
        var transform = QVUI.GetUI<Transform>("continue_btn");
        Assert.Same(button.Transform, transform);
        QVUI.SetActiveParent("Title");
        // Title is the group on show now and has no such button, so the answer can only come from
        // the cache.
        Assert.Same(button, QVUI.GetUI<Button>("continue_btn"));
    }

    /// <summary>
    /// The first request ties the name to the type asked for. Later the Transform gives null,
    /// although the object has one, until Release clears the entry and a new lookup can register it
    /// under Transform.
    /// </summary>
    [Fact]
    public void EffectsAreLookedUpOnceThenAnsweredOnlyForTheRegisteredType()
    {
        var rain = QVUI.GetUIEffect<ParticleSystem>("rain");
        Assert.NotNull(rain);
        Assert.Null(QVUI.GetUIEffect<Transform>("rain"));
        _ui.Release();
        Assert.NotNull(QVUI.GetUIEffect<Transform>("rain"));
    }

    [Fact]
    public void FadeReturnsAWaitThatCompletesWithTheFadeAndTheLaterFadeWins()
    {
        var first = QVUI.Fade(1f, 1f);
        _t.Frames(10);
        var second = QVUI.Fade(0f, 0.5f);
        // The first fade is only 10 frames into its 1 second, yet its wait must end as soon as
        // another fade replaces it, or whoever waits on it would be stuck.
        Assert.False(first.KeepWaiting);
        Assert.True(second.KeepWaiting);
        // Enough frames for the 0.5 second fade to finish and bring alpha to 0.
        _t.Frames(31);
        Assert.False(second.KeepWaiting);
        Assert.Equal(0f, _fade.GetComponent<Image>()!.Color.A, 3);
    }

    [Fact]
    public void SetUIShowsOnlyTheIndexedTestScreen()
    {
        var screens = new[] { new GameObject("t0"), new GameObject("t1"), new GameObject("t2") };
        // The empty slot checks that a null entry is passed over while the others are switched.
        _ui._testGos = [screens[0], null, screens[2]];
        QVUI.SetUI(2);
        Assert.False(screens[0].ActiveSelf);
        Assert.True(screens[2].ActiveSelf);
    }
}
