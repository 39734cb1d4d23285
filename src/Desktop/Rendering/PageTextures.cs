using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace MergeDefense.Desktop.Rendering;

/// <summary>
/// Where one atlas page is on the GPU, kept in AtlasPage.RendererData: a texture (premultiplied alpha) and
/// the page's place in it, so several pages can share one texture and draw in one batch. The greyscale copy
/// (for the Gray material) is made from the page's file the first time it is asked for. A page that could
/// not be loaded keeps an instance with no texture, so it is reported only once.
/// </summary>
public sealed class PageTextures
{
    private readonly string? _path;
    private Texture2D? _gray;
    private bool _grayTried;

    public Texture2D? Texture { get; }
    /// <summary>The page's top-left corner in <see cref="Texture"/>, in texels.</summary>
    public int X { get; }
    public int Y { get; }

    public PageTextures(Texture2D? texture, int x, int y, string? path)
    {
        Texture = texture; X = x; Y = y; _path = path;
    }

    /// <summary>The page in grey on its own texture (made now if not yet; null when it cannot be read), to be disposed by the caller's list.</summary>
    public Texture2D? Gray(GraphicsDevice device, Log log, List<Texture2D> owned)
    {
        if (_grayTried) return _gray;
        _grayTried = true;
        if (_path == null) return null;
        try
        {
            var image = Decode(_path);
            ToGrayPremultiplied(image.Data);
            _gray = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
            _gray.SetData(image.Data);
            owned.Add(_gray);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            log.Error($"atlas page {_path}: grey copy could not be made: {ex.Message}");
        }
        return _gray;
    }

    /// <summary>A PNG (or another format stb_image reads) as straight-alpha RGBA bytes.</summary>
    public static ImageResult Decode(string path)
    {
        var bytes = File.ReadAllBytes(path);
        try { return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) when (ex is not IOException) { throw new InvalidOperationException(ex.Message, ex); }
    }

    /// <summary>RGBA bytes with straight alpha to premultiplied alpha, in place.</summary>
    public static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>Straight-alpha RGBA to its luminance (Rec. 601 weights), premultiplied, in place.</summary>
    public static void ToGrayPremultiplied(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            int y = (rgba[i] * 299 + rgba[i + 1] * 587 + rgba[i + 2] * 114 + 500) / 1000;
            byte v = (byte)((y * a + 127) / 255);
            rgba[i] = v; rgba[i + 1] = v; rgba[i + 2] = v;
        }
    }
}

/// <summary>
/// The atlas pages known at start, decoded in parallel and stacked into one texture (each page framed by
/// a copy of its edge texels, so filtering at a page's edge reads what clamping would), with a small white
/// block for quads drawn without a page. Pages that do not fit the device's largest texture keep their own.
/// </summary>
public static class PageSheet
{
    public const int Border = 2;
    public const int WhiteSize = 4;

    /// <summary>
    /// Starts decoding (and premultiplying) every PNG of <paramref name="folder"/> on worker threads, so the
    /// pages are ready by the time the window exists; <see cref="Load"/> takes them from here. Files that
    /// cannot be read are left to Load, which reports them.
    /// </summary>
    public static Task<Dictionary<string, ImageResult>> DecodeAhead(string folder) => Task.Run(() =>
    {
        var decoded = new System.Collections.Concurrent.ConcurrentDictionary<string, ImageResult>();
        if (!Directory.Exists(folder)) return new Dictionary<string, ImageResult>();
        Parallel.ForEach(Directory.GetFiles(folder, "*.png"), path =>
        {
            try
            {
                var image = PageTextures.Decode(path);
                PageTextures.Premultiply(image.Data);
                decoded[Path.GetFullPath(path)] = image;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException) { }
        });
        return new Dictionary<string, ImageResult>(decoded);
    });

    /// <summary>
    /// Loads <paramref name="pages"/> (taking those <paramref name="ahead"/> has decoded already); returns the
    /// shared texture (null when no page could be put in one) and sets each page's RendererData.
    /// </summary>
    public static Texture2D? Load(GraphicsDevice device, IReadOnlyList<AtlasPage> pages, Log log, List<Texture2D> owned, out (int X, int Y) white,
        IReadOnlyDictionary<string, ImageResult>? ahead = null)
    {
        white = default;
        var images = new ImageResult?[pages.Count];
        var errors = new string?[pages.Count];
        Parallel.For(0, pages.Count, i =>
        {
            try
            {
                if (ahead != null && ahead.TryGetValue(Path.GetFullPath(pages[i].Path), out var ready)) { images[i] = ready; return; }
                var image = PageTextures.Decode(pages[i].Path);
                PageTextures.Premultiply(image.Data);
                images[i] = image;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                errors[i] = ex.Message;
            }
        });
        int max = device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048;
        int width = WhiteSize, height = WhiteSize;
        var place = new (int X, int Y)[pages.Count];
        var shared = new bool[pages.Count];
        for (int i = 0; i < pages.Count; i++)
        {
            if (images[i] is not { } image) continue;
            int w = image.Width + 2 * Border, h = image.Height + 2 * Border;
            if (w > max || height + h > max) continue;
            place[i] = (Border, height + Border);
            shared[i] = true;
            height += h;
            width = Math.Max(width, w);
        }
        Texture2D? sheet = null;
        if (shared.Any(s => s))
        {
            var data = new byte[width * height * 4];
            for (int y = 0; y < WhiteSize; y++)
                Array.Fill(data, (byte)255, y * width * 4, WhiteSize * 4);
            Parallel.For(0, pages.Count, i => { if (shared[i]) Copy(images[i]!, data, width, place[i].X, place[i].Y); });
            sheet = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            sheet.SetData(data);
            owned.Add(sheet);
            white = (WhiteSize / 2, WhiteSize / 2);
        }
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (errors[i] != null)
            {
                log.Error($"atlas page {page.Path} could not be loaded: {errors[i]}");
                page.RendererData = new PageTextures(null, 0, 0, null);
            }
            else if (shared[i]) page.RendererData = new PageTextures(sheet, place[i].X, place[i].Y, page.Path);
            else
            {
                var image = images[i]!;
                var own = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
                own.SetData(image.Data);
                owned.Add(own);
                page.RendererData = new PageTextures(own, 0, 0, page.Path);
            }
        }
        return sheet;
    }

    /// <summary>Copies a page into the sheet at (x, y) and repeats its edge texels into the border around it.</summary>
    private static void Copy(ImageResult image, byte[] sheet, int sheetWidth, int x, int y)
    {
        int w = image.Width, h = image.Height, row = w * 4;
        for (int r = -Border; r < h + Border; r++)
        {
            int src = Math.Clamp(r, 0, h - 1) * row;
            int dst = ((y + r) * sheetWidth + x) * 4;
            Buffer.BlockCopy(image.Data, src, sheet, dst, row);
            for (int b = 1; b <= Border; b++)
            {
                Buffer.BlockCopy(image.Data, src, sheet, dst - b * 4, 4);
                Buffer.BlockCopy(image.Data, src + row - 4, sheet, dst + row + (b - 1) * 4, 4);
            }
        }
    }
}
