using System.Runtime.InteropServices;

namespace Waketrail.Engine.Core;

/// <summary>
/// A block of samples or pixels held outside the collected heap. Decoded sounds and images are megabytes: as
/// arrays they were large objects, and the large objects a zone's read-ahead and load made set off full
/// collections while the zone before it was played. Freed by <see cref="Dispose"/>, or when collected.
/// </summary>
internal sealed unsafe class NativeBuffer<T> : IDisposable where T : unmanaged
{
    private T* _items;

    public NativeBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _items = (T*)NativeMemory.AllocZeroed((nuint)Math.Max(length, 1), (nuint)sizeof(T));
        t_allocated += (long)length * sizeof(T);
    }

    [ThreadStatic] private static long t_allocated;

    /// <summary>Bytes of buffers of this item type made on the calling thread so far (as the runtime counts its arrays).</summary>
    public static long AllocatedBytesForCurrentThread => t_allocated;

    ~NativeBuffer() => Free();

    /// <summary>Number of items.</summary>
    public int Length { get; }

    /// <summary>
    /// The items. A reader keeps this buffer reachable (<see cref="GC.KeepAlive"/>) for as long as it uses the
    /// span, since the memory goes with the buffer; empty once disposed.
    /// </summary>
    public Span<T> Span => _items is null ? default : new(_items, Length);

    /// <summary>The first item (null once disposed); the same keep-alive rule as <see cref="Span"/>.</summary>
    public T* Pointer => _items;

    /// <summary>A copy of the items in a new array.</summary>
    public T[] ToArray()
    {
        var copy = Span.ToArray();
        GC.KeepAlive(this);
        return copy;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        var items = _items;
        _items = null;
        if (items is not null) NativeMemory.Free(items);
    }
}
