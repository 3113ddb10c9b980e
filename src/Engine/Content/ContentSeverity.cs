namespace Waketrail.Engine.Content;

/// <summary>How much a content problem matters: an error refuses the file, a warning is only shown.</summary>
public enum ContentSeverity
{
    Error,
    Warning,
}
