/*
 * Measures that a busy world allocates no managed memory once it is warmed up. The test fills a
 * world with endless tweens, sequences and animators, runs 120 frames uncounted, then reads the
 * thread's allocation counter around 240 more. The helper types at the end only count what reaches
 * them, so that they add no allocations of their own.
 */
using Waketrail.Engine.Animation;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Tests.Animation;
using Waketrail.Engine.Tweens;

namespace Waketrail.Engine.Tests.Tweens;

[Collection(nameof(SteadyStateCollection))]
public class SteadyStateTests
{
    [Fact]
    public void Running_tweens_sequences_and_animators_allocate_nothing_per_frame()
    {
        using var world = TestWorlds.Create(out var log);
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("m" + i);
            go.Transform.DOMove(new Vector3(i, 1f, 0f), 0.7f).SetLoops(-1, LoopType.Yoyo);
            go.AddComponent<FakeImage>().DOFade(0f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            var body = go.AddComponent<Rigidbody2D>();
            // One pass takes 0.3 + 0.1 + 0.2 = 0.6 s, so the 2 s warm-up already covers several
            // restarts of the loop.
            world.Tweens.Sequence().Append(body.DOJump(new Vector2(1f, 0f), 1f, 2, 0.3f)).AppendInterval(0.1f).Append(body.DORotate(30f, 0.2f)).SetLoops(-1);
        }

        var clip = new AnimationClip("walk") { Loop = true, Length = 0.5f };
        clip.AddTrack(new PropertyTrack(AnimatedProperty.Position, "", 2, [new Keyframe(0f, 0f), new Keyframe(0.5f, new Vector4(1f, 1f, 0f, 0f))]));
        clip.AddSpriteTrack(new SpriteFrameTrack("", 10f, ["a", "b", "c", "d", "e"]));
        clip.AddEvent(new AnimationEvent(0.25f, "Hit", 3));
        var controller = new AnimatorController("c");
        controller.AddParameter("go", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base Layer");
        var a = layer.AddState("a", clip);
        var b = layer.AddState("b", clip);
        a.AddStateMachineBehaviour<RecordingHook>();
        // State a leaves by exit time and b by the trigger, so the animators keep cycling and both
        // kinds of transition are measured.
        a.AddTransition(b).HasExitTime = true;
        b.AddTransition(a).AddCondition(AnimatorConditionMode.If, 0f, "go");
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("actor" + i);
            go.AddComponent<CountingSprite>();
            go.AddComponent<EventReceiverWithoutList>();
            var animator = go.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
            animators.Add(animator);
        }

        // Room is reserved up front, since growing the log during the measured frames would count
        // as allocation.
        RecordingHook.Log.Capacity = 10_000;
        // First-time costs such as JIT compilation and growing buffers belong in these frames, not
        // in the measured ones.
        for (int f = 0; f < 120; f++) Frame(world, animators, f);
        RecordingHook.Log.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 120; f < 360; f++) Frame(world, animators, f);
        // Read before any assertion, because assertions may allocate on this same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotEmpty(RecordingHook.Log); // the states really changed meanwhile
        Assert.Empty(log.Entries);
        Assert.All(animators, a => Assert.True(a.GetComponent<CountingSprite>()!.Frames > 0));
    }

    private static void Frame(World world, List<Animator> animators, int f)
    {
        // Fires every 20 frames, a third of a second; f runs on from the warm-up, so the rhythm
        // doesn't break. Looping over a List typed as such uses a struct enumerator, which
        // allocates nothing.
        if (f % 20 == 0) foreach (var a in animators) a.SetTrigger("go");
        world.Frame(1f / 60f);
    }

    /// <summary>
    /// Counts frame changes instead of storing keys, and the final check uses the count to prove
    /// that sprite tracks really ran.
    /// </summary>
    private sealed class CountingSprite : Behaviour, Waketrail.Engine.Rendering.IHasColor, ISpriteFrameTarget
    {
        public int Frames;
        public Color Color { get; set; } = Color.White;
        public void SetSpriteFrame(string frameKey) => Frames++;
    }

    /// <summary>
    /// Sums the event values into an int; collecting them in a list would allocate as it grew.
    /// </summary>
    private sealed class EventReceiverWithoutList : Behaviour
    {
        public int Total;
        public void Hit(int value) => Total += value;
    }
}
