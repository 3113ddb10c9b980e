namespace Waketrail.Engine.Content;

/// <summary>Base of typed records made in content (behaviour data, tuning) and loaded by resource path.</summary>
public abstract class DataAsset
{
    /// <summary>The resource path the asset was loaded from.</summary>
    public string ResourcePath { get; internal set; } = string.Empty;
}
