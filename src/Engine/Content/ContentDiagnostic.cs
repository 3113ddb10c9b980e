namespace Waketrail.Engine.Content;

/// <summary>
/// One problem found in a content file: its place (the content-relative file, 1-based line and column; 0 when
/// unknown), what was expected and found, and the nearest valid names when some are close.
/// </summary>
public readonly record struct ContentDiagnostic(
    ContentSeverity Severity, string File, int Line, int Column, string Message, string? Suggestion = null)
{
    public bool IsError => Severity == ContentSeverity.Error;

    /// <summary>"file:line:column: message; did you mean X?", the form editors and terminals link to.</summary>
    public override string ToString()
    {
        var where = Line > 0 ? $"{File}:{Line}:{Column}: " : $"{File}: ";
        var kind = IsError ? string.Empty : "warning: ";
        var hint = Suggestion is null ? string.Empty : $"; did you mean {Suggestion}?";
        return where + kind + Message + hint;
    }
}
