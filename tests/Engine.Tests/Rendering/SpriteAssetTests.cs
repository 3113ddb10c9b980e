/*
 * Checks how images and .sprite files become textures and sprites, from the header check at load
 * to the later reading of the pixels. Each test works in its own temporary content folder with a
 * small two-coloured sheet that the constructor writes. Files are added or damaged there, then
 * loaded through the world's Resources or directly through SpriteAssets. Failures are expected to
 * yield null or a transparent texture together with a message, read from the log sink or from the
 * diagnostics kept for the path.
 */
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Rendering;

public sealed class SpriteAssetTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wt-sprites").FullName;
    private readonly World _world;
    private readonly MemoryLogSink _log = new();

    public SpriteAssetTests()
    {
        _world = new World(new WorldOptions { ContentRoot = _root });
        // The sink is attached before anything is loaded, so it also catches what the first load
        // reports.
        _world.Log.AddSink(_log);
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        // A 4×2 sheet: left half red, right half blue.
        var rgba = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                // Pixels lie row by row, four bytes each: x = 3 in row 0 starts at byte 12, where
                // a later test looks for blue.
                int i = (y * 4 + x) * 4;
                rgba[i] = (byte)(x < 2 ? 255 : 0);
                rgba[i + 2] = (byte)(x < 2 ? 0 : 255);
                rgba[i + 3] = 255;
            }
        PngWriter.WriteFile(Path.Combine(_root, "Sprites", "sheet.png"), 4, 2, rgba);
    }

    public void Dispose()
    {
        // The world goes first, so that it does not outlive the content folder it reads from.
        _world.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void An_image_decoded_ahead_leaves_neither_its_file_nor_its_pixels_to_the_collector()
    {
        // 256×256: 256 KB of pixels, which as an array would be a large object.
        var rgba = new byte[256 * 256 * 4];
        // Noise hardly compresses, so the file is about as large as the pixels. Reading either one
        // into an array would exceed the limit below.
        new Random(3).NextBytes(rgba);
        var file = Path.Combine(_root, "Sprites", "big.png");
        PngWriter.WriteFile(file, 256, 256, rgba);
        // A first run takes the one-time costs, such as compiling the methods, so that they do not
        // count in the measured run.
        SpriteAssets.DecodeAhead(file, "Sprites/big");

        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = SpriteAssets.DecodeAhead(file, "Sprites/big");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The counter sees managed memory of this thread only. The limit is a quarter of the
        // 262,144 bytes of pixels.
        Assert.InRange(allocated, 0, 64 * 1024);
        // TakePixels hands the buffer to the caller, who has to dispose it.
        using var pixels = texture!.TakePixels();
        Assert.Equal(rgba, pixels!.ToArray());
    }

    private void WriteSpriteFile(string name, string text) => File.WriteAllText(Path.Combine(_root, "Sprites", name + ".sprite"), text);

    [Fact]
    public void A_png_loads_as_a_whole_sprite_with_a_centred_pivot_and_100_pixels_a_unit()
    {
        var sprite = _world.Resources.Load<Sprite>("Sprites/sheet");
        Assert.NotNull(sprite);
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.Region);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, sprite.Texture.Rgba[..4].ToArray());
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, sprite.Texture.Rgba[12..16].ToArray());
        // A sprite and a texture asked for under the same path share one Texture object, so the
        // image is not held twice.
        Assert.Same(sprite.Texture, _world.Resources.Load<Texture>("Sprites/sheet"));
    }

    [Fact]
    public void A_texture_knows_its_size_at_load_and_reads_its_pixels_from_the_file_when_first_wanted()
    {
        var texture = _world.Resources.Load<Texture>("Sprites/sheet");
        Assert.NotNull(texture);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // Changed after the load, before the first read: the pixels are the file's as it is now.
        PngWriter.WriteFile(Path.Combine(_root, "Sprites", "sheet.png"), 4, 2, Enumerable.Repeat((byte)9, 4 * 2 * 4).ToArray());
        // The 9s can only come from the second file, which shows that the load had read no more
        // than it needed for the size.
        Assert.Equal(Enumerable.Repeat((byte)9, 4 * 2 * 4), texture.Rgba.ToArray());
    }

    [Fact]
    public void An_image_damaged_after_its_header_loads_with_its_size_and_is_drawn_transparent_with_a_warning()
    {
        var file = Path.Combine(_root, "Sprites", "sheet.png");
        var bytes = File.ReadAllBytes(file);
        // Everything up to the image data chunk stays; its compressed data becomes noise.
        int data = bytes.AsSpan().IndexOf("IDAT"u8) + 4;
        // The last 12 bytes are the empty IEND chunk (length, type and CRC), which stays whole.
        // The image data's own CRC is overwritten along with the data.
        for (int i = data; i < bytes.Length - 12; i++) bytes[i] = (byte)(i * 7);
        File.WriteAllBytes(file, bytes);

        var texture = _world.Resources.Load<Texture>("Sprites/sheet");
        Assert.NotNull(texture);
        // The size was already given out at load, so a late failure has to supply a full buffer:
        // 32 zero bytes, which is transparent.
        Assert.Equal(new byte[4 * 2 * 4], texture.Rgba.ToArray());
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Sprites/sheet") && e.Message.Contains("drawn transparent"));
    }

    [Theory]
    // A damaged header asking for far more pixels than the file holds; an image wider than any texture.
    [InlineData(16000, 16000, "more than the file's")]
    [InlineData(16385, 4, "larger than a texture can be")]
    public void An_image_no_texture_can_be_gives_no_texture_and_says_why(int width, int height, string expected)
    {
        var file = Path.Combine(_root, "Sprites", "huge.png");
        // 16385 × 4 is 65,540 pixels, few enough to write as a real image. 16000 × 16000 is 256
        // million, so there the header of the small sheet is altered instead.
        if (width * height < 1 << 20) PngWriter.WriteFile(file, width, height, new byte[width * height * 4]);
        else
        {
            var bytes = File.ReadAllBytes(Path.Combine(_root, "Sprites", "sheet.png"));
            // Width and height are big-endian at offsets 16 and 20. The header's CRC is left
            // stale, yet the expected message is about the size.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
            File.WriteAllBytes(file, bytes);
        }

        Assert.Null(_world.Resources.Load<Texture>("Sprites/huge"));
        Assert.Contains(_world.Resources.GetDiagnostics("Sprites/huge"), p => p.IsError && p.Message.Contains(expected));
        // Loading, decoding ahead and the content check must agree on refusing the image; the load
        // and the check must also give the same reason.
        Assert.Null(SpriteAssets.DecodeAhead(file, "Sprites/huge"));
        var check = new Waketrail.Engine.Content.ContentReadContext("Sprites/huge.png");
        SpriteAssets.CheckPixels(file, check);
        Assert.Contains(check.Diagnostics, p => p.IsError && p.Message.Contains(expected));
    }

    [Fact]
    public void A_large_image_that_packs_small_still_loads()
    {
        // 2048×2048 of one colour: 16 MB of pixels in a file of a few kilobytes.
        var rgba = new byte[2048 * 2048 * 4];
        // Sets only the alpha bytes, which makes opaque black. This is the counterpart of the
        // oversized header: the limit on pixels per file byte has to leave room for images that
        // really pack this well.
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        PngWriter.WriteFile(Path.Combine(_root, "Sprites", "plain.png"), 2048, 2048, rgba);

        var texture = _world.Resources.Load<Texture>("Sprites/plain");
        Assert.NotNull(texture);
        Assert.Equal(rgba, texture.Rgba.ToArray());
    }

    [Fact]
    public void A_sprite_file_cuts_a_region_of_a_sheet_with_its_own_pivot_and_scale()
    {
        // The rect takes the two blue columns. Two pixels at 2 per unit make 1 unit, and the pivot
        // at the middle of the lower edge puts the bounds at x -0.5 and y 0, so pivot y counts
        // from the bottom.
        WriteSpriteFile("blue", "# right half\ntexture: Sprites/sheet\nrect: 2 0 2 2\npivot: 0.5 0\npixelsPerUnit: 2\n");
        var sprite = _world.Resources.Load<Sprite>("Sprites/blue");
        Assert.NotNull(sprite);
        Assert.Equal(new Rect(2, 0, 2, 2), sprite.Region);
        Assert.Equal(new Rect(-0.5f, 0f, 1f, 1f), sprite.LocalBounds);
    }

    [Theory]
    [InlineData("rect: 3 0 2 2\n", "outside")]
    [InlineData("pivot: half\n", "blue.sprite:2")]
    [InlineData("colour: red\n", "unknown key")]
    [InlineData("pixelsPerUnit: 0\n", "positive")]
    public void A_bad_sprite_file_gives_no_sprite_and_an_error_that_says_why(string text, string expected)
    {
        WriteSpriteFile("blue", "texture: Sprites/sheet\n" + text);
        Assert.Null(_world.Resources.Load<Sprite>("Sprites/blue"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(expected));
    }

    [Fact]
    public void A_file_that_is_not_an_image_gives_no_texture_and_an_error()
    {
        File.WriteAllText(Path.Combine(_root, "Sprites", "broken.png"), "not a png");
        Assert.Null(_world.Resources.Load<Sprite>("Sprites/broken"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken"));
        // The sprite's own problem does not hide the reason its texture gave.
        var problems = _world.Resources.GetDiagnostics("Sprites/broken");
        // Assert.Collection demands exactly these two entries in this order: the cause in the
        // texture first, then the sprite that could not use it.
        Assert.Collection(_world.Resources.GetDiagnostics("Sprites/broken"),
            p => Assert.StartsWith("Sprites/broken.png: expected an image, found a file that does not decode", p.ToString()),
            p => Assert.Equal("Sprites/broken.png: expected a texture that loads at \"Sprites/broken\", found none", p.ToString()));
    }
}
