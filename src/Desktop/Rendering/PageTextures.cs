using Microsoft.Xna.Framework.Graphics;

namespace MergeDefense.Desktop.Rendering;

/// <summary>
/// The GPU copies of one atlas page, kept in AtlasPage.RendererData: the page with premultiplied alpha,
/// and a greyscale copy (for the Gray material) made from the same pixels when the page is loaded.
/// A page that could not be loaded keeps an instance with no textures, so it is reported only once.
/// </summary>
public sealed class PageTextures : IDisposable
{
    public Texture2D? Normal { get; }
    public Texture2D? Gray { get; }

    public PageTextures(Texture2D? normal, Texture2D? gray) { Normal = normal; Gray = gray; }

    /// <summary>Decodes a PNG (or any format Texture2D.FromStream reads) and builds both textures.</summary>
    public static PageTextures Load(GraphicsDevice device, Stream stream)
    {
        byte[]? straight = null;
        // the processor sees the decoded RGBA bytes before they are uploaded: keep a copy for the grey page
        // and premultiply the colours in place
        var normal = Texture2D.FromStream(device, stream, rgba =>
        {
            straight = (byte[])rgba.Clone();
            Premultiply(rgba);
        });
        var grayBytes = straight ?? new byte[normal.Width * normal.Height * 4];
        ToGrayPremultiplied(grayBytes);
        var gray = new Texture2D(device, normal.Width, normal.Height, false, SurfaceFormat.Color);
        gray.SetData(grayBytes);
        return new PageTextures(normal, gray);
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

    public void Dispose()
    {
        Normal?.Dispose();
        Gray?.Dispose();
    }
}
