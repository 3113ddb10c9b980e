namespace Waketrail.Engine.Rendering;

/// <summary>Something with one alpha for a whole subtree (a UI group); tweens fade it.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
