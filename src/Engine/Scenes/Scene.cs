using Waketrail.Engine.Core;

namespace Waketrail.Engine.Scenes;

/// <summary>A loaded scene: a named list of root objects, in file order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(World world, string name, string? path = null)
    {
        World = world;
        Name = name;
        Path = path ?? name;
    }

    public World World { get; }

    /// <summary>The scene's name ("Zone01").</summary>
    public string Name { get; }

    /// <summary>The scene's resource path, or its name for scenes made in code.</summary>
    public string Path { get; }

    /// <summary>True from the moment the scene's objects exist until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    internal List<GameObject> RootList => _roots;

    /// <summary>The live root objects of the scene, in order.</summary>
    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>(_roots.Count);
        foreach (var r in _roots) if (!r.Destroyed) list.Add(r);
        return list.ToArray();
    }

    /// <summary>The number of root objects.</summary>
    public int RootCount => _roots.Count;

    /// <summary>The root object at a position (0 to <see cref="RootCount"/> − 1), for walks that allocate nothing; it may be destroyed.</summary>
    public GameObject GetRoot(int index) => _roots[index];

    internal void AddRoot(GameObject go)
    {
        go.RootScene = this;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => Name;
}
