/*
 * Checks that WAV and Ogg bytes decode to the right clip, and that damaged ones are refused with a
 * null clip and an error saying why. WAV input is built by AudioTestKit.Wav and then damaged at
 * known header offsets; Ogg input comes from fixture files that are patched in memory. Two limits
 * are tested besides the samples: decoding must not reserve memory on the word of a header, and it
 * must end in bounded time. The last test goes through the world's resource loading instead of
 * calling the decoders.
 */
using System.Buffers.Binary;
using Waketrail.Engine.Audio;
using static Waketrail.Engine.Tests.Audio.AudioTestKit;

namespace Waketrail.Engine.Tests.Audio;

public class ClipDecodingTests
{
    /// <summary>
    /// Six samples make whole frames for one, two or three channels. The values are multiples of
    /// 1/8, so even the 8-bit encoding holds them exactly: 0.125 is 16 steps of 1/128.
    /// </summary>
    private static readonly float[] Pattern = [0f, 0.5f, -0.5f, 0.25f, -0.75f, 0.125f];

    /// <summary>
    /// The tolerance is one step of the integer format for 8, 16 and 24 bits, and zero for 32-bit
    /// float, which must come back bit for bit.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 1, false, 1f / 128)]
    [InlineData(16, 1, 2, false, 1f / 32768)]
    [InlineData(24, 1, 1, false, 1f / 8388608)]
    [InlineData(32, 1, 2, false, 1e-7f)]
    [InlineData(32, 3, 2, false, 0f)]
    [InlineData(64, 3, 1, false, 1e-7f)]
    [InlineData(16, 1, 2, true, 1f / 32768)]
    [InlineData(32, 3, 1, true, 0f)]
    public void Wav_formats_decode_to_the_same_samples(int bits, ushort tag, int channels, bool extensible, float tolerance)
    {
        var bytes = Wav(Pattern, channels, 22050, bits, tag, extensible);

        Assert.True(WavDecoder.TryDecode(bytes, "pattern", out var clip, out var error), error);
        Assert.Equal(channels, clip!.Channels);
        Assert.Equal(22050, clip.Frequency);
        // Samples counts frames, not single values: the six values of the pattern are three
        // samples in stereo.
        Assert.Equal(Pattern.Length / channels, clip.Samples);
        var decoded = new float[Pattern.Length];
        Assert.True(clip.GetData(decoded, 0));
        for (int i = 0; i < Pattern.Length; i++) Assert.InRange(decoded[i], Pattern[i] - tolerance, Pattern[i] + tolerance);
    }

    [Fact]
    public void Wav_skips_odd_sized_chunks_before_the_data()
    {
        // An odd chunk is followed by a pad byte; missing it would read the data one byte off.
        byte[] list = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0];
        var bytes = Wav(Pattern, 1, 44100, 16, extraChunk: list);

        Assert.True(WavDecoder.TryDecode(bytes, "padded", out var clip, out _));
        var decoded = new float[Pattern.Length];
        clip!.GetData(decoded, 0);
        Assert.Equal(-0.75f, decoded[4], 3);
    }

    /// <summary>
    /// A writer that cannot seek back leaves the data size as 0 or as all ones, which is -1 here;
    /// the decoder then has to go by the bytes that are present.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Wav_with_a_streaming_data_size_takes_what_is_there(int declared)
    {
        var bytes = Wav(Pattern, 1, 48000, 16);
        // RIFF header 12, format chunk header 8, format body 16 and the "data" id 4 put the size
        // field at byte 40.
        int dataSizeAt = 12 + 8 + 16 + 4;
        BitConverter.TryWriteBytes(bytes.AsSpan(dataSizeAt), declared);

        Assert.True(WavDecoder.TryDecode(bytes, "streamed", out var clip, out _));
        Assert.Equal(Pattern.Length, clip!.Samples);
    }

    /// <summary>
    /// Each row pairs a phrase the error must contain with the bytes that cause it. The damaged
    /// variants are copies, so that one change does not leak into the next row.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenWavs()
    {
        var good = Wav(Pattern, 1, 22050, 16);
        var threeChannels = Wav(Pattern, 3, 22050, 16);
        var twelveBits = (byte[])good.Clone();
        // The format body starts at byte 20, which puts the sample rate at 24 and the bit depth at
        // 34.
        twelveBits[34] = 12;
        var badRate = (byte[])good.Clone();
        BitConverter.TryWriteBytes(badRate.AsSpan(24), 12);
        // Byte 36 is where the format chunk ends, so 36 bytes keep it whole and leave nothing
        // after it; 30 bytes cut its 16-byte body after ten.
        var noData = good[..36];
        var truncatedFmt = good[..30];
        var noFmt = (byte[])good.Clone();
        "junk"u8.CopyTo(noFmt.AsSpan(12));
        // A size of 0 with no bytes behind it is an error, unlike the streaming case above, where
        // samples follow the zero.
        byte[] emptyData = [.. good[..36], .. "data"u8, 0, 0, 0, 0];
        return new TheoryData<string, byte[]>
        {
            { "not a RIFF", "hello, this is not audio"u8.ToArray() },
            { "not a RIFF", [] },
            { "3 channels", threeChannels },
            { "12 bits", twelveBits },
            { "out of range", badRate },
            { "no data chunk", noData },
            { "truncated", truncatedFmt },
            { "no format chunk", noFmt },
            { "no samples", emptyData },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenWavs))]
    public void Broken_wav_files_are_refused_with_a_reason(string reason, byte[] bytes)
    {
        Assert.False(WavDecoder.TryDecode(bytes, "broken", out var clip, out var error));
        Assert.Null(clip);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("tone440.ogg", 2, 48000, 0.5f, 440f)]
    [InlineData("mono220.ogg", 1, 22050, 0.25f, 220f)]
    public void Ogg_files_decode_with_their_rate_channels_length_and_tone(string file, int channels, int rate, float seconds, float frequency)
    {
        using var stream = File.OpenRead(Fixture(file));

        Assert.True(OggDecoder.TryDecode(stream, "tone", out var clip, out var error), error);
        Assert.Equal(channels, clip!.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.InRange(clip.Length, seconds - 0.01f, seconds + 0.01f);
        var samples = new float[clip.Samples * channels];
        clip.GetData(samples, 0);
        // The fixtures are sines at half scale: RMS 0.354, and two zero crossings per period.
        float sum = 0;
        int crossings = 0;
        for (int i = 0; i < clip.Samples; i++)
        {
            // Only the first channel is measured. A 440 Hz tone of half a second has 220 periods
            // and so about 440 crossings; 440 / 2 / 0.5 gives back 440.
            float s = samples[i * channels];
            sum += s * s;
            if (i > 0 && (samples[(i - 1) * channels] < 0) != (s < 0)) crossings++;
        }
        Assert.InRange(MathF.Sqrt(sum / clip.Samples), 0.33f, 0.37f);
        Assert.InRange(crossings / 2f / clip.Length, frequency * 0.97f, frequency * 1.03f);
    }

    [Fact]
    public void An_ogg_whose_last_page_claims_an_hour_decodes_what_it_holds_without_making_room_for_the_hour()
    {
        var bytes = File.ReadAllBytes(Fixture("tone440.ogg"));
        int last = bytes.AsSpan().LastIndexOf("OggS"u8);
        // An Ogg page keeps its 64-bit granule position at byte 6, and the last one tells the
        // stream's length. This value claims 172,800,000 frames, about 1.4 GB as stereo floats,
        // against the 16 MB allowed below.
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(last + 6), 48000L * 3600);
        // Without a new checksum the page would count as damaged, and the test would never reach
        // the length handling.
        OggPageCrc(bytes.AsSpan(last));

        // The counter covers this thread only, so the decoder is called directly here and not
        // through a task.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(OggDecoder.TryDecode(new MemoryStream(bytes), "long", out var clip, out var error), error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(clip!.Length, 0.4f, 0.6f);
        Assert.InRange(allocated, 0, 16L << 20);
    }

    // An Ogg page's checksum: CRC-32 (polynomial 0x04C11DB7, not reflected) of the page with its checksum field zeroed.
    private static void OggPageCrc(Span<byte> page)
    {
        // Byte 26 holds the number of segments and the table of their lengths starts at 27. Two
        // segments of 255 and 10 bytes make a page of 27 + 2 + 265 = 294 bytes; anything in the
        // span after that is left out of the sum.
        int segments = page[26];
        int length = 27 + segments;
        for (int i = 0; i < segments; i++) length += page[27 + i];
        page.Slice(22, 4).Clear();
        uint crc = 0;
        foreach (byte b in page[..length])
        {
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x8000_0000) != 0 ? (crc << 1) ^ 0x04C1_1DB7 : crc << 1;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(page[22..], crc);
    }

    [Theory]
    // A file the fuzzer made from tone440.ogg, which held the Vorbis library in its constructor for ever.
    [InlineData("fuzzed-endless.ogg", "checksum")]
    [InlineData("tone440.ogg:cut", "cut short")]
    [InlineData("tone440.ogg:junk", "not an Ogg page")]
    [InlineData("tone440.ogg:bit", "page 3 (at byte 4030) is damaged")]
    public async Task An_ogg_with_a_damaged_page_is_refused_at_once_naming_it(string what, string expected)
    {
        // The part after the colon names the damage to apply. A plain file name has no second
        // part, so the switch gets null and leaves the bytes alone.
        var parts = what.Split(':');
        var bytes = File.ReadAllBytes(Fixture(parts[0]));
        switch (parts.ElementAtOrDefault(1))
        {
            case "cut": bytes = bytes[..^100]; break;
            case "junk": bytes = [.. bytes, .. "junk at the end"u8]; break;
            // One flipped bit 100 bytes into the page that starts at byte 4030, the offset the
            // error must name.
            case "bit": bytes[4030 + 100] ^= 0x10; break;
        }

        // A synchronous decode that never returns cannot be interrupted, so it runs on another
        // thread and the wait gives up after 20 seconds; the test then fails instead of hanging
        // the run.
        var decoding = Task.Run(() => (OggDecoder.TryDecode(new MemoryStream(bytes), "damaged", out var clip, out var error), clip, error));
        var (ok, clip, error) = await decoding.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(ok);
        Assert.Null(clip);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Damaged_ogg_is_refused()
    {
        var bytes = File.ReadAllBytes(Fixture("tone440.ogg"));
        // This wipes the "OggS" mark and the start of the first page, so the stream has no valid
        // beginning.
        Array.Clear(bytes, 0, 64);

        Assert.False(OggDecoder.TryDecode(new MemoryStream(bytes), "damaged", out var clip, out var error));
        Assert.Null(clip);
        Assert.Contains("Ogg", error);
    }

    [Fact]
    public void Clips_load_by_resource_path_and_unreadable_ones_are_none_with_an_error_naming_the_path()
    {
        var (world, log, root) = World();
        using var _ = world;
        Directory.CreateDirectory(Path.Combine(root, "Audio", "BGM"));
        File.WriteAllBytes(Path.Combine(root, "Audio", "BGM", "theme.wav"), Wav(Pattern, 1, 22050, 16));
        File.Copy(Fixture("tone440.ogg"), Path.Combine(root, "Audio", "BGM", "rain.ogg"));
        File.WriteAllText(Path.Combine(root, "Audio", "BGM", "broken.wav"), "RIFF but not really");

        // Resource paths carry no extension; the loader finds .wav or .ogg itself, and the error
        // below names the file with its extension.
        var wav = world.Resources.Load<AudioClip>("Audio/BGM/theme");
        var ogg = world.Resources.Load<AudioClip>("Audio/BGM/rain");
        var broken = world.Resources.Load<AudioClip>("Audio/BGM/broken");

        Assert.Equal("theme", wav!.Name);
        Assert.Equal(Pattern.Length, wav.Samples);
        Assert.Equal(2, ogg!.Channels);
        Assert.Null(broken);
        Assert.True(log.Contains(LogLevel.Error, "Audio/BGM/broken.wav: "));
        // Exactly one entry at these levels also proves that the two good clips loaded without
        // complaint.
        Assert.Single(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }
}
