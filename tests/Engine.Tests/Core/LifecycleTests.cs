/*
 * Checks when behaviours receive their callbacks: on creation, activation, disabling, destruction,
 * pause and quit, and in what order within a frame. Objects carry Recorder components that write
 * to one static journal, and the tests compare that journal with the expected entries. The
 * constructor clears it before each test, since it outlives the world that filled it. Many tests
 * clear it again after the setup, so that what follows holds just the entries of the step under
 * test.
 */
namespace Waketrail.Engine.Tests.Core;

/// <summary>
/// The journal is static, so a test running at the same time with its own recorders would mix its
/// entries into this one.
/// </summary>
[Collection(nameof(RecorderCollection))]
public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _t = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _t.Dispose();

    private static Recorder Add(GameObject go, string label)
    {
        // On an active object, Awake and OnEnable run inside AddComponent, before the label is
        // set. Their entries therefore start with "r." and do not match filters on the label.
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void NewObjectGetsAwakeEnableAtOnceAndStartBeforeItsFirstSteps()
    {
        var go = new GameObject("a");
        Add(go, "a");
        // Label is set after AddComponent, so Awake/OnEnable were recorded under the default label.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        // A step of 0.02 s yields exactly one FixedUpdate, which the exact list below relies on.
        _t.World.Frame(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrame()
    {
        var host = Add(new GameObject("host"), "host");
        Recorder? spawned = null;
        host.OnUpdateAction = _ =>
        {
            // The null check makes the host spawn once; otherwise every later Update would add
            // another object.
            if (spawned is null) spawned = Add(new GameObject("late"), "late");
        };
        _t.Frames(1);
        Recorder.Journal.Clear();
        _t.World.Frame(0.02f);
        var lateEntries = Recorder.Journal.Where(e => e.StartsWith("late.")).ToList();
        // Start comes once in a behaviour's life, so finding it in the second frame shows that the
        // first did not start the new object.
        Assert.Equal(new[] { "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, lateEntries);
    }

    [Fact]
    public void DeactivationCascadesAndReactivationEnablesWithoutSecondAwakeOrStart()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        _t.Frames(1);
        Recorder.Journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true and only its effective state changes, which is why
        // activating the parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        Recorder.Journal.Clear();

        _t.Frames(1);
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void ObjectCreatedInactiveIsAwokenOnlyWhenFirstActivated()
    {
        var go = new GameObject("x");
        // This has to come before AddComponent, because on an active object Awake would run at
        // once.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        _t.Frames(2);
        Assert.Empty(Recorder.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        _t.Frames(1);
        Assert.Contains("r.Start", Recorder.Journal);
    }

    [Fact]
    public void DisablingABehaviourStopsItsFrameCallbacksButNotItsSiblings()
    {
        var go = new GameObject("x");
        var a = Add(go, "a");
        Add(go, "b");
        _t.Frames(1);
        a.Enabled = false;
        Recorder.Journal.Clear();
        _t.Frames(1);
        Assert.DoesNotContain(Recorder.Journal, e => e.StartsWith("a."));
        Assert.Contains("b.Update", Recorder.Journal);
    }

    [Fact]
    public void DestroyDuringCallbackTakesEffectAtFrameEndAndObjectCountsAsNoneAtOnce()
    {
        var victim = new GameObject("victim");
        Add(victim, "v");
        var killer = Add(new GameObject("killer"), "k");
        // The victim was created first, so it has already had its Update when the killer destroys
        // it within the same frame.
        killer.OnUpdateAction = _ => GameObject.Destroy(victim);
        _t.Frames(1);

        Assert.False(victim.IsAlive);
        Assert.Null(GameObject.Find("victim"));
        Assert.Contains("v.OnDisable", Recorder.Journal);
        Assert.Contains("v.OnDestroy", Recorder.Journal);
        Assert.DoesNotContain(_t.World.Scenes.ActiveScene.GetRootGameObjects(), g => g.Name == "victim");

        Recorder.Journal.Clear();
        _t.Frames(1);
        Assert.DoesNotContain(Recorder.Journal, e => e.StartsWith("v."));
    }

    [Fact]
    public void DestroyedComponentIsNoneForLookups()
    {
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        GameObject.Destroy(r);
        // No frame has run yet, so the lookup must already skip the component. Its removal from
        // the Components list is checked after a frame.
        Assert.Null(go.GetComponent<Recorder>());
        _t.Frames(1);
        Assert.True(go.IsAlive);
        Assert.DoesNotContain(r, go.Components);
    }

    [Fact]
    public void DelayedDestroyWaitsGameSeconds()
    {
        var go = new GameObject("x");
        GameObject.Destroy(go, 0.5f);
        // The two checks bracket the delay: 20 frames must add up to less than half a second and
        // 35 to at least that much. At 0.02 s a frame that is 0.4 s and 0.7 s.
        _t.Frames(20);
        Assert.True(go.IsAlive);
        _t.Frames(15);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedWithPathAndTheFrameGoesOn()
    {
        var parent = new GameObject("Level");
        var go = new GameObject("Boom");
        go.Transform.SetParent(parent.Transform);
        var bad = Add(go, "bad");
        bad.OnUpdateAction = _ => throw new InvalidOperationException("kaput");
        var good = Add(new GameObject("after"), "good");
        _t.Frames(2);
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "Level/Boom"));
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "kaput"));
        // LateUpdate comes after the failing Update, so two entries show that both frames ran
        // through to their last phase.
        Assert.Equal(2, Recorder.Journal.Count(e => e == "good.LateUpdate"));
    }

    [Fact]
    public void PauseAndQuitReachActiveBehavioursOnly()
    {
        Add(new GameObject("on"), "on");
        var off = new GameObject("off");
        Add(off, "off");
        off.SetActive(false);
        // Drops the entries from adding the components and the OnDisable caused by switching one
        // object off. No frame runs in this test, so the callbacks must also reach a behaviour
        // that has not had its Start.
        Recorder.Journal.Clear();
        _t.World.SetApplicationPause(true);
        _t.World.SetApplicationPause(false);
        _t.World.Quit();
        Assert.Equal(new[] { "on.Pause(True)", "on.Pause(False)", "on.Quit" }, Recorder.Journal);
    }

    [Fact]
    public void UpdateOrderFollowsSceneAndHierarchy()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var a1 = new GameObject("a1");
        a1.Transform.SetParent(a.Transform);
        // The components are added in the order b, a1, a, and b was created before a1. The
        // expected order a, a1, b can thus come only from walking the hierarchy, with a parent
        // before its children and then the next root.
        Add(b, "b");
        Add(a1, "a1");
        Add(a, "a");
        _t.Frames(1);
        var updates = Recorder.Journal.Where(e => e.EndsWith(".Update")).ToList();
        Assert.Equal(new[] { "a.Update", "a1.Update", "b.Update" }, updates);
    }
}

/// <summary>
/// Holds no code; xUnit reads the attribute and keeps the collection from running in parallel with
/// others, which protects the static journal.
/// </summary>
[CollectionDefinition(nameof(RecorderCollection), DisableParallelization = true)]
public sealed class RecorderCollection;
