using Waketrail.Engine.Core;

namespace Waketrail.Engine.Rendering;

/// <summary>Something drawn with a tint colour (sprites, UI images, text labels); tweens and animation clips fade it.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
