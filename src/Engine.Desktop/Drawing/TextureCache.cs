using Microsoft.Xna.Framework.Graphics;
using Waketrail.Engine.Rendering;
using Texture = Waketrail.Engine.Rendering.Texture;

namespace Waketrail.Engine.Desktop.Drawing;

/// <summary>Uploads engine textures to the device once each, premultiplying their alpha on the way.</summary>
internal sealed class TextureCache
{
    private readonly GraphicsDevice _device;

    public TextureCache(GraphicsDevice device) => _device = device;

    /// <summary>Textures uploaded so far.</summary>
    public int Uploads { get; private set; }

    public Texture2D Get(Texture texture)
    {
        if (texture.DeviceTexture is Texture2D t && !t.IsDisposed && ReferenceEquals(t.GraphicsDevice, _device)) return t;
        // A texture read from a file gives its pixels up: premultiplied into the staging array, uploaded, then
        // freed, so they are not held twice (here and in the driver) for as long as it is drawn.
        var taken = texture.TakePixels();
        Texture2D uploaded;
        using (taken) uploaded = Upload(_device, taken is null ? texture.Rgba : taken.Span, texture.Width, texture.Height, ref _staging);
        texture.DeviceTexture = uploaded;
        Uploads++;
        return uploaded;
    }

    // One small array for every upload, which goes to the device in bands of rows: the device wants an array, and
    // one of a texture's size would be a large object each time (and, kept, megabytes held for good).
    private byte[] _staging = new byte[StagingBytes];
    private const int StagingBytes = 64 * 1024;

    /// <summary>Frees a texture's device copy; drawn again, it is uploaded anew from its file.</summary>
    public static void Release(Texture texture)
    {
        if (texture.DeviceTexture is not Texture2D uploaded) return;
        texture.DeviceTexture = null;
        uploaded.Dispose();
    }

    /// <summary>A device texture from straight-alpha RGBA, premultiplied for the batch's blend state.</summary>
    public static Texture2D Upload(GraphicsDevice device, ReadOnlySpan<byte> rgba, int width, int height)
    {
        var staging = new byte[Math.Min(width * height * 4, StagingBytes)];
        return Upload(device, rgba, width, height, ref staging);
    }

    private static Texture2D Upload(GraphicsDevice device, ReadOnlySpan<byte> rgba, int width, int height, ref byte[] staging)
    {
        int stride = width * 4;
        if (staging.Length < stride) staging = new byte[stride];
        int bandRows = staging.Length / stride;
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        for (int y = 0; y < height; y += bandRows)
        {
            int rows = Math.Min(bandRows, height - y);
            int length = rows * stride;
            Premultiply(rgba.Slice(y * stride, length), staging.AsSpan(0, length));
            texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, width, rows), staging, 0, length);
        }
        return texture;
    }

    private static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> pixels)
    {
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = rgba[i + 3];
            pixels[i] = (byte)((rgba[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            pixels[i + 3] = (byte)a;
        }
    }
}
