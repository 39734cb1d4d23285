using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace MergeDefense.Desktop.Rendering;

/// <summary>
/// Outlined glyphs, each made once and kept: the outline of a glyph is the glyph drawn in white at 8 or 16
/// points of a circle of the outline's radius around its place, merged into one mask in a 2048 x 2048
/// target. A text then draws one outline quad per glyph, tinted with its outline colour, under its fill,
/// instead of 8 or 16 copies of every line. The glyphs themselves are copied in too (width 0, one
/// direction: the same texels), so every text of a frame draws from this one texture. Masks asked for during a frame are queued and drawn by
/// <see cref="Bake"/> before the frame's own drawing starts; when the atlas is full it starts afresh at
/// the next frame's <see cref="BeginFrame"/>, and a glyph that does not fit this frame is drawn as before (copies).
/// </summary>
public sealed class OutlineAtlas : IDisposable
{
    public const int Size = 2048;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly Dictionary<Key, Rectangle> _regions = new();
    private readonly List<Job> _jobs = new();
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[16 * 4];
    private readonly short[] _indices = QuadBatch.QuadIndices(16);
    private RenderTarget2D? _target;
    private int _x, _y, _rowHeight;
    private bool _full;
    private bool _cleared;

    public OutlineAtlas(GraphicsDevice device)
    {
        _device = device;
        // atlas pixels: origin at the top-left, y down
        _effect = QuadBatch.TexturedEffect(device, Matrix.CreateOrthographicOffCenter(0, Size, Size, 0, -1f, 1f));
    }

    public Texture2D? Texture => _target;

    /// <summary>Glyphs made so far (for statistics).</summary>
    public int Count => _regions.Count;

    /// <summary>The margin around a glyph that an outline of <paramref name="width"/> pixels needs.</summary>
    public static int Pad(float width) => width > 0 ? (int)MathF.Ceiling(width) + 1 : 0;

    /// <summary>
    /// The atlas rectangle of the outline of the glyph at <paramref name="source"/> (texels of
    /// <paramref name="glyphs"/>) for a width in glyph pixels; false when the atlas has no room this frame.
    /// </summary>
    public bool TryGet(Texture2D glyphs, Rectangle source, float width, int directions, out Rectangle region)
    {
        var key = new Key(glyphs, source, (int)MathF.Round(width * 8), directions);
        if (_regions.TryGetValue(key, out region)) return true;
        int pad = Pad(key.Width / 8f);
        int w = source.Width + 2 * pad, h = source.Height + 2 * pad;
        if (_full || w > Size || h > Size) { region = default; return false; }
        _target ??= new RenderTarget2D(_device, Size, Size, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        if (_x + w > Size) { _x = 0; _y += _rowHeight + 1; _rowHeight = 0; }
        if (_y + h > Size) { _full = true; region = default; return false; }
        region = new Rectangle(_x, _y, w, h);
        _x += w + 1;
        _rowHeight = Math.Max(_rowHeight, h);
        _regions[key] = region;
        _jobs.Add(new Job(glyphs, source, region, key.Width / 8f, directions));
        return true;
    }

    /// <summary>Call before a frame asks for glyphs: an atlas that filled up last frame starts afresh.</summary>
    public void BeginFrame()
    {
        if (!_full) return;
        _regions.Clear();
        _jobs.Clear();
        _x = _y = _rowHeight = 0;
        _full = false;
        _cleared = false;
    }

    /// <summary>Draws the queued outline masks into the atlas; call before the frame's render target is set.</summary>
    public void Bake()
    {
        if (_jobs.Count == 0) return;
        _device.SetRenderTarget(_target);
        if (!_cleared) { _device.Clear(Color.Transparent); _cleared = true; }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var job in _jobs)
        {
            float iw = 1f / job.Glyphs.Width, ih = 1f / job.Glyphs.Height;
            var s = job.Source;
            var t0 = new Vector2(s.X * iw, s.Y * ih);
            var t1 = new Vector2(s.Right * iw, s.Bottom * ih);
            int pad = Pad(job.Width);
            for (int d = 0; d < job.Directions; d++)
            {
                float a = d * MathF.Tau / job.Directions;
                float x = job.Region.X + pad + MathF.Cos(a) * job.Width, y = job.Region.Y + pad + MathF.Sin(a) * job.Width;
                int v = d * 4;
                _vertices[v] = new(new Vector3(x, y + s.Height, 0), Color.White, new Vector2(t0.X, t1.Y));
                _vertices[v + 1] = new(new Vector3(x + s.Width, y + s.Height, 0), Color.White, t1);
                _vertices[v + 2] = new(new Vector3(x + s.Width, y, 0), Color.White, new Vector2(t1.X, t0.Y));
                _vertices[v + 3] = new(new Vector3(x, y, 0), Color.White, t0);
            }
            _effect.Texture = job.Glyphs;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, job.Directions * 4, _indices, 0, job.Directions * 2);
            }
        }
        _jobs.Clear();
        _device.SetRenderTarget(null);
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
        _target?.Dispose();
    }

    private readonly record struct Key(Texture2D Glyphs, Rectangle Source, int Width, int Directions);

    private readonly record struct Job(Texture2D Glyphs, Rectangle Source, Rectangle Region, float Width, int Directions);
}
