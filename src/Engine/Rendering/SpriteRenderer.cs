using Waketrail.Engine.Core;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world at its object's transform (a negative scale mirrors it), tinted by
/// <see cref="Color"/>. Sprites are drawn back to front by sorting layer, order in layer, then depth.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IHasColor, Waketrail.Engine.Animation.ISpriteFrameTarget
{
    /// <summary>The sprite drawn; none draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint, straight alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite left to right around its pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite top to bottom around its pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>Name of the sorting layer; layers draw in the order of <see cref="RenderSystem.SortingLayers"/>.</summary>
    public string SortingLayerName { get; set; } = RenderSystem.DefaultSortingLayer;

    /// <summary>Order within the sorting layer; higher draws later (in front).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Shows the sprite at the resource path (animation clips call this when their frame changes; loads are cached).</summary>
    public void SetSpriteFrame(string frameKey) => Sprite = World.Resources.Load<Sprite>(frameKey);
}
