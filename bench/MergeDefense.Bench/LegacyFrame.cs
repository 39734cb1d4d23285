using MergeDefense.Desktop.Rendering;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;

namespace MergeDefense.Bench;

/// <summary>
/// The frame as the renderer drew it before it batched across commands, for a side-by-side run: every
/// page on its own texture (loaded with its grey copy, as then), a 1 x 1 white texture for plain quads,
/// quads drawn in the order given (a draw call at every change of texture or clip), text outlines as
/// 8-16 copies of each line, all into a 720 x 1280 target that is then scaled into the back buffer.
/// It shares the game's TextRenderer (switched to copies while it draws) and QuadBatch (in order).
/// </summary>
public sealed class LegacyFrame : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly TextRenderer _text;
    private readonly QuadBatch _batch;
    private readonly RenderTarget2D _target;
    private readonly SpriteBatch _sprites;
    private readonly Texture2D _white;
    private readonly Dictionary<AtlasPage, (Texture2D Normal, Texture2D Gray)> _pages = new();

    public int LastDrawCalls => _batch.DrawCalls;
    public int LastQuads => _batch.QuadCount;

    public LegacyFrame(GraphicsDevice device, TextRenderer text, IEnumerable<AtlasPage> pages)
    {
        _device = device;
        _text = text;
        _batch = new QuadBatch(device, MonoGameRenderer.Width, MonoGameRenderer.Height) { Reorder = false };
        _target = new RenderTarget2D(device, MonoGameRenderer.Width, MonoGameRenderer.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _sprites = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { Color.White });
        foreach (var page in pages)
        {
            var image = PageTextures.Decode(page.Path);
            var straight = (byte[])image.Data.Clone();
            PageTextures.Premultiply(image.Data);
            var normal = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
            normal.SetData(image.Data);
            PageTextures.ToGrayPremultiplied(straight);
            var gray = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
            gray.SetData(straight);
            _pages[page] = (normal, gray);
        }
    }

    /// <summary>Draws the list into the canvas target.</summary>
    public void Render(DrawList list)
    {
        _text.UseOutlineAtlas = false;
        _batch.Begin(new Rectangle(0, 0, MonoGameRenderer.Width, MonoGameRenderer.Height));
        foreach (ref readonly var cmd in list.Items)
        {
            if (!MonoGameRenderer.Scissor(cmd.Clip, out var scissor)) continue;
            if (cmd.Kind == DrawKind.Text) { _text.Draw(cmd, _batch, scissor); continue; }
            Texture2D tex = _white;
            if (cmd.Page != null)
            {
                if (!_pages.TryGetValue(cmd.Page, out var pt)) continue;
                tex = cmd.Gray ? pt.Gray : pt.Normal;
            }
            float iw = 1f / tex.Width, ih = 1f / tex.Height;
            var col = QuadBatch.Premultiplied(cmd.Colour);
            _batch.Add(tex, scissor, V(cmd.P0, cmd.T0, col, iw, ih), V(cmd.P1, cmd.T1, col, iw, ih), V(cmd.P2, cmd.T2, col, iw, ih), V(cmd.P3, cmd.T3, col, iw, ih));
        }
        _device.SetRenderTarget(_target);
        _device.Clear(Color.Black);
        _batch.End();
        _device.SetRenderTarget(null);
        _text.UseOutlineAtlas = true;
    }

    /// <summary>Scales the canvas target into the back buffer, letterboxed.</summary>
    public void Present(int width, int height)
    {
        _device.SetRenderTarget(null);
        _device.Clear(Color.Black);
        var box = Letterbox.Fit(width, height);
        var dest = new Rectangle((int)box.X, (int)box.Y, (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));
        _sprites.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _sprites.Draw(_target, dest, Color.White);
        _sprites.End();
    }

    public void ReadCanvas(Color[] pixels) => _target.GetData(pixels);

    private static VertexPositionColorTexture V(NVector2 p, NVector2 t, Color c, float iw, float ih)
        => new(new Vector3(p.X, p.Y, 0), c, new Vector2(t.X * iw, t.Y * ih));

    public void Dispose()
    {
        foreach (var (n, g) in _pages.Values) { n.Dispose(); g.Dispose(); }
        _batch.Dispose();
        _target.Dispose();
        _sprites.Dispose();
        _white.Dispose();
    }
}
