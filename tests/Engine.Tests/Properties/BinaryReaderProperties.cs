using System.Buffers.Binary;
using CsCheck;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Content;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Tests.Audio;
using Waketrail.Engine.Tests.Content;
using Waketrail.Engine.Tests.Rendering;

namespace Waketrail.Engine.Tests.Properties;

/// <summary>
/// The readers of sound and image files, fed good files damaged the ways files get damaged (bytes changed, a size
/// field set to 0 or to a huge value, the file cut short, bytes put in), read the ways the game and the content
/// check read them: nothing throws; a clip given plays to finite samples, an image given gives its pixels.
/// </summary>
public sealed class BinaryReaderProperties
{
    private const int Iterations = 1500;

    // Values a damaged size or count field tends to hold.
    private static readonly uint[] Fields = [0, 1, 2, 3, 4, 16, 255, 1000, 44100, 65535, 0x7FFF_FFFF, 0x8000_0000, 0xFFFF_FFFF];

    private static readonly float[] Wave = AudioTestKit.Sine(3f, 1000, 6000, 0.8f);

    public static TheoryData<string, string> Seeds => new()
    {
        // what, file
        { "16-bit mono long enough to stream", "Audio/w.wav" },
        { "16-bit stereo", "Audio/w.wav" },
        { "8-bit", "Audio/w.wav" },
        { "24-bit extensible", "Audio/w.wav" },
        { "float", "Audio/w.wav" },
        { "ogg stereo", "Audio/o.ogg" },
        { "ogg mono", "Audio/o.ogg" },
        { "png rgba, every row filter", "Sprites/a.png" },
        { "png rgb", "Sprites/a.png" },
    };

    private static byte[] Seed(string what) => what switch
    {
        "16-bit mono long enough to stream" => AudioTestKit.Wav(Wave, 1, 1000, 16),
        "16-bit stereo" => AudioTestKit.Wav(Wave[..400], 2, 22050, 16),
        "8-bit" => AudioTestKit.Wav(Wave[..300], 1, 8000, 8),
        "24-bit extensible" => AudioTestKit.Wav(Wave[..300], 2, 48000, 24, extensible: true),
        "float" => AudioTestKit.Wav(Wave[..300], 1, 44100, 32, tag: 3),
        "ogg stereo" => File.ReadAllBytes(AudioTestKit.Fixture("tone440.ogg")),
        "ogg mono" => File.ReadAllBytes(AudioTestKit.Fixture("mono220.ogg")),
        "png rgba, every row filter" => PngRgbaDecoderTests.Png(5, 5, 6, 4, Pixels(5 * 5 * 4), [0, 1, 2, 3, 4]),
        _ => PngRgbaDecoderTests.Png(3, 2, 2, 3, Pixels(3 * 2 * 3), [1, 4]),
    };

    private static byte[] Pixels(int count)
    {
        var pixels = new byte[count];
        new Random(count).NextBytes(pixels);
        return pixels;
    }

    /// <summary>One to four damages; half of them inside the first 80 bytes, where the headers and chunk sizes are.</summary>
    private static Gen<byte[]> Damaged(byte[] seed) =>
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], (kind, at, value) => (kind, at, value)).Array[1, 4]
            .Select(damages =>
            {
                var bytes = seed;
                foreach (var (kind, at, value) in damages)
                {
                    if (bytes.Length == 0) break;
                    int pos = at % 2 == 0 ? at / 2 % Math.Min(bytes.Length, 80) : at / 2 % bytes.Length;
                    bytes = kind switch
                    {
                        0 => Set(bytes, pos, (byte)value),
                        1 => bytes[..pos],
                        2 => Field(bytes, pos, Fields[value % Fields.Length], bigEndian: value / Fields.Length % 2 == 1),
                        _ => [.. bytes[..pos], .. BitConverter.GetBytes(value)[..(1 + value % 4)], .. bytes[pos..]],
                    };
                }
                return bytes;
            });

    private static byte[] Set(byte[] bytes, int pos, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[pos] = value;
        return copy;
    }

    private static byte[] Field(byte[] bytes, int pos, uint value, bool bigEndian)
    {
        var copy = (byte[])bytes.Clone();
        if (pos + 4 > copy.Length) return copy;
        if (bigEndian) BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(pos), value);
        else BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(pos), value);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_damaged_file_is_refused_with_a_reason_or_read_to_something_usable(string what, string file)
    {
        var seed = Seed(what);
        string resource = file[..file.IndexOf('.')];
        Damaged(seed).Sample(bytes =>
        {
            var (world, root) = Scratch.Value!;
            string path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            world.Resources.ClearCache();
            var type = file.EndsWith(".png", StringComparison.Ordinal) ? typeof(Texture) : typeof(AudioClip);
            world.Resources.Load(type, resource, out var asset);
            ContentReaderProperties.NamesItsPlaces(world.Resources.GetDiagnostics(resource), file, "", asset is not null);

            if (type == typeof(AudioClip))
            {
                if (asset is AudioClip clip) Plays(clip);
                if (AudioClipReader.DecodeAhead(path, resource) is { } ahead) Plays(ahead);
            }
            else
            {
                if (asset is Texture texture) Assert.Equal(texture.Width * texture.Height * 4, texture.Rgba.Length);
                if (SpriteAssets.DecodeAhead(path, resource) is { } ahead) Assert.Equal(ahead.Width * ahead.Height * 4, ahead.Rgba.Length);
                SpriteAssets.CheckPixels(path, new ContentReadContext(file));
                PngRgbaDecoder.TryDecode(bytes, out _, out _, out var rgba);
                rgba?.Dispose();
            }
        }, iter: Iterations);
    }

    private static void Plays(AudioClip clip)
    {
        Assert.InRange(clip.Channels, 1, 2);
        Assert.True(clip.Samples > 0);
        var mix = new float[AudioSystem.BlockFrames * 2];
        double position = clip.Samples / 3.0;
        for (int block = 0; block < 6; block++)
        {
            Array.Clear(mix);
            VoiceMixer.Mix(clip, ref position, 0.9, loop: true, mix, AudioSystem.BlockFrames, 0.5f, 0.5f, 0.5f, 0.5f, render: true);
            // Float files may hold any finite level (the limiter is there for that); none may poison the mix.
            foreach (var s in mix) Assert.True(float.IsFinite(s), $"sample {s}");
        }
        var samples = new float[Math.Min(clip.Samples, 256) * clip.Channels];
        Assert.True(clip.GetData(samples, 0));
        foreach (var s in samples) Assert.True(float.IsFinite(s), $"sample {s}");
    }

    // CsCheck runs on every core; each thread reads through a world and a content folder of its own.
    private static readonly ThreadLocal<(World World, string Root)> Scratch = new(() =>
    {
        var previous = World.TryGetCurrent();
        var content = new TempContent();
        var world = new World(new WorldOptions { ContentRoot = content.Root, Headless = true });
        previous?.MakeCurrent();
        return (world, content.Root);
    });
}
