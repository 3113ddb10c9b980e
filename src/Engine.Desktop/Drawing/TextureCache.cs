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
        Texture2D uploaded;
        if (texture.TakePixels() is { } taken)
        {
            using (taken) uploaded = Upload(_device, taken.Span, texture.Width, texture.Height, ref _staging, StagingStart);
        }
        else
        {
            uploaded = Upload(_device, texture.Rgba, texture.Width, texture.Height, ref _staging, StagingStart);
        }
        texture.DeviceTexture = uploaded;
        Uploads++;
        return uploaded;
    }

    // One array for every upload, kept at the largest size asked for: the device wants an array, and one made per
    // texture would be a large object each time. Made at the first upload (the boot) big enough for a 1024² image,
    // the largest the game's art uses, so that it does not grow while a zone loads.
    private byte[] _staging = [];
    private const int StagingStart = 1024 * 1024 * 4;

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
        byte[] pixels = [];
        return Upload(device, rgba, width, height, ref pixels, 0);
    }

    private static Texture2D Upload(GraphicsDevice device, ReadOnlySpan<byte> rgba, int width, int height, ref byte[] staging, int atLeast)
    {
        int length = width * height * 4;
        if (staging.Length < length) staging = new byte[Math.Max(length, atLeast)];
        Premultiply(rgba[..length], staging.AsSpan(0, length));
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(staging, 0, length);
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
