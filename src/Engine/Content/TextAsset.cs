using System.Text;

namespace Waketrail.Engine.Content;

/// <summary>A text or data file of the content (.txt, .xml, .csv, .json, .bytes), as text and as raw bytes.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The file's name without folder and extension ("soundData").</summary>
    public string Name { get; }

    /// <summary>The file's bytes as they are on disk.</summary>
    public byte[] Bytes { get; }

    /// <summary>The file's text: UTF-8 unless a byte order mark says UTF-16 or UTF-32; the mark itself is dropped.</summary>
    public string Text => _text ??= Decode(Bytes);

    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public override string ToString() => Text;
}
