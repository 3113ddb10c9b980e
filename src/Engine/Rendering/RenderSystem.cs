namespace Waketrail.Engine.Rendering;

/// <summary>What a world shows: renderers, cameras, UI and particles, gathered for the host to draw.</summary>
public sealed class RenderSystem
{
    private readonly World _world;

    internal RenderSystem(World world) => _world = world;

    /// <summary>Advances particle systems and other per-frame visuals.</summary>
    internal void Update(float deltaTime) { }
}
