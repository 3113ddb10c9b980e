/*
 * Checks that TextureCache uploads colours multiplied by their alpha while the Texture keeps its
 * straight ones. Pixels reach the cache by two routes, through a PNG written into a temporary
 * content folder and loaded by a World, or through a Texture built directly from an array. Each
 * test then reads the graphics texture back with Read and compares it with values worked out by
 * hand. Tests that read a file must write it under _root before they ask the world's resources for
 * it.
 */
using Microsoft.Xna.Framework.Graphics;
using Waketrail.Engine;
using Waketrail.Engine.Desktop.Drawing;
using Waketrail.Engine.Rendering;
using Texture = Waketrail.Engine.Rendering.Texture;
using XColor = Microsoft.Xna.Framework.Color;

namespace Waketrail.Desktop.Tests;

/// <summary>A texture read from a file gives its pixel array to the upload; its straight pixels must stay readable.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class TextureUploadTests(GraphicsFixture graphics) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("wt-upload").FullName;

    // Half-transparent orange and an opaque blue: premultiplying changes the first, not the second.
    private static readonly byte[] Straight = [255, 128, 0, 128, 0, 0, 255, 255];
    /// <summary>
    /// Each colour is scaled by alpha / 255: 255 becomes 128 and 128 becomes 64 at alpha 128, while
    /// alpha 255 leaves blue as it was.
    /// </summary>
    private static readonly XColor[] Premultiplied = [new XColor(128, 64, 0, 128), new XColor(0, 0, 255, 255)];

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void A_file_texture_uploads_premultiplied_keeps_its_straight_pixels_and_uploads_again_when_the_first_is_gone()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        PngWriter.WriteFile(Path.Combine(_root, "Sprites", "pair.png"), 2, 1, Straight);
        using var world = new World(new WorldOptions { ContentRoot = _root });
        var texture = world.Resources.Load<Texture>("Sprites/pair")!;
        var cache = new TextureCache(graphics.Device);

        var first = cache.Get(texture);
        Assert.Equal(Premultiplied, Read(first));
        Assert.Equal(Straight, texture.Rgba.ToArray());

        // Disposing the texture the cache handed out forces a fresh upload on the next Get. That
        // upload must start from straight pixels again: multiplying twice would turn the red of
        // 128 into 64.
        first.Dispose();
        var second = cache.Get(texture);
        Assert.NotSame(first, second);
        Assert.Equal(Premultiplied, Read(second));
        Assert.Equal(Straight, texture.Rgba.ToArray());
    }

    [Fact]
    public void A_texture_made_in_code_keeps_its_own_array_through_the_upload()
    {
        // The clone matters: if the upload wrote into the shared Straight array, the last
        // assertion would compare that array with itself and pass.
        var texture = new Texture(2, 1, (byte[])Straight.Clone(), "code");
        var cache = new TextureCache(graphics.Device);

        Assert.Equal(Premultiplied, Read(cache.Get(texture)));
        Assert.Equal(Straight, texture.Rgba.ToArray());
    }

    [Theory]
    [InlineData(300, 200)]
    [InlineData(5000, 3)]
    public void A_texture_taller_than_one_band_of_rows_uploads_every_row(int width, int height)
    {
        // Each pixel names its row and column, so a band uploaded to the wrong rows or cut short shows.
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = (byte)y;
                // The cast keeps the low eight bits and the next byte holds the rest, so column
                // 299 is stored as 43 and 1. The row needs one byte only, as the tallest case has
                // 200 rows.
                rgba[i + 1] = (byte)x;
                rgba[i + 2] = (byte)(x >> 8);
                rgba[i + 3] = 255;
            }
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        PngWriter.WriteFile(Path.Combine(_root, "Sprites", "tall.png"), width, height, rgba);
        using var world = new World(new WorldOptions { ContentRoot = _root });
        var cache = new TextureCache(graphics.Device);

        var uploaded = Read(cache.Get(world.Resources.Load<Texture>("Sprites/tall")!));

        // Alpha is 255 throughout, so premultiplying changes nothing and the expected colour is
        // just the bytes written above.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Assert.Equal(new XColor((byte)y, (byte)x, (byte)(x >> 8), (byte)255), uploaded[y * width + x]);
    }

    private static XColor[] Read(Texture2D texture)
    {
        var pixels = new XColor[texture.Width * texture.Height];
        texture.GetData(pixels);
        return pixels;
    }
}
