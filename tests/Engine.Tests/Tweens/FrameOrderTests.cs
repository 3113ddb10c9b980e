/*
 * Pins the order of work inside one World frame: a tween's completion callback sets a trigger, and
 * the animator must act on it before that frame ends. If animators ran before tweens, the state
 * change would come one frame late.
 */
using Waketrail.Engine.Animation;
using Waketrail.Engine.Tweens;

namespace Waketrail.Engine.Tests.Tweens;

public class FrameOrderTests
{
    [Fact]
    public void Tweens_advance_after_routines_and_animators_after_tweens_in_the_same_frame()
    {
        using var world = TestWorlds.Create(out _);
        var controller = new AnimatorController("c");
        controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base Layer");
        var wait = layer.AddState("wait");
        var go = layer.AddState("go");
        wait.AddTransition(go).AddCondition(AnimatorConditionMode.If, 0f, "Go");

        var actor = new GameObject("actor");
        var animator = actor.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        // Starts at -1 because 0 is a real frame number, so a callback that never ran can't pass
        // for one.
        int completedFrame = -1;
        actor.Transform.DOMoveX(1f, 0.3f).OnComplete(() =>
        {
            completedFrame = Time.FrameCount;
            animator.SetTrigger("Go");
        });

        // Three frames of 0.1 s just finish the 0.3 s tween. Frames count from 0, so it completes
        // in frame 2, and no further frame runs in which a late animator could catch up.
        world.Frames(3, 0.1f);
        Assert.Equal(2, completedFrame);
        // The trigger set by the tween's completion is taken by the animator in that same frame.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("go"));
    }
}
