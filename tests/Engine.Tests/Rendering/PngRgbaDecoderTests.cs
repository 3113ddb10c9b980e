/*
 * Checks PngRgbaDecoder against PNG files that the class builds itself, byte by byte. Png filters
 * the raw rows, compresses them and wraps them in chunks through Chunk, with Paeth and Crc32
 * supplying the arithmetic the format needs. The tests then expect either the exact source pixels
 * back or a refusal, which leaves the image to the general decoder. Because the file builder is
 * hand-made, the good files are also read with StbImageSharp, so an error in the builder cannot
 * pass as one in the decoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;
using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Rendering;

public sealed class PngRgbaDecoderTests
{
    // Rows use the filter kinds in turn; the first row also with kinds that look at the (absent) row above.
    [Theory]
    [InlineData(1, 1, new byte[] { 0 })]
    [InlineData(5, 5, new byte[] { 0, 1, 2, 3, 4 })]
    [InlineData(17, 6, new byte[] { 4, 3, 2, 1, 0 })]
    [InlineData(3, 3, new byte[] { 2, 3, 4 })]
    public void Every_row_filter_decodes_to_the_pixels_the_general_decoder_reads(int width, int height, byte[] filters)
    {
        var pixels = new byte[width * height * 4];
        // The seed comes from the size, so each case gets the same noise on every run and a
        // failure can be repeated.
        new Random(width * 31 + height).NextBytes(pixels);
        var file = Png(width, height, 6, 4, pixels, filters);

        Assert.True(PngRgbaDecoder.TryDecode(file, out int w, out int h, out var rgba));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(pixels, rgba!.ToArray());
        Assert.Equal(pixels, ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha).Data);
    }

    [Fact]
    public void Other_kinds_and_damaged_data_are_left_to_the_general_decoder()
    {
        var rgb = new byte[] { 10, 20, 30, 40, 50, 60 };
        // Colour type 2 is RGB without alpha. With filter 1 the second pixel is stored as its
        // difference from the first: 40, 50, 60 becomes 30, 30, 30.
        var file = Png(2, 1, 2, 3, rgb, [1]);
        Assert.False(PngRgbaDecoder.TryDecode(file, out _, out _, out _));
        var path = Path.Combine(Path.GetTempPath(), $"waketrail-rgb-{Environment.ProcessId}.png");
        File.WriteAllBytes(path, file);
        // DecodeAhead must still deliver the image, with the missing alpha filled in as 255.
        try { Assert.Equal(new byte[] { 10, 20, 30, 255, 40, 50, 60, 255 }, SpriteAssets.DecodeAhead(path, "rgb")!.Rgba.ToArray()); }
        finally { File.Delete(path); }

        var rgba = Png(2, 2, 6, 4, new byte[16], [0]);
        int data = rgba.AsSpan().IndexOf("IDAT"u8) + 4;
        // The index points just past the chunk's type, so this flips the fourth byte of the
        // compressed data, after the two-byte zlib header. The chunk's CRC is not recomputed and
        // no longer matches either.
        rgba[data + 3] ^= 0xFF;
        Assert.False(PngRgbaDecoder.TryDecode(rgba, out _, out _, out _));

        // A header asking for far more pixels than its data can hold is refused before their array is made.
        var huge = Png(2, 2, 6, 4, new byte[16], [0]);
        // Width lies at offset 16, after the 8-byte signature and the chunk's 4-byte length and
        // 4-byte type; height follows at 20. The new size would need 20000 × 20000 × 4 = 1.6
        // billion bytes.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 20000);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 20000);
        // Managed and native bytes are added up, so a large buffer shows whichever way it is
        // allocated. The limit below is 1 MiB.
        long before = GC.GetAllocatedBytesForCurrentThread() + NativeBuffer<byte>.AllocatedBytesForCurrentThread;
        Assert.False(PngRgbaDecoder.TryDecode(huge, out _, out _, out _));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() + NativeBuffer<byte>.AllocatedBytesForCurrentThread - before < 1 << 20);
    }

    /// <summary>A PNG of raw 8-bit rows, each filtered with the next kind of <paramref name="filters"/>, its data split over two chunks.</summary>
    internal static byte[] Png(int width, int height, byte colorType, int channels, byte[] pixels, byte[] filters)
    {
        int stride = width * channels;
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            byte kind = filters[y % filters.Length];
            raw.WriteByte(kind);
            for (int i = 0; i < stride; i++)
            {
                int x = pixels[y * stride + i];
                // a, b and c are the bytes to the left, above and above left, one whole pixel
                // apart. Neighbours outside the image count as zero, as the format requires.
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                int predicted = kind switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => Paeth(a, b, c), _ => 0 };
                // The cast keeps the difference modulo 256: 10 - 20 is stored as 246, and the
                // decoder's 246 + 20 wraps back to 10.
                raw.WriteByte((byte)(x - predicted));
            }
        }
        var compressed = new MemoryStream();
        // Disposing the ZLibStream writes the final block and checksum, so it has to happen before
        // the bytes are taken.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var deflated = compressed.ToArray();
        int half = deflated.Length / 2;

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colorType;
        Chunk(png, "IHDR", header);
        // The cut falls anywhere in the zlib stream, so a reader has to join the chunks before
        // inflating.
        Chunk(png, "IDAT", deflated[..half]);
        Chunk(png, "IDAT", deflated[half..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, and decoders depend on that order. With a = 10, b = 20, c
        // = 10, p is 20 and b wins at distance 0.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream output, string type, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        output.Write(four);
        // The CRC covers the type and the body but not the length, so those two are joined first.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        output.Write(four);
    }

    private static uint Crc32(byte[] data)
    {
        // Bitwise CRC-32 with the reflected polynomial: it starts from all ones and is inverted at
        // the end, as PNG prescribes.
        uint crc = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
