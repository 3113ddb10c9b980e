using Waketrail.Engine.Core;

namespace Waketrail.Engine.Content;

/// <summary>What a value needs while objects are being built: the world, the objects made so far, and where references count from.</summary>
internal readonly struct BuildContext
{
    public BuildContext(World world, GameObject[]? objects, Component?[][]? components, int @base)
    {
        World = world;
        Objects = objects;
        Components = components;
        Base = @base;
    }

    public World World { get; }

    /// <summary>The built objects by node index; null for data assets, which have no objects.</summary>
    public GameObject[]? Objects { get; }

    /// <summary>The built components by node index and component slot (null where adding one failed).</summary>
    public Component?[][]? Components { get; }

    /// <summary>The node index that the references of the value being built count from.</summary>
    public int Base { get; }

    public BuildContext WithBase(int @base) => new(World, Objects, Components, @base);
}
