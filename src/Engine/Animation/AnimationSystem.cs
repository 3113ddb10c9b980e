namespace Waketrail.Engine.Animation;

/// <summary>Advances the animation controllers and clip players of a world.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;

    internal AnimationSystem(World world) => _world = world;

    /// <summary>Runs transitions, state hooks and clip events for one frame.</summary>
    internal void Update(float deltaTime) { }
}
