namespace Waketrail.Engine.Audio;

/// <summary>How a positional source gets quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full level up to the minimum distance, then minimum / distance, held from the maximum distance on.</summary>
    Logarithmic = 0,

    /// <summary>Straight line from full level at the minimum distance to silence at the maximum distance.</summary>
    Linear = 1,

    /// <summary>A designer-drawn curve elsewhere; played here as <see cref="Linear"/>.</summary>
    Custom = 2,
}
