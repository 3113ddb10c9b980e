using Waketrail.Engine.Core;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// An image decoded to straight-alpha RGBA bytes, row by row from the top. Needs no graphics device:
/// the host uploads it when it first draws it.
/// </summary>
public sealed class Texture
{
    private static Texture? s_white;

    /// <summary>Wraps decoded pixels (4 bytes a pixel, RGBA, top row first).</summary>
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba;
        Name = name;
    }

    /// <summary>A texture of an image file whose pixels are decoded from it the first time they are asked for.</summary>
    internal Texture(int width, int height, string name, string sourceFile)
    {
        Width = width;
        Height = height;
        Name = name;
        SourceFile = sourceFile;
    }

    /// <summary>A texture of an image file decoded ahead, its pixels held outside the collected heap until uploaded.</summary>
    internal Texture(int width, int height, NativeBuffer<byte> decoded, string name, string sourceFile)
        : this(width, height, name, sourceFile)
    {
        if (decoded.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {decoded.Length}.", nameof(decoded));
        _decoded = decoded;
    }

    private byte[]? _pixels;

    // Pixels decoded for the upload; the host takes them (TakePixels) and frees them once on the device.
    private NativeBuffer<byte>? _decoded;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The resource path it was loaded from, or a name given in code.</summary>
    public string Name { get; }

    /// <summary>RGBA bytes, straight alpha, top row first; read from the image file after <see cref="TakePixels"/> (or when only the size was read).</summary>
    internal byte[] Pixels => _pixels ??= CopyOut(TakeDecoded());

    private NativeBuffer<byte> TakeDecoded()
    {
        var decoded = _decoded ?? SpriteAssets.DecodeAgain(SourceFile!, Width, Height, Name);
        _decoded = null;
        return decoded;
    }

    private static byte[] CopyOut(NativeBuffer<byte> buffer)
    {
        using (buffer) return buffer.ToArray();
    }

    /// <summary>The image file it was decoded from; only such a texture can give its pixels away.</summary>
    internal string? SourceFile { get; }

    /// <summary>
    /// Hands the pixels over for good (the host frees them once uploaded) when the texture can read them from its
    /// file again; null, and nothing changes, for textures made in code.
    /// </summary>
    internal NativeBuffer<byte>? TakePixels()
    {
        if (SourceFile is null) return null;
        _pixels = null;
        return TakeDecoded();
    }

    /// <summary>Read-only view of the RGBA bytes.</summary>
    public ReadOnlySpan<byte> Rgba => Pixels;

    /// <summary>The host's uploaded copy; set by the host, never read by the engine.</summary>
    internal object? DeviceTexture { get; set; }

    /// <summary>The loaded scenes whose building or waking asked for it (see <see cref="Content.ResourceLoader"/>).</summary>
    internal List<Scenes.Scene>? Scenes;

    /// <summary>Asked for outside any scene's load (game code, the boot): kept on the device for good.</summary>
    internal bool Pinned;

    /// <summary>A single opaque white pixel: what untextured quads (plain images, default particles) sample.</summary>
    public static Texture White => s_white ??= new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, "white");

    /// <summary>A texture of one colour, for code-made sprites and tests.</summary>
    public static Texture Solid(int width, int height, Core.Color color, string name = "")
    {
        var bytes = new byte[width * height * 4];
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        for (int i = 0; i < bytes.Length; i += 4)
        {
            bytes[i] = r;
            bytes[i + 1] = g;
            bytes[i + 2] = b;
            bytes[i + 3] = a;
        }
        return new Texture(width, height, bytes, name);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Texture {Name} {Width}x{Height}";
}
