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
        var uploaded = Upload(_device, texture.Rgba, texture.Width, texture.Height);
        texture.DeviceTexture = uploaded;
        Uploads++;
        return uploaded;
    }

    /// <summary>A device texture from straight-alpha RGBA, premultiplied for the batch's blend state.</summary>
    public static Texture2D Upload(GraphicsDevice device, ReadOnlySpan<byte> rgba, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = rgba[i + 3];
            pixels[i] = (byte)((rgba[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            pixels[i + 3] = (byte)a;
        }
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return texture;
    }
}
