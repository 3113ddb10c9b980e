namespace Waketrail.Engine.Particles;

/// <summary>Whether live particles move with the system (local) or stay where they were emitted (world, or canvas under a canvas).</summary>
public enum SimulationSpace
{
    Local,
    World,
}
