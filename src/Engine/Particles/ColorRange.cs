using Waketrail.Engine.Core;

namespace Waketrail.Engine.Particles;

/// <summary>A colour picked between two colours for each particle (one random fraction for all channels).</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    /// <summary>A constant colour.</summary>
    public ColorRange(Color value) : this(value, value) { }

    public Color Lerp(float t) => Color.Lerp(Min, Max, t);
}
