using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace MergeDefense.Desktop.Rendering;

/// <summary>
/// Lays out and draws text runs with one shared FontStashSharp font system (2048 x 2048 atlas pages).
/// A run is laid out in glyph pixels at the size it appears on screen (font size times the world scale,
/// rounded to a whole pixel), broken into lines (at '\n', and when wrapping at spaces or between Chinese
/// characters), aligned in its box and mapped onto the box's four canvas corners, so rotated and scaled
/// texts come out right. Layouts are cached by text, size and width; MeasureText uses the same layout.
/// An outline is one quad per glyph from <see cref="OutlineAtlas"/>, drawn under the line's glyphs.
/// </summary>
public sealed class TextRenderer : IFontStashRenderer2, IDisposable
{
    public const int AtlasSize = 2048;
    private const int MaxPixelSize = 256;
    private const int MaxCachedLayouts = 4096;

    private readonly FontSystem? _fonts;
    private readonly OutlineAtlas _outlines;
    // while set, DrawQuad draws the glyph's outline (of this width in glyph pixels) instead of the glyph
    private bool _outlinePass;
    private float _outlineWidth;
    private int _outlineDirections;
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();
    private QuadBatch? _batch;
    private Rectangle _scissor;
    // layout pixel (x right, y down from the box's top-left) -> canvas: origin + x * _ax + y * _ay
    private NVector2 _origin, _ax, _ay;

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>
    /// False draws as a renderer without the outline atlas would: glyphs from the font's own texture and
    /// each outline as 8 or 16 copies of its line (benchmarks compare the two).
    /// </summary>
    public bool UseOutlineAtlas { get; set; } = true;

    public TextRenderer(GraphicsDevice device, string? fontFile, Log log)
    {
        GraphicsDevice = device;
        _outlines = new OutlineAtlas(device);
        if (fontFile == null) return;
        try
        {
            var fs = new FontSystem(new FontSystemSettings { TextureWidth = AtlasSize, TextureHeight = AtlasSize, PremultiplyAlpha = true });
            fs.AddFont(File.ReadAllBytes(fontFile));
            // a font file the rasterizer cannot read fails here, not in the middle of a frame
            fs.GetFont(28).MeasureString("0");
            _fonts = fs;
        }
        catch (Exception ex)
        {
            log.Error($"font: {fontFile} could not be loaded ({ex.Message}); texts will not be drawn");
        }
    }

    /// <summary>
    /// Rasterizes the glyphs most texts use, so the first frames do not stall: ASCII at the common sizes,
    /// and <paramref name="extra"/> (the game's own characters) at the two body-text sizes.
    /// </summary>
    public void Warm(string extra)
    {
        if (_fonts == null) return;
        var ascii = new StringBuilder();
        for (char c = ' '; c <= '~'; c++) ascii.Append(c);
        _batch = null; // draw into nothing: only the atlas is filled
        foreach (var size in new[] { 24, 28, 32, 36, 40, 44, 48 })
            _fonts.GetFont(size).DrawText(this, ascii.ToString(), XVector2.Zero, XColor.White);
        if (extra.Length == 0) return;
        foreach (var size in new[] { 28, 32 })
            _fonts.GetFont(size).DrawText(this, extra, XVector2.Zero, XColor.White);
    }

    /// <summary>Size of a run on one line (lines only at '\n') in canvas units at the given font size.</summary>
    public NVector2 Measure(string text, float fontSize)
    {
        if (_fonts == null || string.IsNullOrEmpty(text) || fontSize <= 0) return NVector2.Zero;
        int px = PixelSize(fontSize);
        var layout = GetLayout(text, px, -1);
        float k = fontSize / px;
        return new NVector2(layout.MaxWidth * k, layout.Lines.Length * layout.LineHeight * k);
    }

    /// <summary>Draws one text command into the batch.</summary>
    public void Draw(in DrawCommand cmd, QuadBatch batch, Rectangle scissor)
    {
        if (_fonts == null || string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0) return;
        if (cmd.BoxSize.X <= 0 || cmd.BoxSize.Y <= 0) return;
        // world scale of the box: corner distance over local size
        float sx = NVector2.Distance(cmd.P2, cmd.P3) / cmd.BoxSize.X;
        float sy = NVector2.Distance(cmd.P3, cmd.P0) / cmd.BoxSize.Y;
        if (sx <= 1e-4f || sy <= 1e-4f) return;
        int px = PixelSize(cmd.FontSize * sy);
        // layout pixels per local unit
        float q = px / cmd.FontSize;
        float boxW = cmd.BoxSize.X * q, boxH = cmd.BoxSize.Y * q;
        var layout = GetLayout(cmd.Text, px, cmd.Wrap ? (int)MathF.Floor(boxW + 0.5f) : -1);

        _batch = batch;
        _scissor = scissor;
        _origin = cmd.P3;
        _ax = (cmd.P2 - cmd.P3) / boxW;
        _ay = (cmd.P0 - cmd.P3) / boxH;

        var font = _fonts.GetFont(px);
        float totalH = layout.Lines.Length * layout.LineHeight;
        int row = (int)cmd.Anchor / 3, col = (int)cmd.Anchor % 3;
        float y0 = row switch { 0 => 0, 1 => (boxH - totalH) / 2, _ => boxH - totalH };
        var fill = QuadBatch.Premultiplied(cmd.Colour);
        var outline = QuadBatch.Premultiplied(cmd.OutlineColour);
        float ow = cmd.OutlineWidth * q;
        bool hasOutline = ow > 0.01f && cmd.OutlineColour.A > 0.001f;

        for (int i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            float x = col switch { 0 => 0, 1 => (boxW - layout.Widths[i]) / 2, _ => boxW - layout.Widths[i] };
            var pos = new XVector2(MathF.Round(x), MathF.Round(y0 + i * layout.LineHeight));
            if (hasOutline && !UseOutlineAtlas)
            {
                int dirs = ow >= 4 ? 16 : 8;
                for (int d = 0; d < dirs; d++)
                {
                    float a = d * MathF.Tau / dirs;
                    font.DrawText(this, line, pos + new XVector2(MathF.Cos(a) * ow, MathF.Sin(a) * ow), outline);
                }
            }
            else if (hasOutline)
            {
                _outlinePass = true;
                _outlineWidth = ow;
                _outlineDirections = ow >= 4 ? 16 : 8;
                font.DrawText(this, line, pos, outline);
                _outlinePass = false;
            }
            font.DrawText(this, line, pos, fill);
        }
        _batch = null;
    }

    /// <summary>Called by FontStashSharp for every glyph quad: map it from layout pixels onto the box.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (_batch == null) return;
        if (_outlinePass) DrawOutline(texture, topLeft, bottomRight, _outlineWidth, _outlineDirections);
        else if (UseOutlineAtlas) DrawOutline(texture, topLeft, bottomRight, 0, 1);
        else
        {
            Map(ref topLeft); Map(ref topRight); Map(ref bottomLeft); Map(ref bottomRight);
            _batch.Add(texture, _scissor, bottomLeft, bottomRight, topRight, topLeft);
        }
    }

    /// <summary>The outline atlas, drawn into by <see cref="OutlineAtlas.Bake"/> before each frame's drawing.</summary>
    public OutlineAtlas Outlines => _outlines;

    /// <summary>
    /// One glyph's outline (or, at width 0, the glyph itself) as one quad from the outline atlas; from the
    /// font's own texture (as copies around the glyph, for an outline) when the atlas has no room.
    /// </summary>
    private void DrawOutline(Texture2D glyphs, in VertexPositionColorTexture topLeft, in VertexPositionColorTexture bottomRight, float width, int directions)
    {
        var t0 = topLeft.TextureCoordinate;
        var t1 = bottomRight.TextureCoordinate;
        var source = new Rectangle((int)MathF.Round(t0.X * glyphs.Width), (int)MathF.Round(t0.Y * glyphs.Height),
            (int)MathF.Round((t1.X - t0.X) * glyphs.Width), (int)MathF.Round((t1.Y - t0.Y) * glyphs.Height));
        var colour = topLeft.Color;
        float x0 = topLeft.Position.X, y0 = topLeft.Position.Y, x1 = bottomRight.Position.X, y1 = bottomRight.Position.Y;
        if (_outlines.TryGet(glyphs, source, width, directions, out var region))
        {
            float pad = (region.Width - source.Width) / 2f;
            const float k = 1f / OutlineAtlas.Size;
            Quad(_outlines.Texture!, colour, x0 - pad, y0 - pad, x1 + pad, y1 + pad,
                new XVector2(region.X * k, region.Y * k), new XVector2(region.Right * k, region.Bottom * k));
            return;
        }
        for (int d = 0; d < directions; d++)
        {
            float a = d * MathF.Tau / directions;
            float dx = MathF.Cos(a) * width, dy = MathF.Sin(a) * width;
            Quad(glyphs, colour, x0 + dx, y0 + dy, x1 + dx, y1 + dy, t0, t1);
        }
    }

    /// <summary>An upright quad in layout pixels (top-left, bottom-right) mapped onto the box.</summary>
    private void Quad(Texture2D texture, XColor colour, float x0, float y0, float x1, float y1, XVector2 t0, XVector2 t1)
    {
        var tl = new VertexPositionColorTexture(new Vector3(x0, y0, 0), colour, t0);
        var tr = new VertexPositionColorTexture(new Vector3(x1, y0, 0), colour, new XVector2(t1.X, t0.Y));
        var bl = new VertexPositionColorTexture(new Vector3(x0, y1, 0), colour, new XVector2(t0.X, t1.Y));
        var br = new VertexPositionColorTexture(new Vector3(x1, y1, 0), colour, t1);
        Map(ref tl); Map(ref tr); Map(ref bl); Map(ref br);
        _batch!.Add(texture, _scissor, bl, br, tr, tl);
    }

    /// <summary>Size of a run broken into lines as it is drawn in a box <paramref name="wrapWidth"/> wide,
    /// in canvas units at the given font size.</summary>
    public NVector2 Measure(string text, float fontSize, float wrapWidth)
    {
        if (_fonts == null || string.IsNullOrEmpty(text) || fontSize <= 0) return NVector2.Zero;
        int px = PixelSize(fontSize);
        float k = fontSize / px;
        var layout = GetLayout(text, px, Math.Max(1, (int)MathF.Floor(wrapWidth / k + 0.5f)));
        return new NVector2(layout.MaxWidth * k, layout.Lines.Length * layout.LineHeight * k);
    }

    private void Map(ref VertexPositionColorTexture v)
    {
        var p = _origin + v.Position.X * _ax + v.Position.Y * _ay;
        v.Position = new Vector3(p.X, p.Y, 0);
    }

    private static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 1, MaxPixelSize);

    private TextLayout GetLayout(string text, int px, int wrapWidth)
    {
        var key = new LayoutKey(text, px, wrapWidth);
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();
        var font = _fonts!.GetFont(px);
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrapWidth <= 0) lines.Add(paragraph);
            else Wrap(font, paragraph, wrapWidth, lines);
        }
        var widths = new float[lines.Count];
        float max = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            widths[i] = lines[i].Length == 0 ? 0 : font.MeasureString(lines[i]).X;
            max = MathF.Max(max, widths[i]);
        }
        var layout = new TextLayout(lines.ToArray(), widths, max, font.LineHeight);
        _layouts[key] = layout;
        return layout;
    }

    /// <summary>Greedy line breaking: words of Latin text stay whole unless longer than a line; Chinese breaks anywhere.</summary>
    private static void Wrap(DynamicSpriteFont font, string paragraph, int width, List<string> lines)
    {
        int firstLine = lines.Count;
        var current = "";
        int i = 0;
        while (i < paragraph.Length)
        {
            // the next unit: one wide character, or a run of narrow ones with its trailing spaces
            int start = i;
            if (IsWide(paragraph[i])) i++;
            else
            {
                while (i < paragraph.Length && !IsWide(paragraph[i]) && paragraph[i] != ' ') i++;
                while (i < paragraph.Length && paragraph[i] == ' ') i++;
            }
            var unit = paragraph[start..i];
            var candidate = current + unit;
            if (current.Length == 0 || font.MeasureString(candidate.TrimEnd()).X <= width) current = candidate;
            else
            {
                lines.Add(current.TrimEnd());
                current = unit.TrimStart(' ');
            }
            // a unit longer than a whole line is cut where it overflows
            while (current.Length > 1 && font.MeasureString(current.TrimEnd()).X > width)
            {
                int n = current.Length - 1;
                while (n > 1 && font.MeasureString(current[..n]).X > width) n--;
                lines.Add(current[..n]);
                current = current[n..];
            }
        }
        if (current.Length > 0 || lines.Count == firstLine) lines.Add(current.TrimEnd());
    }

    private static bool IsWide(char c) => c >= 0x2E80;

    public void Dispose()
    {
        _fonts?.Dispose();
        _outlines.Dispose();
    }

    private readonly record struct LayoutKey(string Text, int PixelSize, int WrapWidth);

    private sealed record TextLayout(string[] Lines, float[] Widths, float MaxWidth, int LineHeight);
}
