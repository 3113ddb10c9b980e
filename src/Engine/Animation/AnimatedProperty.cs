namespace Waketrail.Engine.Animation;

/// <summary>What a property track of a clip writes.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (x, y or x, y, z).</summary>
    Position,

    /// <summary>Local scale (x, y or x, y, z).</summary>
    Scale,

    /// <summary>Local z rotation in degrees.</summary>
    Rotation,

    /// <summary>Tint colour (r, g, b or r, g, b, a) of the object's <see cref="Rendering.IHasColor"/>.</summary>
    Color,

    /// <summary>Alpha of the tint colour, or of the group alpha (<see cref="Rendering.IHasAlpha"/>) when there is no colour.</summary>
    Alpha,
}
