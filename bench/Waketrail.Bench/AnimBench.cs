/*
 * Measures what a frame of the tween engine and the animators costs, in milliseconds and in bytes
 * allocated. Run calls Measure twice, and each call builds its own World, fills it through Build,
 * plays 300 untimed frames, then times the requested number and prints the spread. With churn on,
 * a Churner starts new sequences on the transforms that Build put in the movers list, so Build has
 * to run before the first Tick. The behaviours at the end are the targets: they take colours,
 * sprite frames and clip events, while BenchDriver changes the parameters that the controller's
 * transitions test.
 */
using System.Diagnostics;
using System.Numerics;
using Waketrail.Engine;
using Waketrail.Engine.Animation;
using Waketrail.Engine.Core;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Tweens;

namespace Waketrail.Bench;

/// <summary>
/// Frame cost and allocations of the tween engine and the animators: 1,000 concurrent tweens (transform moves, body
/// moves and jumps on the physics clock, fades, number tweens, looping sequences) and 200 animators with transitions,
/// state hooks, property and sprite tracks and clip events. Arguments: [frames] (default 3000; the first number given). A second run keeps
/// 50 tweens a frame finishing and being rebuilt from the pools.
/// </summary>
public static class AnimBench
{
    public static int Run(string[] args)
    {
        // The first number among the arguments, so the bench name may be passed along or not.
        int frames = 3000;
        // Zero and negative numbers are passed over, so frames stays at least 1, which the
        // divisions and sorted lookups in Measure need. The arguments "anim 500" give 500, and
        // "anim 0" leaves 3000.
        foreach (var a in args)
            if (int.TryParse(a, out int n) && n > 0) { frames = n; break; }
        Console.WriteLine($"AnimBench: 1000 tweens + 200 animators, {frames} frames of 1/60 s (after 300 warm-up frames)");
        Measure("steady (looping tweens)", frames, churn: false);
        Measure("churn (50 tweens/frame rebuilt)", frames, churn: true);
        return 0;
    }

    private static void Measure(string label, int frames, bool churn)
    {
        using var world = new World(new WorldOptions { ContentRoot = Path.GetTempPath() });
        var controller = BuildController();
        var movers = new List<Transform>();
        Build(world, controller, movers);
        var churner = churn ? new Churner(world, movers) : null;

        // Lets pools grow and hot paths compile before anything is counted. 300 frames are 5 s of
        // game time, well past the 0.7 s a churned sequence lasts, so the churn run has reached
        // its steady load by then.
        for (int i = 0; i < 300; i++) Step(world, i, churner);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var frameTimes = new double[frames];
        var systemTimes = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long systemAlloc = 0;
        int allocatingFrames = 0;
        string firstAllocation = "none";
        for (int i = 0; i < frames; i++)
        {
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            // Runs after f0 but before t0, so the bytes of rebuilding tweens count towards the
            // frame while the time it takes does not.
            churner?.Tick(i);
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            long frameAlloc = GC.GetAllocatedBytesForCurrentThread() - f0;
            // The increment is reached only when the frame allocated, so the text is built once,
            // for the first such frame, and after frameAlloc has been read.
            if (frameAlloc != 0 && allocatingFrames++ == 0) firstAllocation = $"frame {i}: {frameAlloc} bytes";
            frameTimes[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;

            // The two systems alone, on top of the frame (so their share shows apart from the rest of the loop).
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long s0 = Stopwatch.GetTimestamp();
            // With a step of zero no time passes, so this is the cost of walking the active tweens
            // and animators. It comes after t1 and frameAlloc are taken and enters neither, but
            // its bytes are part of the allocated total.
            world.Tweens.Update(0f, 0f);
            world.Animation.Update(0f);
            systemTimes[i] = (Stopwatch.GetTimestamp() - s0) * 1000.0 / Stopwatch.Frequency;
            systemAlloc += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        // Sorting turns an index into a percentile: with 3000 frames p50 is element 1500 and p99
        // is element 2970.
        Array.Sort(frameTimes);
        Console.WriteLine($"  {label}:");
        Console.WriteLine($"    frame (whole loop, 1/60 s): mean {frameTimes.Average():F3} ms, p50 {frameTimes[frames / 2]:F3} ms, p99 {frameTimes[(int)(frames * 0.99)]:F3} ms");
        Console.WriteLine($"    tween + animation update at dt 0 (walk cost): mean {systemTimes.Average():F3} ms");
        Console.WriteLine($"    allocated: {allocated} bytes in {frames} frames ({(double)allocated / frames:F1} B/frame); by the zero-dt walks: {systemAlloc} bytes");
        Console.WriteLine($"    frames that allocated: {allocatingFrames} (first: {firstAllocation})");
        Console.WriteLine($"    active tweens {world.Tweens.ActiveCount}, pooled {world.Tweens.PooledCount}, animators {world.Animation.AnimatorCount}, clip players {world.Animation.ClipPlayerCount}");
    }

    private static void Step(World world, int i, Churner? churner)
    {
        churner?.Tick(i);
        world.Frame(1f / 60f);
    }

    private static void Build(World world, AnimatorController controller, List<Transform> movers)
    {
        // 1,000 tweens: 400 transform moves, 200 body moves/jumps (physics clock), 200 fades, 100 numbers, 100 in 25 sequences.
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("mover" + i);
            movers.Add(go.Transform);
            // The operators % and * run left to right, so durations go from 1 s to 1.6 s in steps
            // of 0.1 and the loops do not all turn in the same frame. The cast goes through the
            // enum's values 0 to 21.
            go.Transform.DOMove(new Vector3(i, 5f, 0f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase((EaseType)(i % 22));
        }
        for (int i = 0; i < 200; i++)
        {
            var body = new GameObject("body" + i).AddComponent<Rigidbody2D>();
            var tween = i % 2 == 0
                ? body.DOMove(new Vector2(i, 3f), 2f)
                : body.DOJump(new Vector2(i, 0f), 2f, 2, 1.5f);
            tween.SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 200; i++)
        {
            var image = new GameObject("image" + i).AddComponent<BenchImage>();
            (i % 2 == 0 ? image.DOFade(0f, 1.2f) : image.DOColor(new Color(1f, 0.2f, 0.2f, 0.5f), 0.8f)).SetLoops(-1, LoopType.Yoyo);
        }
        var holder = new NumberHolder();
        // All 100 tweens read and write one value through the same two delegates, so the number
        // itself means nothing; the calls are the load.
        for (int i = 0; i < 100; i++)
            world.Tweens.To(holder.Get, holder.Set, 400f, 25f).SetLoops(-1);
        for (int i = 0; i < 25; i++)
        {
            var go = new GameObject("platform" + i);
            var body = go.AddComponent<Rigidbody2D>();
            // Four tweens in each of 25 sequences make 100. The last pair returns to position 0
            // and rotation 0, so the next loop can start without a jump.
            var s = world.Tweens.Sequence();
            s.Append(body.DOMove(new Vector2(3f, 0f), 0.5f)).AppendInterval(0.1f)
             .Append(body.DORotate(90f, 0.4f)).AppendInterval(0.1f)
             .Append(body.DOMove(new Vector2(0f, 0f), 0.5f)).Join(body.DORotate(0f, 0.5f));
            s.SetLoops(-1);
        }

        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("actor" + i);
            go.AddComponent<BenchSprite>();
            go.AddComponent<BenchEventSink>();
            // Shifts each driver's count by its index, which spreads the parameter changes of the
            // 200 animators over many frames.
            go.AddComponent<BenchDriver>().Phase = i;
            var animator = go.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
        }
    }

    private static AnimatorController BuildController()
    {
        var idle = new AnimationClip("idle") { Loop = true };
        idle.AddTrack(new PropertyTrack(AnimatedProperty.Position, "", 2, [new Keyframe(0f, Vector4.Zero), new Keyframe(0.5f, new Vector4(0f, 0.2f, 0f, 0f), EaseType.EaseOutQuad), new Keyframe(1f, Vector4.Zero)]));
        idle.AddSpriteTrack(new SpriteFrameTrack("", 8f, ["Sprites/idle_0", "Sprites/idle_1", "Sprites/idle_2", "Sprites/idle_3", "Sprites/idle_4", "Sprites/idle_5", "Sprites/idle_6", "Sprites/idle_7"]));
        // The event's name has to match BenchEventSink.Step, which takes the last value as its
        // argument.
        idle.AddEvent(new AnimationEvent(0.5f, "Step", 1));
        var run = new AnimationClip("run") { Loop = true, Length = 0.6f };
        run.AddTrack(new PropertyTrack(AnimatedProperty.Alpha, "", 1, [new Keyframe(0f, 1f), new Keyframe(0.6f, 0.5f)]));
        run.AddTrack(new PropertyTrack(AnimatedProperty.Rotation, "", 1, [new Keyframe(0f, -5f), new Keyframe(0.3f, 5f), new Keyframe(0.6f, -5f)]));
        run.AddEvent(new AnimationEvent(0.1f, "Step", 2));
        run.AddEvent(new AnimationEvent(0.4f, "Step", 3));
        var jump = new AnimationClip("jump") { Length = 0.4f };
        jump.AddTrack(new PropertyTrack(AnimatedProperty.Scale, "", 2, [new Keyframe(0f, Vector4.One), new Keyframe(0.2f, new Vector4(1.2f, 0.8f, 1f, 0f)), new Keyframe(0.4f, Vector4.One)]));

        var c = new AnimatorController("bench");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base Layer");
        var sIdle = layer.AddState("idle", idle);
        var sRun = layer.AddState("run", run);
        var sJump = layer.AddState("jump", jump);
        foreach (var s in new[] { sIdle, sRun, sJump }) s.AddStateMachineBehaviour<BenchHook>();
        // BenchDriver writes only 1 or 0 to Speed, so a threshold of 0.1 tells them apart and each
        // value satisfies just one of this pair of conditions.
        sIdle.AddTransition(sRun).AddCondition(AnimatorConditionMode.Greater, 0.1f, "Speed");
        sRun.AddTransition(sIdle).AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed");
        layer.AddAnyStateTransition(sJump).AddCondition(AnimatorConditionMode.If, 0f, "Jump");
        // This way out has no condition, so exit time alone leads back to idle; from there a Speed
        // of 1 leads on to run.
        sJump.AddTransition(sIdle).HasExitTime = true;
        return c;
    }

    /// <summary>Keeps a stream of short tweens finishing and being rebuilt from the pools.</summary>
    private sealed class Churner(World world, List<Transform> movers)
    {
        /// <summary>
        /// One delegate is kept for all sequences, so passing it to OnComplete allocates nothing
        /// per tween.
        /// </summary>
        private readonly Action _done = static () => { };

        public void Tick(int frame)
        {
            for (int i = 0; i < 50; i++)
            {
                // Fifty a frame covers the 400 movers in 8 frames: frame 7 takes 350 to 399 and
                // frame 8 starts at 0 again. A sequence lasts 0.5 + 0.2 = 0.7 s, about 42 frames,
                // so some 2,100 can be in flight, several to a mover.
                var target = movers[(frame * 50 + i) % movers.Count];
                var s = world.Tweens.Sequence();
                s.Append(target.DOScale(1f + (i % 3) * 0.1f, 0.5f)).AppendInterval(0.2f);
                s.OnComplete(_done);
            }
        }
    }

    private sealed class NumberHolder
    {
        private float _value;
        public readonly Func<float> Get;
        public readonly Action<float> Set;

        public NumberHolder()
        {
            Get = () => _value;
            Set = v => _value = v;
        }
    }
}

/// <summary>A colour target for the benchmark (stands in for an image).</summary>
public sealed class BenchImage : Behaviour, IHasColor
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>A sprite stand-in: colour and frames.</summary>
public sealed class BenchSprite : Behaviour, IHasColor, ISpriteFrameTarget
{
    public Color Color { get; set; } = Color.White;
    public int Frames;
    /// <summary>
    /// Only counts the calls and never looks the key up, so the sprite names in the clips need no
    /// files behind them.
    /// </summary>
    public void SetSpriteFrame(string frameKey) => Frames++;
}

/// <summary>Receives the benchmark clips' events.</summary>
public sealed class BenchEventSink : Behaviour
{
    public int Steps;
    public void Step(int foot) => Steps += foot;
}

/// <summary>Moves the animator's parameters so that states change all the time.</summary>
public sealed class BenchDriver : Behaviour
{
    public int Phase;
    private Animator? _animator;
    private int _frame;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (_animator is null) return;
        int f = _frame++ + Phase;
        // Speed changes every 45 counts: f = 0 gives 1, f = 45 gives 0, f = 90 gives 1 again. The
        // jump comes every 170 counts, so the two fall on the same frame only once in 1,530.
        if (f % 45 == 0) _animator.SetFloat("Speed", (f / 45) % 2 == 0 ? 1f : 0f);
        if (f % 170 == 0) _animator.SetTrigger("Jump");
    }
}

/// <summary>A state hook that reads its info, as game hooks do.</summary>
public sealed class BenchHook : StateMachineBehaviour
{
    public int Entered;
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.Loop) Entered++;
    }
}
