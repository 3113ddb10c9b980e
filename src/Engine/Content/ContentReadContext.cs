using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Content;

/// <summary>
/// What every content reader is given: the file's path relative to the content root, a place to put every problem
/// it finds (readers never log; whoever asked for the file reports them), and the one way to suggest near names.
/// </summary>
public sealed class ContentReadContext
{
    private readonly List<ContentDiagnostic> _diagnostics = new();

    /// <param name="file">The file as shown in messages: relative to the content root, '/' between names.</param>
    public ContentReadContext(string file) => File = file;

    /// <summary>A context for a file given by its full path: shown relative to the root when it lies under it.</summary>
    public static ContentReadContext ForFile(string contentRoot, string fullPath) => new(DisplayPath(contentRoot, fullPath));

    public string File { get; }

    public IReadOnlyList<ContentDiagnostic> Diagnostics => _diagnostics;

    public bool HasErrors { get; private set; }

    public void Error(int line, int column, string message, string? suggestion = null) =>
        Add(new ContentDiagnostic(ContentSeverity.Error, File, line, column, message, suggestion));

    public void Warning(int line, int column, string message, string? suggestion = null) =>
        Add(new ContentDiagnostic(ContentSeverity.Warning, File, line, column, message, suggestion));

    /// <summary>An error at a YAML node (its start; the whole file when there is no node).</summary>
    internal void Error(YamlNode? node, string message, string? suggestion = null)
    {
        if (node is null) Error(0, 0, message, suggestion);
        else Error(Line(node), Column(node), message, suggestion);
    }

    public void Add(ContentDiagnostic diagnostic)
    {
        _diagnostics.Add(diagnostic);
        if (diagnostic.IsError) HasErrors = true;
    }

    /// <summary>Takes over the problems another reading found (a file read on a worker, say).</summary>
    public void AddRange(IEnumerable<ContentDiagnostic> diagnostics)
    {
        foreach (var d in diagnostics) Add(d);
    }

    /// <summary>Puts the problems in file order (references are checked after the whole file was read).</summary>
    public void Sort()
    {
        var sorted = _diagnostics.OrderBy(e => e.Line).ThenBy(e => e.Column).ToList();
        _diagnostics.Clear();
        _diagnostics.AddRange(sorted);
    }

    /// <summary>
    /// The valid names nearest to a misspelt one, ready for <see cref="ContentDiagnostic.Suggestion"/> ("X",
    /// "X or Y", "X, Y or Z"), or null when nothing is close.
    /// </summary>
    public static string? Suggest(string given, IEnumerable<string> candidates)
    {
        var near = NameSuggestions.Nearest(given, candidates);
        if (near.Count == 0) return null;
        if (near.Count == 1) return near[0];
        return $"{string.Join(", ", near.Take(near.Count - 1))} or {near[^1]}";
    }

    /// <summary>The display form of a file path: relative to the content root with '/' separators when inside it.</summary>
    public static string DisplayPath(string contentRoot, string fullPath)
    {
        var rel = Path.GetRelativePath(contentRoot, fullPath);
        if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel)) return fullPath;
        return rel.Replace('\\', '/');
    }

    internal static int Line(YamlNode node) => (int)Math.Min(node.Start.Line, int.MaxValue);

    internal static int Column(YamlNode node) => (int)Math.Min(node.Start.Column, int.MaxValue);
}
