/*
 * Picks font file paths without opening the fonts themselves; files are judged by extension and
 * existence. Find drives the search and tries sources in turn until one gives a usable path, once
 * for the main font and once for Hangul. The fontconfig steps start external tools through Run,
 * which answers null on Windows or on failure, so the search falls through to the folder scan. A
 * notes list is handed down the calls to collect what was skipped, and ends up in the FontChoice.
 */
using System.Diagnostics;

namespace Waketrail.Engine.Desktop.Fonts;

/// <summary>
/// Finds the platform's own TTF/OTF fonts: a path from the settings first, then fontconfig's choice
/// (<c>fc-match</c>), then well-known files in the usual font folders of Linux, Windows and macOS.
/// Font collections (.ttc) are skipped: the glyph rasteriser cannot open them.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// Order is preference: an earlier name wins over a later one whichever folder holds it.
    /// </summary>
    private static readonly string[] s_primaryNames =
    {
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "Ubuntu-R.ttf", "FreeSans.ttf",
        "segoeui.ttf", "arial.ttf", "Arial.ttf", "Verdana.ttf", "tahoma.ttf", "Geneva.ttf",
    };

    private static readonly string[] s_hangulNames =
    {
        "NanumGothic.ttf", "NanumBarunGothic.ttf", "NotoSansKR-Regular.otf", "NotoSansKR-Regular.ttf",
        "NotoSansCJKkr-Regular.otf", "SourceHanSansKR-Regular.otf", "UnDotum.ttf", "malgun.ttf", "gulim.ttf",
        "AppleGothic.ttf", "AppleSDGothicNeo.otf",
    };

    /// <summary>Chooses the fonts; <paramref name="overridePath"/> (a file) wins when it can be used.</summary>
    public static FontChoice Find(string? overridePath)
    {
        var notes = new List<string>();
        string? primary = null;
        if (!string.IsNullOrEmpty(overridePath))
        {
            if (Usable(overridePath, notes)) primary = overridePath;
            else notes.Add($"font \"{overridePath}\" from the settings cannot be used; looking for a system font");
        }
        // Skipped when the settings' font was accepted. The Hangul search below runs either way,
        // so a chosen font still gets a fallback.
        primary ??= FromFontconfig("sans-serif", notes) ?? FindInFolders(FontFolders(), s_primaryNames, notes);
        // The list of Korean fonts is asked when the single best match is missing, lacks Korean or
        // is a collection, since another installed font may still do.
        string? hangul = FromFontconfig(":lang=ko", notes) ?? FromFontList(notes) ?? FindInFolders(FontFolders(), s_hangulNames, notes);
        if (hangul is not null && primary is null) primary = hangul;
        // One file serving both roles is kept as primary only, so it is not loaded a second time
        // as its own fallback. This also covers the line above, where the Hangul font has just
        // become the primary.
        if (hangul == primary) hangul = null;
        return new FontChoice(primary, hangul, notes);
    }

    /// <summary>The first file with one of <paramref name="names"/> (in order of preference) under the folders.</summary>
    public static string? FindInFolders(IEnumerable<string> folders, IReadOnlyList<string> names, List<string>? notes = null)
    {
        // Ignoring case lets "arial.ttf" find "Arial.ttf" on file systems that keep case.
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(folder, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 }); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
            // The first path seen for a name stays, so earlier folders win for the same file name;
            // this is why FontFolders puts the user's folder first.
            foreach (var f in files) found.TryAdd(Path.GetFileName(f), f);
        }
        // Names are tried in the outer order, after all folders are gathered: DejaVuSans.ttf in
        // the last folder beats Ubuntu-R.ttf in the first. A name whose file is not usable gives
        // way to the next.
        foreach (var name in names)
            if (found.TryGetValue(name, out var path) && Usable(path, notes)) return path;
        return null;
    }

    /// <summary>True for an existing .ttf or .otf file.</summary>
    public static bool Usable(string path, List<string>? notes = null)
    {
        var ext = Path.GetExtension(path);
        if (ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otc", StringComparison.OrdinalIgnoreCase))
        {
            // Only collections leave a note; a missing file or another extension returns false
            // silently.
            notes?.Add($"skipped font collection {path}");
            return false;
        }
        return File.Exists(path) && (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The usual font folders of this platform, the user's own first.</summary>
    public static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return Path.Combine(home, "Library", "Fonts");
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts";
            yield return "/System/Library/Fonts/Supplemental";
        }
        else
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return "/usr/local/share/fonts";
            yield return "/usr/share/fonts";
        }
    }

    private static string? FromFontconfig(string pattern, List<string> notes)
    {
        var output = Run("fc-match", "-f", "%{file}", pattern);
        if (string.IsNullOrWhiteSpace(output)) return null;
        var path = output.Trim();
        // fc-match always answers something; for a language it may answer a font without that script.
        if (pattern.StartsWith(":lang=", StringComparison.Ordinal))
        {
            var langs = Run("fc-query", "-f", "%{lang}", path) ?? string.Empty;
            // The prefix ":lang=" has 6 characters, so ":lang=ko" leaves "ko". It must equal a
            // whole entry of the list: "en|ja|ko" passes, while "kok" alone does not. A failed
            // fc-query counts as no match.
            if (!langs.Split('|').Contains(pattern[6..])) return null;
        }
        return Usable(path, notes) ? path : null;
    }

    private static string? FromFontList(List<string> notes)
    {
        var output = Run("fc-list", ":lang=ko", "file");
        if (string.IsNullOrWhiteSpace(output)) return null;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // fc-list ends each path with a colon, which would otherwise become part of the
            // extension and make Usable refuse the file.
            var path = line.TrimEnd(':');
            if (Usable(path, notes)) return path;
        }
        return null;
    }

    /// <summary>Runs a fontconfig tool; null when it is not installed or fails.</summary>
    private static string? Run(string tool, params string[] args)
    {
        // Windows goes straight to the folder scan, without trying to start a process.
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // ArgumentList passes each argument whole, so paths with spaces need no quoting.
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Output is read to its end before waiting, because a tool blocked on a full pipe
            // would not exit.
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            // Text from a tool that reports failure is dropped, so callers see null rather than
            // partial output.
            return p.ExitCode == 0 ? text : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when the tool is not installed, which is an
            // ordinary case here and only moves the search on.
            return null;
        }
    }
}
