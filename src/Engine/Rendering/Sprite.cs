using System.Numerics;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// A region of a texture with a pivot and a scale: <see cref="PixelsPerUnit"/> texture pixels make one world unit.
/// The pivot is normalised over the region, (0, 0) its bottom-left and (1, 1) its top-right corner.
/// </summary>
public sealed class Sprite
{
    /// <summary>Pixels per world unit when content says nothing.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>A sprite over a region given in texture pixels (origin top-left).</summary>
    public Sprite(Texture texture, Rect region, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "")
    {
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : DefaultPixelsPerUnit;
        Name = name;
    }

    /// <summary>The whole texture as one sprite, pivot at its centre.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "")
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name.Length > 0 ? name : texture.Name);

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, origin top-left, y down.</summary>
    public Rect Region { get; }

    /// <summary>Normalised pivot over the region, y up.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    /// <summary>The sprite's rectangle in its own units around the pivot (y up).</summary>
    public Rect LocalBounds
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override string ToString() => $"Sprite {Name}";
}
