namespace QV;

/// <summary>
/// The wrapper that runs one keyed routine and is its entry in the owner's record: its first step adds the entry,
/// then it steps the routine as its own, and when the routine ends it removes the entry (and frees the record with
/// its last entry). A stopped wrapper has already lost its entry and never resumes.
/// </summary>
/// <remarks>
/// Each start used to create a new wrapper iterator and a second engine routine; a character's lock starts one on
/// every jump and landing. Wrappers started without a handle are pooled instead, and the routine runs inside its
/// wrapper's engine routine, so a start allocates nothing. A wrapper is reused only after it was stopped or ended,
/// and its generation changes with each use, so that a wrapper whose routine stops its own key from inside (and
/// perhaps starts the next routine on this very wrapper) touches nothing once that routine returns. A wrapper whose
/// engine handle went out to a caller is never reused.
/// </remarks>
internal sealed class KeyedRoutine : IEnumerator
{
    private static readonly Stack<KeyedRoutine> s_idle = new();

    private Co? _co;
    private int _generation;
    private bool _entered;
    private bool _pooled;

    public int Key { get; private set; }

    public IEnumerator? Routine { get; private set; }

    public object? Current => Routine?.Current;

    /// <summary>A pooled wrapper for a start without a handle.</summary>
    public static KeyedRoutine Take(Co co, IEnumerator routine, int key)
    {
        var w = s_idle.Count > 0 ? s_idle.Pop() : new KeyedRoutine { _pooled = true };
        w.Bind(co, routine, key);
        return w;
    }

    /// <summary>A wrapper of its own for a start whose handle the caller keeps.</summary>
    public static KeyedRoutine ForHandle(Co co, IEnumerator routine, int key)
    {
        var w = new KeyedRoutine();
        w.Bind(co, routine, key);
        return w;
    }

    /// <summary>Forgets every idle wrapper (a new world boots).</summary>
    public static void ForgetIdle() => s_idle.Clear();

    /// <summary>Idle wrappers ready for reuse.</summary>
    public static int IdleCount => s_idle.Count;

    private void Bind(Co co, IEnumerator routine, int key)
    {
        _co = co;
        Routine = routine;
        Key = key;
        _entered = false;
    }

    public bool MoveNext()
    {
        var co = _co;
        if (co is null) return false;
        int generation = _generation;
        if (!_entered)
        {
            _entered = true;
            co.Add(this);
        }
        bool moved;
        try
        {
            moved = Routine!.MoveNext();
        }
        catch
        {
            // A routine that throws has ended: its entry goes, and the engine reports the exception.
            if (generation == _generation) co.Finished(this);
            throw;
        }
        // Stopped from inside its own step: the entry is gone and this wrapper may already run another routine.
        if (generation != _generation) return false;
        if (moved) return true;
        co.Finished(this);
        return false;
    }

    /// <summary>Called once the entry is out of its record: the wrapper is done and, if pooled, idle again.</summary>
    public void Recycle()
    {
        if (_co is null) return;
        _co = null;
        Routine = null;
        _generation++;
        if (_pooled) s_idle.Push(this);
    }

    void IEnumerator.Reset() => throw new NotSupportedException();
}
