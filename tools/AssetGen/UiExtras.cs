/*
 * Draws a further group of interface sprites: frames, a title picture, a claimed stamp, switch
 * parts, light rays and fifteen round animal heads. Extras appends them to the list passed in by
 * Build, giving SpriteImage.Draw a name, a size and a callback that paints on the canvas. Title
 * and Head hold the two longer drawings. Head is driven by a row of HeadLooks, so a new face is
 * mostly a matter of data, while a new kind of ear or marking needs a branch in Head. In these
 * drawings later calls paint over earlier ones, so statement order is part of the picture.
 */
using SkiaSharp;
using static MergeDefense.AssetGen.Style;

namespace MergeDefense.AssetGen;

internal static partial class UiSprites
{
    /// <summary>
    /// One face as data. Ears selects a case in Head, Inner colours the inside of round and long
    /// ears and also the muzzle, and Mark selects extras such as eye patches, stripes, belly, beak
    /// or snout. A Mark that Head does not test for gets the ordinary eyes, nose and mouth.
    /// </summary>
    private sealed record HeadLook(uint Bg, uint Fur, int Ears, uint Inner, bool Muzzle, int Mark);

    // fifteen friendly animal faces: ears 0 none, 1 round, 2 pointed, 3 long, 4 tufts
    private static readonly HeadLook[] HeadLooks =
    {
        new(0xFFB86B, 0xF29A3A, 2, 0xFFD9B8, true, 0),   // fox
        new(0x8ED0FF, 0x9A7A5A, 1, 0xC8A888, true, 0),   // bear
        new(0xFF9AB8, 0xFFFFFF, 3, 0xFFB8C8, false, 0),  // rabbit
        new(0xB8E986, 0xFFFFFF, 1, 0x3A3A3A, false, 1),  // panda
        new(0xFFE27A, 0xF4B04A, 2, 0xFFE8C8, false, 2),  // cat
        new(0xC8A8FF, 0xC8C8D0, 1, 0xFFB8C8, false, 0),  // mouse
        new(0x9AE8D0, 0xFFC8B0, 1, 0xFF9A9A, true, 3),   // pig
        new(0xFFC8A8, 0xB88A5A, 3, 0x8A5A30, true, 0),   // dog
        new(0x8AB8FF, 0xFFB23A, 2, 0xFFF0DA, true, 4),   // tiger
        new(0xFFD0E8, 0x9AD05A, 0, 0xFFFFFF, false, 5),  // frog
        new(0xFFF0A0, 0xFFD22E, 4, 0xFF9A2E, false, 6),  // chick
        new(0xA8E0FF, 0x4A5068, 0, 0xFFFFFF, false, 7),  // penguin
        new(0xE0C8A8, 0xA8A8B0, 1, 0xD8D8E0, true, 0),   // koala
        new(0xFFB0B0, 0xC08A5A, 1, 0xFFD9B8, true, 8),   // monkey
        new(0xB8F0B8, 0xB08A60, 4, 0xF0E0C0, false, 9),  // owl
    };

    private static void Extras(List<SpriteImage> list, SKTypeface face)
    {
        list.Add(SpriteImage.Draw("ui_checkbox", 48, 48, c =>
        {
            using var p = RoundRect(3, 3, 42, 42, 10);
            Shape(c, p, Hex(0xFFF8EA), shadow: false, highlight: false);
            using var inner = Stroke(Hex(0xE0C8A0), 2); c.DrawRoundRect(new SKRect(8, 8, 40, 40), 7, 7, inner);
        }));
        // The border numbers follow the order left, bottom, right, top used by B. The band's
        // corners end at x = 6 + 30 = 36, inside the 48 px side borders, so stretching the middle
        // leaves them round.
        list.Add(SpriteImage.Draw("battle_banner", 240, 120, c =>
        {
            using var band = RoundRect(6, 14, 228, 92, 30);
            Shape(c, band, SKColors.White);
            using var s = Stroke(new SKColor(255, 255, 255, 150), 3); c.DrawRoundRect(new SKRect(16, 24, 224, 96), 22, 22, s);
        }, border: new[] { 48, 40, 48, 40 }));
        list.Add(SpriteImage.Draw("ui_title", 640, 300, c => Title(c, face)));
        // Both outlines turn their corners within the 28 px border: the outer one ends at 3 + 20 =
        // 23 and the inner one at 10 + 14 = 24. Larger radii need a larger border.
        list.Add(SpriteImage.Draw("ui_card_bg", 96, 96, c =>
        {
            using var p = RoundRect(3, 3, 90, 88, 20);
            Shape(c, p, Hex(0xFBE3B5), highlight: false);
            using var inner = Stroke(Hex(0xFFF4DC), 3); c.DrawRoundRect(new SKRect(10, 10, 86, 82), 14, 14, inner);
        }, border: new[] { 28, 28, 28, 28 }));
        list.Add(SpriteImage.Draw("ui_item_bg", 96, 64, c =>
        {
            using var p = RoundRect(3, 3, 90, 56, 18);
            Shape(c, p, Hex(0xFFE9C0), shadow: false, highlight: false, outline: 2.5f, outlineColour: Hex(0xD9A867));
            // The shine lies between y = 7 and y = 18, wholly within the 24 px top border, so it
            // keeps its height when the sprite is stretched taller.
            using var shine = Fill(new SKColor(255, 255, 255, 90)); c.DrawRoundRect(new SKRect(10, 7, 86, 18), 6, 6, shine);
        }, border: new[] { 24, 24, 24, 24 }));
        list.Add(SpriteImage.Draw("ui_circle", 140, 140, c =>
        {
            // The glow reaches radius 69 and the ring only 62, which leaves a soft halo of a few
            // pixels around the outline.
            Glow(c, 70, 70, 69, Hex(0xFFF0A0), 120);
            using var ring = Circle(70, 69, 62); Shape(c, ring, Hex(0xF6C86B));
            using var inner = Circle(70, 69, 50);
            using var f = new SKPaint { IsAntialias = true };
            // The light centre sits up and left of the disc centre (70, 69). Null stops spread the
            // two colours evenly, and Clamp fills the far edge, which lies about 63.6 px from the
            // light centre, beyond the 60 px radius.
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(62, 58), 60, new[] { Hex(0xFFF8E0), Hex(0xFFE3A8) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(inner, f);
            using var s = Stroke(Hex(0xC98A3A), 3); c.DrawPath(inner, s);
        }));
        list.Add(SpriteImage.Draw("ui_finished", 190, 70, c =>
        {
            // a tilted "claimed" stamp
            c.Save(); c.RotateDegrees(-6, 95, 35);
            using var p = RoundRect(22, 14, 146, 42, 12);
            using var f = Fill(new SKColor(0xFF, 0xF4, 0xDC, 200)); c.DrawPath(p, f);
            using var s = Stroke(Hex(0xB0886A), 4); c.DrawPath(p, s);
            using var s2 = Stroke(Hex(0xB0886A), 1.5f); c.DrawRoundRect(new SKRect(29, 21, 161, 49), 8, 8, s2);
            // An outline width of 0 makes Label skip its stroke, so the transparent outline colour
            // is never painted.
            Label(c, "已领取", 95, 47, 30, Hex(0xB0886A), SKColors.Transparent, 0, face);
            c.Restore();
        }));
        // The on mark sits in the left half and the off mark in the right half. The knob is a
        // sprite of its own, ui_switch_knob, unlike the ui_toggle pair, where it is painted in.
        list.Add(SpriteImage.Draw("ui_switch_on", 124, 60, c =>
        {
            using var p = RoundRect(3, 4, 118, 52, 26); Shape(c, p, Green);
            using var t = Stroke(new SKColor(255, 255, 255, 200), 4); c.DrawLine(30, 22, 30, 38, t);
        }));
        list.Add(SpriteImage.Draw("ui_switch_off", 124, 60, c =>
        {
            using var p = RoundRect(3, 4, 118, 52, 26); Shape(c, p, Hex(0xB9B2AA));
            using var o = Stroke(new SKColor(255, 255, 255, 200), 3.5f); c.DrawCircle(94, 30, 8, o);
        }));
        list.Add(SpriteImage.Draw("ui_light_rays", 420, 420, c =>
        {
            // the slowly turning light behind a reward in a window
            using var p = new SKPaint { IsAntialias = true };
            // One gradient centred on the hub serves all the rays, so they fade together. It
            // reaches zero at 206, just past the ray ends at 204, which keeps the tips from
            // showing as cut edges.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(210, 210), 206,
                new[] { new SKColor(255, 246, 200, 230), new SKColor(255, 220, 120, 120), new SKColor(255, 220, 120, 0) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            for (int i = 0; i < 14; i++)
            {
                // Fourteen rays stand about 25.7 degrees apart and each spans 0.2 radians, about
                // 11.5 degrees, so the gaps are a little wider than the rays.
                float a = i * MathF.Tau / 14, w = 0.1f;
                using var ray = Poly(210, 210, 210 + MathF.Cos(a - w) * 204, 210 + MathF.Sin(a - w) * 204, 210 + MathF.Cos(a + w) * 204, 210 + MathF.Sin(a + w) * 204);
                c.DrawPath(ray, p);
            }
            Glow(c, 210, 210, 120, Hex(0xFFF6C0), 200);
        }));
        list.Add(SpriteImage.Draw("ui_switch_knob", 52, 52, c =>
        {
            using var k = Circle(26, 25, 21); Shape(c, k, SKColors.White);
        }));
        for (int i = 1; i <= 15; i++)
        {
            // Sprite names count from 1 and the table from 0: icon_head_1 takes HeadLooks[0]. The
            // loop needs at least fifteen rows, and reordering rows changes which face a name
            // shows. The local is new on each pass, so each callback keeps its own row.
            var look = HeadLooks[i - 1];
            list.Add(SpriteImage.Draw($"icon_head_{i}", 96, 96, c => Head(c, look)));
        }
    }

    private static void Title(SKCanvas c, SKTypeface face)
    {
        // a red ribbon behind two rows of big gold letters, with a sword and a red pocket
        Glow(c, 320, 150, 200, Hex(0xFFF0A0), 120);
        using (var ribbon = new SKPath())
        {
            ribbon.MoveTo(60, 190); ribbon.QuadTo(320, 160, 580, 190); ribbon.LineTo(560, 250); ribbon.QuadTo(320, 222, 80, 250); ribbon.Close();
            Shape(c, ribbon, Hex(0xE8412E));
        }
        // The font is measured once and used for the four text passes below, so they share one
        // width and line up exactly.
        using var font = new SKFont(face, 128) { Edging = SKFontEdging.Antialias, Embolden = true };
        const string text = "合成守卫";
        float w = font.MeasureText(text);
        // Half the measured width is taken off the sprite's centre, 320, and y is the baseline
        // rather than the top of the letters.
        float x = 320 - w / 2, y = 168;
        // The passes run from widest to narrowest. Strokes of 26, 22 and 8 reach 13, 11 and 4 px
        // beyond the letters, so each leaves a visible ring around the next; in another order the
        // wide strokes would bury the narrow ones.
        using (var sh = Stroke(new SKColor(0x30, 0x18, 0x08, 90), 26)) { c.DrawText(text, x, y + 8, font, sh); }
        using (var ol = Stroke(Hex(0x6A2A0A), 22)) c.DrawText(text, x, y, font, ol);
        using (var ol2 = Stroke(Hex(0xFFF0C0), 8)) c.DrawText(text, x, y, font, ol2);
        using (var fp = new SKPaint { IsAntialias = true })
        {
            // The gradient is tied to the baseline: it runs from y = 48 to y = 178, so the letters
            // go from pale at the top to orange at the foot.
            fp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 120), new SKPoint(0, y + 10),
                new[] { Hex(0xFFF6A0), Hex(0xFFC928), Hex(0xF08A1E) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawText(text, x, y, font, fp);
        }
        Label(c, "合成英雄 守住大本营", 320, 236, 36, SKColors.White, Hex(0x7A1A0A), 7, face);
        using var st1 = Rounded(Star(54, 62, 28, 12), 3); Shape(c, st1, Hex(0xFFC928));
        using var st2 = Rounded(Star(590, 56, 22, 9), 3); Shape(c, st2, Hex(0xFFC928));
    }

    private static void Head(SKCanvas c, HeadLook h)
    {
        using (var bg = Circle(48, 48, 43)) Shape(c, bg, Hex(h.Bg), shadow: false);
        c.Save();
        // From here to Restore, drawing is held inside radius 41, so ears, head and cheeks cannot
        // spill out of the badge.
        using (var clip = Circle(48, 48, 41)) c.ClipPath(clip, SKClipOperation.Intersect, true);
        var fur = Hex(h.Fur); var inner = Hex(h.Inner);
        switch (h.Ears)
        {
            case 1:
                foreach (var ex in new[] { 26f, 70f })
                {
                    using var e = Circle(ex, 30, 11); Shape(c, e, fur, shadow: false, highlight: false, outline: 2.5f);
                    using var ei = Fill(inner); c.DrawCircle(ex, 30, 5.5f, ei);
                }
                break;
            case 2:
                // s mirrors the ear about x = 48: the tip at 48 + s * 28 lands on 20 and on 76.
                foreach (var s in new[] { -1f, 1f })
                {
                    using var e = Rounded(Poly(48 + s * 10, 34, 48 + s * 28, 12, 48 + s * 30, 42), 3);
                    Shape(c, e, fur, shadow: false, highlight: false, outline: 2.5f);
                }
                break;
            case 3:
                foreach (var ex in new[] { 36f, 60f })
                {
                    // These ears start at y = 0, above the badge, and the clip cuts their tops off
                    // at about y = 9.
                    using var e = Oval(ex, 20, 8, 20); Shape(c, e, fur, shadow: false, highlight: false, outline: 2.5f);
                    using var ei = Fill(inner); c.DrawOval(ex, 22, 3.5f, 13, ei);
                }
                break;
            case 4:
                foreach (var s in new[] { -1f, 1f })
                {
                    using var e = Rounded(Poly(48 + s * 8, 32, 48 + s * 20, 14, 48 + s * 24, 36), 2);
                    Shape(c, e, Darken(fur, 0.2f), shadow: false, highlight: false, outline: 2.5f);
                }
                break;
        }
        // The head follows the ears so that it covers their lower ends and they appear to grow
        // from behind it.
        using (var head = Oval(48, 56, 30, 27)) Shape(c, head, fur, shadow: false);
        if (h.Mark == 1)
        {
            using var patch = Fill(Hex(0x3A3A3A));
            c.DrawOval(37, 54, 7, 9, patch); c.DrawOval(59, 54, 7, 9, patch);
        }
        if (h.Mark == 4)
        {
            using var stripe = Stroke(Hex(0x4A2A1A), 3.5f);
            c.DrawLine(48, 30, 48, 40, stripe); c.DrawLine(26, 48, 34, 50, stripe); c.DrawLine(70, 48, 62, 50, stripe);
        }
        if (h.Mark == 7 || h.Mark == 9)
        {
            // The u suffixes keep both choices uint, which Hex requires; plain int values picked
            // at run time would not convert implicitly.
            using var belly = Fill(Hex(h.Mark == 7 ? 0xFFFFFFu : 0xF0E0C0u));
            c.DrawOval(48, 62, 20, 18, belly);
        }
        if (h.Muzzle) { using var mz = Oval(48, 66, 12, 9); Shape(c, mz, inner, shadow: false, highlight: false, outline: 2f); }
        // eyes
        using var eyeW = Fill(SKColors.White);
        using var eye = Fill(Outline);
        // Mark 5 sets the eyes high, at y = 38 with radius 9, so they rise slightly above the
        // curve of the head. Mark 9 adds a gold ring, and other faces get dark ovals with a small
        // white glint.
        if (h.Mark == 5) { c.DrawCircle(36, 38, 9, eyeW); c.DrawCircle(60, 38, 9, eyeW); c.DrawCircle(36, 38, 4.5f, eye); c.DrawCircle(60, 38, 4.5f, eye); }
        else if (h.Mark == 9) { using var ring = Stroke(Hex(0xFFC928), 3); c.DrawCircle(37, 52, 9, eyeW); c.DrawCircle(59, 52, 9, eyeW); c.DrawCircle(37, 52, 9, ring); c.DrawCircle(59, 52, 9, ring); c.DrawCircle(37, 52, 4, eye); c.DrawCircle(59, 52, 4, eye); }
        else { c.DrawOval(38, 54, 3.5f, 4.5f, eye); c.DrawOval(58, 54, 3.5f, 4.5f, eye); c.DrawCircle(39, 52.5f, 1.4f, eyeW); c.DrawCircle(59, 52.5f, 1.4f, eyeW); }
        // nose, beak or mouth
        if (h.Mark == 6 || h.Mark == 7 || h.Mark == 9) { using var beak = Rounded(Poly(42, 62, 54, 62, 48, 71), 2); Shape(c, beak, Hex(0xFF9A2E), shadow: false, highlight: false, outline: 2f); }
        else if (h.Mark == 3) { using var n = Oval(48, 66, 8, 6); Shape(c, n, Hex(0xFF9AA8), shadow: false, highlight: false, outline: 2f); using var d = Fill(Outline); c.DrawCircle(45, 66, 1.5f, d); c.DrawCircle(51, 66, 1.5f, d); }
        else
        {
            using var n = Fill(Outline); c.DrawOval(48, 63, 4, 3, n);
            using var m = Stroke(Outline, 2);
            using var mp = new SKPath(); mp.MoveTo(42, 69); mp.QuadTo(45, 72, 48, 68); mp.QuadTo(51, 72, 54, 69); c.DrawPath(mp, m);
        }
        using var blush = Fill(new SKColor(0xFF, 0x70, 0x70, 80));
        c.DrawOval(30, 64, 5, 3, blush); c.DrawOval(66, 64, 5, 3, blush);
        c.Restore();
        // Drawn after Restore, since the clip would cut it away. The white band covers radii 40.5
        // to 43.5 and so hides the clip edge at 41; the dark ring then covers 42.75 to 45.25,
        // still inside the 96 px sprite.
        using var rim = Stroke(SKColors.White, 3); c.DrawCircle(48, 48, 42, rim);
        using var rim2 = Stroke(Outline, 2.5f); c.DrawCircle(48, 48, 44, rim2);
    }
}
