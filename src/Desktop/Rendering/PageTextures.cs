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
    /// <summary>The largest texture side of the HiDef profile the window asks for.</summary>
    public const int HiDefMaxSize = 4096;

    /// <summary>A sheet stacked before the device exists: its premultiplied pixels and where each page (by full path) lies.</summary>
    public sealed class Prepared
    {
        public required byte[] Data { get; init; }
        public required int Width { get; init; }
        public required int Height { get; init; }
        public required IReadOnlyDictionary<string, (int X, int Y)> Places { get; init; }
    }

    /// <summary>
    /// Starts decoding (and premultiplying) every PNG of <paramref name="folder"/> on worker threads and
    /// stacking them, in file-name order, into one sheet no larger than <paramref name="maxSize"/>, so the
    /// window only has to upload it once the device exists (<see cref="Load"/> takes it). Files that cannot
    /// be read, or do not fit, are left out; Load reads them itself and reports what fails.
    /// </summary>
    public static Task<Prepared?> PrepareAhead(string folder, int maxSize = HiDefMaxSize) => Task.Run(() =>
    {
        if (!Directory.Exists(folder)) return null;
        var files = Directory.GetFiles(folder, "*.png").Select(Path.GetFullPath).Order(StringComparer.Ordinal).ToArray();
        var images = new ImageResult?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            try { images[i] = DecodePremultiplied(files[i]); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException) { }
        });
        var (data, width, height, places) = Stack(images, maxSize);
        if (data == null) return null;
        var byPath = new Dictionary<string, (int X, int Y)>(StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
            if (places[i] is { } place) byPath[files[i]] = place;
        return new Prepared { Data = data, Width = width, Height = height, Places = byPath };
    });

    /// <summary>
    /// Loads <paramref name="pages"/>, taking those <paramref name="ahead"/> holds from its sheet; returns the
    /// shared texture (null when no page could be put in one) and sets each page's RendererData.
    /// </summary>
    public static Texture2D? Load(GraphicsDevice device, IReadOnlyList<AtlasPage> pages, Log log, List<Texture2D> owned, out (int X, int Y) white,
        Prepared? ahead = null)
    {
        int max = device.GraphicsProfile == GraphicsProfile.HiDef ? HiDefMaxSize : 2048;
        if (ahead != null && ahead.Width <= max && ahead.Height <= max)
        {
            var sheet = Upload(device, ahead.Data, ahead.Width, ahead.Height, owned);
            white = (WhiteSize / 2, WhiteSize / 2);
            var rest = new List<AtlasPage>();
            foreach (var page in pages)
            {
                if (ahead.Places.TryGetValue(Path.GetFullPath(page.Path), out var place))
                    page.RendererData = new PageTextures(sheet, place.X, place.Y, page.Path);
                else rest.Add(page);
            }
            if (rest.Count > 0) Load(device, rest, log, owned, out _);
            return sheet;
        }

        white = default;
        var images = new ImageResult?[pages.Count];
        var errors = new string?[pages.Count];
        Parallel.For(0, pages.Count, i =>
        {
            try { images[i] = DecodePremultiplied(pages[i].Path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                errors[i] = ex.Message;
            }
        });
        var (data, width, height, places) = Stack(images, max);
        Texture2D? shared = null;
        if (data != null)
        {
            shared = Upload(device, data, width, height, owned);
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
            else if (places[i] is { } place) page.RendererData = new PageTextures(shared, place.X, place.Y, page.Path);
            else
            {
                var image = images[i]!;
                var own = Upload(device, image.Data, image.Width, image.Height, owned);
                page.RendererData = new PageTextures(own, 0, 0, page.Path);
            }
        }
        return shared;
    }

    private static ImageResult DecodePremultiplied(string path)
    {
        var image = PageTextures.Decode(path);
        PageTextures.Premultiply(image.Data);
        return image;
    }

    private static Texture2D Upload(GraphicsDevice device, byte[] data, int width, int height, List<Texture2D> owned)
    {
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(data);
        owned.Add(texture);
        return texture;
    }

    /// <summary>
    /// Stacks the images (null ones skipped) one below the other under the white block, each within its
    /// border; an image that would make the sheet larger than <paramref name="max"/> is left out (its place
    /// null). The pixels are null when no image was placed.
    /// </summary>
    private static (byte[]? Data, int Width, int Height, (int X, int Y)?[] Places) Stack(IReadOnlyList<ImageResult?> images, int max)
    {
        int width = WhiteSize, height = WhiteSize;
        var places = new (int X, int Y)?[images.Count];
        for (int i = 0; i < images.Count; i++)
        {
            if (images[i] is not { } image) continue;
            int w = image.Width + 2 * Border, h = image.Height + 2 * Border;
            if (w > max || height + h > max) continue;
            places[i] = (Border, height + Border);
            height += h;
            width = Math.Max(width, w);
        }
        if (places.All(p => p == null)) return (null, 0, 0, places);
        var data = new byte[width * height * 4];
        for (int y = 0; y < WhiteSize; y++)
            Array.Fill(data, (byte)255, y * width * 4, WhiteSize * 4);
        Parallel.For(0, images.Count, i => { if (places[i] is { } p) Copy(images[i]!, data, width, p.X, p.Y); });
        return (data, width, height, places);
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
