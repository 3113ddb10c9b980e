namespace QV;

/// <summary>The running keyed routines of one owner; recycled through the routine manager's pool.</summary>
public sealed class Co
{
    private readonly List<KeyedRoutine> _enumerators = new();

    /// <summary>The owner; none while the record is idle.</summary>
    public object? _owner { get; set; }

    /// <summary>The owner's running routines as (key, routine) pairs, in start order.</summary>
    public IEnumerable<(int Key, IEnumerator Routine)> Entries => _enumerators.Select(e => (e.Key, e.Routine!));

    public Co Init(object owner)
    {
        _owner = owner;
        return this;
    }

    /// <summary>Stops the owner's routine under the key, then runs the new one on the host and returns its handle.</summary>
    public Coroutine? Start(IEnumerator routine, int key)
    {
        KillByKey(key);
        var host = CoManager.Host;
        if (!host.Exists())
        {
            Log.Error($"CoManager has no host: routine {key} of {_owner} not started.");
            return null;
        }
        // Its handle goes out to the caller, so this wrapper is never reused for another routine.
        return host.StartCoroutine(KeyedRoutine.ForHandle(this, routine, key));
    }

    /// <summary>As <see cref="Start"/>, without a handle: wrapper and engine bookkeeping are reused, nothing is allocated.</summary>
    public void Run(IEnumerator routine, int key)
    {
        KillByKey(key);
        var host = CoManager.Host;
        if (!host.Exists())
        {
            Log.Error($"CoManager has no host: routine {key} of {_owner} not started.");
            return;
        }
        host.RunCoroutine(KeyedRoutine.Take(this, routine, key));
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
            host.StopCoroutine(e);
        }
        Release();
    }

    private void KillByKey(int key)
    {
        for (int i = 0; i < _enumerators.Count; i++)
        {
            var e = _enumerators[i];
            if (e.Key != key) continue;
            var host = CoManager.Host;
            if (host.Exists()) host.StopCoroutine(e);
            _enumerators.RemoveAt(i);
            e.Recycle();
            return;
        }
    }

    private void Release()
    {
        _owner = null;
        foreach (var e in _enumerators) e.Recycle();
        _enumerators.Clear();
        CoManager.Release(this);
    }

    /// <summary>The wrapper's first step: its entry exists from the moment the routine starts.</summary>
    internal void Add(KeyedRoutine entry) => _enumerators.Add(entry);

    /// <summary>The wrapper's last step: the routine ended by itself; the record goes idle with its last entry.</summary>
    internal void Finished(KeyedRoutine entry)
    {
        if (!_enumerators.Remove(entry)) return;
        entry.Recycle();
        if (_enumerators.Count == 0) Release();
    }
}
