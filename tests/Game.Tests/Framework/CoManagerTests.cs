using QV;

namespace Waketrail.Game.Tests.Framework;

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
        Assert.Equal(2, CoManager.RecordPool._poolCount);
        Assert.False(CoManager.IsActive(a, 0));
    }

    [Fact]
    public void StoppedRoutineNeverTouchesTheRecordAgainEvenAfterReuse()
    {
        var first = new object();
        CoManager.Start(first, Ticking("f", 10), 0);
        CoManager.Stop(first);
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
        Assert.Same(a, pool.Take());
        Assert.Equal((2, 1), (pool._totalCount, pool._poolCount));
        pool.Clear();
        Assert.Equal((0, 0), (pool._totalCount, pool._poolCount));
    }
}
