/*
 * Loads animation clips and controllers from YAML text and checks both what is refused and what is
 * read. Each test writes files into a ContentWorld, loads them by resource path without extension,
 * and looks at the returned asset or at the errors caught by the world's memory log. Bad content
 * must give null together with an error that points at the cause. The full controller is also
 * played by an Animator, to show that the parsed parameters and conditions drive it.
 */
using Waketrail.Engine.Animation;

namespace Waketrail.Engine.Tests.Animation;

public class AnimationContentTests
{
    /// <summary>
    /// Positions are line and column, both counted from 1, and point at the offending value rather
    /// than at the start of its line. In the 'postion' row the text before the value takes 14
    /// columns, so the error is at 2:15. Rows whose message has no position check the wording
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("Anim/x.anim.yaml", "loop: true\nlenght: 2\n", "Anim/x.anim.yaml:2:1: unknown key 'lenght' in an animation clip", "did you mean length?")]
    [InlineData("Anim/x.anim.yaml", "tracks:\n  - property: postion\n    keys: [{ time: 0, value: [0, 0] }]\n", "Anim/x.anim.yaml:2:15: 'postion' is not a valid animated property", "did you mean Position?")]
    [InlineData("Anim/x.anim.yaml", "tracks:\n  - property: rotation\n    keys: [{ time: 0, value: [0, 0] }]\n", "Anim/x.anim.yaml:3:30: a rotation key takes one number", "")]
    [InlineData("Anim/x.anim.yaml", "events:\n  - { time: 1, function: Hit, int: 1, string: a }\n", "Anim/x.anim.yaml:2:5: an event takes one argument at most", "")]
    [InlineData("Anim/x.anim.yaml", "loop: [true\nlength: 1\n", "Anim/x.anim.yaml:", "")]
    [InlineData("Anim/x.controller.yaml", "layers:\n  - states:\n      - { name: a, transitions: [{ to: b }] }\n", "Anim/x.controller.yaml:3:40: layer 'Base Layer' has no state named 'b'", "")]
    [InlineData("Anim/x.controller.yaml", "parameters: [{ name: Speed, type: Float }]\nlayers:\n  - states:\n      - name: a\n        transitions: [{ to: a, when: [\"Sped > 1\"] }]\n", "Anim/x.controller.yaml:5:39: no parameter named 'Sped'", "did you mean Speed?")]
    [InlineData("Anim/x.controller.yaml", "parameters: [{ name: IsLock, type: Bool }]\nlayers:\n  - states:\n      - name: a\n        transitions: [{ to: a, when: [\"IsLock > 1\"] }]\n", "'IsLock' is a Bool: test it with If or IfNot", "")]
    [InlineData("Anim/x.controller.yaml", "parameters: [{ name: IsLock, type: Bool }]\nlayers:\n  - states:\n      - name: a\n        transitions:\n          - to: a\n            when:\n              - !IsLock\n", "write \"!IsLock\" in quotes", "")]
    [InlineData("Anim/x.controller.yaml", "layers:\n  - states:\n      - { name: a, hooks: [RecordingHok] }\n", "Anim/x.controller.yaml:3:28: no state hook type", "did you mean RecordingHook?")]
    [InlineData("Anim/x.controller.yaml", "layers:\n  - states:\n      - { name: a, clip: Anim/none }\n", "Anim/x.controller.yaml:3:26: the clip 'Anim/none' of state 'a' could not be loaded", "")]
    [InlineData("Anim/x.controller.yaml", "parameters: [{ name: t, type: Trigger, default: true }]\nlayers: [{ states: [{ name: a }] }]\n", "a trigger has no default", "")]
    [InlineData("Anim/x.controller.yaml", "", "Anim/x.controller.yaml:1:1: the file is empty", "")]
    public void Content_errors_name_file_line_and_column_and_the_asset_is_refused(string file, string text, string message, string hint)
    {
        using var cw = new ContentWorld();
        cw.File(file, text);
        // Cuts at the first dot because the extensions have two parts: Anim/x.anim.yaml becomes
        // Anim/x, where cutting at the last dot would leave Anim/x.anim.
        string resource = file[..file.IndexOf('.')];
        // The extension in the row decides which asset type is requested; anything but a clip file
        // is loaded as a controller.
        object? asset = file.EndsWith(".anim.yaml") ? cw.Load<AnimationClip>(resource) : cw.Load<AnimatorController>(resource);
        Assert.Null(asset);
        var errors = cw.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Message and hint must appear in the same log entry, though other errors may stand beside
        // it. On failure the test prints all errors it collected.
        Assert.True(errors.Any(e => e.Contains(message) && e.Contains(hint)), string.Join("\n", errors));
    }

    [Fact]
    public void A_full_controller_file_reads_parameters_states_transitions_and_hooks()
    {
        using var cw = new ContentWorld();
        // The clip has to exist, because a controller whose state names a clip that cannot be
        // loaded is refused as a whole.
        cw.File("Anim/idle.anim.yaml", "length: 1\nloop: true\n");
        cw.File("Anim/char.controller.yaml", """
            name: Character
            parameters:
              - { name: Speed, type: Float, default: 0.25 }
              - { name: Count, type: Int, default: 3 }
              - { name: IsSleeper, type: Bool, default: true }
              - { name: Burn, type: Trigger }
            layers:
              - name: Base Layer
                defaultState: idle_sleeper
                states:
                  - name: idle
                    clip: Anim/idle
                    speed: 2
                    hooks: [RecordingHook]
                    transitions:
                      - { to: idle_sleeper, when: [IsSleeper], hasExitTime: true, exitTime: 0.5, duration: 0.1 }
                  - name: idle_sleeper
                    clip: Anim/idle
                    transitions:
                      - to: idle
                        when: ["!IsSleeper", { parameter: Count, mode: NotEqual, threshold: 4 }]
                anyState:
                  - { to: idle, when: [Burn], canTransitionToSelf: true }
              - name: Face
                states: [{ name: blink }]
            """);
        var c = cw.Load<AnimatorController>("Anim/char")!;
        Assert.NotNull(c);
        Assert.Equal("Character", c.Name);
        Assert.Equal(["Speed", "Count", "IsSleeper", "Burn"], c.Parameters.Select(p => p.Name));
        Assert.Equal(0.25f, c.Parameters[0].DefaultFloat);
        Assert.Equal(3, c.Parameters[1].DefaultInt);
        Assert.True(c.Parameters[2].DefaultBool);
        var layer = c.Layers[0];
        // idle_sleeper is second in the list, so this shows that defaultState is followed instead
        // of the first state being taken.
        Assert.Equal("idle_sleeper", layer.DefaultState!.Name);
        var idle = layer.States[0];
        Assert.Equal(2f, idle.Speed);
        // The file gives only the short type name, which is resolved to the hook's type.
        Assert.Equal([typeof(RecordingHook)], idle.Behaviours);
        var t = Assert.Single(idle.Transitions);
        Assert.True(t.HasExitTime);
        Assert.Equal(0.5f, t.ExitTime);
        Assert.Equal(0.1f, t.Duration);
        var back = Assert.Single(layer.States[1].Transitions);
        // Covers both ways to write a condition: the quoted "!IsSleeper" becomes IfNot, and the
        // mapping form carries its mode by name. Their order in the file is kept.
        Assert.Equal([AnimatorConditionMode.IfNot, AnimatorConditionMode.NotEqual], back.Conditions.Select(x => x.Mode));
        Assert.True(Assert.Single(layer.AnyStateTransitions).CanTransitionToSelf);
        Assert.Equal("Face", c.Layers[1].Name);
        // Asking for the same path by the base type must give the very same object, not a second
        // parse of the file.
        Assert.Same(c, cw.Load<RuntimeAnimatorController>("Anim/char"));

        var animator = cw.Animator("Anim/char");
        Assert.Equal(2, animator.LayerCount);
        Assert.Equal(1, animator.GetLayerIndex("Face"));
        cw.Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle_sleeper"));
        // The Face layer names no default state, so its first state, blink, is entered. The name
        // is given here with its layer in front, while the line above uses the state name alone.
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Face.blink"));
        // Count is still 3, so the NotEqual 4 condition already holds and IsSleeper alone keeps
        // the transition back. Clearing it lets the next frame move to idle, whose own transition
        // needs IsSleeper to be true and so does not return.
        animator.SetBool("IsSleeper", false);
        cw.Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void A_file_that_refers_to_itself_fails_to_load_instead_of_looping()
    {
        using var cw = new ContentWorld();
        // The override controller names its own path as its base, so loading the base would ask
        // for the same file again. The load has to end with null and an error; without a guard it
        // would recurse without end.
        cw.File("Anim/self.overrideController.yaml", "controller: Anim/self\n");
        Assert.Null(cw.Load<RuntimeAnimatorController>("Anim/self"));
        Assert.True(cw.Log.Contains(LogLevel.Error, "refers back to itself"));
    }
}
