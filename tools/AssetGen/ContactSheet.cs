/*
 * Lays out one tall bitmap, with a grid of named sprites above two columns of enemy panels, and
 * saves it as a PNG. Write fixes the full height before drawing, so the same row sizes appear in
 * the height sum and in the drawing loops and have to change together. Each enemy document goes
 * through the skeleton parser, is posed three times and handed to DrawSkeleton, which finds the
 * pictures by attachment name among the sprites passed in.
 */
using System.Numerics;
using MergeDefense.Engine.Skeleton;
using SkiaSharp;
using static MergeDefense.AssetGen.Style;

namespace MergeDefense.AssetGen;

/// <summary>The review sheet: every sprite with its name (large ones scaled down, marked with their scale),
/// then every enemy assembled from its parts by the skeleton runtime, in its setup pose and with each foot up.</summary>
internal static class ContactSheet
{
    private const int Width = 1600, Cell = 148, LabelH = 30, Margin = 12;

    public static void Write(string path, List<SpriteImage> sprites, SKTypeface face)
    {
        // Whole columns that fit: (1600 - 12) / 160 gives 9. The row count below rounds up, so 10
        // sprites take 2 rows.
        int cols = (Width - Margin) / (Cell + Margin);
        // The source is a lazy query that would rebuild the documents on each pass, so the list is
        // made once.
        var skeletons = Enemies.SkeletonFiles.ToList();
        int spriteRows = (sprites.Count + cols - 1) / cols;
        int enemyRowH = 250;
        int height = 70 + spriteRows * (Cell + LabelH + Margin) + 60 + ((skeletons.Count + 1) / 2) * enemyRowH + 20;
        // Throws if two sprites share a name, since slots look pictures up by it.
        var byName = sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
        var bmp = SpriteImage.NewBitmap(Width, height);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(Hex(0xEFE8DC));
            using var font = new SKFont(face, 15) { Edging = SKFontEdging.Antialias };
            using var big = new SKFont(face, 30) { Edging = SKFontEdging.Antialias, Embolden = true };
            using var ink = Fill(Hex(0x4A2A1A));
            using var tile = Fill(Hex(0xFAF6EE));
            using var tileEdge = Stroke(Hex(0xD8CCB8), 1);
            c.DrawText($"MergeDefense art: {sprites.Count} sprites, {skeletons.Count} skeletons", Margin, 44, big, ink);
            for (int i = 0; i < sprites.Count; i++)
            {
                var s = sprites[i];
                int col = i % cols, row = i / cols;
                float x = Margin + col * (Cell + Margin), y = 70 + row * (Cell + LabelH + Margin);
                c.DrawRoundRect(new SKRect(x, y, x + Cell, y + Cell + LabelH), 8, 8, tile);
                c.DrawRoundRect(new SKRect(x, y, x + Cell, y + Cell + LabelH), 8, 8, tileEdge);
                // Shrinks to fit 140 pixels and never enlarges: a 280x140 sprite gets scale 0.5
                // and is drawn 140x70.
                float scale = MathF.Min(1f, (Cell - 8f) / MathF.Max(s.Width, s.Height));
                float w = s.Width * scale, h = s.Height * scale;
                using var img = SKImage.FromBitmap(s.Bitmap);
                c.DrawImage(img, new SKRect(x + (Cell - w) / 2, y + (Cell - h) / 2, x + (Cell + w) / 2, y + (Cell + h) / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                // Each pass cuts two characters and adds the ellipsis, so the label gets one
                // shorter until it fits or is down to four characters.
                string label = s.Name;
                while (font.MeasureText(label) > Cell - 6 && label.Length > 4) label = label[..^2] + "…";
                c.DrawText(label, x + (Cell - font.MeasureText(label)) / 2, y + Cell + 18, font, ink);
                if (scale < 1f)
                {
                    string sc = $"{s.Width}x{s.Height}";
                    using var small = new SKFont(face, 12);
                    using var grey = Fill(Hex(0x9A8A7A));
                    c.DrawText(sc, x + 4, y + 14, small, grey);
                }
            }
            float ey = 70 + spriteRows * (Cell + LabelH + Margin) + 40;
            c.DrawText("enemies (skeleton): setup pose, walk at 1/4 and 3/4 of its cycle (each foot up)", Margin, ey, big, ink);
            ey += 20;
            for (int i = 0; i < skeletons.Count; i++)
            {
                var file = skeletons[i];
                var data = SkeletonData.Parse(file.ToJson(), file.Name);
                float ox = Margin + (i % 2) * (Width / 2f), oy = ey + (i / 2) * enemyRowH;
                c.DrawRoundRect(new SKRect(ox, oy, ox + Width / 2f - 2 * Margin, oy + enemyRowH - 10), 10, 10, tile);
                c.DrawText(file.Name, ox + 10, oy + 24, font, ink);
                var walk = data.FindAnimation("walk");
                // The -1 marks the setup pose. Without a walk the other times are 0 and the null
                // check below leaves all three figures in the setup pose.
                float[] times = { -1, (walk?.Duration ?? 0) * 0.25f, (walk?.Duration ?? 0) * 0.75f };
                for (int p = 0; p < times.Length; p++)
                {
                    // A fresh skeleton per figure keeps one pose from leaking into the next.
                    var sk = new Skeleton(data);
                    if (times[p] >= 0 && walk != null) { walk.Apply(sk, times[p], true); sk.UpdateWorldTransform(); }
                    DrawSkeleton(c, sk, byName, ox + 140 + p * 230, oy + enemyRowH - 30, 1.5f);
                }
            }
        }
        Png.Write(path, bmp);
    }

    /// <summary>Draws a posed skeleton with its feet at (x, y) on the sheet, y up in skeleton space.</summary>
    private static void DrawSkeleton(SKCanvas c, Skeleton sk, Dictionary<string, SpriteImage> sprites, float x, float y, float zoom)
    {
        using (var sh = Fill(new SKColor(0x30, 0x18, 0x08, 60))) c.DrawOval(x, y, 30 * zoom, 6 * zoom, sh);
        foreach (var slot in sk.Data.Slots)
        {
            if (!sprites.TryGetValue(slot.Attachment, out var sp)) continue;
            // Row-vector order, applied left to right: turn the picture, shift it by the slot
            // offset, then follow the bone.
            var m = Matrix3x2.CreateRotation(slot.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(slot.X, slot.Y) * sk.Bones[slot.BoneIndex].World;
            c.Save();
            c.Translate(x, y);
            c.Scale(zoom, -zoom);
            // SKMatrix lists its values row by row for column vectors, so the Matrix3x2 terms go
            // in transposed.
            var sm = new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
            c.Concat(in sm);
            // Undoes the y flip for the picture itself, which would otherwise appear upside down.
            c.Scale(1, -1);
            using var img = SKImage.FromBitmap(sp.Bitmap);
            // PivotY counts up from the bottom: a 28 high leg with 0.88 starts 3.36 above its
            // joint.
            c.DrawImage(img, -sp.PivotX * sp.Width, -(1 - sp.PivotY) * sp.Height, new SKSamplingOptions(SKFilterMode.Linear));
            c.Restore();
        }
    }
}
