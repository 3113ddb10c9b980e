/*
 * Builds the inputs that audio tests feed to the engine and measures what comes out. Wav lays out
 * a whole WAV file in memory for the decoder tests, while SineClip puts the samples from Sine
 * straight into a clip and skips decoding. World gives a test an engine instance with its own
 * content folder, and Source adds a source to it that stays silent until the test calls Play. The
 * helpers keep no state between calls, and the caller disposes the world it gets.
 */
using System.Buffers.Binary;
using Waketrail.Engine.Audio;

namespace Waketrail.Engine.Tests.Audio;

/// <summary>Small builders for audio tests: WAV bytes, sine clips, a world on a temporary content folder, RMS.</summary>
internal static class AudioTestKit
{
    /// <summary>A RIFF/WAVE file from interleaved samples in -1..1, encoded as the tag and bit depth say.</summary>
    public static byte[] Wav(float[] samples, int channels, int rate, int bits, ushort tag = 1, bool extensible = false, byte[]? extraChunk = null)
    {
        int bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (int i = 0; i < samples.Length; i++)
        {
            // The span runs to the end of the array, but each case writes only the first bytesPer
            // bytes of it.
            var span = data.AsSpan(i * bytesPer);
            float s = samples[i];
            switch (bits, tag)
            {
                // Eight-bit WAV is unsigned with 128 as silence: 0.5 becomes 64 + 128 = 192, while
                // 1.0 would give 256 and is clamped to 255.
                case (8, 1): span[0] = (byte)Math.Clamp((int)MathF.Round(s * 128f) + 128, 0, 255); break;
                case (16, 1): BinaryPrimitives.WriteInt16LittleEndian(span, (short)Math.Clamp(MathF.Round(s * 32768f), -32768, 32767)); break;
                case (24, 1):
                    int v = (int)Math.Clamp(MathF.Round(s * 8388608f), -8388608, 8388607);
                    span[0] = (byte)v; span[1] = (byte)(v >> 8); span[2] = (byte)(v >> 16);
                    break;
                // Scaled and clamped as double, because float cannot hold int.MaxValue and would
                // round it up past the range of the cast.
                case (32, 1): BinaryPrimitives.WriteInt32LittleEndian(span, (int)Math.Clamp(Math.Round(s * 2147483648.0), int.MinValue, int.MaxValue)); break;
                case (32, 3): BinaryPrimitives.WriteSingleLittleEndian(span, s); break;
                case (64, 3): BinaryPrimitives.WriteDoubleLittleEndian(span, s); break;
                default: throw new ArgumentException($"no encoder for {bits} bits, tag {tag}");
            }
        }
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        int fmtSize = extensible ? 40 : 16;
        // The zero keeps the place of the RIFF size, which is filled in at the end when the total
        // length is known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(fmtSize);
        w.Write(extensible ? (ushort)0xFFFE : tag); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * bytesPer); w.Write((ushort)(channels * bytesPer)); w.Write((ushort)bits);
        if (extensible)
        {
            // The extension brings the format chunk to 40 bytes: 16, plus 2 for its own size, plus
            // 22. The tag field above holds 0xFFFE, so the real tag goes into the first two bytes
            // of the 16-byte sub-format GUID.
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(channels == 2 ? 3 : 4);
            w.Write(tag); w.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        // Written as it stands, so the caller's bytes must include the chunk's id, its size and
        // any pad byte.
        if (extraChunk is not null) w.Write(extraChunk);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        // Chunks start on even offsets; the pad byte is not counted in the data size already
        // written.
        if ((data.Length & 1) == 1) w.Write((byte)0);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, which are the id and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>Interleaved sine samples: the same wave on every channel.</summary>
    public static float[] Sine(float frequency, int rate, int frames, float amplitude, int channels = 1)
    {
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            float v = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / rate);
            for (int c = 0; c < channels; c++) s[i * channels + c] = v;
        }
        return s;
    }

    /// <summary>A clip of a sine wave, made in memory.</summary>
    public static AudioClip SineClip(float seconds, int rate = 22050, float frequency = 440f, float amplitude = 0.5f, int channels = 1, string name = "sine")
    {
        int frames = (int)Math.Round(seconds * rate);
        var clip = AudioClip.Create(name, frames, channels, rate)!;
        clip.SetData(Sine(frequency, rate, frames, amplitude, channels), 0);
        return clip;
    }

    /// <summary>A headless world whose content root is a fresh temporary folder, with its log kept in memory.</summary>
    public static (World World, MemoryLogSink Log, string Root) World()
    {
        string root = Path.Combine(Path.GetTempPath(), "wt-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var world = new World(new WorldOptions { ContentRoot = root });
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        return (world, log, root);
    }

    /// <summary>A scene object with an audio source that plays nothing by itself.</summary>
    public static AudioSource Source(World world, AudioClip? clip, string name = "source")
    {
        // The GameObject constructor takes no world, so the right one has to be current before the
        // object is made.
        world.MakeCurrent();
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// With channel -1 all samples count; 0 or 1 picks one side of interleaved stereo. For 1, 0, 1,
    /// 0 that gives 1 for channel 0, 0 for channel 1 and 0.707 for both together. An empty span
    /// gives 0 instead of dividing by zero.
    /// </summary>
    public static float Rms(ReadOnlySpan<float> samples, int channel = -1)
    {
        double sum = 0;
        int n = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            if (channel >= 0 && i % 2 != channel) continue;
            sum += samples[i] * (double)samples[i];
            n++;
        }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Audio", name);
}
