using Waketrail.Engine.Physics2D;

namespace Waketrail.Engine.Tests.Tweens;

/// <summary>Tweened bodies are platforms: kinematic, so only the tween moves them.</summary>
internal static class KinematicBody
{
    public static Rigidbody2D AsKinematic(this Rigidbody2D body)
    {
        body.BodyType = RigidbodyType2D.Kinematic;
        return body;
    }
}
