using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Waketrail.Engine.Desktop.Drawing;

/// <summary>
/// Collects textured quads with any corner positions (perspective world quads, rotated UI, glyphs) and
/// draws them through one <see cref="BasicEffect"/> with premultiplied alpha. It flushes when the texture
/// or sampler changes or the buffer is full. Buffers are allocated once.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 2048;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private int _quads;
    private Texture2D? _texture;
    private SamplerState _sampler = SamplerState.LinearClamp;
    private bool _begun;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        for (int q = 0, v = 0; q < MaxQuads; q++, v += 4)
        {
            int i = q * 6;
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)(v + 1);
            _indices[i + 4] = (short)(v + 3);
            _indices[i + 5] = (short)(v + 2);
        }
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Quads submitted since the batch was made (for statistics).</summary>
    public long QuadsDrawn { get; private set; }

    /// <summary>Draw calls issued since the batch was made.</summary>
    public long DrawCalls { get; private set; }

    /// <summary>Starts a run of quads whose corners <paramref name="projection"/> maps to clip space.</summary>
    public void Begin(Matrix projection)
    {
        _effect.Projection = projection;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _quads = 0;
        _texture = null;
        _begun = true;
    }

    public void End()
    {
        Flush();
        _begun = false;
    }

    /// <summary>
    /// Adds a quad; corners run top-left, top-right, bottom-right, bottom-left as the picture is seen, with
    /// texture coordinates u0..u1, v0..v1 (v0 at the top). The colour is premultiplied.
    /// </summary>
    public void Draw(Texture2D texture, SamplerState sampler, Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl,
        float u0, float v0, float u1, float v1, Color color)
    {
        Prepare(texture, sampler);
        int v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(tl, color, new Vector2(u0, v0));
        _vertices[v + 1] = new VertexPositionColorTexture(tr, color, new Vector2(u1, v0));
        _vertices[v + 2] = new VertexPositionColorTexture(bl, color, new Vector2(u0, v1));
        _vertices[v + 3] = new VertexPositionColorTexture(br, color, new Vector2(u1, v1));
        _quads++;
    }

    /// <summary>Glyph quads from FontStashSharp (already premultiplied, in the units of the current projection).</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Prepare(texture, SamplerState.LinearClamp);
        int v = _quads * 4;
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomLeft;
        _vertices[v + 3] = bottomRight;
        _quads++;
    }

    private void Prepare(Texture2D texture, SamplerState sampler)
    {
        if (!_begun) throw new InvalidOperationException("QuadBatch.Begin was not called.");
        if (_quads == MaxQuads || (_quads > 0 && (!ReferenceEquals(texture, _texture) || !ReferenceEquals(sampler, _sampler)))) Flush();
        _texture = texture;
        _sampler = sampler;
    }

    private void Flush()
    {
        if (_quads == 0 || _texture is null) return;
        // Uploading glyphs or textures binds them behind the device's back; clearing the slot forces a real bind.
        _device.Textures[0] = null;
        _effect.Texture = _texture;
        _device.SamplerStates[0] = _sampler;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        QuadsDrawn += _quads;
        DrawCalls++;
        _quads = 0;
    }

    public void Dispose() => _effect.Dispose();
}
