using System.Numerics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Content;

/// <summary>
/// An object tree read from a template file (Templates/...), loaded with <c>Resources.Load&lt;Template&gt;</c>.
/// Each instantiation builds fresh objects from the parsed file, sets every field, and only then makes them
/// live, so their Awake sees the values of the file.
/// </summary>
public sealed class Template
{
    internal Template(World world, string resourcePath, BuildPlan plan)
    {
        World = world;
        ResourcePath = resourcePath;
        Plan = plan;
    }

    public World World { get; }

    /// <summary>The resource path the template was loaded from ("Templates/Player").</summary>
    public string ResourcePath { get; }

    /// <summary>The name of the template's root object.</summary>
    public string Name => Plan.Nodes[0].Name;

    /// <summary>The number of objects one instance has.</summary>
    public int ObjectCount => Plan.Nodes.Count;

    internal BuildPlan Plan { get; }

    /// <summary>A new instance at the template's own position, as a root of the active scene.</summary>
    public GameObject Instantiate() => Build(null, null, 0f);

    /// <summary>A new instance under <paramref name="parent"/>, keeping the template's local position (a root of the active scene without parent).</summary>
    public GameObject Instantiate(Transform? parent) => Build(parent, null, 0f);

    /// <summary>A new instance at a world position and z rotation (degrees), under <paramref name="parent"/> when given.</summary>
    public GameObject Instantiate(Vector3 position, float rotation = 0f, Transform? parent = null) => Build(parent, position, rotation);

    private GameObject Build(Transform? parent, Vector3? position, float rotation)
    {
        bool underParent = EngineObject.Exists(parent);
        var builder = new PlanBuilder(World, Plan, underParent ? null : World.Scenes.ActiveScene);
        builder.Run();
        var root = builder.RootObject;
        if (underParent) root.Transform.SetParent(parent, false);
        if (position is { } p)
        {
            root.Transform.Position = p;
            root.Transform.Rotation = rotation;
        }
        root.MakeLive();
        return root;
    }

    public override string ToString() => $"{ResourcePath} (Template)";
}
