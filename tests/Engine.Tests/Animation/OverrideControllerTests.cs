/*
 * Checks that an AnimatorOverrideController swaps clips under an unchanged state machine, whether
 * the swaps are made in code or read from an override content file. Setup writes two base clips,
 * one hero clip and a two-state controller; the tests load them, and those that play put the
 * override on an Animator and step it by 0.1 s. The base idle moves 1 unit per second and the hero
 * idle 5, so the X position tells which clip is playing.
 */
using Waketrail.Engine.Animation;

namespace Waketrail.Engine.Tests.Animation;

public class OverrideControllerTests
{
    /// <summary>
    /// The hero clip's file is called idle but the clip itself hero_idle, which keeps the name
    /// being replaced apart from the name of the replacement. The caller disposes the world.
    /// </summary>
    private static ContentWorld Setup()
    {
        var cw = new ContentWorld();
        cw.File("Anim/Base/idle.anim.yaml", """
            loop: true
            tracks:
              - property: position
                keys: [{ time: 0, value: [0, 0] }, { time: 1, value: [1, 0] }]
            """);
        cw.File("Anim/Base/run.anim.yaml", "length: 1\nloop: true\n");
        cw.File("Anim/Hero/idle.anim.yaml", """
            name: hero_idle
            length: 2
            loop: false
            tracks:
              - property: position
                keys: [{ time: 0, value: [0, 0] }, { time: 2, value: [10, 0] }]
            """);
        cw.File("Anim/character.controller.yaml", """
            layers:
              - states:
                  - { name: idle, clip: Anim/Base/idle }
                  - { name: run, clip: Anim/Base/run }
            """);
        return cw;
    }

    [Fact]
    public void An_override_made_in_code_replaces_the_clip_by_its_name()
    {
        using var cw = Setup();
        var baseController = cw.Load<AnimatorController>("Anim/character")!;
        var hero = cw.Load<AnimationClip>("Anim/Hero/idle")!;
        var over = new AnimatorOverrideController(baseController) { Name = "hero_controller" };
        over["idle"] = hero;
        Assert.Same(hero, over["idle"]);
        Assert.Equal("run", over["run"]!.Name); // not replaced: the original

        var animator = cw.Animator("Anim/character");
        animator.RuntimeAnimatorController = over;
        cw.Frames(5);
        Assert.Equal(2.5f, animator.Transform.LocalPosition.X, 3); // the hero clip: 10 units over 2 s
        // The state keeps its own name, while loop and length come from the replacement clip.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        Assert.False(info.Loop);
        Assert.Equal(2f, info.Length);
        var clips = new List<AnimatorClipInfo>();
        animator.GetCurrentAnimatorClipInfo(0, clips);
        Assert.Same(hero, Assert.Single(clips).Clip);

        var pairs = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
        over.GetOverrides(pairs);
        // Counts the clips that can be replaced, not those that are: run is listed too, paired
        // with null.
        Assert.Equal(2, over.OverridesCount);
        Assert.Equal([("idle", "hero_idle"), ("run", (string?)null)], pairs.Select(p => (p.Key.Name, p.Value?.Name)));
    }

    [Fact]
    public void Replacing_a_clip_while_the_animator_plays_takes_effect_at_once()
    {
        using var cw = Setup();
        var over = new AnimatorOverrideController(cw.Load<AnimatorController>("Anim/character"));
        var animator = cw.Animator("Anim/character");
        animator.RuntimeAnimatorController = over;
        cw.Frames(2);
        Assert.Equal(0.2f, animator.Transform.LocalPosition.X, 3);
        over["idle"] = cw.Load<AnimationClip>("Anim/Hero/idle");
        // Keeping the seconds instead of the fraction would put the hero clip at 0.3 s and X at
        // 1.5, so the expected 2.5 tells the two apart.
        cw.Frames(1);
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).Length);
        Assert.Equal(2.5f, animator.Transform.LocalPosition.X, 3); // the same point of the round (0.2 of 2 s), then 0.1 s: 0.5 s of 2
    }

    [Fact]
    public void Override_content_files_replace_clips_and_unknown_names_are_refused()
    {
        using var cw = Setup();
        cw.File("Anim/hero.overrideController.yaml", """
            controller: Anim/character
            overrides:
              idle: Anim/Hero/idle
              run: ~
            """);
        cw.File("Anim/bad.overrideController.yaml", """
            controller: Anim/character
            overrides:
              idel: Anim/Hero/idle
            """);
        var over = cw.Load<RuntimeAnimatorController>("Anim/hero");
        var typed = Assert.IsType<AnimatorOverrideController>(over);
        Assert.Same(typed, cw.Load<AnimatorOverrideController>("Anim/hero")); // one instance whichever type asks
        Assert.Equal("hero_idle", typed["idle"]!.Name);
        // The content gives no name, so the controller is called after its file, without the
        // double extension.
        Assert.Equal("hero", typed.Name);

        Assert.Null(cw.Load<AnimatorOverrideController>("Anim/bad"));
        Assert.True(cw.Log.Contains(LogLevel.Error, "Anim/bad.overrideController.yaml:3:3: the controller underneath has no clip named 'idel'; did you mean idle?"));

        // Through the indexer an unknown name is just a warning, unlike in a file, where it makes
        // the load fail.
        typed["nothing"] = typed["idle"];
        Assert.True(cw.Log.Contains(LogLevel.Warning, "no clip named 'nothing'"));
    }
}
