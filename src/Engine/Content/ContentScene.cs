namespace Waketrail.Engine.Content;

/// <summary>
/// A scene file as a game's own content rules see it during validation: its name, file, and every component
/// written in it (templates included) with the constant values content gives its fields.
/// </summary>
public sealed class ContentScene
{
    private readonly Func<string, bool> _sceneExists;

    internal ContentScene(string name, string file, IReadOnlyList<ContentComponent> components, Func<string, bool> sceneExists)
    {
        Name = name;
        File = file;
        Components = components;
        _sceneExists = sceneExists;
    }

    /// <summary>The scene's name (its file name without ".yaml").</summary>
    public string Name { get; }

    /// <summary>The file, as messages show it (relative to the content root).</summary>
    public string File { get; }

    public IReadOnlyList<ContentComponent> Components { get; }

    /// <summary>True when the content has a scene of that name.</summary>
    public bool SceneExists(string name) => _sceneExists(name);
}

/// <summary>One component of a <see cref="ContentScene"/>: its object, type, constant field values and where it was written.</summary>
public sealed record ContentComponent(string ObjectName, Type Type, IReadOnlyDictionary<string, object?> Values, string File, int Line, int Column)
{
    /// <summary>"file:line:column" for messages.</summary>
    public string Where => $"{File}:{Line}:{Column}";
}
