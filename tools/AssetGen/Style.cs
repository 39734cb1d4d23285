/*
 * Supplies the colour arithmetic, paints, path builders and layered painting that the sprite code
 * composes. A caller builds a closed path with RoundRect, Circle, Oval, Poly or Star, may soften
 * it with Rounded, and hands it to Shape, which paints shadow, body, highlight and outline in that
 * order. Paths and paints come back as new disposable objects that the caller owns, so call sites
 * hold them in using declarations. No mutable state is kept here; the canvas carries the result.
 */
using SkiaSharp;

namespace MergeDefense.AssetGen;

/// <summary>The house style: flat rounded shapes with a dark warm outline, a soft top-left highlight and a
/// short drop shadow. Every sprite is drawn through these helpers so the set looks like one hand.</summary>
internal static class Style
{
    public static readonly SKColor Outline = new(0x4A, 0x2A, 0x1A);
    public const float OutlineWidth = 3f;

    /// <summary>
    /// Takes 0xRRGGBB; the byte casts keep the low eight bits after each shift, so 0xFFC928 becomes
    /// 255, 201, 40. Bits above the red byte are dropped, so opacity has to come through a.
    /// </summary>
    public static SKColor Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White, t);
    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0x2A, 0x14, 0x0A), t);

    /// <summary>
    /// Linear blend per channel, alpha included: t = 0 gives a, t = 1 gives b, and fractions are
    /// cut off. Red 232 lightened by 0.18 is 232 + 23 * 0.18 = 236.14, stored as 236. t is not
    /// clamped, so keep it within 0 to 1.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
        => new((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
               (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Shadow, gradient body, highlight and outline of one closed shape.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor colour, bool shadow = true, bool highlight = true,
        float outline = OutlineWidth, SKColor? outlineColour = null)
    {
        var b = path.Bounds;
        if (shadow)
        {
            // The shadow is the same path moved down 3.5 px, so a sprite needs that much free
            // space below its shape.
            using var sp = Fill(new SKColor(0x30, 0x18, 0x08, 70));
            c.Save();
            c.Translate(0, 3.5f);
            c.DrawPath(path, sp);
            c.Restore();
        }
        using (var fp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            fp.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                new[] { Lighten(colour, 0.18f), colour, Darken(colour, 0.22f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(path, fp);
        }
        // Shapes of 6 px or less in either direction get no highlight.
        if (highlight && b.Width > 6 && b.Height > 6)
        {
            c.Save();
            // The oval can reach past a curved edge, so it is clipped to the path; Restore then
            // lifts the clip before the outline is stroked.
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var hp = new SKPaint { IsAntialias = true };
            var centre = new SKPoint(b.Left + b.Width * 0.32f, b.Top + b.Height * 0.22f);
            float rad = MathF.Max(b.Width, b.Height) * 0.55f;
            hp.Shader = SKShader.CreateRadialGradient(centre, rad,
                new[] { new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0) }, new[] { 0f, 1f }, SKShaderTileMode.Clamp);
            c.DrawOval(centre, new SKSize(b.Width * 0.42f, b.Height * 0.30f), hp);
            c.Restore();
        }
        if (outline > 0)
        {
            // A stroke is centred on the path, so the default 3 px outline reaches 1.5 px outside
            // it. It comes last to cover the edges of the body and highlight.
            using var op = Stroke(outlineColour ?? Outline, outline);
            c.DrawPath(path, op);
        }
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        // Coordinates come as x, y pairs: at least one pair and an even count, or the indexing
        // throws.
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>A star with n points, outer radius r and inner radius ri, first point up.</summary>
    public static SKPath Star(float cx, float cy, float r, float ri, int n = 5)
    {
        var p = new SKPath();
        for (int i = 0; i < n * 2; i++)
        {
            // Angles start at -90 degrees, which is up because y grows downward. With n = 5 the
            // step is 36 degrees, and even steps use r while odd steps use ri.
            float a = -MathF.PI / 2 + i * MathF.PI / n;
            float rr = (i & 1) == 0 ? r : ri;
            var pt = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>A rounded shape: the polygon's corners are rounded by <paramref name="r"/>.</summary>
    public static SKPath Rounded(SKPath p, float r)
    {
        using var effect = SKPathEffect.CreateCorner(r);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var dst = new SKPath();
        // The corner effect is baked into a new path, so later fills, strokes and clips all see
        // the rounded geometry.
        paint.GetFillPath(p, dst);
        return dst;
    }

    /// <summary>Text with a dark outline and a light fill, centred on (x, baseline y).</summary>
    public static void Label(SKCanvas c, string text, float x, float y, float size, SKColor fill, SKColor outline, float outlineWidth, SKTypeface face)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        float w = font.MeasureText(text);
        if (outlineWidth > 0)
        {
            // The stroke goes under the fill, which hides its inner half: a width of 6 shows as 3
            // px around the letters.
            using var sp = Stroke(outline, outlineWidth);
            c.DrawText(text, x - w / 2, y, font, sp);
        }
        using var fp = Fill(fill);
        c.DrawText(text, x - w / 2, y, font, fp);
    }

    /// <summary>A soft round glow (for higher tiers and effects).</summary>
    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor colour, byte alpha)
    {
        using var p = new SKPaint { IsAntialias = true };
        // Opacity falls from alpha to a third at 60% of the radius and to zero at the rim, so the
        // circle shows no hard edge. An alpha of 120 gives 120, 40, 0.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            new[] { colour.WithAlpha(alpha), colour.WithAlpha((byte)(alpha / 3)), colour.WithAlpha(0) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, r, p);
    }
}
