using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Waketrail.Engine.Desktop.Fonts;
using Waketrail.Engine.Rendering;
using Texture = Waketrail.Engine.Rendering.Texture;

namespace Waketrail.Engine.Desktop.Drawing;

/// <summary>
/// Draws a <see cref="RenderList"/> into the current render target of any size: black bars around the
/// letterboxed 16:9 area, then per camera its background and the world items through the camera's
/// perspective, then the UI and effects canvases in reference pixels. Needs no window: tests and
/// screenshots draw into a <see cref="RenderTarget2D"/>.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private static readonly Matrix s_uiProjection =
        Matrix.CreateOrthographicOffCenter(0f, Letterbox.ReferenceWidth, Letterbox.ReferenceHeight, 0f, -1f, 1f);

    private readonly GraphicsDevice _device;
    private readonly QuadBatch _batch;
    private readonly TextureCache _textures;
    private readonly TextDrawer _text;

    public FrameRenderer(GraphicsDevice device, FontChoice fonts, Action<string>? warn = null)
        : this(device, OpenedFonts.Open(fonts), warn)
    {
    }

    /// <summary>A renderer with its fonts opened beforehand, as the window does on a worker.</summary>
    internal FrameRenderer(GraphicsDevice device, OpenedFonts fonts, Action<string>? warn = null)
    {
        _device = device;
        _batch = new QuadBatch(device);
        _textures = new TextureCache(device);
        _text = new TextDrawer(device, fonts, warn);
    }

    /// <summary>True when no font file could be used and labels use the built-in pixel font.</summary>
    public bool UsesBitmapFont => _text.UsesBitmapFont;

    /// <summary>The fonts in use.</summary>
    public FontChoice Fonts => _text.Choice;

    /// <summary>Quads and draw calls so far, for statistics.</summary>
    public long QuadsDrawn => _batch.QuadsDrawn;
    public long DrawCalls => _batch.DrawCalls;

    /// <summary>Uploads a texture now, ahead of its first draw (nothing when it is on this device already).</summary>
    public void Upload(Texture texture) => _textures.Get(texture);

    /// <summary>Draws one frame into the current target, which is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(RenderList list, int width, int height)
    {
        _device.Viewport = new Viewport(0, 0, width, height);
        _device.Clear(Color.Black);
        var box = Letterbox.Fit(width, height);
        if (box.Width <= 0 || box.Height <= 0) return;
        _device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);

        var white = _textures.Get(Texture.White);
        foreach (ref readonly var view in list.Cameras)
        {
            if (view.ClearFlags == CameraClearFlags.SolidColor)
            {
                _batch.Begin(s_uiProjection);
                var bg = view.BackgroundColor with { A = 1f };
                _batch.Draw(white, SamplerState.PointClamp,
                    new Vector3(0f, 0f, 0f), new Vector3(Letterbox.ReferenceWidth, 0f, 0f),
                    new Vector3(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight, 0f), new Vector3(0f, Letterbox.ReferenceHeight, 0f),
                    0f, 0f, 1f, 1f, TextDrawer.Premultiply(bg));
                _batch.End();
            }
            _batch.Begin(ToXna(view.ViewProjection));
            foreach (ref readonly var item in list.World)
                if (view.Draws(item.Layer)) DrawQuad(in item);
            _batch.End();
        }

        _batch.Begin(s_uiProjection);
        foreach (ref readonly var item in list.Ui)
        {
            if (item.Kind == DrawItemKind.Text) _text.Draw(_batch, in item, box.Scale);
            else DrawQuad(in item);
        }
        _batch.End();
    }

    private void DrawQuad(in DrawItem item)
    {
        var color = TextDrawer.Premultiply(item.Color);
        if (color.A == 0) return;
        var tex = _textures.Get(item.Texture);
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        var r = item.Region;
        _batch.Draw(tex, SamplerState.LinearClamp, ToXna(item.TopLeft), ToXna(item.TopRight), ToXna(item.BottomRight), ToXna(item.BottomLeft),
            r.XMin * iw, r.YMin * ih, r.XMax * iw, r.YMax * ih, color);
    }

    private static Vector3 ToXna(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Matrix ToXna(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public void Dispose()
    {
        _batch.Dispose();
        _text.Dispose();
    }
}
