namespace Waketrail.Engine.Tweens;

/// <summary>Runs the tweens and sequences of a world.</summary>
public sealed class TweenEngine
{
    private readonly World _world;

    internal TweenEngine(World world) => _world = world;

    /// <summary>Advances every running tween by the frame's scaled and unscaled time.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime) { }
}
