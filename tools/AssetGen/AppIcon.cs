using System.Buffers.Binary;
using SkiaSharp;
using static MergeDefense.AssetGen.Style;

namespace MergeDefense.AssetGen;

/// <summary>
/// The game's own icon: a gold-armoured knight of the unit set with a red pocket, on a festive red
/// rounded tile with a gold rim. Written as icon.png (256 px, for stores and launchers), icon.bmp (128 px,
/// 32-bit with alpha: the window icon, which the executable embeds) and icon.ico (16 to 256 px, for a
/// Windows build), all drawn at each size rather than scaled from one picture.
/// </summary>
internal static class AppIcon
{
    private const float Design = 256f;
    /// <summary>The gold tier's knight.</summary>
    private const int Level = 38;

    public static void Write(string dir, List<string> written)
    {
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "icon.png");
        using (var big = Draw(256)) Png.Write(png, big);
        written.Add(png);

        var bmp = Path.Combine(dir, "icon.bmp");
        using (var mid = Draw(128)) File.WriteAllBytes(bmp, Bmp(mid));
        written.Add(bmp);

        var ico = Path.Combine(dir, "icon.ico");
        var entries = new List<(int Size, byte[] Png)>();
        foreach (int size in new[] { 16, 32, 48, 256 })
        {
            using var b = Draw(size);
            var tmp = Path.Combine(dir, $".icon-{size}.png");
            Png.Write(tmp, b);
            entries.Add((size, File.ReadAllBytes(tmp)));
            File.Delete(tmp);
        }
        File.WriteAllBytes(ico, Ico(entries));
        written.Add(ico);
    }

    private static SKBitmap Draw(int size)
    {
        var bmp = SpriteImage.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        c.Scale(size / Design);

        using var tile = RoundRect(8, 8, 240, 240, 52);
        Shape(c, tile, Hex(0xD9302A), shadow: false, outline: 8);
        using (var rim = Stroke(UiSprites.Gold, 7))
        using (var inner = RoundRect(20, 20, 216, 216, 42))
            c.DrawPath(inner, rim);
        Glow(c, 128, 118, 104, Hex(0xFFE27A), 150);

        // the knight, 128 px in the unit set, drawn at 1.6 times with its feet near the bottom rim
        c.Save();
        c.Translate(128 - 64 * 1.6f, 230 - 116 * 1.6f);
        c.Scale(1.6f);
        Units.DrawUnit(c, Level);
        c.Restore();

        // a red pocket held up at the bottom right
        c.Save();
        c.Translate(170, 150);
        c.RotateDegrees(12);
        UiSprites.RedPocket(c, 0, 0, 56, 70, UiSprites.Red, 0);
        c.Restore();
        c.Flush();
        return bmp;
    }

    /// <summary>A bottom-up 32-bit BMP with a V4 header whose masks include alpha (straight alpha).</summary>
    private static byte[] Bmp(SKBitmap b)
    {
        int w = b.Width, h = b.Height, headers = 14 + 108, pixels = w * h * 4;
        var o = new byte[headers + pixels];
        o[0] = (byte)'B'; o[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(2), o.Length);
        BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(10), headers);
        var v4 = o.AsSpan(14);
        BinaryPrimitives.WriteInt32LittleEndian(v4, 108);
        BinaryPrimitives.WriteInt32LittleEndian(v4[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(v4[8..], h);
        BinaryPrimitives.WriteInt16LittleEndian(v4[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(v4[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(v4[16..], 3); // BI_BITFIELDS
        BinaryPrimitives.WriteInt32LittleEndian(v4[20..], pixels);
        BinaryPrimitives.WriteInt32LittleEndian(v4[24..], 2835); // 72 dpi
        BinaryPrimitives.WriteInt32LittleEndian(v4[28..], 2835);
        BinaryPrimitives.WriteUInt32LittleEndian(v4[40..], 0x00FF0000);
        BinaryPrimitives.WriteUInt32LittleEndian(v4[44..], 0x0000FF00);
        BinaryPrimitives.WriteUInt32LittleEndian(v4[48..], 0x000000FF);
        BinaryPrimitives.WriteUInt32LittleEndian(v4[52..], 0xFF000000);
        BinaryPrimitives.WriteUInt32LittleEndian(v4[56..], 0x73524742); // 'sRGB'
        int i = headers;
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
            {
                var p = b.GetPixel(x, y); // straight alpha
                if (p.Alpha == 0) { i += 4; continue; }
                o[i++] = p.Blue; o[i++] = p.Green; o[i++] = p.Red; o[i++] = p.Alpha;
            }
        return o;
    }

    /// <summary>An ICO whose images are PNGs (read by Windows since Vista).</summary>
    private static byte[] Ico(List<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((short)0); w.Write((short)1); w.Write((short)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((short)1); w.Write((short)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }
}
