using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// One textured quad (or one text label) ready to draw. World items have corners in world units (y up);
/// UI items have corners in reference pixels (origin top-left, y down, z 0). The colour is final: tint,
/// button state and UI group alpha already multiplied in, straight alpha.
/// </summary>
public struct DrawItem
{
    public DrawItemKind Kind;

    /// <summary>The texture to sample; <see cref="Rendering.Texture.White"/> for plain quads.</summary>
    public Texture Texture;

    /// <summary>The texture region in pixels (origin top-left); <see cref="TopLeft"/> samples its top-left corner.</summary>
    public Rect Region;

    public Vector3 TopLeft;
    public Vector3 TopRight;
    public Vector3 BottomRight;
    public Vector3 BottomLeft;

    public Color Color;

    /// <summary>The object's layer, for camera culling masks.</summary>
    public int Layer;

    /// <summary>The label of a <see cref="DrawItemKind.Text"/> item.</summary>
    public Text? Text;

    /// <summary>The component that produced it; none for the plain quads of the debug drawing.</summary>
    public Component Owner;
}
