namespace Waketrail.Engine.Physics2D;

/// <summary>The 2D physics of a world: bodies, colliders, contacts and queries.</summary>
public sealed class PhysicsWorld2D
{
    private readonly World _world;

    internal PhysicsWorld2D(World world) => _world = world;

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Delivers the contact callbacks collected during the last step.</summary>
    internal void DispatchContacts() { }
}
