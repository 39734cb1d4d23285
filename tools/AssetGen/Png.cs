/*
 * Encodes a pixel buffer as a complete 8-bit RGBA PNG. The bitmap overload of Write copies the
 * pixels and passes them to the array overload, which undoes the premultiplication, picks a filter
 * for each row, compresses the result and emits the chunks through Chunk. BE stores numbers in
 * PNG's big-endian order. CrcTable, filled once at class initialisation, is the shared state and
 * is just read afterwards.
 */
using System.IO.Compression;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace MergeDefense.AssetGen;

/// <summary>
/// Writes RGBA PNGs with straight (not premultiplied) alpha: pixels come in premultiplied as drawn and are
/// divided out here. Fully transparent pixels are written as 0,0,0,0. No time or text chunks, so the same
/// pixels always give the same file.
/// </summary>
internal static class Png
{
    private static readonly uint[] CrcTable = BuildCrc();

    public static void Write(string path, SKBitmap bmp)
    {
        // The cast takes four bytes as one uint, so the bitmap must be Rgba8888 with no padding
        // between rows; another layout would swap channels or shift rows.
        var px = MemoryMarshal.Cast<byte, uint>(bmp.GetPixelSpan()).ToArray();
        Write(path, px, bmp.Width, bmp.Height);
    }

    /// <summary>premul: Rgba8888 premultiplied pixels, little-endian (R in the low byte).</summary>
    public static void Write(string path, uint[] premul, int w, int h)
    {
        int stride = w * 4;
        var raw = new byte[h * stride];
        for (int i = 0; i < premul.Length; i++)
        {
            uint p = premul[i];
            int r = (int)(p & 0xFF), g = (int)((p >> 8) & 0xFF), b = (int)((p >> 16) & 0xFF), a = (int)(p >> 24);
            int o = i * 4;
            if (a == 0) continue;
            if (a < 255)
            {
                // Adding a / 2 rounds to nearest: r = 64 at a = 128 gives (16320 + 64) / 128 =
                // 128. The cap stops a colour larger than its alpha from wrapping in the byte
                // cast.
                r = Math.Min(255, (r * 255 + a / 2) / a);
                g = Math.Min(255, (g * 255 + a / 2) / a);
                b = Math.Min(255, (b * 255 + a / 2) / a);
            }
            raw[o] = (byte)r; raw[o + 1] = (byte)g; raw[o + 2] = (byte)b; raw[o + 3] = (byte)a;
        }
        var filtered = new byte[h * (stride + 1)];
        var cand = new byte[5][];
        for (int f = 0; f < 5; f++) cand[f] = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var cur = raw.AsSpan(y * stride, stride);
            var prev = y == 0 ? new byte[stride] : raw.AsSpan((y - 1) * stride, stride).ToArray();
            int bestF = 0; long bestScore = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                long score = 0;
                var o = cand[f];
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                    int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    byte v = (byte)(cur[i] - pred);
                    o[i] = v;
                    // Counts the byte as a signed distance from zero, so 255 costs 1. The filter
                    // with the smallest sum tends to compress best; on a tie the lower filter
                    // number stays.
                    score += v < 128 ? v : 256 - v;
                }
                if (score < bestScore) { bestScore = score; bestF = f; }
            }
            filtered[y * (stride + 1)] = (byte)bestF;
            cand[bestF].CopyTo(filtered, y * (stride + 1) + 1);
        }
        byte[] idat;
        using (var ms = new MemoryStream())
        {
            // The zlib stream must be closed before ToArray, because closing it writes the last
            // block and the checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(filtered);
            idat = ms.ToArray();
        }
        using var fs = File.Create(path);
        fs.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(fs, "IHDR", ihdr);
        Chunk(fs, "IDAT", idat);
        Chunk(fs, "IEND", Array.Empty<byte>());
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, the order a decoder also uses. With a = 10, b = 20, c =
        // 15, p is 15 and c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, (uint)data.Length); s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t); s.Write(data);
        // The checksum covers type and data but not the length; inverting it at start and end is
        // part of the format.
        uint crc = 0xFFFFFFFF;
        foreach (var b in t) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var c = new byte[4]; BE(c, 0, crc ^ 0xFFFFFFFF); s.Write(c);
    }

    private static void BE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    private static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
