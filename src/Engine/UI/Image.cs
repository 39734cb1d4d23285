using System.Numerics;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum ImageMaterial { Default, Gray }

/// <summary>
/// A sprite in the object's rectangle: stretched (Simple), 9-sliced by the sprite's border (Sliced), or
/// partly shown (Filled, with FillAmount 0..1 horizontally, vertically or radially clockwise from the top).
/// With no sprite it draws a plain rectangle in its colour.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 = from the left, 1 = from the right. Vertical: 0 = from the bottom, 1 = from the top.</summary>
    public int FillOrigin { get; set; }
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    public ImageMaterial Material { get; set; } = ImageMaterial.Default;
    public bool PreserveAspect { get; set; }

    /// <summary>Sets the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Transform.SizeDelta = Sprite.Size;
    }

    protected internal override void Populate(CanvasBuilder canvas, in Matrix3x2 world, in RectF clip, float alpha)
    {
        if (!TryGetDrawColour(alpha, out var col)) return;
        var r = Transform.LocalRect;
        if (PreserveAspect && Sprite != null && Sprite.Rect.Height > 0 && r.Height > 0)
        {
            float sa = Sprite.Rect.Width / Sprite.Rect.Height, ra = r.Width / r.Height;
            float w = r.Width, h = r.Height;
            if (sa > ra) h = w / sa; else w = h * sa;
            r = new RectF(r.X + (r.Width - w) * Transform.Pivot.X, r.Y + (r.Height - h) * Transform.Pivot.Y, w, h);
        }
        var src = Sprite?.Rect ?? new RectF(0, 0, 1, 1);
        bool gray = Material == ImageMaterial.Gray;
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.HasBorder:
                Sliced(canvas, world, clip, r, src, Sprite.Border, col, gray);
                break;
            case ImageType.Filled:
                Filled(canvas, world, clip, r, src, col, gray);
                break;
            default:
                canvas.AddQuad(this, Sprite?.Page, world, clip, r, src, col, gray);
                break;
        }
    }

    private void Sliced(CanvasBuilder canvas, in Matrix3x2 world, in RectF clip, RectF r, RectF src, Vector4 border, Colour col, bool gray)
    {
        // border: left, bottom, right, top (pixels). Shrink the corners when the rectangle is smaller than them.
        float l = border.X, b = border.Y, rt = border.Z, t = border.W;
        float sx = MathF.Min(1f, r.Width / MathF.Max(1f, l + rt));
        float sy = MathF.Min(1f, r.Height / MathF.Max(1f, b + t));
        float lw = l * sx, rw = rt * sx, bh = b * sy, th = t * sy;
        // the cells' edges; texture: x left→right, y top→bottom; canvas row 0 is the bottom
        float x0 = r.X, x1 = r.X + lw, x2 = r.XMax - rw, x3 = r.XMax;
        float y0 = r.Y, y1 = r.Y + bh, y2 = r.YMax - th, y3 = r.YMax;
        float u0 = src.X, u1 = src.X + l, u2 = src.XMax - rt, u3 = src.XMax;
        float v0 = src.YMax, v1 = src.YMax - b, v2 = src.Y + t, v3 = src.Y;
        var page = Sprite!.Page;
        SlicedRow(canvas, page, world, clip, col, gray, x0, x1, x2, x3, u0, u1, u2, u3, y0, y1 - y0, v1, v0 - v1);
        SlicedRow(canvas, page, world, clip, col, gray, x0, x1, x2, x3, u0, u1, u2, u3, y1, y2 - y1, v2, v1 - v2);
        SlicedRow(canvas, page, world, clip, col, gray, x0, x1, x2, x3, u0, u1, u2, u3, y2, y3 - y2, v3, v2 - v3);
    }

    // one row of three cells (left, middle, right); empty cells are skipped
    private void SlicedRow(CanvasBuilder canvas, AtlasPage page, in Matrix3x2 world, in RectF clip, Colour col, bool gray,
        float x0, float x1, float x2, float x3, float u0, float u1, float u2, float u3, float y, float h, float v, float vh)
    {
        if (h <= 0) return;
        if (x1 - x0 > 0) canvas.AddQuad(this, page, world, clip, new RectF(x0, y, x1 - x0, h), new RectF(u0, v, u1 - u0, vh), col, gray);
        if (x2 - x1 > 0) canvas.AddQuad(this, page, world, clip, new RectF(x1, y, x2 - x1, h), new RectF(u1, v, u2 - u1, vh), col, gray);
        if (x3 - x2 > 0) canvas.AddQuad(this, page, world, clip, new RectF(x2, y, x3 - x2, h), new RectF(u2, v, u3 - u2, vh), col, gray);
    }

    private void Filled(CanvasBuilder canvas, in Matrix3x2 world, in RectF clip, RectF r, RectF src, Colour col, bool gray)
    {
        float f = _fill;
        if (f <= 0) return;
        var page = Sprite?.Page;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f, tw = src.Width * f;
            var cell = FillOrigin == 0 ? new RectF(r.X, r.Y, w, r.Height) : new RectF(r.XMax - w, r.Y, w, r.Height);
            var tex = FillOrigin == 0 ? new RectF(src.X, src.Y, tw, src.Height) : new RectF(src.XMax - tw, src.Y, tw, src.Height);
            canvas.AddQuad(this, page, world, clip, cell, tex, col, gray);
            return;
        }
        if (FillMethod == FillMethod.Vertical)
        {
            float h = r.Height * f, th = src.Height * f;
            var cell = FillOrigin == 0 ? new RectF(r.X, r.Y, r.Width, h) : new RectF(r.X, r.YMax - h, r.Width, h);
            var tex = FillOrigin == 0 ? new RectF(src.X, src.YMax - th, src.Width, th) : new RectF(src.X, src.Y, src.Width, th);
            canvas.AddQuad(this, page, world, clip, cell, tex, col, gray);
            return;
        }
        // radial, clockwise from the top: up to 8 triangles of 45° each, each drawn as a degenerate quad
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float angle = f * MathF.Tau;
        for (int seg = 0; seg < 8; seg++)
        {
            float a0 = seg * MathF.Tau / 8;
            if (a0 >= angle) break;
            float a1 = MathF.Min(angle, a0 + MathF.Tau / 8);
            var p0 = EdgePoint(r, a0);
            var p1 = EdgePoint(r, a1);
            canvas.AddTriangle(this, page, world, clip, r, src, c, p0, p1, col, gray);
        }
    }

    /// <summary>Where a ray from the centre at angle a (clockwise from up) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(RectF r, float a)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        float hw = r.Width / 2, hh = r.Height / 2;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }
}
