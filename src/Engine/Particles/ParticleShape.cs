namespace Waketrail.Engine.Particles;

/// <summary>Where new particles appear, around the system's position.</summary>
public enum ParticleShape
{
    /// <summary>At the position itself.</summary>
    Point,

    /// <summary>Anywhere inside a rectangle of <see cref="ParticleSystem.ShapeSize"/> centred on the position.</summary>
    Box,

    /// <summary>Anywhere inside a circle of <see cref="ParticleSystem.ShapeRadius"/>; they fly outwards.</summary>
    Circle,
}
