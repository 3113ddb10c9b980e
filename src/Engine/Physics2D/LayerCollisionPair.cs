namespace Waketrail.Engine.Physics2D;

/// <summary>Two named layers whose colliders do not make contact (one entry of the collision matrix in content).</summary>
public sealed class LayerCollisionPair
{
    public string LayerA = string.Empty;
    public string LayerB = string.Empty;
}
