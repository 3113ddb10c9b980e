namespace QV;

/// <summary>Recycles objects of a class: idle ones are handed out oldest first, new ones made on demand.</summary>
public sealed class Pool<T> where T : class, new()
{
    private readonly List<T> _all = new();
    private readonly Queue<T> _pool = new();

    public int _totalCount => _all.Count;
    public int _poolCount => _pool.Count;

    public T Take() => _pool.Count > 0 ? _pool.Dequeue() : Create();

    public T Take(Func<T, T> func) => func(Take());

    private T Create()
    {
        var obj = new T();
        _all.Add(obj);
        return obj;
    }

    /// <summary>Returns an object to the idle queue; nothing checks where it came from.</summary>
    public void Release(T obj) => _pool.Enqueue(obj);

    public void Clear()
    {
        _all.Clear();
        _pool.Clear();
    }
}
