namespace Waketrail.Engine.Storage;

/// <summary>Int, float and string values by key, kept in one file of the data folder.</summary>
public sealed class PreferencesStore
{
    private readonly World _world;

    internal PreferencesStore(World world, string? dataDirectory)
    {
        _world = world;
        DataDirectory = dataDirectory;
    }

    /// <summary>The folder the store's file lives in; null keeps values in memory only.</summary>
    public string? DataDirectory { get; }
}
