/*
 * Locates the repository's content folder once, then serves it in two ways: as seed files chosen
 * by pattern and as whole folders copied elsewhere. When no content folder is found, Root is null
 * and Matching yields nothing, so callers get an empty corpus instead of an exception.
 */
namespace Waketrail.Tools.Fuzz;

/// <summary>The content folder of the repository, found above the harness, for seeds and for the files fuzzed ones name.</summary>
public static class ShippedContent
{
    public static string? Root { get; } = Find();

    private static string? Find()
    {
        // Walks up from the binary's folder to the drive root; the settings file is what marks a
        // folder named content as the right one.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "ProjectSettings.yaml"))) return Path.Combine(dir.FullName, "content");
        return null;
    }

    public static void CopyFolder(string from, string to)
    {
        // A missing source folder is skipped, leaving the destination untouched.
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>The shipped files matching the patterns ("Scenes/*.yaml": one folder level and a file pattern).</summary>
    public static IEnumerable<string> Matching(IEnumerable<string> patterns)
    {
        if (Root is null) yield break;
        foreach (var pattern in patterns)
        {
            var folderPattern = Path.GetDirectoryName(pattern) ?? string.Empty;
            var filePattern = Path.GetFileName(pattern);
            foreach (var folder in Folders(Root, folderPattern.Replace('\\', '/')))
                foreach (var file in Directory.GetFiles(folder, filePattern).Order(StringComparer.Ordinal))
                    yield return file;
        }
    }

    private static IEnumerable<string> Folders(string root, string pattern)
    {
        if (pattern.Length == 0) return [root];
        IEnumerable<string> current = [root];
        foreach (var part in pattern.Split('/'))
            current = current.SelectMany(d => part.Contains('*') ? Directory.GetDirectories(d, part) : Directory.Exists(Path.Combine(d, part)) ? [Path.Combine(d, part)] : []);
        return current;
    }
}
