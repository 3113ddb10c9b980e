using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Audio;

/// <summary>Reads RIFF/WAVE files: PCM 8, 16, 24 and 32-bit, IEEE float 32 and 64-bit, mono or stereo.</summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole file; on failure <paramref name="clip"/> is null and <paramref name="error"/> says why.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, string name, out AudioClip? clip, out string? error)
    {
        clip = null;
        if (!TryReadLayout(file, file.Length, out var layout, out error)) return false;
        var (format, channels, bits, rate, dataStart, frames) = layout;
        int frameBytes = bits / 8 * channels;
        var src = file.Slice(dataStart, frames * frameBytes);
        if (bits <= 16)
        {
            // 8- and 16-bit files stay 16-bit in memory: half the size of floats, and the mixer reads them as the same floats.
            var pcm = new NativeBuffer<short>(frames * channels);
            ConvertPcm16(src, pcm.Span, bits);
            clip = AudioClip.FromPcm16(name, pcm, channels, rate);
            return true;
        }
        var data = new float[frames * channels];
        Convert(src, data, format, bits);
        clip = AudioClip.FromInterleaved(name, data, channels, rate);
        return true;
    }

    /// <summary>
    /// Decodes a file from disk. 16-bit samples are read straight into the clip's memory, with no copy of the file
    /// beside them, or, for a clip of <see cref="StreamedPcm16.MinSeconds"/> and more, as it plays; other files are
    /// read whole and decoded as <see cref="TryDecode(ReadOnlySpan{byte}, string, out AudioClip?, out string?)"/> does.
    /// </summary>
    internal static bool TryDecodeFile(string path, string name, out AudioClip? clip, out string? error)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(file);
        var head = new byte[(int)Math.Min(length, HeadBytes)];
        ReadExactly(file, head, 0);
        if (BitConverter.IsLittleEndian && TryReadLayout(head, length, out var layout, out _) && layout.Bits == 16 && layout.Format == FormatPcm)
        {
            error = null;
            if (layout.Frames >= StreamedPcm16.MinSeconds * layout.Rate)
            {
                var stream = new StreamedPcm16(path, layout.DataStart, layout.Frames, layout.Channels);
                clip = AudioClip.FromStream(name, stream, layout.Frames, layout.Channels, layout.Rate);
                return true;
            }
            var pcm = new NativeBuffer<short>(layout.Frames * layout.Channels);
            ReadExactly(file, MemoryMarshal.AsBytes(pcm.Span), layout.DataStart);
            clip = AudioClip.FromPcm16(name, pcm, layout.Channels, layout.Rate);
            return true;
        }
        if (head.Length == length) return TryDecode(head, name, out clip, out error);
        var whole = new byte[length];
        ReadExactly(file, whole, 0);
        return TryDecode(whole, name, out clip, out error);
    }

    private static void ReadExactly(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into, long offset)
    {
        for (int done = 0; done < into.Length;)
        {
            int n = RandomAccess.Read(file, into[done..], offset + done);
            if (n <= 0) throw new EndOfStreamException($"the file ends {into.Length - done} bytes early");
            done += n;
        }
    }

    // Enough for the header chunks of the files writers make; a file with more before its samples is read whole.
    private const int HeadBytes = 4096;

    /// <summary>Where the samples of a WAVE file lie and what they are.</summary>
    internal readonly record struct Layout(ushort Format, ushort Channels, ushort Bits, int Rate, int DataStart, int Frames);

    /// <summary>
    /// Reads the chunks before the samples from the start of a file of <paramref name="fileLength"/> bytes (all of
    /// it, or its first bytes). False with an error for a file that is not right; false without one when the
    /// start given is too short to tell.
    /// </summary>
    internal static bool TryReadLayout(ReadOnlySpan<byte> file, long fileLength, out Layout layout, out string? error)
    {
        layout = default;
        error = null;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }

        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        int dataStart = -1, dataLength = 0;
        int pos = 12;
        while (pos + 8 <= fileLength)
        {
            // Only the start of the file is at hand: a chunk header or format past it means read the whole file.
            if (pos + 8 > file.Length) return false;
            var id = file.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = fileLength - body;
            if (id.SequenceEqual("data"u8))
            {
                // Writers that stream (and were not closed cleanly) leave the size at 0 or too large: take what is there.
                dataStart = body;
                dataLength = (int)(size == 0 || size > available ? available : size);
                if (haveFormat) break;
            }
            else if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available)
                {
                    error = "format chunk is truncated";
                    return false;
                }
                if (body + size > file.Length) return false;
                var fmt = file.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 26)
                    {
                        error = "extensible format chunk is truncated";
                        return false;
                    }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                haveFormat = true;
                if (dataStart >= 0) break;
            }
            if (dataStart == body) pos = body + dataLength + (dataLength & 1);
            else pos = (int)Math.Min(fileLength, body + size + (size & 1));
        }

        if (!haveFormat) { error = "no format chunk"; return false; }
        if (dataStart < 0) { error = "no data chunk"; return false; }
        if (channels is < 1 or > 2) { error = $"{channels} channels (only mono and stereo are played)"; return false; }
        if (rate is < 1000 or > 384000) { error = $"sample rate {rate} Hz is out of range"; return false; }
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!supported) { error = $"unsupported sample format (tag {format}, {bits} bits)"; return false; }

        int frames = dataLength / (bits / 8 * channels);
        if (frames == 0) { error = "the data chunk holds no samples"; return false; }
        layout = new Layout(format, channels, bits, rate, dataStart, frames);
        return true;
    }

    private static void ConvertPcm16(ReadOnlySpan<byte> src, Span<short> dst, int bits)
    {
        if (bits == 8)
        {
            // (v - 128) << 8 over 32768 is exactly (v - 128) / 128.
            for (int i = 0; i < dst.Length; i++) dst[i] = (short)((src[i] - 128) << 8);
        }
        else if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.Cast<byte, short>(src).CopyTo(dst);
        }
        else
        {
            for (int i = 0; i < dst.Length; i++) dst[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(i * 2)..]);
        }
    }

    private static void Convert(ReadOnlySpan<byte> src, float[] dst, ushort format, int bits)
    {
        int n = dst.Length;
        switch (bits)
        {
            case 24:
                for (int i = 0; i < n; i++)
                {
                    int o = i * 3;
                    int v = src[o] | (src[o + 1] << 8) | ((sbyte)src[o + 2] << 16);
                    dst[i] = v / 8388608f;
                }
                break;
            case 32 when format == FormatFloat:
                for (int i = 0; i < n; i++) dst[i] = Sanitize(BinaryPrimitives.ReadSingleLittleEndian(src[(i * 4)..]));
                break;
            case 32:
                for (int i = 0; i < n; i++) dst[i] = BinaryPrimitives.ReadInt32LittleEndian(src[(i * 4)..]) / 2147483648f;
                break;
            case 64:
                for (int i = 0; i < n; i++) dst[i] = Sanitize((float)BinaryPrimitives.ReadDoubleLittleEndian(src[(i * 8)..]));
                break;
        }
    }

    // A NaN in a file would poison the whole mix (and the limiter) for as long as the clip plays.
    private static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;
}
