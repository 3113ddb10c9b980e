using System.Numerics;
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Physics2D;

/// <summary>The project's 2D physics settings made in content: gravity, query options, the layer collision matrix.</summary>
public sealed class PhysicsSettings2D : DataAsset
{
    public Vector2 Gravity = new(0f, -9.81f);
    public bool QueriesHitTriggers = true;
    public bool QueriesStartInColliders = true;
    public bool ContinuousCollision;

    /// <summary>Layer pairs that do not make contact; every other pair does.</summary>
    public List<LayerCollisionPair> IgnoredCollisions = new();
}
