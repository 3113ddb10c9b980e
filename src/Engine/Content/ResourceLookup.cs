namespace Waketrail.Engine.Content;

/// <summary>What looking up a resource path gave: a file, no file, or a path that may not be followed at all.</summary>
public enum ResourceLookup
{
    Found,
    NotFound,

    /// <summary>The path is rooted, uses '\', ':' or NUL, or leads outside the content root (also through a link).</summary>
    Refused,
}
