using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;

namespace MergeDefense.Desktop.Rendering;

/// <summary>
/// Draws the engine's DrawList straight into the window's back buffer through a letterboxed viewport
/// (<see cref="DrawToScreen"/>), or into a 720 x 1280 target of canvas pixels for screenshots
/// (<see cref="Render"/>). Quads become textured vertices that <see cref="QuadBatch"/> groups by texture
/// and clip (scissor) without changing what any pixel shows. The pages known at start share one premultiplied texture
/// (<see cref="PageSheet"/>), a quad without a page samples its white block, and the Gray flag picks the page's
/// greyscale copy (its own texture, made when first asked for). Texts go through <see cref="TextRenderer"/>.
/// Both are called from the host's Draw, on the thread that owns the device.
/// </summary>
public sealed class MonoGameRenderer : IRenderer, IDisposable
{
    public const int Width = (int)EngineLoop.CanvasWidth;
    public const int Height = (int)EngineLoop.CanvasHeight;

    private readonly GraphicsDevice _device;
    private readonly Log _log;
    private readonly QuadBatch _batch;
    private readonly TextRenderer _text;
    private readonly Texture2D _white;
    private readonly List<Texture2D> _owned = new();
    private Texture2D? _sheet;
    private (int X, int Y) _sheetWhite;

    private RenderTarget2D? _target;
    public int LastDrawCalls { get; private set; }
    public int LastQuads { get; private set; }

    public MonoGameRenderer(GraphicsDevice device, string? fontFile, Log log)
    {
        _device = device;
        _log = log;
        _batch = new QuadBatch(device, Width, Height);
        _text = new TextRenderer(device, fontFile, log);
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { Color.White });
    }

    public TextRenderer Text => _text;
    public QuadBatch Batch => _batch;

    public NVector2 MeasureText(string text, float fontSize) => _text.Measure(text, fontSize);
    public NVector2 MeasureText(string text, float fontSize, float wrapWidth) => _text.Measure(text, fontSize, wrapWidth);

    /// <summary>
    /// Draws the DrawList into the 720 x 1280 canvas target, one canvas pixel per target pixel: the picture
    /// <see cref="SaveScreenshot"/> writes. The window itself is drawn by <see cref="DrawToScreen"/>.
    /// </summary>
    public void Render(DrawList list)
    {
        _target ??= new RenderTarget2D(_device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        Draw(list, _target, new Rectangle(0, 0, Width, Height));
        _device.SetRenderTarget(null);
    }

    /// <summary>
    /// Draws the DrawList straight into the back buffer, the canvas fitted and centred (letterboxed), the
    /// bars black: no intermediate target and no copy.
    /// </summary>
    public void DrawToScreen(DrawList list, int backBufferWidth, int backBufferHeight)
    {
        var box = Letterbox.Fit(backBufferWidth, backBufferHeight);
        if (box.Scale <= 0)
        {
            _device.SetRenderTarget(null);
            _device.Clear(Color.Black);
            return;
        }
        var dest = new Rectangle((int)box.X, (int)box.Y, (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));
        Draw(list, null, dest);
        _device.Viewport = new Viewport(0, 0, backBufferWidth, backBufferHeight);
    }

    /// <summary>Collects the frame's quads, makes the outlines they need, then clears the target and draws.</summary>
    private void Draw(DrawList list, RenderTarget2D? target, Rectangle viewport)
    {
        _text.Outlines.BeginFrame();
        _batch.Begin(viewport);
        foreach (ref readonly var cmd in list.Items)
        {
            if (!Scissor(cmd.Clip, out var scissor)) continue;
            if (cmd.Kind == DrawKind.Text)
            {
                _text.Draw(cmd, _batch, scissor);
                continue;
            }
            var tex = TextureOf(cmd.Page, cmd.Gray, out int ox, out int oy, out bool white);
            if (tex == null) continue;
            var col = QuadBatch.Premultiplied(cmd.Colour);
            if (white)
            {
                // every corner on the middle of the white block: plain colour
                var t = new Vector2(ox / (float)tex.Width, oy / (float)tex.Height);
                _batch.Add(tex, scissor, Plain(cmd.P0, t, col), Plain(cmd.P1, t, col), Plain(cmd.P2, t, col), Plain(cmd.P3, t, col));
                continue;
            }
            float iw = 1f / tex.Width, ih = 1f / tex.Height;
            _batch.Add(tex, scissor,
                Vertex(cmd.P0, cmd.T0, col, ox, oy, iw, ih), Vertex(cmd.P1, cmd.T1, col, ox, oy, iw, ih),
                Vertex(cmd.P2, cmd.T2, col, ox, oy, iw, ih), Vertex(cmd.P3, cmd.T3, col, ox, oy, iw, ih));
        }
        _text.Outlines.Bake();
        _device.SetRenderTarget(target);
        _device.Clear(Color.Black);
        _batch.End();
        LastDrawCalls = _batch.DrawCalls;
        LastQuads = _batch.QuadCount;
    }

    /// <summary>The pixels of the last canvas <see cref="Render"/> drew.</summary>
    public void ReadCanvas(Color[] pixels)
    {
        if (_target == null) throw new InvalidOperationException("no canvas has been rendered");
        _target.GetData(pixels);
    }

    /// <summary>Writes the last rendered canvas as a PNG, alpha forced to opaque.</summary>
    public void SaveScreenshot(string path)
    {
        var pixels = new Color[Width * Height];
        ReadCanvas(pixels);
        SaveOpaquePng(_device, pixels, Width, Height, path);
    }

    /// <summary>Writes <paramref name="pixels"/> (w x h, rows from the top) as a PNG with alpha forced to opaque, making its folder if needed.</summary>
    public static void SaveOpaquePng(GraphicsDevice device, Color[] pixels, int w, int h, string path)
    {
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var copy = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        copy.SetData(pixels);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        copy.SaveAsPng(file, w, h);
    }

    private static VertexPositionColorTexture Vertex(NVector2 p, NVector2 t, Color c, int ox, int oy, float iw, float ih)
        => new(new Vector3(p.X, p.Y, 0), c, new Vector2((t.X + ox) * iw, (t.Y + oy) * ih));

    private static VertexPositionColorTexture Plain(NVector2 p, Vector2 t, Color c) => new(new Vector3(p.X, p.Y, 0), c, t);

    /// <summary>The clip rectangle in canvas pixels (x right, y down); false when nothing of it is on the canvas.</summary>
    public static bool Scissor(RectF clip, out Rectangle rect)
    {
        float x0 = MathF.Max(0, MathF.Floor(clip.X + Width / 2f));
        float x1 = MathF.Min(Width, MathF.Ceiling(clip.XMax + Width / 2f));
        float y0 = MathF.Max(0, MathF.Floor(Height / 2f - clip.YMax));
        float y1 = MathF.Min(Height, MathF.Ceiling(Height / 2f - clip.Y));
        rect = new Rectangle((int)x0, (int)y0, (int)(x1 - x0), (int)(y1 - y0));
        return rect.Width > 0 && rect.Height > 0;
    }

    /// <summary>
    /// Loads the pages known at start now rather than on first use: decoded in parallel and stacked into
    /// one texture (<see cref="PageSheet"/>), so sprites of different pages draw in one batch. Pages that
    /// <paramref name="ahead"/> (from PageSheet.PrepareAhead) holds are only uploaded with its sheet.
    /// </summary>
    public void Preload(IEnumerable<AtlasPage> pages, PageSheet.Prepared? ahead = null)
    {
        var list = pages.Where(p => p.RendererData is not PageTextures).ToList();
        if (list.Count == 0) return;
        var sheet = PageSheet.Load(_device, list, _log, _owned, out var white, ahead);
        if (sheet != null && _sheet == null) { _sheet = sheet; _sheetWhite = white; }
    }

    /// <summary>The texture a quad samples and where its page lies in it; the white block (or texture) for a quad without a page.</summary>
    private Texture2D? TextureOf(AtlasPage? page, bool gray, out int x, out int y, out bool white)
    {
        x = y = 0;
        white = page == null;
        if (page == null)
        {
            if (_sheet == null) return _white;
            (x, y) = _sheetWhite;
            return _sheet;
        }
        if (page.RendererData is not PageTextures pt)
        {
            Preload(new[] { page });
            pt = (PageTextures)page.RendererData!;
        }
        if (gray) return pt.Gray(_device, _log, _owned);
        x = pt.X;
        y = pt.Y;
        return pt.Texture;
    }

    public void Dispose()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
        _batch.Dispose();
        _text.Dispose();
        _white.Dispose();
        _target?.Dispose();
    }
}
