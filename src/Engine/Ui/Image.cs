using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Ui;

/// <summary>A sprite (or a plain colour without one) stretched over its UI rectangle; filled images draw a part, as bars do.</summary>
public sealed class Image : Graphic, Waketrail.Engine.Animation.ISpriteFrameTarget
{
    private float _fillAmount = 1f;

    /// <summary>The sprite drawn; none draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (horizontal) or the bottom (vertical); 1 from the right or the top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>0..1, the part shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Shows the sprite at the resource path (animation clips call this when their frame changes; loads are cached).</summary>
    public void SetSpriteFrame(string frameKey) => Sprite = World.Resources.Load<Sprite>(frameKey);
}
