namespace Waketrail.Engine.Content;

/// <summary>One file a resource reader is asked to turn into an asset.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(World world, string resourcePath, string filePath)
    {
        World = world;
        ResourcePath = resourcePath;
        FilePath = filePath;
    }

    public World World { get; }

    /// <summary>The path asked for, relative to the content root and without extension ("Sprites/player").</summary>
    public string ResourcePath { get; }

    /// <summary>The full path of the file found for it.</summary>
    public string FilePath { get; }

    public byte[] ReadBytes() => File.ReadAllBytes(FilePath);
    public string ReadText() => File.ReadAllText(FilePath);
    public Stream Open() => File.OpenRead(FilePath);
}
