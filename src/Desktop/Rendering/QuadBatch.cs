using MergeDefense.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace MergeDefense.Desktop.Rendering;

/// <summary>
/// Collects a frame's textured quads (four vertices each, premultiplied colours) and draws them with the
/// built-in BasicEffect in as few draw calls as the picture allows. Quads are given in draw order; End
/// groups them into runs that share a texture and a scissor rectangle, moving a quad back into an
/// earlier run of its texture only when nothing drawn in between covers any of its pixels, so every
/// pixel still sees its quads in the order they were given. End sets the device state and draws.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    private const int MaxQuadsPerDraw = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly short[] _indices = QuadIndices(MaxQuadsPerDraw);
    private readonly int _canvasWidth, _canvasHeight;

    // the frame's quads as given: vertices, run key, pixel bounds, the next quad of the same run
    private VertexPositionColorTexture[] _given = new VertexPositionColorTexture[1024 * 4];
    private Bounds[] _bounds = new Bounds[1024];
    private int[] _next = new int[1024];
    private int _quads;
    // the distinct texture + scissor pairs of the frame
    private readonly List<(Texture2D Texture, Rectangle Scissor)> _keys = new();
    private int[] _keyOf = new int[1024];
    // runs in drawing order
    private readonly List<Run> _runs = new();
    private VertexPositionColorTexture[] _ordered = new VertexPositionColorTexture[1024 * 4];
    // scissor rectangles and bounds are in target pixels; the viewport places them on the device
    private Rectangle _viewport;
    private float _scale = 1f;

    /// <summary>
    /// False keeps the quads exactly in the order given, a new run at every change of texture or clip, as a
    /// plain batch would (benchmarks compare the two).
    /// </summary>
    public bool Reorder { get; set; } = true;

    /// <summary>When set, every quad added is also copied here (benchmarks draw the same quads another way).</summary>
    public List<CapturedQuad>? Capture { get; set; }

    /// <summary>Draw calls issued by the last End (for statistics and benchmarks).</summary>
    public int DrawCalls { get; private set; }
    public int QuadCount { get; private set; }

    public QuadBatch(GraphicsDevice device, int canvasWidth, int canvasHeight)
    {
        _device = device;
        _canvasWidth = canvasWidth;
        _canvasHeight = canvasHeight;
        // canvas space: origin at the centre, y up
        _effect = TexturedEffect(device, Matrix.CreateOrthographicOffCenter(-canvasWidth / 2f, canvasWidth / 2f, -canvasHeight / 2f, canvasHeight / 2f, -1f, 1f));
    }

    /// <summary>The built-in effect drawing textured, vertex-coloured triangles through <paramref name="projection"/>.</summary>
    public static BasicEffect TexturedEffect(GraphicsDevice device, Matrix projection) => new(device)
    {
        TextureEnabled = true,
        VertexColorEnabled = true,
        LightingEnabled = false,
        World = Matrix.Identity,
        View = Matrix.Identity,
        Projection = projection,
    };

    /// <summary>Indices of <paramref name="quads"/> quads of four vertices each (bl, br, tr, tl), two triangles per quad.</summary>
    public static short[] QuadIndices(int quads)
    {
        var indices = new short[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)v; indices[i + 4] = (short)(v + 2); indices[i + 5] = (short)(v + 3);
        }
        return indices;
    }

    /// <summary>Starts a frame drawn into the whole of the current render target, one canvas pixel per target pixel.</summary>
    public void Begin() => Begin(new Rectangle(0, 0, _canvasWidth, _canvasHeight));

    /// <summary>Starts a frame to be drawn into <paramref name="viewport"/> of the target current at <see cref="End"/> (the canvas scaled to fit it).</summary>
    public void Begin(Rectangle viewport)
    {
        DrawCalls = 0;
        QuadCount = 0;
        _quads = 0;
        _keys.Clear();
        _runs.Clear();
        _viewport = viewport;
        _scale = viewport.Width / (float)_canvasWidth;
    }

    /// <summary>Adds one quad: corners bottom-left, bottom-right, top-right, top-left (canvas units); scissor in canvas pixels.</summary>
    public void Add(Texture2D texture, Rectangle scissor,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br,
        in VertexPositionColorTexture tr, in VertexPositionColorTexture tl)
    {
        Capture?.Add(new CapturedQuad(texture, scissor, bl, br, tr, tl));
        var b = Bounds.Of(bl.Position, br.Position, tr.Position, tl.Position, _canvasWidth / 2f, _canvasHeight / 2f).Clip(scissor);
        if (b.IsEmpty) return; // covers no pixel
        if (_quads == _bounds.Length) Grow();
        int v = _quads * 4;
        _given[v] = bl; _given[v + 1] = br; _given[v + 2] = tr; _given[v + 3] = tl;
        _bounds[_quads] = b;
        _keyOf[_quads] = KeyOf(texture, scissor);
        _next[_quads] = -1;
        Place(_quads);
        _quads++;
        QuadCount++;
    }

    /// <summary>Draws the frame's quads into the current render target, run by run.</summary>
    public void End()
    {
        _device.Viewport = new Viewport(_viewport);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        if (_ordered.Length < _given.Length) _ordered = new VertexPositionColorTexture[_given.Length];
        foreach (var run in _runs)
        {
            int n = 0;
            for (int q = run.First; q >= 0; q = _next[q])
            {
                Array.Copy(_given, q * 4, _ordered, n * 4, 4);
                n++;
                if (n == MaxQuadsPerDraw) { Draw(run, n); n = 0; }
            }
            if (n > 0) Draw(run, n);
        }
        _quads = 0;
        _runs.Clear();
        _keys.Clear();
    }


    /// <summary>An engine colour as the batch takes it: each channel clamped to 0..1, then multiplied by alpha.</summary>
    public static Color Premultiplied(Colour c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new Color(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    /// <summary>
    /// Appends quad <paramref name="q"/> to the latest run of its key that no later run overlaps; a quad
    /// that some later run covers starts a new run at the end.
    /// </summary>
    private void Place(int q)
    {
        int key = _keyOf[q];
        var b = _bounds[q];
        int target = -1;
        if (!Reorder)
        {
            if (_runs.Count > 0 && _runs[^1].Key == key) target = _runs.Count - 1;
        }
        else for (int r = _runs.Count - 1; r >= 0; r--)
        {
            var run = _runs[r];
            if (run.Key == key) { target = r; break; }
            if (run.Union.Overlaps(b) && AnyOverlaps(run.First, b)) break;
        }
        if (target < 0)
        {
            _runs.Add(new Run(key, q, q, b));
            return;
        }
        var t = _runs[target];
        _next[t.Last] = q;
        _runs[target] = t with { Last = q, Union = t.Union.Union(b) };
    }

    private bool AnyOverlaps(int first, in Bounds b)
    {
        for (int q = first; q >= 0; q = _next[q])
            if (_bounds[q].Overlaps(b)) return true;
        return false;
    }

    private int KeyOf(Texture2D texture, Rectangle scissor)
    {
        for (int i = _keys.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_keys[i].Texture, texture) && _keys[i].Scissor == scissor) return i;
        _keys.Add((texture, scissor));
        return _keys.Count - 1;
    }

    private void Grow()
    {
        int n = _bounds.Length * 2;
        Array.Resize(ref _given, n * 4);
        Array.Resize(ref _bounds, n);
        Array.Resize(ref _next, n);
        Array.Resize(ref _keyOf, n);
    }

    private void Draw(in Run run, int quads)
    {
        var (texture, scissor) = _keys[run.Key];
        _device.ScissorRectangle = OnDevice(scissor);
        _effect.Texture = texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _ordered, 0, quads * 4, _indices, 0, quads * 2);
        }
        DrawCalls++;
    }

    /// <summary>A scissor rectangle in canvas pixels as device pixels of the viewport (whole pixels, covering it).</summary>
    private Rectangle OnDevice(Rectangle canvas)
    {
        if (_scale == 1f) return new Rectangle(canvas.X + _viewport.X, canvas.Y + _viewport.Y, canvas.Width, canvas.Height);
        int x0 = _viewport.X + (int)MathF.Floor(canvas.X * _scale), y0 = _viewport.Y + (int)MathF.Floor(canvas.Y * _scale);
        int x1 = _viewport.X + (int)MathF.Ceiling(canvas.Right * _scale), y1 = _viewport.Y + (int)MathF.Ceiling(canvas.Bottom * _scale);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }

    private readonly record struct Run(int Key, int First, int Last, Bounds Union);

    /// <summary>
    /// A quad's box in canvas pixels (x right, y down from the top-left), clipped to its scissor. Two quads
    /// whose boxes only touch share no pixel: a pixel is drawn when its centre lies inside a triangle, and
    /// one on a shared edge belongs to one side only.
    /// </summary>
    private readonly record struct Bounds(float X0, float Y0, float X1, float Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public bool Overlaps(in Bounds o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

        public Bounds Union(in Bounds o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

        public Bounds Clip(Rectangle r) => new(MathF.Max(X0, r.X), MathF.Max(Y0, r.Y), MathF.Min(X1, r.Right), MathF.Min(Y1, r.Bottom));

        public static Bounds Of(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float hw, float hh)
        {
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new Bounds(x0 + hw, hh - y1, x1 + hw, hh - y0);
        }
    }
}

/// <summary>One quad as the batch was given it (corners in canvas units, bottom-left first).</summary>
public readonly record struct CapturedQuad(Texture2D Texture, Rectangle Scissor,
    VertexPositionColorTexture BottomLeft, VertexPositionColorTexture BottomRight,
    VertexPositionColorTexture TopRight, VertexPositionColorTexture TopLeft);
