namespace Waketrail.Engine.Animation;

/// <summary>
/// The name hash of states, parameters and layers: CRC-32 (IEEE 802.3: reflected polynomial 0xEDB88320, start
/// 0xFFFFFFFF, final complement) of the name's UTF-8 bytes, read as a signed 32-bit integer. Stable across runs and
/// machines, so game code may keep hashes in constants and saved data. The empty name hashes to 0.
/// </summary>
internal static class NameHash
{
    private static readonly uint[] s_table = BuildTable();

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    public static int Compute(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        uint crc = 0xFFFFFFFFu;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                cp = 0xFFFD; // a lone surrogate encodes as the replacement character, as UTF-8 encoders do
            }

            if (cp < 0x80) crc = Step(crc, cp);
            else if (cp < 0x800)
            {
                crc = Step(crc, 0xC0 | (cp >> 6));
                crc = Step(crc, 0x80 | (cp & 0x3F));
            }
            else if (cp < 0x10000)
            {
                crc = Step(crc, 0xE0 | (cp >> 12));
                crc = Step(crc, 0x80 | ((cp >> 6) & 0x3F));
                crc = Step(crc, 0x80 | (cp & 0x3F));
            }
            else
            {
                crc = Step(crc, 0xF0 | (cp >> 18));
                crc = Step(crc, 0x80 | ((cp >> 12) & 0x3F));
                crc = Step(crc, 0x80 | ((cp >> 6) & 0x3F));
                crc = Step(crc, 0x80 | (cp & 0x3F));
            }
        }
        return unchecked((int)~crc);
    }

    private static uint Step(uint crc, int b) => s_table[(crc ^ (uint)b) & 0xFF] ^ (crc >> 8);
}
