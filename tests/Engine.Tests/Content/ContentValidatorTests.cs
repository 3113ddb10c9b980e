/*
 * Runs the content validator over whole folders: the fixture content, which must give no errors, a
 * folder with known mistakes, and one with a damaged image. The validator is called either with a
 * root and the assemblies that hold the component classes, or with a world already opened over the
 * folder. The error list is compared in full, so an extra or missing error fails the test as well.
 */
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Tests.Content;

public sealed class ContentValidatorTests
{
    [Fact]
    public void The_fixture_content_is_clean()
    {
        Assert.Empty(ContentValidator.Validate(ContentFixture.Root, [typeof(Probe).Assembly]));
    }

    [Fact]
    public void A_broken_copy_reports_every_error_with_file_and_line()
    {
        // Mistakes are placed both in files and in what those files refer to. Good.yaml is sound
        // in itself but names a broken data asset, and B.yaml names a broken template, so each of
        // these faults shows twice: once where it is and once where it is used.
        using var content = new TempContent(
            ("Scenes/A.yaml", "- name: A\n  components:\n    - Probe:\n        speed: fast\n        text: Data/missing\n"),
            ("Scenes/B.yaml", "- template: Templates/Bad\n"),
            ("Templates/Bad.yaml", "name: Bad\nlayer: Nowhere\n"),
            ("Templates/Good.yaml", "name: Good\ncomponents:\n  - Probe: {data: DataAssets/Broken}\n"),
            ("DataAssets/Broken.asset.yaml", "type: ProbeData\njump: high\n"),
            ("Data/readme.txt", "not content to check"));
        var world = ContentFixture.NewWorld(out _, content.Root);
        var errors = ContentValidator.Validate(world);
        // The order counts too: by file path, then by line within a file. The text file adds
        // nothing.
        Assert.Equal(
        [
            "DataAssets/Broken.asset.yaml:2:7: expected a number for ProbeData.jump, found 'high'",
            "Scenes/A.yaml:4:16: expected a number for Probe.speed, found 'fast'",
            "Scenes/A.yaml:5:15: expected a resource path of a TextAsset for Probe.text, found 'Data/missing', which does not exist",
            "Scenes/B.yaml:1:13: expected a template that loads, found 'Templates/Bad' with 1 error(s)",
            "Templates/Bad.yaml:2:8: expected a layer name",
            "Templates/Good.yaml:3:19: expected a ProbeData that loads, found 'DataAssets/Broken'",
        ], errors.Select(e => Cut(e.ToString())));
    }

    [Fact]
    public void An_image_damaged_after_its_header_is_an_error_of_its_file()
    {
        using var content = new TempContent();
        var file = Path.Combine(content.Root, "Sprites", "torn.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var pixels = new byte[16 * 16 * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        using (var stream = new MemoryStream())
        {
            Waketrail.Engine.Rendering.PngWriter.Write(stream, 16, 16, pixels);
            var bytes = stream.ToArray();
            // The compressed pixels are scrambled, the chunks around them kept: the size still reads.
            int data = bytes.AsSpan().IndexOf("IDAT"u8) + 4;
            // A PNG chunk is a 4-byte big-endian length, a 4-byte type and then the data. With
            // data just past "IDAT", the length lies 8 bytes before it.
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(data - 8));
            // The first two data bytes, the zlib header, are left alone so that the damage is in
            // the compressed stream itself.
            for (int i = data + 2; i < data + length; i++) bytes[i] ^= 0x5A;
            File.WriteAllBytes(file, bytes);
        }
        var errors = ContentValidator.Validate(ContentFixture.NewWorld(out _, content.Root));
        var error = Assert.Single(errors);
        Assert.True(error.ToString().StartsWith("Sprites/torn.png: expected an image, found a file whose pixels do not decode", StringComparison.Ordinal), error.ToString());
    }

    // The tail of each message (the layer list, the reasons) is checked by the error tests; here the place counts.
    private static string Cut(string error)
    {
        // The stops are tried in this order, and the first one found cuts the text, even if a
        // later one occurs further left. ", which has" leaves the ending ", which does not exist"
        // in place.
        foreach (var stop in new[] { ": Resource", " (first:", " (Default", ", which has" })
        {
            int i = error.IndexOf(stop, StringComparison.Ordinal);
            if (i > 0) return error[..i];
        }
        return error;
    }
}
