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
        // A texture read from a file gives its array up: premultiplied in place, uploaded, then left to the
        // collector, so its pixels are not held twice (here and in the driver) for as long as it is drawn.
        var taken = texture.TakePixels();
        var uploaded = taken is null
            ? Upload(_device, texture.Rgba, texture.Width, texture.Height)
            : UploadInPlace(_device, taken, texture.Width, texture.Height);
        texture.DeviceTexture = uploaded;
        Uploads++;
        return uploaded;
    }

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
        var pixels = new byte[width * height * 4];
        Premultiply(rgba, pixels);
        return UploadPremultiplied(device, pixels, width, height);
    }

    /// <summary>The same upload from an array nobody reads afterwards: premultiplied where it lies.</summary>
    private static Texture2D UploadInPlace(GraphicsDevice device, byte[] rgba, int width, int height)
    {
        Premultiply(rgba, rgba);
        return UploadPremultiplied(device, rgba, width, height);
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

    private static Texture2D UploadPremultiplied(GraphicsDevice device, byte[] pixels, int width, int height)
    {
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return texture;
    }
}
