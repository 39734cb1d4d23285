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
/// and clip (scissor) without changing what any pixel shows; pages are premultiplied when loaded and the Gray flag picks the page's
/// greyscale copy; a quad without a page uses a plain white texture. Texts go through <see cref="TextRenderer"/>.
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
    private readonly List<PageTextures> _loaded = new();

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
        _device.SetRenderTarget(_target);
        _device.Clear(Color.Black);
        Draw(list, new Rectangle(0, 0, Width, Height));
        _device.SetRenderTarget(null);
    }

    /// <summary>
    /// Draws the DrawList straight into the back buffer, the canvas fitted and centred (letterboxed), the
    /// bars black: no intermediate target and no copy.
    /// </summary>
    public void DrawToScreen(DrawList list, int backBufferWidth, int backBufferHeight)
    {
        _device.SetRenderTarget(null);
        _device.Clear(Color.Black);
        var box = Letterbox.Fit(backBufferWidth, backBufferHeight);
        if (box.Scale <= 0) return;
        var dest = new Rectangle((int)box.X, (int)box.Y, (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));
        Draw(list, dest);
        _device.Viewport = new Viewport(0, 0, backBufferWidth, backBufferHeight);
    }

    private void Draw(DrawList list, Rectangle viewport)
    {
        _batch.Begin(viewport);
        foreach (ref readonly var cmd in list.Items)
        {
            if (!Scissor(cmd.Clip, out var scissor)) continue;
            if (cmd.Kind == DrawKind.Text)
            {
                _text.Draw(cmd, _batch, scissor);
                continue;
            }
            var tex = TextureOf(cmd.Page, cmd.Gray);
            if (tex == null) continue;
            float iw = 1f / tex.Width, ih = 1f / tex.Height;
            var col = QuadBatch.Premultiplied(cmd.Colour);
            _batch.Add(tex, scissor,
                Vertex(cmd.P0, cmd.T0, col, iw, ih), Vertex(cmd.P1, cmd.T1, col, iw, ih),
                Vertex(cmd.P2, cmd.T2, col, iw, ih), Vertex(cmd.P3, cmd.T3, col, iw, ih));
        }
        _batch.End();
        LastDrawCalls = _batch.DrawCalls;
        LastQuads = _batch.QuadCount;
    }

    /// <summary>Writes the last rendered canvas as a PNG, alpha forced to opaque.</summary>
    public void SaveScreenshot(string path)
    {
        var pixels = new Color[Width * Height];
        if (_target == null) throw new InvalidOperationException("no canvas has been rendered");
        _target.GetData(pixels);
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var copy = new Texture2D(_device, Width, Height, false, SurfaceFormat.Color);
        copy.SetData(pixels);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        copy.SaveAsPng(file, Width, Height);
    }

    private static VertexPositionColorTexture Vertex(NVector2 p, NVector2 t, Color c, float iw, float ih)
        => new(new Vector3(p.X, p.Y, 0), c, new Vector2(t.X * iw, t.Y * ih));

    /// <summary>The clip rectangle in target pixels; false when nothing of it is on the canvas.</summary>
    private static bool Scissor(RectF clip, out Rectangle rect)
    {
        float x0 = MathF.Max(0, MathF.Floor(clip.X + Width / 2f));
        float x1 = MathF.Min(Width, MathF.Ceiling(clip.XMax + Width / 2f));
        float y0 = MathF.Max(0, MathF.Floor(Height / 2f - clip.YMax));
        float y1 = MathF.Min(Height, MathF.Ceiling(Height / 2f - clip.Y));
        rect = new Rectangle((int)x0, (int)y0, (int)(x1 - x0), (int)(y1 - y0));
        return rect.Width > 0 && rect.Height > 0;
    }

    /// <summary>Loads a page (and its grey copy) now rather than on first use.</summary>
    public void Preload(AtlasPage page)
    {
        if (page.RendererData is not PageTextures) page.RendererData = LoadPage(page);
    }

    private Texture2D? TextureOf(AtlasPage? page, bool gray)
    {
        if (page == null) return _white;
        if (page.RendererData is not PageTextures pt)
        {
            pt = LoadPage(page);
            page.RendererData = pt;
        }
        return gray ? pt.Gray : pt.Normal;
    }

    private PageTextures LoadPage(AtlasPage page)
    {
        try
        {
            using var stream = File.OpenRead(page.Path);
            var pt = PageTextures.Load(_device, stream);
            _loaded.Add(pt);
            return pt;
        }
        catch (Exception ex)
        {
            _log.Error($"atlas page {page.Path} could not be loaded: {ex.Message}");
            return new PageTextures(null, null);
        }
    }

    public void Dispose()
    {
        foreach (var pt in _loaded) pt.Dispose();
        _loaded.Clear();
        _batch.Dispose();
        _text.Dispose();
        _white.Dispose();
        _target?.Dispose();
    }
}
