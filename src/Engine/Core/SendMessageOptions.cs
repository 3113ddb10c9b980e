namespace Waketrail.Engine.Core;

/// <summary>Whether a named message that nobody handles is an error.</summary>
public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}
