/*
 * Turns a text item of the render list into quads in a QuadBatch that has already begun. Draw
 * derives the label's axes and scale from the item's corners, picks a font system, and reuses or
 * rebuilds the label's cached TextLayout. Then it emits glyphs line by line, through
 * FontStashSharp or straight from the pixel-font atlas. Measuring happens in window pixels and
 * placement in reference pixels, with windowScale converting between them. Font systems opened
 * here or handed in at construction are owned by the drawer and go with it on Dispose.
 */
using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Waketrail.Engine.Desktop.Fonts;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;
using Text = Waketrail.Engine.Ui.Text;

namespace Waketrail.Engine.Desktop.Drawing;

/// <summary>
/// Draws text labels: glyphs from the platform's fonts through FontStashSharp (a Hangul font added as
/// fallback when there is one), a content font where a label names one, and the built-in pixel font when
/// no font file can be used. Glyphs are rasterised at the size they appear in the window, so they stay sharp.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly FontSystem? _default;
    private readonly byte[]? _hangulData;
    private readonly Texture2D _bitmapAtlas;
    /// <summary>
    /// Keyed weakly by label, so a layout lasts as long as its Text does and needs no removal when
    /// a label goes away.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = new();
    private readonly List<FontSystem> _owned = new();

    public TextDrawer(GraphicsDevice device, FontChoice choice, Action<string>? warn = null)
        : this(device, OpenedFonts.Open(choice), warn)
    {
    }

    /// <summary>A drawer with fonts opened beforehand (on a worker); their warnings are passed on here.</summary>
    public TextDrawer(GraphicsDevice device, OpenedFonts fonts, Action<string>? warn = null)
    {
        _device = device;
        var atlas = BitmapFont.BuildAtlas(out int w, out int h);
        _bitmapAtlas = TextureCache.Upload(device, atlas, w, h);
        foreach (var note in fonts.Notes) warn?.Invoke(note);
        _hangulData = fonts.HangulData;
        _default = fonts.Main;
        // Ownership of the opened default system passes to this drawer, which disposes it with the
        // content fonts.
        if (_default is not null) _owned.Add(_default);
        else warn?.Invoke("no usable font file: text is drawn with the built-in pixel font");
        Choice = fonts.Choice;
    }

    public FontChoice Choice { get; }

    /// <summary>True when no font file could be used and labels use the built-in pixel font.</summary>
    public bool UsesBitmapFont => _default is null;

    private FontSystem? NewSystem(byte[] main, byte[]? fallback, Action<string>? warn)
    {
        var system = OpenedFonts.NewSystem(main, fallback, warn);
        if (system is not null) _owned.Add(system);
        return system;
    }

    /// <summary>
    /// A label without a font uses the default system. A content font is opened on first use, with
    /// the Hangul file behind it, and kept in DeviceFont. If its data does not open, the default
    /// system is stored there instead, so later draws reuse that without trying the file again. A
    /// null result means the pixel font.
    /// </summary>
    private FontSystem? SystemFor(Text text)
    {
        var font = text.Font;
        if (font is null) return _default;
        if (font.DeviceFont is FontSystem cached) return cached;
        var system = NewSystem(font.Data, _hangulData, null) ?? _default;
        font.DeviceFont = system;
        return system;
    }

    /// <summary>Draws a text item (corners in reference pixels) into a batch whose projection is in reference pixels.</summary>
    public void Draw(QuadBatch batch, in DrawItem item, float windowScale)
    {
        var text = item.Text;
        // The scale check also guards the division by windowScale below.
        if (text is null || text.Value.Length == 0 || windowScale <= 0f) return;

        var across = ToXna(item.TopRight - item.TopLeft);
        var down = ToXna(item.BottomLeft - item.TopLeft);
        float width = across.Length(), height = down.Length();
        var rt = text.GetComponent<RectTransform>();
        float localWidth = rt is not null ? rt.Rect.Width : width;
        // How much the element is enlarged on its way to reference pixels: a rect 200 wide drawn
        // 300 wide gives 1.5. Without a RectTransform, or with a rect of almost no width, it is 1.
        float elementScale = localWidth > 1e-4f ? width / localWidth : 1f;
        var xAxis = width > 1e-6f ? across / width : Vector2.UnitX;
        // With no height to take a direction from, down is the x axis turned a quarter: (1, 0)
        // gives (0, 1), as y grows downwards here.
        var yAxis = height > 1e-6f ? down / height : new Vector2(-xAxis.Y, xAxis.X);
        float rotation = MathF.Atan2(xAxis.Y, xAxis.X);

        var system = SystemFor(text);
        // Font size 20 with element scale 1.5 and window scale 2 is rasterised at 60 pixels, then
        // drawn at scale 1/2 to cover 30 reference pixels. The minimum of 1 keeps tiny labels from
        // asking for size 0.
        int pixelSize = Math.Max(1, (int)MathF.Round(text.FontSize * elementScale * windowScale));
        var color = Premultiply(item.Color);
        if (color.A == 0) return;
        // Layout is in window pixels of this size; positions go back to reference pixels for the batch.
        float toRef = 1f / windowScale;
        var layout = _layouts.GetValue(text, static _ => new TextLayout());
        float widthPx = width * windowScale;

        if (system is not null)
        {
            var font = system.GetFont(pixelSize);
            // Matches compares the string by reference, so an unchanged label skips measuring and
            // wrapping, while a new string object rebuilds the layout even when its characters are
            // equal.
            if (!layout.Matches(text.Value, system, pixelSize, widthPx, text.WrapWords))
                layout.Build(text.Value, system, pixelSize, widthPx, text.WrapWords, font, 0);
            float lineHeight = font.LineHeight * text.LineSpacing * toRef;
            float top = VerticalStart(text.Alignment, height, layout.Lines.Count * lineHeight);
            var scale = new Vector2(toRef, toRef);
            for (int i = 0; i < layout.Lines.Count; i++)
            {
                var line = layout.Lines[i];
                // An empty line draws nothing but still takes its height, because positions come
                // from the index i.
                if (line.Length == 0) continue;
                float x = HorizontalStart(text.Alignment, width, layout.LineWidths[i] * toRef);
                // Offsets run along the label's own axes, so alignment and line steps follow its
                // rotation.
                var at = ToXna(item.TopLeft) + xAxis * x + yAxis * (top + i * lineHeight);
                font.DrawText(batch, line, at, color, rotation, Vector2.Zero, scale);
            }
            return;
        }

        // The pixel font: whole window pixels per font pixel, so its edges stay crisp.
        int unitPx = Math.Max(1, (int)MathF.Round(pixelSize / (float)BitmapFont.CellHeight));
        float unit = unitPx * toRef;
        // The null font marks a pixel-font layout. unitPx need not be compared, since it follows
        // from pixelSize alone.
        if (!layout.Matches(text.Value, null, pixelSize, widthPx, text.WrapWords))
            layout.Build(text.Value, null, pixelSize, widthPx, text.WrapWords, null, unitPx);
        // Two font pixels of space are added to each cell before line spacing applies.
        float lh = (BitmapFont.CellHeight + 2) * unit * text.LineSpacing;
        float y0 = VerticalStart(text.Alignment, height, layout.Lines.Count * lh);
        float atlasW = _bitmapAtlas.Width, atlasH = _bitmapAtlas.Height;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float x = HorizontalStart(text.Alignment, width, layout.LineWidths[i] * toRef);
            float y = y0 + i * lh;
            for (int c = 0; c < line.Length; c++)
            {
                // A space only moves the pen on; it needs no quad.
                if (line[c] == ' ') { x += BitmapFont.CellWidth * unit; continue; }
                int g = BitmapFont.IndexOf(line[c]);
                var tl = ToXna(item.TopLeft) + xAxis * x + yAxis * y;
                var tr = tl + xAxis * (BitmapFont.GlyphWidth * unit);
                var bl = tl + yAxis * (BitmapFont.GlyphHeight * unit);
                var br = tr + yAxis * (BitmapFont.GlyphHeight * unit);
                // Glyph cells lie side by side in one atlas row, CellWidth apart. Only GlyphWidth
                // of each is sampled, though the pen advances by the full cell.
                float u0 = g * BitmapFont.CellWidth / atlasW, u1 = (g * BitmapFont.CellWidth + BitmapFont.GlyphWidth) / atlasW;
                batch.Draw(_bitmapAtlas, SamplerState.PointClamp, new Vector3(tl, 0f), new Vector3(tr, 0f), new Vector3(br, 0f), new Vector3(bl, 0f),
                    u0, 0f, u1, BitmapFont.GlyphHeight / atlasH, color);
                x += BitmapFont.CellWidth * unit;
            }
        }
    }

    private static float HorizontalStart(TextAnchor a, float width, float lineWidth) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (width - lineWidth) * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => width - lineWidth,
        _ => 0f,
    };

    /// <summary>
    /// Works like HorizontalStart, on the height of all lines together; upper anchors fall to the
    /// default of 0.
    /// </summary>
    private static float VerticalStart(TextAnchor a, float height, float total) => a switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (height - total) * 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => height - total,
        _ => 0f,
    };

    private static Vector2 ToXna(System.Numerics.Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Clamps before multiplying, so no channel exceeds alpha, as the batch's AlphaBlend state
    /// expects. For example (1, 0.5, 0) at alpha 0.5 becomes (0.5, 0.25, 0, 0.5).
    /// </summary>
    public static Color Premultiply(Core.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        foreach (var s in _owned) s.Dispose();
        _bitmapAtlas.Dispose();
    }
}
