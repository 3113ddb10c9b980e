namespace Waketrail.Engine.Content;

/// <summary>One file a resource reader is asked to turn into an asset.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(World world, string resourcePath, string filePath, Type? requestedType = null)
    {
        World = world;
        ResourcePath = resourcePath;
        FilePath = filePath;
        RequestedType = requestedType ?? typeof(object);
        Context = ContentReadContext.ForFile(world.Resources.ContentRoot, filePath);
    }

    /// <summary>Where the reader puts every problem it finds in the file; the loader reports them.</summary>
    public ContentReadContext Context { get; }

    public World World { get; }

    /// <summary>The path asked for, relative to the content root and without extension ("Sprites/player").</summary>
    public string ResourcePath { get; }

    /// <summary>The full path of the file found for it.</summary>
    public string FilePath { get; }

    /// <summary>The type the caller asked for (a data asset reader uses it when the file names no type).</summary>
    public Type RequestedType { get; }

    /// <summary>The file as shown in messages: relative to the content root.</summary>
    public string DisplayPath => Context.File;

    /// <summary>The file's YAML tree: the one a prefetch walk already parsed, else parsed now (problems go to <see cref="Context"/>).</summary>
    internal YamlDotNet.RepresentationModel.YamlNode? ReadYaml() => World.Resources.TakeParsed(FilePath) ?? YamlFile.Load(FilePath, Context);

    public byte[] ReadBytes() => File.ReadAllBytes(FilePath);
    public string ReadText() => File.ReadAllText(FilePath);
    public Stream Open() => File.OpenRead(FilePath);
}
