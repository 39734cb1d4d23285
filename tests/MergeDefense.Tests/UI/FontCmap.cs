/*
 * Collects the code points a font can draw by walking its binary tables once, in the constructor.
 * The table directory leads to "cmap", whose Unicode and Windows subtables are handed to the
 * reader for their format; other formats are skipped. Both readers add to one set, so the result
 * is the union of the subtables, and Has and Count only query it. Numbers in the font are
 * big-endian.
 */
using System.Buffers.Binary;

namespace MergeDefense.Tests.UI;

/// <summary>
/// The characters a TrueType/OpenType font maps to a glyph, read from its "cmap" table (formats 4 and 12,
/// the two every current font carries). Enough to ask whether the shipped font can draw a text.
/// </summary>
public sealed class FontCmap
{
    private readonly HashSet<int> _codePoints = new();

    public FontCmap(byte[] font)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header: the tag comes first and
            // the table's offset sits at byte 8.
            var rec = font.AsSpan(12 + 16 * i);
            if (rec[0] == 'c' && rec[1] == 'm' && rec[2] == 'a' && rec[3] == 'p')
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        if (cmap < 0) throw new InvalidDataException("font has no cmap table");

        int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (int i = 0; i < subtables; i++)
        {
            var rec = font.AsSpan(cmap + 4 + 8 * i);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            if (platform is not (0 or 3)) continue; // Unicode and Windows subtables only
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset));
            if (format == 4) ReadFormat4(font, offset);
            else if (format == 12) ReadFormat12(font, offset);
        }
    }

    public int Count => _codePoints.Count;

    public bool Has(int codePoint) => _codePoints.Contains(codePoint);

    private void ReadFormat4(byte[] font, int at)
    {
        // The font stores twice the segment count, hence the halving.
        int segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at + 6)) / 2;
        // Four parallel arrays follow the 14-byte header; the extra 2 skips a padding word after
        // the end codes.
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * s));
            int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * s));
            int delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + 2 * s));
            int rangeAt = ranges + 2 * s;
            int range = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt));
            // 0xFFFF is left out because the closing segment uses it as an end marker.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph numbers wrap at 65536: character 65 with delta -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range is a byte distance from its own position in the file, so
                    // rangeAt is part of the address.
                    int g = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt + range + 2 * (c - start)));
                    // Zero means no glyph and must stay zero, so the delta is not added to it.
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) _codePoints.Add(c);
            }
        }
    }

    private void ReadFormat12(byte[] font, int at)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 12));
        for (long g = 0; g < groups; g++)
        {
            var rec = font.AsSpan(at + 16 + (int)(12 * g));
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(rec);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            // Glyphs run on consecutively from the group's first, so only a character landing on
            // glyph 0 is dropped.
            for (int c = start; c <= end; c++)
                if (glyph + (c - start) != 0) _codePoints.Add(c);
        }
    }
}
