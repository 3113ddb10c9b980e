/*
 * Checks how CoManager runs coroutines filed under an owner object and an int key, in a headless
 * world whose frames the tests step by hand. Ticking routines write to the shared _log, so its
 * order shows which step ran when, while IsActive, InUse and the pool counts show the bookkeeping.
 * The constructor gives CoManager a host before a test starts anything. The expected logs rest on
 * one timing rule: a routine runs to its first yield inside the Start or Run call, then takes one
 * further step per frame.
 */
using QV;

namespace Waketrail.Game.Tests.Framework;

/// <summary>
/// CoManager is reached through static members, so tests running at once would see one another's
/// routines and counts; the collection keeps them out of parallel runs.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class CoManagerTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly List<string> _log = new();

    public CoManagerTests()
    {
        var host = new GameObject("host").AddComponent<Host>();
        CoManager.Init(host);
    }

    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour;

    /// <summary>
    /// Logs name0 up to name(frames-1) with a yield after each, then the end line one step later.
    /// With frames = 2, r0 is logged by the starting call, r1 in the first frame and r-end in the
    /// second, so the routine is over after as many frames as it was given.
    /// </summary>
    private IEnumerator Ticking(string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _log.Add($"{name}{i}");
            yield return null;
        }
        _log.Add($"{name}-end");
    }

    [Fact]
    public void StartingAKeyStopsTheOwnersOldRoutineOfThatKey()
    {
        var owner = new object();
        CoManager.Start(owner, Ticking("A", 10), 0);
        _t.Frames(1);
        // A0 came from the first Start and A1 from the frame. This Start ends A and logs B0 at
        // once; two frames add B1 and B2, with no A2 and no A-end.
        CoManager.Start(owner, Ticking("B", 10), 0);
        _t.Frames(2);
        Assert.True(CoManager.IsActive(owner, 0));
        Assert.Equal(new[] { "A0", "A1", "B0", "B1", "B2" }, _log);
    }

    [Fact]
    public void KeysArePerOwner()
    {
        object a = new(), b = new();
        CoManager.Start(a, Ticking("a", 3), 0);
        CoManager.Start(b, Ticking("b", 3), 0);
        _t.Frames(4);
        Assert.Contains("a-end", _log);
        Assert.Contains("b-end", _log);
    }

    [Fact]
    public void SelfEndingRoutineFreesItsRecord()
    {
        var owner = new object();
        CoManager.Start(owner, Ticking("x", 1), 3);
        Assert.True(CoManager.IsActive(owner, 3));
        Assert.Single(CoManager.InUse);
        _t.Frames(3);
        Assert.False(CoManager.IsActive(owner, 3));
        Assert.Empty(CoManager.InUse);
        // The record went back when x-end was reached in the first frame. _totalCount covers
        // records in use and idle ones, _poolCount only the idle ones.
        Assert.Equal(1, CoManager.RecordPool._poolCount);
        Assert.Equal(1, CoManager.RecordPool._totalCount);

        // The idle record is reused for the next owner.
        CoManager.Start(new object(), Ticking("y", 1), 0);
        Assert.Equal(1, CoManager.RecordPool._totalCount);
        Assert.Equal(0, CoManager.RecordPool._poolCount);
    }

    [Fact]
    public void StoppingAKeyTheOwnerDoesNotRunKeepsEverything()
    {
        var owner = new object();
        CoManager.Start(owner, Ticking("k", 5), 1);
        CoManager.Stop(owner, 2);
        Assert.True(CoManager.IsActive(owner, 1));
        Assert.Single(CoManager.InUse);
    }

    [Fact]
    public void OwnerWithoutARecordIsHarmless()
    {
        var owner = new object();
        Assert.False(CoManager.IsActive(owner, 0));
        CoManager.Stop(owner, 0);
        CoManager.Stop(owner);
        Assert.Empty(CoManager.InUse);
    }

    [Fact]
    public void UnloadCoStopsEveryRoutineOfEveryOwner()
    {
        object a = new(), b = new();
        CoManager.Start(a, Ticking("a", 10), 0);
        CoManager.Start(a, Ticking("a2", 10), 1);
        CoManager.Start(b, Ticking("b", 10), 0);
        _t.Frames(1);
        CoManager.UnloadCo();
        int before = _log.Count;
        _t.Frames(3);
        Assert.Equal(before, _log.Count);
        Assert.Empty(CoManager.InUse);
        // Three routines ran but two records come back: there is one record per owner, however
        // many keys that owner runs.
        Assert.Equal(2, CoManager.RecordPool._poolCount);
        Assert.False(CoManager.IsActive(a, 0));
    }

    [Fact]
    public void StoppedRoutineNeverTouchesTheRecordAgainEvenAfterReuse()
    {
        var first = new object();
        CoManager.Start(first, Ticking("f", 10), 0);
        CoManager.Stop(first);
        // The record of first is free again here, so second can receive the same one; a late
        // clean-up by the stopped routine would then remove second's entry.
        var second = new object();
        CoManager.Start(second, Ticking("s", 10), 0);
        _t.Frames(3);
        Assert.True(CoManager.IsActive(second, 0));
        Assert.Single(CoManager.InUse);
    }

    [Fact]
    public void EmptyFinishesInTheStepItStarts()
    {
        var e = CoManager.Empty();
        Assert.False(e.MoveNext());
    }

    [Fact]
    public void PoolHandsOutIdleObjectsOldestFirst()
    {
        var pool = new Pool<List<int>>();
        var a = pool.Take();
        Assert.Equal((1, 0), (pool._totalCount, pool._poolCount));
        var b = pool.Take();
        pool.Release(a);
        pool.Release(b);
        // Release order decides: a went back before b, so a comes out and b stays as the one idle
        // object. Clear then sets both counts to 0 even though a is still out.
        Assert.Same(a, pool.Take());
        Assert.Equal((2, 1), (pool._totalCount, pool._poolCount));
        pool.Clear();
        Assert.Equal((0, 0), (pool._totalCount, pool._poolCount));
    }

    // Starts with a handle (Start) and without (Run, whose wrapper and engine routine are reused).
    private static void Begin(bool withHandle, object owner, IEnumerator routine, int key)
    {
        if (withHandle) CoManager.Start(owner, routine, key);
        else CoManager.Run(owner, routine, key);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_or_without_a_handle_a_key_restarts_and_its_record_frees_itself_at_the_end(bool withHandle)
    {
        var owner = new object();
        Begin(withHandle, owner, Ticking("A", 10), 0);
        _t.Frames(1);
        Begin(withHandle, owner, Ticking("B", 2), 0);
        Assert.True(CoManager.IsActive(owner, 0));
        _t.Frames(3);
        Assert.Equal(new[] { "A0", "A1", "B0", "B1", "B-end" }, _log);
        Assert.False(CoManager.IsActive(owner, 0));
        Assert.Empty(CoManager.InUse);
    }

    /// <summary>
    /// The yield break makes this an iterator, so the body runs only when stepped. All of it
    /// happens in one step: the nested Run logs second0 before this routine has ended.
    /// </summary>
    private IEnumerator StopsItsOwnKeyAndStartsTheNext(object owner)
    {
        _log.Add("first");
        CoManager.Stop(owner, 0);
        // The wrapper just freed is the one handed out next: the same object now runs the second routine.
        CoManager.Run(owner, Ticking("second", 3), 0);
        yield break;
    }

    [Fact]
    public void A_routine_that_stops_its_own_key_leaves_the_routine_started_after_it_alone()
    {
        var owner = new object();
        CoManager.Run(owner, StopsItsOwnKeyAndStartsTheNext(owner), 0);
        // The first routine ended in the step that stopped it; its wrapper must not take the new entry with it.
        Assert.True(CoManager.IsActive(owner, 0));
        _t.Frames(2);
        Assert.True(CoManager.IsActive(owner, 0));
        _t.Frames(3);
        Assert.Equal(new[] { "first", "second0", "second1", "second2", "second-end" }, _log);
        Assert.False(CoManager.IsActive(owner, 0));
    }

    [Fact]
    public void Starts_without_a_handle_reuse_their_wrappers()
    {
        var owner = new object();
        for (int round = 0; round < 5; round++)
        {
            CoManager.Run(owner, Ticking("r", 2), 0);
            CoManager.Run(owner, Ticking("s", 2), 1);
            _t.Frames(4);
        }
        // Ten starts need only two wrappers, since at most two routines run at once and both end
        // in the second of the four frames.
        Assert.Equal(2, KeyedRoutine.IdleCount);
        Assert.Empty(CoManager.InUse);
    }

    /// <summary>
    /// The yield comes first so that the exception is thrown while a frame is stepped and not
    /// inside the starting call.
    /// </summary>
    private IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_that_throws_loses_its_entry(bool withHandle)
    {
        var owner = new object();
        Begin(withHandle, owner, Throws(), 2);
        _t.Frames(2);
        Assert.False(CoManager.IsActive(owner, 2));
        Assert.Empty(CoManager.InUse);
    }

    [Fact]
    public void A_handle_handed_out_is_never_given_to_another_routine()
    {
        var owner = new object();
        var handle = CoManager.Start(owner, Ticking("kept", 1), 0)!;
        _t.Frames(2);
        Assert.True(handle.IsDone);
        // If the finished handle were recycled for one of these routines, IsDone would turn false
        // again and stopping it would end that routine.
        CoManager.Run(owner, Ticking("next", 5), 0);
        CoManager.Start(owner, Ticking("other", 5), 1);
        Assert.True(handle.IsDone);
        CoManager.Host!.StopCoroutine(handle);   // stopping the old handle touches nothing that runs now
        _t.Frames(1);
        Assert.Contains("next1", _log);
        Assert.Contains("other1", _log);
    }
}
