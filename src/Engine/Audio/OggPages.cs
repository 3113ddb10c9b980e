using System.Buffers.Binary;

namespace Waketrail.Engine.Audio;

/// <summary>
/// Checks that a file is whole Ogg pages, one after another, each with its checksum right, before the Vorbis
/// library reads it: given a damaged page the library can search for the next one for ever (a fuzzed file of 6 KB
/// held it in its constructor), so a file with any damaged page is refused, naming the page.
/// </summary>
internal static class OggPages
{
    private const int HeaderBytes = 27;

    private static readonly uint[] s_crc = MakeTable();

    /// <summary>True when the bytes are Ogg pages and nothing else; otherwise false with what is wrong and where.</summary>
    public static bool Check(ReadOnlySpan<byte> file, out string? error)
    {
        error = null;
        int page = 0;
        for (int at = 0; at < file.Length; page++)
        {
            var rest = file[at..];
            if (rest.Length < HeaderBytes || !rest[..4].SequenceEqual("OggS"u8) || rest[4] != 0)
            {
                error = page == 0 ? "not an Ogg file" : $"the bytes after page {page} (at {at}) are not an Ogg page";
                return false;
            }
            int segments = rest[26];
            int length = HeaderBytes + segments;
            if (rest.Length < length)
            {
                error = $"page {page + 1} is cut short";
                return false;
            }
            foreach (byte lacing in rest.Slice(HeaderBytes, segments)) length += lacing;
            if (rest.Length < length)
            {
                error = $"page {page + 1} is cut short";
                return false;
            }
            if (Crc(rest[..length]) != BinaryPrimitives.ReadUInt32LittleEndian(rest[22..]))
            {
                error = $"page {page + 1} (at byte {at}) is damaged: its checksum does not match";
                return false;
            }
            at += length;
        }
        if (page == 0) error = "the file is empty";
        return page > 0;
    }

    // CRC-32 as Ogg computes it (polynomial 0x04C11DB7, not reflected, from 0), over the page with its checksum
    // field taken as zeros.
    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ s_crc[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x8000_0000) != 0 ? (r << 1) ^ 0x04C1_1DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
