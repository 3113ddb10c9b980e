namespace QV;

/// <summary>The running keyed routines of one owner; recycled through the routine manager's pool.</summary>
public sealed class Co
{
    private sealed class Entry
    {
        public int Key;
        public IEnumerator Routine = null!;
        public Coroutine? Inner;
    }

    private readonly List<Entry> _enumerators = new();

    /// <summary>The owner; none while the record is idle.</summary>
    public object? _owner { get; set; }

    /// <summary>The owner's running routines as (key, routine) pairs, in start order.</summary>
    public IEnumerable<(int Key, IEnumerator Routine)> Entries => _enumerators.Select(e => (e.Key, e.Routine));

    public Co Init(object owner)
    {
        _owner = owner;
        return this;
    }

    /// <summary>Stops the owner's routine under the key, then runs the new one on the host.</summary>
    public Coroutine? Start(IEnumerator routine, int key)
    {
        KillByKey(key);
        var host = CoManager.Host;
        if (!host.Exists())
        {
            Log.Error($"CoManager has no host: routine {key} of {_owner} not started.");
            return null;
        }
        return host.StartCoroutine(Run(routine, key));
    }

    public bool IsActive(int key)
    {
        foreach (var e in _enumerators) if (e.Key == key) return true;
        return false;
    }

    public void Stop(int key)
    {
        KillByKey(key);
        if (_enumerators.Count == 0) Release();
    }

    public void Stop()
    {
        var host = CoManager.Host;
        foreach (var e in _enumerators)
        {
            if (!host.Exists()) break;
            host.StopCoroutine(e.Inner);
        }
        _enumerators.Clear();
        Release();
    }

    private void KillByKey(int key)
    {
        for (int i = 0; i < _enumerators.Count; i++)
        {
            var e = _enumerators[i];
            if (e.Key != key) continue;
            var host = CoManager.Host;
            if (host.Exists()) host.StopCoroutine(e.Inner);
            _enumerators.RemoveAt(i);
            return;
        }
    }

    private void Release()
    {
        _owner = null;
        _enumerators.Clear();
        CoManager.Release(this);
    }

    private IEnumerator Run(IEnumerator routine, int key)
    {
        var entry = new Entry { Key = key, Routine = routine };
        _enumerators.Add(entry);
        entry.Inner = CoManager.Host!.StartCoroutine(routine);
        yield return entry.Inner;
        // Stopped through the manager: the entry is gone and the record may belong to someone else now.
        if (!_enumerators.Remove(entry)) yield break;
        if (_enumerators.Count == 0) Release();
    }
}
