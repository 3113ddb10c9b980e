namespace Waketrail.Engine.Physics2D;

/// <summary>What a solid contact callback receives: the two colliders of the contact.</summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>This object's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
}
