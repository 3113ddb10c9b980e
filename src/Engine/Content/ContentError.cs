namespace Waketrail.Engine.Content;

/// <summary>One problem found in a content file, with the place it was found at (1-based line and column; 0 when unknown).</summary>
public readonly record struct ContentError(string File, int Line, int Column, string Message)
{
    /// <summary>"file:line:column: message", the form editors and terminals link to.</summary>
    public override string ToString() => Line > 0 ? $"{File}:{Line}:{Column}: {Message}" : $"{File}: {Message}";
}
