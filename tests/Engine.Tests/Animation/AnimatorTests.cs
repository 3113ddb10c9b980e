/*
 * Runs an Animator frame by frame and checks its state machine: conditions, triggers, exit times,
 * any-state transitions, hooks, Play, speed and parameters. Most tests get a ContentWorld from
 * WithController, create an animator on its controller, change parameters, advance with Frames and
 * then read the current state info. A parameter change shows its effect on the state only after a
 * frame has run. Frames are 0.1 s and both clips last 1 s, so at normal speed each frame adds 0.1
 * to the normalised time, and the expected values follow from counting frames.
 */
using Waketrail.Engine.Animation;

namespace Waketrail.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// One second long and looping; its partner, Anim/once, has the same length but stops at the
    /// end.
    /// </summary>
    private const string Clips = """
        length: 1
        loop: true
        """;

    /// <summary>
    /// Only writes the files; the controller is parsed when a test creates its animator, which
    /// throws with the log lines if loading fails. The caller owns the returned world and must
    /// dispose it.
    /// </summary>
    private static ContentWorld WithController(string controller)
    {
        var cw = new ContentWorld();
        cw.File("Anim/loop.anim.yaml", Clips);
        cw.File("Anim/once.anim.yaml", "length: 1\nloop: false\n");
        cw.File("Anim/test.controller.yaml", controller);
        return cw;
    }

    /// <summary>
    /// The doubled dollar sign makes only double braces insert a value, so the single braces of the
    /// YAML stay as text. B has no way out, so a test that reaches it stays there, and the
    /// parameter defaults are chosen so that tests can start on either side of a condition.
    /// </summary>
    private static string TwoStates(string condition, string extraParameters = "") => $$"""
        parameters:
          - { name: f, type: Float, default: 0.5 }
          - { name: i, type: Int, default: 2 }
          - { name: b, type: Bool, default: true }
          - { name: t, type: Trigger }
        {{extraParameters}}
        layers:
          - states:
              - name: A
                clip: Anim/loop
                transitions:
                  - to: B
                    when: [{{condition}}]
              - name: B
                clip: Anim/loop
        """;

    /// <summary>
    /// Each row pairs a condition that is false under the defaults of TwoStates (f 0.5, i 2, b
    /// true, t unset) with a change that makes it true. Some rows set the parameter by its hash
    /// instead of its name, and the last two use the mapping form. '!b' is quoted because a leading
    /// exclamation mark is a tag in YAML.
    /// </summary>
    public static TheoryData<string, Action<Animator>> ConditionCases() => new()
    {
        { "t", a => a.SetTrigger("t") },
        { "'!b'", a => a.SetBool("b", false) },
        { "f > 0.5", a => a.SetFloat("f", 0.6f) },
        { "f < 0.5", a => a.SetFloat("f", 0.4f) },
        { "i == 3", a => a.SetInteger("i", 3) },
        { "i != 2", a => a.SetInteger("i", 7) },
        { "'i > 2'", a => a.SetInteger(Animator.StringToHash("i"), 3) },
        { "{ parameter: b, mode: IfNot }", a => a.SetBool(Animator.StringToHash("b"), false) },
        { "{ parameter: f, mode: Greater, threshold: 0.5 }", a => a.SetFloat(Animator.StringToHash("f"), 0.75f) },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void A_transition_fires_only_once_its_condition_holds(string condition, Action<Animator> satisfy)
    {
        using var cw = WithController(TwoStates(condition));
        var animator = cw.Animator("Anim/test");
        // Several frames pass first, so a transition that ignored its condition would already have
        // left A.
        cw.Frames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        satisfy(animator);
        cw.Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // No entry of any level is allowed, so a condition or setter that works but logs a warning
        // fails here too.
        Assert.Empty(cw.Log.Entries);
    }

    [Fact]
    public void Boundary_values_do_not_satisfy_strict_comparisons()
    {
        using var cw = WithController(TwoStates("f > 0.5"));
        var animator = cw.Animator("Anim/test");
        // 0.5 is exact in binary, so this tests true equality with the threshold and not a
        // rounding difference.
        animator.SetFloat("f", 0.5f);
        cw.Frames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_tests_it_and_kept_otherwise()
    {
        // The transition out of A needs both parameters, while the one back from B needs only the
        // trigger. A trigger left set after the first transition would therefore send the animator
        // back to A.
        using var cw = WithController("""
            parameters:
              - { name: go, type: Trigger }
              - { name: ready, type: Bool }
            layers:
              - states:
                  - name: A
                    clip: Anim/loop
                    transitions: [{ to: B, when: [go, ready] }]
                  - name: B
                    clip: Anim/loop
                    transitions: [{ to: A, when: [go] }]
            """);
        var animator = cw.Animator("Anim/test");
        animator.SetTrigger("go");
        cw.Frames(3); // "ready" is false: the trigger waits, still set
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(animator.GetBool("go"));

        animator.SetBool("ready", true);
        cw.Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(animator.GetBool("go")); // consumed: B's own transition on "go" does not fire next
        cw.Frames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));

        animator.SetTrigger("go");
        // Set and reset with no frame between them: the animator only looks at triggers during an
        // update, so it must see nothing.
        animator.ResetTrigger("go");
        cw.Frames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void Exit_time_waits_for_the_end_of_a_clip_that_does_not_loop()
    {
        using var cw = WithController("""
            layers:
              - states:
                  - name: A
                    clip: Anim/once
                    transitions: [{ to: B, exitTime: 1 }]
                  - name: B
                    clip: Anim/loop
            """);
        // With no condition listed, the exit time alone fires the transition. Nine frames reach
        // 0.9 and the tenth reaches 1.0, where B becomes current.
        var animator = cw.Animator("Anim/test");
        cw.Frames(9);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("A"));
        Assert.Equal(0.9f, info.NormalizedTime, 4);
        cw.Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // B starts at exactly 0: the frame that fires the transition does not also advance the new
        // state.
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Exit_time_below_one_on_a_loop_comes_round_each_loop()
    {
        using var cw = WithController("""
            parameters: [{ name: b, type: Bool }]
            layers:
              - states:
                  - name: A
                    clip: Anim/loop
                    transitions: [{ to: B, exitTime: 0.5, when: [b] }]
                  - name: B
                    clip: Anim/loop
            """);
        var animator = cw.Animator("Anim/test");
        cw.Frames(7);           // 0.7: the 0.5 point passed while b was false
        animator.SetBool("b", true);
        cw.Frames(7);           // 1.4: not yet at 1.5
        // Being past 0.5 is not enough. The condition has been true since 0.7, yet the transition
        // waits for the next time the point is crossed, at 1.5.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        cw.Frames(1);           // 1.5: the point comes round again
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void Any_state_transitions_come_first_and_do_not_restart_their_own_state()
    {
        using var cw = WithController("""
            parameters: [{ name: Burn, type: Trigger }, { name: b, type: Bool, default: true }]
            layers:
              - states:
                  - name: A
                    clip: Anim/loop
                    transitions: [{ to: C, when: [b] }]
                  - name: burn
                    clip: Anim/loop
                  - name: C
                    clip: Anim/loop
                anyState:
                  - { to: burn, when: [Burn] }
            """);
        var animator = cw.Animator("Anim/test");
        // Set before the first frame on purpose: A's own transition to C already holds because b
        // is true, so both compete in the same update and the any-state one must win.
        animator.SetTrigger("Burn");
        cw.Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("burn"));
        animator.SetTrigger("Burn");
        cw.Frames(3);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("burn"));
        // Entered at 0 and advanced by three frames. The transition leaves out
        // canTransitionToSelf, so a state that is already current is not entered again.
        Assert.Equal(0.3f, info.NormalizedTime, 4); // not restarted
        Assert.True(animator.GetBool("Burn"));       // and so not consumed
    }

    [Fact]
    public void Hooks_run_on_exit_then_entry_with_the_state_hashes()
    {
        // The log is static and shared by the hook's instances, so entries left by an earlier test
        // on this thread would spoil the counts.
        RecordingHook.Log.Clear();
        // One state names the hook by its short type name and the other by its full name with
        // namespace; both must resolve.
        using var cw = WithController("""
            parameters: [{ name: Speed, type: Float }]
            layers:
              - states:
                  - name: idle
                    clip: Anim/loop
                    hooks: [RecordingHook]
                    transitions: [{ to: run, when: ["Speed > 0.1"] }]
                  - name: run
                    clip: Anim/once
                    hooks: [Waketrail.Engine.Tests.Animation.RecordingHook]
            """);
        var a1 = cw.Animator("Anim/test", "a1");
        var a2 = cw.Animator("Anim/test", "a2");
        cw.Frames(1);
        // Entering the default state counts as an entry, so each of the two animators reports one
        // on the first frame.
        Assert.Equal(2, RecordingHook.Log.Count);
        Assert.All(RecordingHook.Log, e => Assert.Equal(Animator.StringToHash("idle"), e.Info.ShortNameHash));
        Assert.NotSame(RecordingHook.Log[0].Hook, RecordingHook.Log[1].Hook); // one instance per animator

        RecordingHook.Log.Clear();
        // Only a1 is changed. The two entries expected below, and a2 still in idle, show that
        // animators sharing a controller keep separate parameters and states.
        a1.SetFloat("Speed", 1f);
        cw.Frames(1);
        Assert.Equal(["exit", "enter"], RecordingHook.Log.Select(e => e.Kind));
        var exit = RecordingHook.Log[0];
        var enter = RecordingHook.Log[1];
        Assert.Same(a1, exit.Animator);
        Assert.Equal(0, enter.Layer);
        Assert.Equal(Animator.StringToHash("idle"), exit.Info.ShortNameHash);
        Assert.Equal(Animator.StringToHash("run"), enter.Info.ShortNameHash);
        // The short hash covers the state name alone, the full path hash the layer name, a dot and
        // the state name. The layer has no name in the file and gets "Base Layer".
        Assert.Equal(Animator.StringToHash("Base Layer.run"), enter.Info.FullPathHash);
        Assert.True(enter.Info.IsName("Base Layer.run"));
        Assert.False(enter.Info.Loop);
        Assert.Equal(1f, enter.Info.Length);
        Assert.True(a2.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void Play_takes_effect_at_the_next_update_from_the_given_normalised_time()
    {
        RecordingHook.Log.Clear();
        using var cw = WithController("""
            layers:
              - states:
                  - { name: idle, clip: Anim/loop }
                  - { name: jump, clip: Anim/once, hooks: [RecordingHook] }
            """);
        var animator = cw.Animator("Anim/test");
        cw.Frames(2);
        Assert.True(animator.HasState(0, Animator.StringToHash("jump")));
        Assert.False(animator.HasState(0, Animator.StringToHash("fly")));

        // The hook copies Request into SeenRequest when its state is entered. If Play entered the
        // state at once, the hook would see 0 rather than the 0.4 set afterwards.
        RecordingHook.Request = 0f;
        animator.Play(Animator.StringToHash("jump"), 0, 0.5f);
        RecordingHook.Request = 0.4f; // set after Play, as a character sets its lock duration
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        cw.Frames(1);
        Assert.Equal(0.4f, RecordingHook.SeenRequest);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("jump"));
        // Unlike a state reached by a transition, which begins at 0 in its first frame, a played
        // state already advances in the update that enters it.
        Assert.Equal(0.6f, info.NormalizedTime, 4); // started at 0.5, then one 0.1 s update

        // An unknown state name logs a warning and does not throw.
        animator.Play("nowhere");
        Assert.True(cw.Log.Contains(LogLevel.Warning, "could not be found"));
    }

    [Fact]
    public void Playback_speed_is_the_animator_speed_times_the_state_speed()
    {
        using var cw = WithController("""
            layers:
              - states:
                  - { name: slow, clip: Anim/loop, speed: 0.5 }
            """);
        var animator = cw.Animator("Anim/test");
        animator.Speed = 2.5f;
        cw.Frames(4); // 0.4 s x 2.5 x 0.5
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.5f, info.NormalizedTime, 4);
        // The info reports the state's own speed from the file, not the product with the
        // animator's speed, which would be 1.25.
        Assert.Equal(0.5f, info.Speed);
        Assert.True(info.Loop);
        Assert.Equal(1, animator.GetCurrentAnimatorClipInfoCount(0));
        // Speed zero freezes the state where it is: four more frames leave the time at 0.5.
        animator.Speed = 0f;
        cw.Frames(4);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_new_controller_resets_parameters_and_the_default_state_is_reported_before_the_first_update()
    {
        // The condition b is true by default, so the first frame would already move to B. No frame
        // is run in this test, so A can only be the reported default state.
        using var cw = WithController(TwoStates("b"));
        var animator = cw.Animator("Anim/test");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Equal(0.5f, animator.GetFloat("f"));
        Assert.Equal(2, animator.GetInteger("i"));
        animator.SetFloat("f", 3f);
        // The override wraps the same controller asset, yet assigning it must still discard the 3
        // set above and return f to its default of 0.5.
        animator.RuntimeAnimatorController = new AnimatorOverrideController(cw.Load<AnimatorController>("Anim/test"));
        Assert.Equal(0.5f, animator.GetFloat("f"));
        Assert.Equal(4, animator.ParameterCount);
        Assert.Equal("Base Layer", animator.GetLayerName(0));
    }

    [Fact]
    public void Wrong_parameter_names_and_kinds_warn_and_change_nothing()
    {
        using var cw = WithController(TwoStates("b"));
        var animator = cw.Animator("Anim/test");
        animator.SetFloat("missing", 1f);
        // The parameter exists but is a Bool. The call must warn and leave the value at its
        // default of true instead of converting the number.
        animator.SetFloat("b", 1f);
        Assert.True(cw.Log.Contains(LogLevel.Warning, "'missing' does not exist"));
        Assert.True(cw.Log.Contains(LogLevel.Warning, "'b' is a Bool, not a Float"));
        Assert.True(animator.GetBool("b"));
        // An animator without a controller has no parameters or layers: setting is ignored,
        // reading gives false, and the state info comes back with a zero hash.
        var bare = new GameObject("bare").AddComponent<Animator>();
        bare.SetBool("IsSleeper", true);
        Assert.False(bare.GetBool("IsSleeper"));
        Assert.Equal(0, bare.GetCurrentAnimatorStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_animator_goes_on()
    {
        using var cw = new ContentWorld();
        // Built in code rather than from YAML, so the hook can be a private nested type and the
        // state can do without a clip.
        var controller = new AnimatorController("c");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("a").AddStateMachineBehaviour<ThrowingHook>();
        var animator = new GameObject("x").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        // The hook throws while the first frame enters the default state. That frame and the two
        // after it must still count, which gives 0.3.
        cw.Frames(3);
        Assert.True(cw.Log.Contains(LogLevel.Error, "hook failed"));
        Assert.Equal(0.3f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4); // a state without a clip runs 1 s rounds
        Assert.Equal(0, animator.GetCurrentAnimatorClipInfoCount(0));
    }

    /// <summary>
    /// The first row is the usual check input for CRC-32, whose result 0xCBF43926 is -873187034 as
    /// a signed int. The Korean character takes three bytes in UTF-8, so hashing UTF-16 units
    /// instead would show there. Files and code both refer to states and parameters by these
    /// hashes, so the values have to stay stable.
    /// </summary>
    [Theory]
    [InlineData("123456789", -873187034)]
    [InlineData("idle", -601574123)]
    [InlineData("Base Layer.idle", -178524345)]
    [InlineData("잠", 1722676394)]
    [InlineData("", 0)]
    public void Name_hashes_are_crc32_of_the_utf8_name(string name, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(name));
    }

    /// <summary>
    /// Fails in the entry callback, the first point at which the animator calls into a hook.
    /// </summary>
    private sealed class ThrowingHook : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
            => throw new InvalidOperationException("hook failed");
    }
}
