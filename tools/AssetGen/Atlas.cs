/*
 * Holds generated pictures and packs them into atlas pages with a JSON index. SpriteImage.Draw
 * renders one picture. AtlasPacker.Pack then sorts the sprites, lets Layout try two page widths,
 * copies the pixels with Blit and writes the PNG pages and the .atlas.json file. Layout only
 * computes positions, so a rejected width costs no pixel work. The paths of the files written are
 * added to the caller's list.
 */
using System.Runtime.InteropServices;
using MergeDefense.Engine.Assets;
using SkiaSharp;

namespace MergeDefense.AssetGen;

/// <summary>One generated picture before packing: premultiplied RGBA pixels with its pivot and 9-slice border.</summary>
internal sealed class SpriteImage
{
    public required string Name { get; init; }
    public required SKBitmap Bitmap { get; init; }
    public float PivotX { get; init; } = 0.5f;
    public float PivotY { get; init; } = 0.5f;
    /// <summary>Left, bottom, right, top.</summary>
    public int[] Border { get; init; } = new int[4];

    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    /// <summary>
    /// Blit depends on this format: four bytes per pixel, so that a pixel reads as one uint.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h) => new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>Draws a w x h picture; (0,0) is the top-left pixel corner.</summary>
    public static SpriteImage Draw(string name, int w, int h, Action<SKCanvas> draw, float pivotX = 0.5f, float pivotY = 0.5f, int[]? border = null)
    {
        var bmp = NewBitmap(w, h);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            draw(c);
            c.Flush();
        }
        // The bitmap is not disposed here; it goes on living in the returned sprite, because the
        // packer reads its pixels later.
        return new SpriteImage { Name = name, Bitmap = bmp, PivotX = pivotX, PivotY = pivotY, Border = border ?? new int[4] };
    }
}

/// <summary>
/// Packs sprites into pages of at most 2048 x 2048 on shelves (tallest first, then by name, so the layout
/// is the same on every run). Each sprite's edge pixels are extruded by 2 px and 2 more px stay empty,
/// so bilinear sampling never reads a neighbour.
/// </summary>
internal static class AtlasPacker
{
    public const int MaxPage = 2048;
    public const int Extrude = 2;
    public const int Gap = 2;

    /// <summary>
    /// X and Y are the sprite's own top-left pixel, inside the extruded edge, and go into the atlas
    /// file unchanged.
    /// </summary>
    private sealed record Placement(SpriteImage Sprite, int Page, int X, int Y);

    /// <summary>
    /// Needs at least one sprite, since the page size comes from the largest extents on the page.
    /// </summary>
    public static AtlasFile Pack(string atlasName, IReadOnlyList<SpriteImage> sprites, string outFolder, List<string> written)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sprites)
            if (!names.Add(s.Name)) throw new InvalidOperationException($"sprite name {s.Name} used twice in {atlasName}");
        // Names are unique by now, so height and then name give one definite order whatever the
        // order of the input.
        var order = sprites.OrderByDescending(s => s.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        // pick the narrower page width when it does not cost more pages
        List<Placement>? best = null;
        int bestPages = int.MaxValue, bestArea = int.MaxValue;
        foreach (int width in new[] { 1024, 2048 })
        {
            // The edges and gap take 6 px, so a 1024 page holds sprites up to 1018 px wide; a
            // wider one leaves only the 2048 layout.
            if (order.Any(s => s.Width + 2 * Extrude + Gap > width)) continue;
            var placed = Layout(order, width, out int pages, out int area);
            // Fewer pages win first, then the smaller area. On a full tie the strict comparison
            // keeps the 1024 layout, which is tried first.
            if (pages < bestPages || (pages == bestPages && area < bestArea)) { best = placed; bestPages = pages; bestArea = area; }
        }
        if (best == null) throw new InvalidOperationException($"a sprite of {atlasName} is wider than a page");

        var file = new AtlasFile { Name = atlasName };
        for (int p = 0; p < bestPages; p++)
        {
            var onPage = best.Where(q => q.Page == p).ToList();
            // Trims the page to what is used. Both candidate widths and MaxPage are multiples of
            // 4, so rounding up cannot push a page past them.
            int w = RoundUp(onPage.Max(q => q.X + q.Sprite.Width + Extrude + Gap), 4);
            int h = RoundUp(onPage.Max(q => q.Y + q.Sprite.Height + Extrude + Gap), 4);
            var pixels = new uint[w * h];
            foreach (var q in onPage) Blit(q.Sprite.Bitmap, pixels, w, q.X, q.Y);
            string pageFile = $"{atlasName}_{p}.png";
            Png.Write(Path.Combine(outFolder, pageFile), pixels, w, h);
            written.Add(Path.Combine(outFolder, pageFile));
            file.Pages.Add(new AtlasPageEntry { File = pageFile, Width = w, Height = h });
        }
        foreach (var q in best.OrderBy(q => q.Sprite.Name, StringComparer.Ordinal))
        {
            file.Sprites.Add(new AtlasSpriteEntry
            {
                Name = q.Sprite.Name, Page = q.Page, X = q.X, Y = q.Y, W = q.Sprite.Width, H = q.Sprite.Height,
                PivotX = q.Sprite.PivotX, PivotY = q.Sprite.PivotY, Border = q.Sprite.Border,
            });
        }
        var jsonPath = Path.Combine(outFolder, atlasName + ".atlas.json");
        // Line endings are made the same on every platform, so the file does not change with the
        // machine that builds it.
        File.WriteAllText(jsonPath, file.ToJson().Replace("\r\n", "\n") + "\n");
        written.Add(jsonPath);
        return file;
    }

    private static List<Placement> Layout(List<SpriteImage> order, int width, out int pages, out int area)
    {
        var result = new List<Placement>();
        int page = 0, x = 0, y = 0, shelf = 0;
        foreach (var s in order)
        {
            // The cell a sprite takes up: 60 x 40 becomes 66 x 46, with 2 px of edge on each side
            // and a 2 px gap at the right and bottom.
            int cw = s.Width + 2 * Extrude + Gap, ch = s.Height + 2 * Extrude + Gap;
            // The row is full, so the next shelf starts below the tallest cell of this one. This
            // must come before the page check, which needs the new y.
            if (x + cw > width) { x = 0; y += shelf; shelf = 0; }
            if (y + ch > MaxPage) { page++; x = 0; y = 0; shelf = 0; }
            result.Add(new Placement(s, page, x + Extrude, y + Extrude));
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        pages = page + 1;
        area = 0;
        for (int p = 0; p < pages; p++)
        {
            var on = result.Where(q => q.Page == p).ToList();
            // Leaves out edges and gaps; the figure only serves to compare the two widths.
            area += on.Max(q => q.X + q.Sprite.Width) * on.Max(q => q.Y + q.Sprite.Height);
        }
        return result;
    }

    /// <summary>Copies the sprite to (x, y) and repeats its outermost pixels <see cref="Extrude"/> px outwards.</summary>
    private static void Blit(SKBitmap bmp, uint[] page, int pageWidth, int x, int y)
    {
        var src = MemoryMarshal.Cast<byte, uint>(bmp.GetPixelSpan());
        int w = bmp.Width, h = bmp.Height;
        for (int dy = -Extrude; dy < h + Extrude; dy++)
        {
            // Clamping repeats the border rows: dy of -2 and -1 read row 0, and dy of h and h + 1
            // read row h - 1. Columns work the same way below.
            int sy = Math.Clamp(dy, 0, h - 1);
            for (int dx = -Extrude; dx < w + Extrude; dx++)
            {
                int sx = Math.Clamp(dx, 0, w - 1);
                page[(y + dy) * pageWidth + x + dx] = src[sy * w + sx];
            }
        }
    }

    /// <summary>
    /// For positive values: RoundUp(13, 4) is 16, and 16 stays 16.
    /// </summary>
    private static int RoundUp(int v, int m) => (v + m - 1) / m * m;
}
