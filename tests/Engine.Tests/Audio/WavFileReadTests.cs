/*
 * Checks a decode from disk against the in-memory decoder by writing WAV bytes to a temporary
 * folder, decoding them both ways and comparing format, storage type and samples. The in-memory
 * result is the reference, so the cases need no hand-written expected samples. A second test cuts
 * a file inside its headers and expects null. xUnit makes a new instance for each test case, so
 * the cases do not share a folder, and Dispose removes it.
 */
using System.Buffers.Binary;
using Waketrail.Engine.Audio;
using static Waketrail.Engine.Tests.Audio.AudioTestKit;

namespace Waketrail.Engine.Tests.Audio;

/// <summary>Decoding ahead reads 16-bit samples from the file straight into the clip; it must give what decoding the whole file gives.</summary>
public sealed class WavFileReadTests : IDisposable
{
    private static readonly float[] Pattern = [0f, 0.5f, -0.5f, 0.25f, -0.75f, 0.125f, 1f, -1f, 0.3f, -0.01f, 0.6f, 0.2f];
    private readonly string _dir = Directory.CreateTempSubdirectory("wt-wav").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    public static TheoryData<string, byte[]> Files()
    {
        var mono = Wav(Pattern, 1, 22050, 16);
        var streamed = (byte[])mono.Clone();
        // Offset 40 is the size field of the data chunk: 12 bytes of RIFF header, 8 of fmt chunk
        // header, 16 of fmt body and 4 of the data id. It holds only for the plain layout without
        // an extra chunk.
        BinaryPrimitives.WriteInt32LittleEndian(streamed.AsSpan(12 + 8 + 16 + 4), 0);
        var tooLong = (byte[])mono.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(tooLong.AsSpan(12 + 8 + 16 + 4), 1_000_000);
        // The chunk declares 3 bytes, but RIFF pads odd chunks to an even length, so a reader must
        // skip 4 to land on the data chunk.
        byte[] odd = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0];
        byte[] big = [.. "junk"u8, .. BitConverter.GetBytes(6000), .. new byte[6000]];
        return new TheoryData<string, byte[]>
        {
            { "16-bit mono", mono },
            { "16-bit stereo", Wav(Pattern, 2, 44100, 16) },
            { "16-bit extensible", Wav(Pattern, 2, 22050, 16, extensible: true) },
            { "odd chunk before the data", Wav(Pattern, 1, 22050, 16, extraChunk: odd) },
            { "header longer than the first read", Wav(Pattern, 1, 22050, 16, extraChunk: big) },
            { "streaming size 0", streamed },
            { "data size past the end", tooLong },
            { "8-bit", Wav(Pattern, 1, 22050, 8) },
            { "24-bit", Wav(Pattern, 2, 22050, 24) },
            { "float", Wav(Pattern, 1, 48000, 32, tag: 3) },
            { "truncated samples", mono[..^3] },
        };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Decoding_a_file_ahead_gives_the_clip_of_the_whole_file(string what, byte[] bytes)
    {
        string file = Path.Combine(_dir, "clip.wav");
        File.WriteAllBytes(file, bytes);
        Assert.True(WavDecoder.TryDecode(bytes, "clip", out var expected, out var error), $"{what}: {error}");

        var clip = AudioClipReader.DecodeAhead(file, "Audio/clip");

        Assert.NotNull(clip);
        Assert.Equal((expected!.Channels, expected.Frequency, expected.Samples), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(expected.Data.GetType(), clip.Data.GetType());
        var want = new float[expected.Samples * expected.Channels];
        var got = new float[want.Length];
        expected.GetData(want, 0);
        clip.GetData(got, 0);
        Assert.Equal(want, got);
    }

    /// <summary>
    /// The cuts leave nothing, part of the RIFF header, part of the fmt chunk, and a data id
    /// without its size.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(30)]
    [InlineData(40)]
    public void A_cut_off_file_is_no_clip(int keep)
    {
        string file = Path.Combine(_dir, "cut.wav");
        File.WriteAllBytes(file, Wav(Pattern, 1, 22050, 16)[..keep]);

        Assert.Null(AudioClipReader.DecodeAhead(file, "Audio/cut"));
    }
}
