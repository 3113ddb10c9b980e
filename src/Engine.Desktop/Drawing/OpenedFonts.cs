using FontStashSharp;
using Waketrail.Engine.Desktop.Fonts;

namespace Waketrail.Engine.Desktop.Drawing;

/// <summary>
/// The chosen font files read and opened for drawing, with what went wrong on the way for the drawer to pass on.
/// Needs no graphics device, so the window opens them on a worker while its device is made.
/// </summary>
internal sealed class OpenedFonts
{
    private OpenedFonts(FontChoice choice, FontSystem? main, byte[]? hangulData, List<string> notes)
    {
        Choice = choice;
        Main = main;
        HangulData = hangulData;
        Notes = notes;
    }

    public FontChoice Choice { get; }

    /// <summary>The labels' font with the Hangul font behind it; null when no font file could be used.</summary>
    public FontSystem? Main { get; }

    /// <summary>The Hangul font's file, the fallback of content fonts too.</summary>
    public byte[]? HangulData { get; }

    /// <summary>Warnings met while reading and opening, in order.</summary>
    public IReadOnlyList<string> Notes { get; }

    public static OpenedFonts Open(FontChoice choice)
    {
        var notes = new List<string>();
        byte[]? primary = Read(choice.Primary, notes);
        byte[]? hangul = Read(choice.Hangul, notes);
        FontSystem? main = null;
        if (primary is not null || hangul is not null)
        {
            main = NewSystem(primary ?? hangul!, primary is not null ? hangul : null, notes.Add);
            if (main is null && primary is not null && hangul is not null) main = NewSystem(hangul, null, notes.Add);
        }
        return new OpenedFonts(choice, main, hangul, notes);
    }

    /// <summary>A font system of <paramref name="main"/> with <paramref name="fallback"/> behind it; null (with a warning) when a file does not open.</summary>
    public static FontSystem? NewSystem(byte[] main, byte[]? fallback, Action<string>? warn)
    {
        try
        {
            // The game's few labels fit a quarter of the default 1024² atlas; a full atlas starts another page.
            var system = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 });
            system.AddFont(main);
            if (fallback is not null) system.AddFont(fallback);
            return system;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            warn?.Invoke($"font could not be opened: {ex.Message}");
            return null;
        }
    }

    private static byte[]? Read(string? path, List<string> notes)
    {
        if (path is null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            notes.Add($"font {path} could not be read: {ex.Message}");
            return null;
        }
    }
}
