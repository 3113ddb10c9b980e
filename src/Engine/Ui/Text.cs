namespace Waketrail.Engine.Ui;

/// <summary>A text label drawn in its UI rectangle: size in reference pixels, colour, alignment, optional word wrap.</summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;

    /// <summary>The text shown; '\n' breaks lines.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Glyph size in reference pixels.</summary>
    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>A font from content; none uses the platform's font.</summary>
    public Font? Font { get; set; }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
    public bool WrapWords { get; set; } = true;
}
