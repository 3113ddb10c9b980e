namespace Waketrail.Engine.Particles;

/// <summary>A number of particles emitted at once at a time of the system's cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float Time { get; set; }

    public int Count { get; set; } = 30;

    /// <summary>How many times it fires per cycle (at least once).</summary>
    public int Cycles { get; set; } = 1;

    /// <summary>Seconds between repeats.</summary>
    public float Interval { get; set; } = 0.01f;
}
