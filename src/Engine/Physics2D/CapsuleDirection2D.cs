namespace Waketrail.Engine.Physics2D;

/// <summary>The axis along which a capsule collider is long.</summary>
public enum CapsuleDirection2D
{
    Vertical = 0,
    Horizontal = 1,
}
