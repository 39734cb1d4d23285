/*
 * Decodes a PNG for the asset tests without going through the engine's AssetStore. Read walks the
 * chunks, joins the IDAT data, inflates it as one zlib stream and then undoes the row filters.
 * Rows must be rebuilt from the top, left to right, because each byte is predicted from neighbours
 * already decoded.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MergeDefense.Tests.Assets;

/// <summary>Reads the 8-bit RGBA, non-interlaced PNGs the asset generator writes, into straight-alpha bytes.
/// Anything else throws InvalidDataException, which a test reports as a bad page.</summary>
public sealed class PngPixels
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>R, G, B, A per pixel, rows top to bottom.</summary>
    public byte[] Rgba { get; }

    private PngPixels(int w, int h, byte[] rgba) { Width = w; Height = h; Rgba = rgba; }

    /// <summary>
    /// At width 10, pixel (3, 2) has its alpha at (2 * 10 + 3) * 4 + 3 = 95. An x past the width
    /// lands in the next row instead of throwing, so callers keep x in range.
    /// </summary>
    public byte Alpha(int x, int y) => Rgba[(y * Width + x) * 4 + 3];

    public static PngPixels Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        int pos = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0) throw new InvalidDataException("only 8-bit RGBA without interlace");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The length counts only the data; length, type and checksum add 4 bytes each. A
            // 13-byte IHDR at 8 moves pos to 33.
            pos += 12 + len;
        }
        // Writing left the position at the end, and the inflater reads from the current one.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var rawStream = new MemoryStream();
        z.CopyTo(rawStream);
        var raw = rawStream.ToArray();
        int stride = w * 4;
        // Each row carries one filter byte before its pixels: 2x3 pixels need 3 * (8 + 1) = 27
        // bytes.
        if (raw.Length != h * (stride + 1)) throw new InvalidDataException("image data has the wrong size");
        var outp = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = raw[y * (stride + 1) + 1 + i];
                // Four bytes back is the same channel of the pixel to the left. Neighbours outside
                // the image count as 0.
                int a = i >= 4 ? outp[y * stride + i - 4] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? outp[(y - 1) * stride + i - 4] : 0;
                int pred = f switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown row filter " + f),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                outp[y * stride + i] = (byte)(x + pred);
            }
        }
        return new PngPixels(w, h, outp);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
