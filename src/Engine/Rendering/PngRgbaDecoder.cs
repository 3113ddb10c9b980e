using System.Buffers.Binary;
using System.IO.Compression;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// Decodes the kind of PNG file the game's images are (8 bits a channel, RGBA, not interlaced) straight into their
/// pixel buffer (outside the collected heap) through the runtime's zlib: no second buffer of the image, which the
/// general decoder needs. Any other kind, or a file that does not decode, is left to the general decoder.
/// </summary>
internal static class PngRgbaDecoder
{
    private const int Channels = 4;
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The straight-alpha RGBA pixels, top row first; false when the file is not of this kind or is damaged.</summary>
    public static bool TryDecode(ReadOnlyMemory<byte> memory, out int width, out int height, out NativeBuffer<byte>? rgba)
    {
        width = height = 0;
        rgba = null;
        var file = memory.Span;
        if (file.Length < 8 + 25 || !file[..8].SequenceEqual(Signature)) return false;
        var data = new List<(int Start, int Length)>();
        bool header = false;
        for (int at = 8; at + 12 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            if (length < 0 || at + 12L + length > file.Length) return false;
            var type = file.Slice(at + 4, 4);
            var body = file.Slice(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return false;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // 8-bit RGBA, deflate, adaptive filters, no interlace; and a size whose pixels fit one array.
                if (body[8] != 8 || body[9] != 6 || body[10] != 0 || body[11] != 0 || body[12] != 0) return false;
                if (width <= 0 || height <= 0 || (long)width * height * Channels > Array.MaxLength) return false;
                header = true;
            }
            else if (type.SequenceEqual("IDAT"u8)) data.Add((at + 8, length));
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        if (!header || data.Count == 0) return false;
        // Deflate packs at most about 1,032 bytes into one, so a header asking for more pixels than the data can
        // hold is damaged: refused before its array is made.
        long packed = 0;
        foreach (var (_, length) in data) packed += length;
        if ((long)height * (width * (long)Channels + 1) > 1032 * packed + 1024) return false;

        var buffer = new NativeBuffer<byte>(width * height * Channels);
        var pixels = buffer.Span;
        int stride = width * Channels;
        try
        {
            using var inflate = new ZLibStream(new ChunkStream(memory, data), CompressionMode.Decompress);
            Span<byte> filter = stackalloc byte[1];
            for (int y = 0; y < height; y++)
            {
                inflate.ReadExactly(filter);
                var row = pixels.Slice(y * stride, stride);
                inflate.ReadExactly(row);
                var above = y > 0 ? pixels.Slice((y - 1) * stride, stride) : default;
                if (!Unfilter(filter[0], row, above))
                {
                    buffer.Dispose();
                    return false;
                }
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            buffer.Dispose();
            return false;
        }
        rgba = buffer;
        return true;
    }

    /// <summary>Undoes a row's filter in place; <paramref name="above"/> is the row above, already undone (empty for the first).</summary>
    private static bool Unfilter(byte kind, Span<byte> row, ReadOnlySpan<byte> above)
    {
        switch (kind)
        {
            case 0:
                return true;
            case 1:
                for (int i = Channels; i < row.Length; i++) row[i] += row[i - Channels];
                return true;
            case 2:
                if (above.IsEmpty) return true;
                for (int i = 0; i < row.Length; i++) row[i] += above[i];
                return true;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= Channels ? row[i - Channels] : 0;
                    int up = above.IsEmpty ? 0 : above[i];
                    row[i] += (byte)((left + up) >> 1);
                }
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= Channels ? row[i - Channels] : 0;
                    int b = above.IsEmpty ? 0 : above[i];
                    int c = i >= Channels && !above.IsEmpty ? above[i - Channels] : 0;
                    row[i] += (byte)Paeth(a, b, c);
                }
                return true;
            default:
                return false;
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The image data chunks of the file read as one stream, without copying them together.</summary>
    private sealed class ChunkStream(ReadOnlyMemory<byte> file, List<(int Start, int Length)> chunks) : Stream
    {
        private int _chunk;
        private int _offset;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_chunk < chunks.Count && _offset == chunks[_chunk].Length)
            {
                _chunk++;
                _offset = 0;
            }
            if (_chunk == chunks.Count) return 0;
            var (start, length) = chunks[_chunk];
            int n = Math.Min(buffer.Length, length - _offset);
            file.Span.Slice(start + _offset, n).CopyTo(buffer);
            _offset += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
