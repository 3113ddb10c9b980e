using Waketrail.Engine.Core;

namespace Waketrail.Engine.Physics2D;

/// <summary>A 2D collision shape on a scene object: solid, or a trigger area.</summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>A trigger reports contacts but does not push.</summary>
    public bool isTrigger;
}
