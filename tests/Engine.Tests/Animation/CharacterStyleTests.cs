using Waketrail.Engine.Animation;

namespace Waketrail.Engine.Tests.Animation;

/// <summary>The way a character drives its animator: an override built on its controller, a forced state played by
/// hash, and the enter hook that sets the playback speed from the clip count and a requested duration.</summary>
public class CharacterStyleTests
{
    private sealed class LockedSpeedHook : StateMachineBehaviour
    {
        [ThreadStatic] public static float RequestedDuration;
        [ThreadStatic] public static List<int>? Entered;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            (Entered ??= new()).Add(stateInfo.ShortNameHash);
            if (RequestedDuration == 0f || stateInfo.Loop) animator.Speed = 1f;
            else
            {
                animator.Speed = animator.GetCurrentAnimatorClipInfoCount(0) / RequestedDuration;
                RequestedDuration = 0f;
            }
        }
    }

    [Fact]
    public void A_forced_state_plays_at_clip_count_over_the_requested_duration()
    {
        using var cw = new ContentWorld();
        var controller = new AnimatorController("c");
        controller.AddParameter("IsSleeper", AnimatorControllerParameterType.Bool).DefaultBool = true;
        var layer = controller.AddLayer("Base Layer");
        var idleSleeper = layer.AddState("idle_sleeper", new AnimationClip("idle_sleeper") { Loop = true, Length = 1f });
        var idle = layer.AddState("idle", new AnimationClip("idle") { Loop = true, Length = 1f });
        var jump = layer.AddState("jump", new AnimationClip("jump") { Length = 1f });
        foreach (var s in new[] { idleSleeper, idle, jump }) s.AddStateMachineBehaviour<LockedSpeedHook>();
        idleSleeper.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, "IsSleeper");
        jump.AddTransition(idle).HasExitTime = true;

        var over = new AnimatorOverrideController(controller) { Name = "hero_controller" };
        var heroJump = new AnimationClip("hero_jump") { Length = 1f };
        over["jump"] = heroJump;
        var animator = new GameObject("hero").AddComponent<Animator>();
        animator.RuntimeAnimatorController = over;
        animator.SetBool("IsSleeper", false);
        LockedSpeedHook.Entered = new();

        cw.Frames(2);
        Assert.Equal([Animator.StringToHash("idle_sleeper"), Animator.StringToHash("idle")], LockedSpeedHook.Entered);

        animator.Play(Animator.StringToHash("jump"), 0, 0f);
        LockedSpeedHook.RequestedDuration = 0.4f;
        cw.Frames(1);
        Assert.Equal(2.5f, animator.Speed);
        var clips = new List<AnimatorClipInfo>();
        animator.GetCurrentAnimatorClipInfo(0, clips);
        Assert.Same(heroJump, clips[0].Clip);
        // The enter hook runs before the entering update advances, so that update already plays at 2.5.
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        cw.Frames(2);
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        cw.Frames(1); // 0.4 s after Play: the clip ends and the exit-time transition fires
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Equal(1f, animator.Speed); // idle loops: speed back to 1
    }
}
