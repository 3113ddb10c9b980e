using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Content;

/// <summary>Collects every error of one content file, so a designer sees all of them at once instead of the first.</summary>
internal sealed class ContentDiagnostics
{
    public ContentDiagnostics(string file) => File = file;

    /// <summary>The file as shown in messages (relative to the content root when it lies under it).</summary>
    public string File { get; }

    public List<ContentError> Errors { get; } = new();

    public bool HasErrors => Errors.Count > 0;

    public void Add(YamlNode? node, string message)
    {
        if (node is null) Errors.Add(new ContentError(File, 0, 0, message));
        else Errors.Add(new ContentError(File, (int)node.Start.Line, (int)node.Start.Column, message));
    }

    public void Add(int line, int column, string message) => Errors.Add(new ContentError(File, line, column, message));

    /// <summary>Puts the errors in file order (references are checked after the whole file was read).</summary>
    public void Sort()
    {
        var sorted = Errors.OrderBy(e => e.Line).ThenBy(e => e.Column).ToList();
        Errors.Clear();
        Errors.AddRange(sorted);
    }

    /// <summary>Why a resource path does not lead to a file, in a few words for "found 'path', ...".</summary>
    public static string Missing(string? problem) =>
        problem is not null && problem.Contains("is refused", StringComparison.Ordinal)
            ? "which is refused (resource paths stay inside the content root, with '/' between names)"
            : "which does not exist";

    /// <summary>The display form of a file path: relative to the content root with '/' separators when inside it.</summary>
    public static string DisplayPath(string contentRoot, string fullPath)
    {
        var rel = Path.GetRelativePath(contentRoot, fullPath);
        if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel)) return fullPath;
        return rel.Replace('\\', '/');
    }
}
