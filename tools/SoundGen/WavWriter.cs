/*
 * Computes the sizes from the sample count first, so header and interleaved samples go out in one
 * forward pass.
 */
namespace Waketrail.Tools.SoundGen;

/// <summary>Writes 16-bit PCM WAV files, mono or stereo.</summary>
public static class WavWriter
{
    public static void Write(string path, int rate, float[] left, float[]? right)
    {
        int channels = right is null ? 1 : 2;
        // Left sets the length, so a non-null right needs at least as many samples.
        int frames = left.Length;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = frames * channels * 2;
        // 36 is the header after this field: 4 (WAVE) + 24 (fmt chunk) + 8 (data chunk's header).
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((ushort)1); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((ushort)(channels * 2)); w.Write((ushort)16);
        w.Write("data"u8); w.Write(dataBytes);
        for (int i = 0; i < frames; i++)
        {
            w.Write(ToPcm(left[i]));
            if (right is not null) w.Write(ToPcm(right[i]));
        }
    }

    /// <summary>
    /// Clamping before the cast makes overshoot saturate: 1.5 gives 32767, like 1.0.
    /// </summary>
    private static short ToPcm(float v) => (short)Math.Clamp(Math.Round(v * 32767.0), -32768, 32767);
}
