using MergeDefense.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace MergeDefense.Desktop.Rendering;

/// <summary>
/// Collects textured quads (four vertices each, premultiplied colours) and draws them with the built-in
/// BasicEffect, one draw call per run of quads that share a texture and a scissor rectangle. Begin sets
/// the device state for drawing into the canvas target; End (or any change of texture or clip) flushes.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private Texture2D? _texture;
    private Rectangle _scissor;
    private int _quads;

    /// <summary>When set, every quad added is also copied here (benchmarks draw the same quads another way).</summary>
    public List<CapturedQuad>? Capture { get; set; }

    /// <summary>Draw calls issued since Begin (for statistics and benchmarks).</summary>
    public int DrawCalls { get; private set; }
    public int QuadCount { get; private set; }

    public QuadBatch(GraphicsDevice device, int canvasWidth, int canvasHeight)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
            // canvas space: origin at the centre, y up
            Projection = Matrix.CreateOrthographicOffCenter(-canvasWidth / 2f, canvasWidth / 2f, -canvasHeight / 2f, canvasHeight / 2f, -1f, 1f),
        };
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v; _indices[i + 4] = (short)(v + 2); _indices[i + 5] = (short)(v + 3);
        }
    }

    public void Begin()
    {
        DrawCalls = 0;
        QuadCount = 0;
        _quads = 0;
        _texture = null;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
    }

    /// <summary>Adds one quad: corners bottom-left, bottom-right, top-right, top-left (canvas units).</summary>
    public void Add(Texture2D texture, Rectangle scissor,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br,
        in VertexPositionColorTexture tr, in VertexPositionColorTexture tl)
    {
        if (_quads > 0 && (texture != _texture || scissor != _scissor || _quads == MaxQuads)) Flush();
        _texture = texture;
        _scissor = scissor;
        int v = _quads * 4;
        _vertices[v] = bl; _vertices[v + 1] = br; _vertices[v + 2] = tr; _vertices[v + 3] = tl;
        _quads++;
        QuadCount++;
        Capture?.Add(new CapturedQuad(texture, scissor, bl, br, tr, tl));
    }

    public void End() => Flush();

    /// <summary>An engine colour as the batch takes it: each channel clamped to 0..1, then multiplied by alpha.</summary>
    public static Color Premultiplied(Colour c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new Color(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    private void Flush()
    {
        if (_quads == 0 || _texture == null) { _quads = 0; return; }
        _device.ScissorRectangle = _scissor;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        DrawCalls++;
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }
}

/// <summary>One quad as the batch was given it (corners in canvas units, bottom-left first).</summary>
public readonly record struct CapturedQuad(Texture2D Texture, Rectangle Scissor,
    VertexPositionColorTexture BottomLeft, VertexPositionColorTexture BottomRight,
    VertexPositionColorTexture TopRight, VertexPositionColorTexture TopLeft);
