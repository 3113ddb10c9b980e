using System.Diagnostics.CodeAnalysis;

namespace Waketrail.Engine.Core;

/// <summary>Base of scene objects and components: an identity, a name and a lifetime.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>A number unique to this object for the whole run.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>The object's name (for a component, the name of its scene object).</summary>
    public abstract string Name { get; set; }

    /// <summary>False once the object was destroyed; a destroyed object counts as none everywhere.</summary>
    public bool IsAlive => !Destroyed;

    internal bool Destroyed { get; set; }

    /// <summary>True when <paramref name="obj"/> is not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.Destroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
