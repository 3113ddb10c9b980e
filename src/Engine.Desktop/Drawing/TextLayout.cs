using FontStashSharp;
using Waketrail.Engine.Desktop.Fonts;

namespace Waketrail.Engine.Desktop.Drawing;

/// <summary>A label broken into lines for one font size and width; kept until the label's text, size or width changes.</summary>
internal sealed class TextLayout
{
    public string Source = string.Empty;
    public object? Font;
    public int PixelSize;
    public float Width;
    public bool Wrap;
    public readonly List<string> Lines = new();
    public readonly List<float> LineWidths = new();

    public bool Matches(string source, object? font, int pixelSize, float width, bool wrap) =>
        ReferenceEquals(source, Source) && ReferenceEquals(font, Font) && pixelSize == PixelSize && width == Width && wrap == Wrap;

    /// <summary>Breaks <paramref name="source"/> at '\n' and, when wrapping, between words so each line fits <paramref name="width"/>.</summary>
    public void Build(string source, object? font, int pixelSize, float width, bool wrap, SpriteFontBase? glyphs, int bitmapUnit)
    {
        _glyphs = glyphs;
        _bitmapUnit = bitmapUnit;
        Source = source;
        Font = font;
        PixelSize = pixelSize;
        Width = width;
        Wrap = wrap;
        Lines.Clear();
        LineWidths.Clear();
        foreach (var paragraph in source.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || width <= 0f || Measure(paragraph) <= width)
            {
                Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            string line = string.Empty;
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate) > width)
                {
                    Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            Add(line);
        }
    }

    private SpriteFontBase? _glyphs;
    private int _bitmapUnit;

    /// <summary>Width in window pixels: through the font, or the pixel font's cells when there is none.</summary>
    private float Measure(string line) =>
        _glyphs is not null ? _glyphs.MeasureString(line).X : BitmapFont.LineWidthInPixels(line) * _bitmapUnit;

    private void Add(string line)
    {
        Lines.Add(line);
        LineWidths.Add(Measure(line));
    }
}
