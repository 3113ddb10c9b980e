namespace Waketrail.Engine.Audio;

/// <summary>The audio of a world: sources, listener, mixer and output.</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    /// <summary>Advances the sources and renders the mixer's block for the frame.</summary>
    internal void Update(float deltaTime) { }

    /// <summary>Closes the output.</summary>
    internal void Shutdown() { }
}
