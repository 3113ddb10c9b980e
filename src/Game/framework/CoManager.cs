namespace QV;

/// <summary>
/// Runs routines for plain objects on one host component, each under a small key of its owner: starting a key
/// the owner already uses stops the old routine first. The scene loader stops them all before every unload.
/// </summary>
public static class CoManager
{
    private static Behaviour? _mono;
    private static readonly List<Co> _cos = new();
    private static readonly Pool<Co> _pool = new();

    /// <summary>The host every keyed routine runs on.</summary>
    public static Behaviour? Host => _mono;

    /// <summary>Records in use, one per owner with routines.</summary>
    public static IReadOnlyList<Co> InUse => _cos;

    /// <summary>The pool of idle records.</summary>
    public static Pool<Co> RecordPool => _pool;

    /// <summary>Makes the component the host; a new boot starts with no records.</summary>
    public static void Init(Behaviour host)
    {
        _mono = host;
        _cos.Clear();
        _pool.Clear();
        KeyedRoutine.ForgetIdle();
    }

    /// <summary>Forgets the host and every record (a new world boots).</summary>
    internal static void Reset()
    {
        _mono = null;
        _cos.Clear();
        _pool.Clear();
        KeyedRoutine.ForgetIdle();
    }

    public static Co Take(object owner)
    {
        foreach (var co in _cos)
            if (ReferenceEquals(co._owner, owner)) return co;
        var record = _pool.Take();
        record.Init(owner);
        _cos.Add(record);
        return record;
    }

    private static Co? Find(object owner)
    {
        foreach (var co in _cos)
            if (ReferenceEquals(co._owner, owner)) return co;
        return null;
    }

    public static Coroutine? Start(object owner, IEnumerator routine, int key) => Take(owner).Start(routine, key);

    /// <summary>
    /// Starts a keyed routine as <see cref="Start"/> does but hands out no handle, so its wrapper is reused: a
    /// routine started every jump or every frame this way allocates nothing.
    /// </summary>
    public static void Run(object owner, IEnumerator routine, int key) => Take(owner).Run(routine, key);

    public static bool IsActive(object owner, int key) => Find(owner)?.IsActive(key) ?? false;

    public static void Stop(object owner, int key) => Find(owner)?.Stop(key);

    public static void Stop(object owner) => Find(owner)?.Stop();

    public static void Release(Co co)
    {
        _cos.Remove(co);
        _pool.Release(co);
    }

    /// <summary>Stops every routine of every owner.</summary>
    public static void UnloadCo()
    {
        var queue = new Queue<Co>(_cos);
        while (queue.Count > 0) queue.Dequeue().Stop();
        _cos.Clear();
    }

    /// <summary>A routine that ends at its first step.</summary>
    public static IEnumerator Empty()
    {
        yield break;
    }
}
