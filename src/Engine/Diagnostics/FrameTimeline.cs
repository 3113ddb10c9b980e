using System.Diagnostics;

namespace Waketrail.Engine.Diagnostics;

/// <summary>
/// The last <see cref="Capacity"/> frames of one world as the world itself measured them: the time of its update
/// (physics steps included), of the physics steps alone, of what the host did between the update and the frame's
/// end (drawing), and the bytes this thread allocated over the whole frame. Arrays are made once.
/// </summary>
public sealed class FrameTimeline
{
    /// <summary>Frames kept.</summary>
    public const int Capacity = 120;

    private readonly float[] _update = new float[Capacity];
    private readonly float[] _physics = new float[Capacity];
    private readonly float[] _draw = new float[Capacity];
    private readonly long[] _allocated = new long[Capacity];
    private int _count;
    private int _next;

    private long _frameStart;
    private long _updateEnd;
    private long _allocatedAtStart = -1;
    private long _physicsTicks;
    private long _physicsStart;
    private float _pendingUpdate;
    private float _pendingPhysics;
    private float _pendingDraw;
    private bool _open;

    /// <summary>Frames recorded so far, at most <see cref="Capacity"/>.</summary>
    public int Count => _count;

    /// <summary>Update time of the <paramref name="age"/>-th newest frame (0 = the last finished one), in milliseconds.</summary>
    public float UpdateMs(int age) => _update[Index(age)];

    /// <summary>Physics time within that frame's update, in milliseconds.</summary>
    public float PhysicsMs(int age) => _physics[Index(age)];

    /// <summary>Time between that frame's update and its end (the host's drawing), in milliseconds.</summary>
    public float DrawMs(int age) => _draw[Index(age)];

    /// <summary>Bytes allocated on the world's thread from that frame's start to the next frame's start.</summary>
    public long AllocatedBytes(int age) => _allocated[Index(age)];

    private int Index(int age)
    {
        if ((uint)age >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(age));
        return (_next - 1 - age + Capacity) % Capacity;
    }

    internal void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_open) Store(now, allocated);
        _frameStart = now;
        _updateEnd = now;
        _allocatedAtStart = allocated;
        _physicsTicks = 0;
        _open = true;
    }

    internal void BeginPhysics() => _physicsStart = Stopwatch.GetTimestamp();

    internal void EndPhysics() => _physicsTicks += Stopwatch.GetTimestamp() - _physicsStart;

    internal void EndUpdate()
    {
        _updateEnd = Stopwatch.GetTimestamp();
        _pendingUpdate = Ms(_updateEnd - _frameStart);
        _pendingPhysics = Ms(_physicsTicks);
        _pendingDraw = 0f;
    }

    /// <summary>The host has drawn (the frame's end begins).</summary>
    internal void EndDraw() => _pendingDraw = Ms(Stopwatch.GetTimestamp() - _updateEnd);

    /// <summary>The frame is stored when the next one begins, so its allocation figure covers the drawing too.</summary>
    private void Store(long now, long allocated)
    {
        _update[_next] = _pendingUpdate;
        _physics[_next] = _pendingPhysics;
        _draw[_next] = _pendingDraw;
        _allocated[_next] = allocated - _allocatedAtStart;
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
    }

    private static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);
}
