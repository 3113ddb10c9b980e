/*
 * Checks how EffectManager shows pooled effects and gives them back, with scenes loaded into a
 * test world. Boot loads the Managers scene, runs one frame and calls PreEnter, which leaves the
 * pools full; the tests then call OnEffect and move time on with Seconds. Two pools of ten,
 * StarPopup and Explosion, give the count of 20 used below. The managers are reached through
 * static instances, so the constructor resets the game's statics before each test.
 */
using QV;
using Waketrail.Engine.Content;
using Waketrail.Game.Tests.Camera;

namespace Waketrail.Game.Tests.Pools;

[Collection(nameof(GameStatics))]
public sealed class EffectManagerTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the world already exists when the
    /// statics are reset.
    /// </summary>
    private readonly GameTestWorld _t = new(CameraManagerTests.Root);

    public EffectManagerTests()
    {
        ContentTypes.AddAssembly(typeof(EffectManager).Assembly);
        QV.GameStatics.Reset();
    }

    public void Dispose() => _t.Dispose();

    private (EffectManager, ResourceManager) Boot()
    {
        Assert.NotNull(_t.World.Scenes.LoadSceneNow("Managers"));
        _t.Frames(1);
        var effects = EffectManager.Instance!;
        Assert.True(effects.PreEnter());
        return (effects, ResourceManager.Instance!);
    }

    /// <summary>
    /// Steps the world at 60 frames a second, so 4.8 s is 288 frames; rounding keeps a float error
    /// from dropping a frame.
    /// </summary>
    private void Seconds(float s) => _t.Frames((int)MathF.Round(s * 60f));

    [Fact]
    public void Prepared_effects_wait_in_their_pools_under_the_effect_manager()
    {
        var (effects, rm) = Boot();
        Assert.Equal(20, effects.Transform.ChildCount);
        Assert.Equal("<Effect>\n[StarPopup : (0/10)]\n[Explosion : (0/10)]\n", rm.FindCollection("Effect")!.ToString());

        // The next zone prepares again: the pools stay as they are.
        Assert.True(effects.PreEnter());
        Assert.Equal(20, effects.Transform.ChildCount);
    }

    /// <summary>
    /// Two instances appear per frame until both pools hold ten: 1 frame gives 2, 6 give 12, and 30
    /// stop at 20 instead of reaching 60.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(6, 12)]
    [InlineData(30, 20)]
    public void Before_the_first_zone_the_pools_fill_a_few_a_frame_and_preparing_makes_the_rest(int frames, int made)
    {
        Assert.NotNull(_t.World.Scenes.LoadSceneNow("Managers"));
        _t.Frames(frames);
        var effects = EffectManager.Instance!;
        Assert.Equal(made, effects.Transform.ChildCount);

        Assert.True(effects.PreEnter());
        Assert.Equal(20, effects.Transform.ChildCount);
        Assert.Equal("<Effect>\n[StarPopup : (0/10)]\n[Explosion : (0/10)]\n", ResourceManager.Instance!.FindCollection("Effect")!.ToString());
        // Extra frames would push the count past 20 if the gradual filling went on after PreEnter
        // had made the rest.
        _t.Frames(30);
        Assert.Equal(20, effects.Transform.ChildCount);
    }

    [Fact]
    public void An_effect_is_shown_at_its_position()
    {
        var (effects, _) = Boot();
        effects.OnEffect("StarPopup", new Vector3(2f, 3f, 0f));
        var shown = Assert.Single(effects.ActiveEffects);
        Assert.True(shown.ActiveSelf);
        Assert.Equal("StarPopup", shown.Name);
        Assert.Equal(new Vector3(2f, 3f, 0f), shown.Transform.Position);
    }

    /// <summary>
    /// The wait is shared and starts again with each effect shown: StarPopup at 0 s and Explosion
    /// at 3 s put the return at 8 s. The checks fall on either side of it, at 7.8 s and 8.2 s.
    /// </summary>
    [Fact]
    public void Effects_shown_in_a_burst_all_go_back_five_seconds_after_the_last_one()
    {
        var (effects, rm) = Boot();
        effects.OnEffect("StarPopup", Vector3.Zero);
        var first = effects.ActiveEffects[0];
        Seconds(3f);
        effects.OnEffect("Explosion", Vector3.One);
        var second = effects.ActiveEffects[1];

        Seconds(4.8f); // 7.8 s after the first
        Assert.True(first.ActiveSelf);
        Assert.True(second.ActiveSelf);

        Seconds(0.4f); // 5.2 s after the second
        Assert.Empty(effects.ActiveEffects);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Same(rm.Transform, first.Transform.Parent);
        Assert.Equal("<Effect>\n[StarPopup : (0/10)]\n[Explosion : (0/10)]\n", rm.FindCollection("Effect")!.ToString());
    }

    [Fact]
    public void An_unknown_effect_name_shows_nothing_and_does_not_postpone_the_return()
    {
        var (effects, rm) = Boot();
        effects.OnEffect("StarPopup", Vector3.Zero);
        Seconds(3f);
        effects.OnEffect("Nope", Vector3.Zero);
        Assert.Single(effects.ActiveEffects);
        Assert.Null(rm.FindCollection("Effect")!.pools.GetValueOrDefault("Nope"));

        // This is 5.2 s after StarPopup but only 2.2 s after the unknown name, so the list would
        // not be empty yet if that call had restarted the wait.
        Seconds(2.2f);
        Assert.Empty(effects.ActiveEffects);
    }

    [Fact]
    public void Beside_a_game_manager_the_effects_use_its_resource_manager_and_any_name_is_asked_for()
    {
        Assert.NotNull(_t.World.Scenes.LoadSceneNow("LegacyEffects"));
        _t.Frames(1);
        var effects = EffectManager.Instance!;
        Assert.Same(GameManager.Instance, effects.gameManager);
        effects.PreEnter();
        Assert.Same(ResourceManager.Instance, effects.resourceManager);

        // Not registered here: the pool is made from "Templates/Effect/Explosion" on demand.
        effects.OnEffect("Explosion", new Vector3(1f, 1f, 0f));
        var shown = Assert.Single(effects.ActiveEffects);
        Assert.Equal(new Vector3(1f, 1f, 0f), shown.Transform.Position);
    }
}
