using StbImageSharp;

namespace MergeDefense.Desktop.Tests.Support;

/// <summary>A decoded screenshot: RGBA bytes, rows from the top.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private Png(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    public static Png Load(string path)
    {
        using var s = File.OpenRead(path);
        var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        return new Png(img.Width, img.Height, img.Data);
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>How many different colours the picture has (a blank or single-colour frame has one).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4) set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }

    /// <summary>Pixels of the rectangle (x, y, w, h; top-left origin) for which the test holds.</summary>
    public int Count(int x, int y, int w, int h, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
                if (test(this[xx, yy])) n++;
        return n;
    }

    /// <summary>Pixels of the rectangle (x, y, w, h; top-left origin) that differ from <paramref name="other"/>'s.</summary>
    public int Changed(Png other, int x, int y, int w, int h)
    {
        int n = 0;
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
                if (this[xx, yy] != other[xx, yy]) n++;
        return n;
    }

    public bool AllOpaque()
    {
        for (int i = 3; i < _rgba.Length; i += 4) if (_rgba[i] != 255) return false;
        return true;
    }
}
