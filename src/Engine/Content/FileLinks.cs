namespace Waketrail.Engine.Content;

/// <summary>Follows symbolic links, so a path can be judged by where it really leads.</summary>
internal static class FileLinks
{
    private const int MaxLinks = 40;

    /// <summary>The path with every link on its way followed; null when the links go round in a loop or too far.</summary>
    public static string? RealPath(string fullPath)
    {
        int links = 0;
        return RealPath(Path.GetFullPath(fullPath), ref links);
    }

    private static string? RealPath(string fullPath, ref int links)
    {
        var root = Path.GetPathRoot(fullPath) ?? string.Empty;
        var current = root;
        foreach (var part in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = new FileInfo(current);
            string? target;
            try { target = info.LinkTarget; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
            if (target is null) continue;
            if (++links > MaxLinks) return null;
            var next = RealPath(Path.GetFullPath(target, Path.GetDirectoryName(current) ?? root), ref links);
            if (next is null) return null;
            current = next;
        }
        return current;
    }
}
