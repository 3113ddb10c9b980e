using Waketrail.Engine.Content;

namespace Waketrail.Engine.Ui;

/// <summary>A TrueType or OpenType font file loaded as content; the host turns it into glyphs.</summary>
public sealed class Font
{
    public static readonly string[] Extensions = { ".ttf", ".otf" };

    public Font(byte[] data, string name)
    {
        Data = data;
        Name = name;
    }

    /// <summary>The font file's bytes.</summary>
    public byte[] Data { get; }

    public string Name { get; }

    /// <summary>The host's glyph source for this font; set by the host only.</summary>
    internal object? DeviceFont { get; set; }

    internal static Font Read(ResourceRequest request) => new(request.ReadBytes(), request.ResourcePath);
}
