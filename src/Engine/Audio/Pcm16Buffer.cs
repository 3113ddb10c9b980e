using System.Runtime.InteropServices;

namespace Waketrail.Engine.Audio;

/// <summary>
/// The 16-bit samples of a clip, held outside the collected heap. A piece of music is megabytes of samples: as an
/// array it was a large object, and the large objects read ahead with a zone set off full collections while the
/// zone before it was played. Freed when the clip is collected.
/// </summary>
internal sealed unsafe class Pcm16Buffer
{
    private readonly short* _samples;

    public Pcm16Buffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _samples = (short*)NativeMemory.AllocZeroed((nuint)Math.Max(length, 1), sizeof(short));
    }

    ~Pcm16Buffer() => NativeMemory.Free(_samples);

    /// <summary>Number of samples (frames × channels).</summary>
    public int Length { get; }

    /// <summary>
    /// The samples. A reader keeps this buffer reachable (<see cref="GC.KeepAlive"/>) for as long as it uses the
    /// span, since the memory goes with the buffer.
    /// </summary>
    public Span<short> Span => new(_samples, Length);
}
