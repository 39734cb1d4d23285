/*
 * Builds the list of interface sprites by running the group methods Skin, Icons, Roulette, Effects
 * and Extras in turn, each appending to one shared list. A sprite is a name, a pixel size and a
 * callback that paints it, with an optional stretch border and pivot. Repeated motifs such as
 * pockets, coins, phones and the wheel have their own methods, which take a position and size so
 * they can serve several sprites. Positions are absolute pixels within a sprite, so changing its
 * size means revisiting the drawing, the border and the pivot together.
 */
using SkiaSharp;
using static MergeDefense.AssetGen.Style;

namespace MergeDefense.AssetGen;

/// <summary>The interface atlas: skin, icons, head pictures, roulette and lottery parts, effects and banners.</summary>
internal static partial class UiSprites
{
    /// <summary>
    /// Shared palette, so that motifs repeated in different sprites keep the same colour. Shades
    /// are derived from these with Lighten and Darken where they are needed.
    /// </summary>
    public static readonly SKColor Gold = Hex(0xFFC928), Red = Hex(0xE8412E), Cream = Hex(0xFFF4DC), Green = Hex(0x5CC84A);

    public static List<SpriteImage> Build(SKTypeface face)
    {
        // The groups fill this list in call order, which is also the order the caller receives.
        // The typeface is passed through for the sprites that carry text.
        var list = new List<SpriteImage>();
        Skin(list, face);
        Icons(list, face);
        Roulette(list, face);
        Effects(list, face);
        Extras(list, face);
        return list;
    }

    /// <summary>
    /// Border widths in the order left, bottom, right, top. The order matters when the sides
    /// differ: ui_bubble passes 28 as its second value to give the bottom, where the tail is, a
    /// larger border.
    /// </summary>
    private static int[] B(int l, int b, int r, int t) => new[] { l, b, r, t };

    /// <summary>
    /// The border of 36 holds the corners, which end at 3 + 30 = 33. The default size is 200 by 84;
    /// another size keeps the same corner radius and border, so it must leave room for 36 px on
    /// both sides.
    /// </summary>
    private static SpriteImage Button(string name, SKColor colour, int w = 200, int h = 84)
        => SpriteImage.Draw(name, w, h, c =>
        {
            // a thick bottom lip gives the button its "pressable" depth
            using var lip = RoundRect(3, 9, w - 6, h - 13, 30);
            // The lip is painted first and ends lower than the face. At h = 84 it runs from y = 9
            // to 80 and the face from 3 to 72, so 8 px of dark edge stay visible. Its shadow
            // reaches 83.5, just inside the sprite.
            Shape(c, lip, Darken(colour, 0.35f), shadow: true, highlight: false);
            using var face = RoundRect(3, 3, w - 6, h - 15, 30);
            // The face has no shadow of its own, because one here would darken the lip below it.
            Shape(c, face, colour, shadow: false);
            using var shine = RoundRect(18, 9, w - 36, 12, 6);
            using var sp = Fill(new SKColor(255, 255, 255, 90));
            c.DrawPath(shine, sp);
        }, border: B(36, 36, 36, 36));

    private static void Skin(List<SpriteImage> list, SKTypeface face)
    {
        list.Add(Button("ui_btn_yellow", Hex(0xFFC52E)));
        list.Add(Button("ui_btn_green", Hex(0x56C443)));
        list.Add(Button("ui_btn_red", Hex(0xF0553C)));
        list.Add(Button("ui_btn_blue", Hex(0x3FA8F0)));
        list.Add(Button("ui_btn_gray", Hex(0xB4ADA6)));
        list.Add(SpriteImage.Draw("ui_btn_close", 72, 72, c =>
        {
            using var p = Circle(36, 34, 30);
            Shape(c, p, Hex(0xF0553C));
            using var x = Stroke(SKColors.White, 8);
            // The two strokes cross at (36, 34), the centre of the disc, which sits 2 px above the
            // sprite's centre to leave room for the shadow.
            c.DrawLine(24, 22, 48, 46, x); c.DrawLine(48, 22, 24, 46, x);
            using var xo = Stroke(Outline.WithAlpha(90), 2);
        }));
        list.Add(SpriteImage.Draw("ui_panel", 96, 96, c =>
        {
            using var p = RoundRect(4, 3, 88, 86, 24);
            // The highlight is left out because it would be stretched along with the middle of the
            // panel. The corners end at 4 + 24 = 28 px, inside the 32 px border.
            Shape(c, p, Cream, highlight: false);
        }, border: B(32, 32, 32, 32)));
        list.Add(SpriteImage.Draw("ui_panel_inner", 64, 64, c =>
        {
            using var p = RoundRect(2, 2, 60, 60, 16);
            // Filled and stroked directly instead of through Shape, which gives a flat area with
            // no gradient or shadow. A flat middle stretches without visible change.
            using var f = Fill(Hex(0xF3DDB4));
            c.DrawPath(p, f);
            using var s = Stroke(Hex(0xD9B98A), 2);
            c.DrawPath(p, s);
        }, border: B(20, 20, 20, 20)));
        list.Add(SpriteImage.Draw("ui_window_frame", 160, 160, c =>
        {
            using var outer = RoundRect(4, 4, 152, 150, 36);
            Shape(c, outer, Hex(0xFF9F2E), highlight: false);
            // The inner panel is inset by 10 px but has a smaller radius, so both corners finish
            // at 40 px (4 + 36 and 14 + 26). The 48 px border therefore keeps the orange frame
            // undistorted.
            using var inner = RoundRect(14, 14, 132, 128, 26);
            using var f = Fill(Cream);
            c.DrawPath(inner, f);
            using var s = Stroke(Hex(0xC9702A), 3);
            c.DrawPath(inner, s);
        }, border: B(48, 48, 48, 48)));
        list.Add(SpriteImage.Draw("ui_ribbon", 420, 96, c =>
        {
            // tails behind, then the band with a gentle arch
            using var tl = Poly(6, 34, 70, 34, 70, 84, 6, 84, 26, 59);
            Shape(c, tl, Hex(0xB8261A), highlight: false);
            // The right tail mirrors the left one in a 420 px sprite: each x becomes 420 - x, so
            // the notch at 26 lands on 394. Move both tails together.
            using var tr = Poly(414, 34, 350, 34, 350, 84, 414, 84, 394, 59);
            Shape(c, tr, Hex(0xB8261A), highlight: false);
            // the band is straight between the two 90 px ends, so it stretches cleanly when sliced
            using var band = new SKPath();
            // The bottom edge repeats the top one 48 px lower, so the band has the same thickness
            // all along. The curves lie wholly within the 90 px ends.
            band.MoveTo(40, 26); band.QuadTo(60, 16, 90, 16); band.LineTo(330, 16); band.QuadTo(360, 16, 380, 26);
            band.LineTo(380, 74); band.QuadTo(360, 64, 330, 64); band.LineTo(90, 64); band.QuadTo(60, 64, 40, 74); band.Close();
            Shape(c, band, Red);
        }, border: B(90, 0, 90, 0)));
        // Both tab states share the same size, outline path and border, so swapping one for the
        // other does not shift the layout. Only the colour and the highlight differ.
        list.Add(SpriteImage.Draw("ui_tab_on", 160, 72, c =>
        {
            using var p = RoundRect(3, 3, 154, 62, 22);
            Shape(c, p, Hex(0xFFB52E));
        }, border: B(28, 28, 28, 28)));
        list.Add(SpriteImage.Draw("ui_tab_off", 160, 72, c =>
        {
            using var p = RoundRect(3, 3, 154, 62, 22);
            Shape(c, p, Hex(0xE9D2AE), highlight: false);
        }, border: B(28, 28, 28, 28)));
        list.Add(SpriteImage.Draw("ui_toggle_on", 112, 60, c =>
        {
            using var p = RoundRect(3, 5, 106, 50, 25);
            Shape(c, p, Green);
            // The knob is part of the picture. It stands at x = 80 here and at x = 32 in the off
            // state, mirrored about the middle of the 112 px sprite.
            using var k = Circle(80, 29, 19);
            Shape(c, k, SKColors.White, shadow: true);
        }));
        list.Add(SpriteImage.Draw("ui_toggle_off", 112, 60, c =>
        {
            using var p = RoundRect(3, 5, 106, 50, 25);
            Shape(c, p, Hex(0xB9B2AA));
            using var k = Circle(32, 29, 19);
            Shape(c, k, SKColors.White, shadow: true);
        }));
        list.Add(SpriteImage.Draw("ui_slider_bg", 64, 32, c =>
        {
            // Radius 12 is half the height of 24, which makes a full pill. Its round end finishes
            // at x = 15, inside the 16 px side border, so the bar can grow longer without
            // flattening the ends.
            using var p = RoundRect(3, 3, 58, 24, 12);
            Shape(c, p, Hex(0x7A4A2A), shadow: false, highlight: false);
        }, border: B(16, 12, 16, 12)));
        list.Add(SpriteImage.Draw("ui_slider_fill", 64, 32, c =>
        {
            using var p = RoundRect(3, 3, 58, 24, 12);
            // The fill uses the same path as ui_slider_bg, so the two coincide when laid over each
            // other at one size. Changing one path means changing the other.
            Shape(c, p, Hex(0xFFC52E), shadow: false);
        }, border: B(16, 12, 16, 12)));
        list.Add(SpriteImage.Draw("ui_slider_handle", 52, 52, c =>
        {
            using var p = Circle(26, 24, 21);
            Shape(c, p, SKColors.White);
        }));
        list.Add(SpriteImage.Draw("ui_progress_bg", 64, 36, c =>
        {
            using var p = RoundRect(3, 3, 58, 28, 14);
            Shape(c, p, Hex(0x5A3420), shadow: false, highlight: false);
        }, border: B(18, 14, 18, 14)));
        list.Add(SpriteImage.Draw("ui_progress_fill", 64, 36, c =>
        {
            using var p = RoundRect(3, 3, 58, 28, 14);
            // An outline of 0 makes Shape skip the stroke, so the coloured area ends exactly at
            // the path and the dark edge comes from the background sprite alone.
            Shape(c, p, Hex(0x6ED84E), shadow: false, outline: 0);
            using var sh = RoundRect(10, 7, 44, 7, 3);
            using var f = Fill(new SKColor(255, 255, 255, 110));
            c.DrawPath(sh, f);
        }, border: B(18, 14, 18, 14)));
        list.Add(SpriteImage.Draw("ui_lifebar_bg", 72, 14, c =>
        {
            using var p = RoundRect(1, 1, 70, 12, 6);
            Shape(c, p, Hex(0x3A2218), shadow: false, highlight: false, outline: 2);
        }, border: B(6, 6, 6, 6)));
        list.Add(SpriteImage.Draw("ui_lifebar_fill", 72, 14, c =>
        {
            // Inset by 1 px on each side of the background's path, which leaves a thin dark edge
            // showing around the red when both are drawn at the same size.
            using var p = RoundRect(2, 2, 68, 10, 5);
            Shape(c, p, Hex(0xF04A32), shadow: false, outline: 0);
        }, border: B(6, 6, 6, 6)));
        list.Add(SpriteImage.Draw("ui_level_badge", 56, 56, c =>
        {
            // Inner and outer radii are close, 17 against 23, so eight points give a scalloped
            // badge instead of a spiky star. Rounding by 4 softens the tips further.
            using var p = Rounded(Star(28, 27, 23, 17, 8), 4);
            Shape(c, p, Hex(0x3F8EF0));
            using var d = Circle(28, 27, 13);
            using var f = Fill(Hex(0x2966C8));
            c.DrawPath(d, f);
        }));
        list.Add(SpriteImage.Draw("ui_slot_bg", 120, 120, c =>
        {
            using var p = RoundRect(4, 4, 112, 110, 22);
            Shape(c, p, Hex(0xC98F55), highlight: false);
            // The lighter panel is laid inside the brown one without an outline, leaving a frame
            // about 8 px wide that makes the slot look recessed.
            using var inner = RoundRect(12, 12, 96, 94, 16);
            using var f = Fill(Hex(0xE6B77C));
            c.DrawPath(inner, f);
        }));
        list.Add(SpriteImage.Draw("ui_slot_outline", 128, 128, c =>
        {
            using var p = RoundRect(8, 8, 112, 112, 22);
            // Two strokes share one path: the translucent 9 px stroke shows 2 px on either side of
            // the solid 5 px one. Nothing is filled, so what lies under the sprite stays visible
            // inside the frame.
            using var glow = Stroke(Hex(0xFFF36B, 120), 9);
            c.DrawPath(p, glow);
            using var s = Stroke(Hex(0xFFE02E), 5);
            c.DrawPath(p, s);
        }));
        list.Add(SpriteImage.Draw("ui_red_dot", 32, 32, c =>
        {
            using var p = Circle(16, 15, 12);
            // A white outline replaces the house brown so the small dot stands out from whatever
            // it is placed on.
            Shape(c, p, Hex(0xF22E2E), shadow: false, outline: 2.5f, outlineColour: SKColors.White);
        }));
        list.Add(SpriteImage.Draw("gou", 64, 64, c =>
        {
            using var p = new SKPath();
            p.MoveTo(12, 34); p.LineTo(27, 49); p.LineTo(53, 16);
            // The tick is an open line, and Shape would fill it, so the outline is made from two
            // strokes. Width 15 under width 9 leaves 3 px of dark edge on both sides.
            using var o = Stroke(Outline, 15);
            c.DrawPath(p, o);
            using var g = Stroke(Hex(0x4CD23C), 9);
            c.DrawPath(p, g);
        }));
        list.Add(SpriteImage.Draw("ui_sell_zone", 200, 110, c =>
        {
            using var p = RoundRect(4, 4, 192, 100, 28);
            Shape(c, p, Hex(0xF06A3C));
            // a bin with a coin: "drop here to sell"
            using var bin = RoundRect(76, 36, 48, 50, 8);
            Shape(c, bin, Hex(0xFFF0DA), shadow: false, highlight: false, outline: 3);
            using var lid = RoundRect(68, 26, 64, 12, 5);
            // The lid is wider than the bin, 64 px against 48, and is drawn over its top edge;
            // both are centred on x = 100.
            Shape(c, lid, Hex(0xFFF0DA), shadow: false, highlight: false, outline: 3);
            using var line = Stroke(Hex(0xC9702A), 4);
            for (int i = 0; i < 3; i++) c.DrawLine(88 + i * 12, 46, 88 + i * 12, 76, line);
        }, border: B(40, 40, 40, 40)));
        list.Add(SpriteImage.Draw("ui_hand", 96, 112, c =>
        {
            // pointing hand: index finger up-left, the pivot at the fingertip
            using var palm = RoundRect(26, 46, 52, 54, 20);
            Shape(c, palm, Hex(0xFFE0C2));
            // The finger covers the palm's upper left and has no shadow, so the two read as one
            // hand. Its centre line is x = 26 + 10 = 36, which is where the 36 / 96 pivot comes
            // from. The pivot's y counts from the bottom, so a point 8 px below the top is written
            // 1 - 8 / 112, about 0.93.
            using var finger = RoundRect(26, 6, 20, 56, 10);
            Shape(c, finger, Hex(0xFFE0C2), shadow: false);
            using var cuff = RoundRect(30, 92, 46, 16, 6);
            Shape(c, cuff, Hex(0x3F8EF0), shadow: false);
        }, pivotX: 36f / 96f, pivotY: 1f - 8f / 112f));
        list.Add(SpriteImage.Draw("ui_pointer", 72, 88, c =>
        {
            // a bouncing down-arrow for the buy hint; pivot at the tip
            using var p = Rounded(Poly(22, 6, 50, 6, 50, 42, 66, 42, 36, 82, 6, 42, 22, 42), 5);
            // The tip is drawn at y = 82 in an 88 px sprite, 6 px above the bottom edge, hence a
            // pivot y of 6 / 88. Moving the tip means changing the pivot as well.
            Shape(c, p, Hex(0xFFD22E));
        }, pivotX: 0.5f, pivotY: 6f / 88f));
        for (int i = 1; i <= 3; i++)
        {
            // A for loop has a single i that all closures would share, so each pass copies it. The
            // callback then paints its own stage no matter when it is run.
            int n = i;
            list.Add(SpriteImage.Draw($"ui_energy_stage_{i}", 64, 64, c =>
            {
                var col = n switch { 1 => Hex(0x8ED0FF), 2 => Hex(0x4FA8FF), _ => Hex(0xB06BFF) };
                // The glow strengthens with the stage: alpha is 100, 140 and 180 for stages 1 to
                // 3.
                Glow(c, 32, 32, 30, col, (byte)(60 + n * 40));
                using var p = Rounded(Star(32, 33, 24, 11, 4), 3);
                Shape(c, p, col);
                using var f = Fill(SKColors.White);
                // One dot per stage, 14 px apart and centred on x = 32: stage 1 at 32, stage 2 at
                // 25 and 39, stage 3 at 18, 32 and 46.
                for (int k = 0; k < n; k++) c.DrawCircle(32 - (n - 1) * 7 + k * 14, 56, 4, f);
            }));
        }
        // Clear fills the whole bitmap, edges included, so these white tiles have no transparent
        // or softened margin.
        list.Add(SpriteImage.Draw("ui_mask", 16, 16, c => c.Clear(SKColors.White), border: B(4, 4, 4, 4)));
        list.Add(SpriteImage.Draw("ui_white", 8, 8, c => c.Clear(SKColors.White)));
        list.Add(SpriteImage.Draw("ui_toast", 120, 64, c =>
        {
            using var p = RoundRect(2, 2, 116, 60, 30);
            using var f = Fill(new SKColor(0x2A, 0x18, 0x10, 200));
            c.DrawPath(p, f);
        }, border: B(30, 30, 30, 30)));
        list.Add(SpriteImage.Draw("ui_bubble", 96, 80, c =>
        {
            using var p = RoundRect(3, 3, 90, 60, 20);
            using var tail = Poly(40, 60, 56, 60, 48, 76);
            // Body and tail are merged into one path before painting, so the outline runs around
            // the tail instead of across its base. The tail lies within the 28 px bottom border
            // and keeps its height when the bubble is stretched taller.
            using var both = p.Op(tail, SKPathOp.Union);
            Shape(c, both, SKColors.White, highlight: false);
        }, border: B(24, 28, 24, 24)));
        list.Add(SpriteImage.Draw("ui_arrow_right", 48, 48, c =>
        {
            using var p = Rounded(Poly(12, 6, 40, 24, 12, 42), 5);
            Shape(c, p, Hex(0xFFC52E));
        }));
        list.Add(SpriteImage.Draw("ui_lock", 64, 72, c =>
        {
            using var sh = Stroke(Outline, 13);
            // The arc is the upper half of the oval and ends at y = 26. The 13 px stroke's round
            // caps carry it on to 32.5, under the body that starts at 30 and is painted
            // afterwards, so no gap shows.
            using var arc = new SKPath(); arc.AddArc(new SKRect(16, 8, 48, 44), 180, 180);
            c.DrawPath(arc, sh);
            using var s2 = Stroke(Hex(0xC9C2BA), 7);
            c.DrawPath(arc, s2);
            using var body = RoundRect(8, 30, 48, 36, 9);
            Shape(c, body, Hex(0xFFC52E));
            using var hole = Fill(Outline);
            c.DrawCircle(32, 46, 5, hole);
        }));
    }

    /// <summary>A red pocket (the money icon): red envelope, gold clasp.</summary>
    internal static void RedPocket(SKCanvas c, float x, float y, float w, float h, SKColor body, int emblem)
    {
        // Everything below is a fraction of w and h, so the same drawing works from a 30 px wide
        // pocket to a 64 px one. Shape's shadow and outline stay fixed in pixels and need free
        // space around the rectangle.
        using var p = RoundRect(x, y, w, h, w * 0.16f);
        Shape(c, p, body);
        using var flap = new SKPath();
        // A quadratic curve reaches only halfway to its control point, so the flap's lowest point
        // is at (0.18 + 0.52) / 2 = 0.35 of the height. The clasp, centred at 0.42, is painted
        // over it.
        flap.MoveTo(x + 2, y + h * 0.18f); flap.QuadTo(x + w / 2, y + h * 0.52f, x + w - 2, y + h * 0.18f);
        using var fs = Stroke(Darken(body, 0.35f), 3);
        c.DrawPath(flap, fs);
        float cx = x + w / 2, cy = y + h * 0.42f, r = w * 0.2f;
        using var clasp = Circle(cx, cy, r);
        Shape(c, clasp, Gold, shadow: false, outline: 2.5f);
        // The line is 4% of the width but at least 2 px: 64 px wide gives 2.56, while 36 px would
        // give 1.44 and is raised to 2.
        using var mark = Stroke(Darken(Gold, 0.45f), MathF.Max(2, w * 0.04f));
        // The remainder lets callers pass a running number as the emblem: 4 gives the crossed bars
        // again, 5 the star, 6 the ring and 7 the lozenge.
        switch (emblem % 4)
        {
            case 0: c.DrawLine(cx - r * 0.5f, cy - r * 0.3f, cx + r * 0.5f, cy - r * 0.3f, mark); c.DrawLine(cx - r * 0.5f, cy + r * 0.2f, cx + r * 0.5f, cy + r * 0.2f, mark); c.DrawLine(cx, cy - r * 0.3f, cx, cy + r * 0.65f, mark); break;
            case 1: { using var st = Star(cx, cy, r * 0.7f, r * 0.3f); using var f = Fill(Darken(Gold, 0.4f)); c.DrawPath(st, f); break; }
            case 2: c.DrawCircle(cx, cy, r * 0.45f, mark); break;
            default: { using var d = Poly(cx, cy - r * 0.6f, cx + r * 0.5f, cy, cx, cy + r * 0.6f, cx - r * 0.5f, cy); using var f = Fill(Darken(Gold, 0.4f)); c.DrawPath(d, f); break; }
        }
    }

    private static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using var p = Circle(cx, cy, r);
        Shape(c, p, Gold);
        // The inner ring scales with the coin but never falls below 2 px: radius 13 would give
        // 1.56 and uses 2, radius 20 gives 2.4.
        using var inner = Stroke(Darken(Gold, 0.3f), MathF.Max(2, r * 0.12f));
        c.DrawCircle(cx, cy, r * 0.62f, inner);
    }

    private static void Diamond(SKCanvas c, float cx, float cy, float s, SKColor col)
    {
        // s is half the width. The gem reaches 0.8 * s above cy and s below it, so s = 36 makes it
        // 72 px wide and about 65 px tall before rounding.
        using var p = Rounded(Poly(cx - s, cy - s * 0.35f, cx - s * 0.55f, cy - s * 0.8f, cx + s * 0.55f, cy - s * 0.8f,
            cx + s, cy - s * 0.35f, cx, cy + s), 3);
        Shape(c, p, col);
        using var l = Stroke(Lighten(col, 0.5f), 2.5f);
        // The facet lines start on the widest level and meet at 0.9 * s, short of the lower tip,
        // so they do not run over the outline there.
        c.DrawLine(cx - s, cy - s * 0.35f, cx + s, cy - s * 0.35f, l);
        c.DrawLine(cx - s * 0.3f, cy - s * 0.35f, cx, cy + s * 0.9f, l);
        c.DrawLine(cx + s * 0.3f, cy - s * 0.35f, cx, cy + s * 0.9f, l);
    }

    private static void Bolt(SKCanvas c, float cx, float cy, float s, SKColor col)
    {
        // Six points trace the zigzag in order around the edge. The bolt is 2 * s tall and 1.2 * s
        // wide, so s = 40 centred at y = 48 fills most of a 96 px sprite.
        using var p = Rounded(Poly(cx + s * 0.15f, cy - s, cx - s * 0.6f, cy + s * 0.15f, cx - s * 0.02f, cy + s * 0.15f,
            cx - s * 0.2f, cy + s, cx + s * 0.6f, cy - s * 0.2f, cx + s * 0.05f, cy - s * 0.2f), 3);
        Shape(c, p, col);
    }

    private static void Phone(SKCanvas c, float x, float y, float w, float h)
    {
        // Proportions come from w and h, which lets one drawing serve as a large picture and as a
        // small detail on other icons. The camera dot sits at 4.5% of the height, in the strip
        // above the screen, which starts at 8%.
        using var body = RoundRect(x, y, w, h, w * 0.18f);
        Shape(c, body, Hex(0x3A3F4A));
        using var screen = new SKPaint { IsAntialias = true };
        // The gradient runs corner to corner across the body, not just the screen. With null stops
        // its three colours are spaced evenly.
        screen.Shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(x + w, y + h),
            new[] { Hex(0x7FD3FF), Hex(0x4A7BFF), Hex(0xB56BFF) }, null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(x + w * 0.1f, y + h * 0.08f, x + w * 0.9f, y + h * 0.9f), w * 0.08f, w * 0.08f, screen);
        using var dot = Fill(Hex(0x20242C));
        c.DrawCircle(x + w / 2, y + h * 0.045f, w * 0.04f, dot);
    }

    private static void Icons(List<SpriteImage> list, SKTypeface face)
    {
        list.Add(SpriteImage.Draw("ui_icon1", 80, 96, c => RedPocket(c, 8, 6, 64, 82, Red, 0)));
        list.Add(SpriteImage.Draw("ui_icon1_zuanshi", 88, 88, c => Diamond(c, 44, 44, 36, Hex(0x4FC3FF))));
        list.Add(SpriteImage.Draw("ui_icon_nengliang", 80, 96, c => { Glow(c, 40, 48, 40, Hex(0x7FD8FF), 90); Bolt(c, 40, 48, 40, Hex(0xFFD22E)); }));
        list.Add(SpriteImage.Draw("ui_icon2", 96, 96, c =>
        {
            // gift box
            using var box = RoundRect(14, 42, 68, 46, 8);
            Shape(c, box, Hex(0xB06BFF));
            using var lid = RoundRect(8, 30, 80, 18, 6);
            Shape(c, lid, Hex(0xC88BFF), shadow: false);
            using var rib = Fill(Gold);
            // The band is centred on x = 48 and runs from the lid's top at y = 30 down to the
            // box's bottom at y = 88. It has to follow both shapes or they would cover it.
            c.DrawRect(42, 30, 12, 58, rib);
            using var bow = Stroke(Outline, 3);
            using var l = Oval(36, 22, 12, 9); Shape(c, l, Gold, shadow: false);
            using var r = Oval(60, 22, 12, 9); Shape(c, r, Gold, shadow: false);
        }));
        list.Add(SpriteImage.Draw("ui_icon5", 96, 96, c =>
        {
            // phone chip: a chip card with a phone on it
            using var card = RoundRect(10, 18, 76, 64, 12);
            Shape(c, card, Hex(0x5B8CFF));
            Phone(c, 36, 26, 26, 46);
            using var pins = Fill(Gold);
            // Three gold pins on each side, 14 px apart. The two columns mirror each other about x
            // = 48, beside the phone that spans x = 36 to 62.
            for (int i = 0; i < 3; i++) { c.DrawRect(16, 32 + i * 14, 12, 6, pins); c.DrawRect(68, 32 + i * 14, 12, 6, pins); }
        }));
        list.Add(SpriteImage.Draw("ui_icon_cashchip", 96, 96, c =>
        {
            using var card = RoundRect(10, 18, 76, 64, 12);
            Shape(c, card, Hex(0xF2A33A));
            Label(c, "¥", 48, 68, 44, SKColors.White, Outline, 6, face);
        }));
        list.Add(SpriteImage.Draw("ui_phone", 96, 128, c => Phone(c, 18, 8, 60, 110)));
        list.Add(SpriteImage.Draw("ui_icon17", 96, 96, c =>
        {
            // advert: a video screen with a play triangle
            using var scr = RoundRect(8, 18, 80, 60, 12);
            Shape(c, scr, Hex(0x43B0F5));
            using var play = Rounded(Poly(38, 32, 64, 48, 38, 64), 3);
            Shape(c, play, SKColors.White, shadow: false, outline: 2.5f);
        }));
        list.Add(SpriteImage.Draw("ui_icon18", 96, 96, c =>
        {
            // phone sign-in: a phone with a check mark
            Phone(c, 22, 8, 46, 80);
            // The badge comes after the phone because it overlaps the lower right of the phone and
            // must stay in front.
            using var b = Circle(66, 66, 20);
            Shape(c, b, Green);
            using var g = Stroke(SKColors.White, 5);
            using var p = new SKPath(); p.MoveTo(56, 66); p.LineTo(63, 73); p.LineTo(76, 58);
            c.DrawPath(p, g);
        }));
        list.Add(SpriteImage.Draw("ui_icon19", 96, 96, c =>
        {
            // level up: a green up arrow over a star
            using var st = Rounded(Star(48, 54, 38, 18), 4);
            Shape(c, st, Gold);
            // The arrow is painted over the star and has no shadow, which keeps the small icon
            // from looking muddy where they overlap.
            using var ar = Rounded(Poly(48, 16, 70, 42, 57, 42, 57, 70, 39, 70, 39, 42, 26, 42), 3);
            Shape(c, ar, Green, shadow: false);
        }));
        list.Add(SpriteImage.Draw("ui_icon117", 96, 96, c =>
        {
            // Reuses the roulette wheel at a radius of 38, with big set to false for thinner lines
            // and fewer bulbs. The pin is painted afterwards so that it overlaps the rim.
            WheelBody(c, 48, 52, 38, 8, false);
            using var pin = Rounded(Poly(40, 5, 56, 5, 48, 22), 2);
            Shape(c, pin, Red, shadow: false);
        }));
        // Seven reds for seven pictures. Both the picture number and the pocket's place in the
        // heap choose the entry, so neighbouring pockets differ.
        var pocketColours = new[] { Hex(0xE8412E), Hex(0xF25C2A), Hex(0xD9302A), Hex(0xEE4A5E), Hex(0xE03A3A), Hex(0xF0702E), Hex(0xC92A2A) };
        for (int i = 1; i <= 7; i++)
        {
            // Copied for the callback, because the loop variable itself is shared by all the
            // closures made here.
            int n = i;
            list.Add(SpriteImage.Draw($"ui_icon_redpocket{i}", 112, 112, c =>
            {
                // money pictures of growing value: one pocket, pockets with coins, a heap
                if (n >= 4) Glow(c, 56, 58, 54, Gold, 80);
                // Pictures 1 and 2 show one pocket, 3 to 5 show two, and 6 and 7 show three.
                int pockets = n <= 2 ? 1 : n <= 5 ? 2 : 3;
                // Counts down so that pocket 0 is painted last and lies in front. The (pockets -
                // 1) * 7 term keeps the group centred: three pockets start at x = 42, 28 and 14,
                // and the middle one is centred on 56.
                for (int k = pockets - 1; k >= 0; k--)
                    RedPocket(c, 28 - k * 14 + (pockets - 1) * 7, 10 + k * 4, 56, 72, pocketColours[(n + k) % 7], n + k);
                // Even pictures get two coins, odd ones from 3 up get three, and picture 1 gets
                // none, so the coin count alternates instead of rising steadily.
                int coins = n % 2 == 0 ? 2 : n >= 3 ? 3 : 0;
                // Coins stand at x = 26, 56 and 86, and the middle one is raised by 6 px. They
                // come after the pockets so they lie in front.
                for (int k = 0; k < coins; k++) Coin(c, 26 + k * 30, 92 - (k % 2) * 6, 13);
            }));
        }
        list.Add(SpriteImage.Draw("ui_icon_coin", 80, 80, c => { Coin(c, 30, 46, 20); Coin(c, 50, 36, 22); }));
        list.Add(SpriteImage.Draw("ui_icon_gift", 96, 96, c =>
        {
            using var box = RoundRect(14, 42, 68, 46, 8);
            Shape(c, box, Red);
            using var lid = RoundRect(8, 30, 80, 18, 6);
            Shape(c, lid, Hex(0xF2664E), shadow: false);
            using var rib = Fill(Gold);
            c.DrawRect(42, 30, 12, 58, rib);
            using var l = Oval(36, 22, 12, 9); Shape(c, l, Gold, shadow: false);
            using var r = Oval(60, 22, 12, 9); Shape(c, r, Gold, shadow: false);
        }));
        list.Add(SpriteImage.Draw("ui_icon_task", 96, 96, c =>
        {
            using var board = RoundRect(16, 12, 64, 76, 10);
            Shape(c, board, Hex(0xFFF4DC));
            using var clip = RoundRect(34, 6, 28, 14, 5);
            Shape(c, clip, Hex(0x9A6A45), shadow: false);
            using var line = Stroke(Hex(0xC9A27A), 5);
            // Lines and ticks are drawn in separate loops but share the 16 px row step, at y = 36,
            // 52 and 68. Change both together.
            for (int i = 0; i < 3; i++) c.DrawLine(40, 36 + i * 16, 68, 36 + i * 16, line);
            using var tick = Stroke(Green, 5);
            for (int i = 0; i < 3; i++) { using var p = new SKPath(); p.MoveTo(24, 36 + i * 16); p.LineTo(28, 40 + i * 16); p.LineTo(34, 31 + i * 16); c.DrawPath(p, tick); }
        }));
        list.Add(SpriteImage.Draw("ui_icon_sign", 96, 96, c =>
        {
            using var cal = RoundRect(12, 18, 72, 68, 12);
            Shape(c, cal, SKColors.White);
            // The red header repeats the card's left, top and width, so their upper edges
            // coincide. The two binder strokes then cross its top from y = 10 to y = 26.
            using var top = RoundRect(12, 18, 72, 22, 10);
            Shape(c, top, Red, shadow: false, highlight: false);
            using var ring = Stroke(Outline, 5);
            c.DrawLine(32, 10, 32, 26, ring); c.DrawLine(64, 10, 64, 26, ring);
            using var st = Star(48, 62, 17, 8); Shape(c, st, Gold, shadow: false, outline: 2.5f);
        }));
        list.Add(SpriteImage.Draw("ui_icon_online", 96, 96, c =>
        {
            using var face2 = Circle(48, 50, 38);
            Shape(c, face2, Hex(0x4FC3FF));
            using var dial = Circle(48, 50, 29);
            using var f = Fill(SKColors.White); c.DrawPath(dial, f);
            using var h = Stroke(Outline, 5);
            c.DrawLine(48, 50, 48, 30, h); c.DrawLine(48, 50, 62, 58, h);
        }));
        list.Add(SpriteImage.Draw("ui_icon_withdraw", 96, 96, c =>
        {
            using var wallet = RoundRect(8, 28, 80, 56, 12);
            Shape(c, wallet, Hex(0xF2A33A));
            using var tab = RoundRect(56, 44, 32, 24, 8);
            Shape(c, tab, Hex(0xFFC52E), shadow: false);
            // The pocket is painted after the wallet and starts 20 px above it, so it lies in
            // front while appearing to stick out of the top.
            RedPocket(c, 20, 8, 30, 36, Red, 0);
        }));
        // The coins are painted from the bottom up, at y = 74, 62, 50 and 38. Each hides part of
        // the one below, which is what makes them look stacked.
        list.Add(SpriteImage.Draw("ui_icon_bonus", 96, 96, c =>
        {
            // dividend: a stack of coins with an up arrow
            for (int i = 0; i < 4; i++) Coin(c, 36, 74 - i * 12, 18);
            using var ar = Rounded(Poly(70, 20, 88, 42, 78, 42, 78, 66, 62, 66, 62, 42, 52, 42), 3);
            Shape(c, ar, Green);
        }));
        list.Add(SpriteImage.Draw("ui_icon_robot", 96, 96, c =>
        {
            using var head = RoundRect(18, 26, 60, 52, 16);
            Shape(c, head, Hex(0x9FB6CC));
            using var eyes = Fill(Hex(0x4FF0FF));
            c.DrawCircle(36, 50, 8, eyes); c.DrawCircle(60, 50, 8, eyes);
            using var ant = Stroke(Outline, 4);
            // The antenna line ends under the red tip, which is painted after it and hides the
            // line's upper end.
            c.DrawLine(48, 26, 48, 12, ant);
            using var tip = Circle(48, 10, 6); Shape(c, tip, Red, shadow: false, outline: 2);
        }));
        list.Add(SpriteImage.Draw("ui_icon_seven", 96, 96, c =>
        {
            using var st = Rounded(Star(48, 50, 42, 20), 5);
            Shape(c, st, Gold);
            Label(c, "7", 48, 64, 36, SKColors.White, Outline, 6, face);
        }));
        list.Add(SpriteImage.Draw("ui_icon_setting", 96, 96, c =>
        {
            // A star with close radii, 40 and 30, serves as the gear, its eight points becoming
            // blunt teeth once rounded by 5. The hole is a dark disc painted on top, not a
            // transparent cut-out.
            using var g = Rounded(Star(48, 48, 40, 30, 8), 5);
            Shape(c, g, Hex(0xA9B4C2));
            using var hole = Circle(48, 48, 13);
            Shape(c, hole, Hex(0x5A6472), shadow: false, highlight: false);
        }));
        list.Add(SpriteImage.Draw("ui_icon_handbook", 96, 96, c =>
        {
            using var book = RoundRect(14, 12, 68, 76, 10);
            Shape(c, book, Hex(0x3F8EF0));
            using var spine = Fill(Hex(0x2966C8)); c.DrawRect(14, 14, 12, 72, spine);
            using var st = Star(54, 48, 18, 8); Shape(c, st, Gold, shadow: false, outline: 2.5f);
        }));
        list.Add(SpriteImage.Draw("ui_icon_star", 64, 64, c => { using var st = Rounded(Star(32, 34, 28, 13), 3); Shape(c, st, Gold); }));
        list.Add(SpriteImage.Draw("ui_icon_video_small", 56, 44, c =>
        {
            using var scr = RoundRect(3, 3, 50, 36, 9);
            Shape(c, scr, Hex(0x56C443), highlight: false);
            using var play = Poly(22, 12, 36, 21, 22, 30);
            using var f = Fill(SKColors.White); c.DrawPath(play, f);
        }));
        list.Add(SpriteImage.Draw("ui_lottery_slot", 132, 132, c =>
        {
            using var p = RoundRect(4, 4, 124, 122, 20);
            Shape(c, p, Hex(0xFFE7B8), highlight: false);
            using var inner = RoundRect(12, 12, 108, 106, 14);
            using var s = Stroke(Hex(0xE3A957), 3);
            c.DrawPath(inner, s);
        }));
        list.Add(SpriteImage.Draw("ui_lottery_slot_on", 140, 140, c =>
        {
            using var p = RoundRect(10, 10, 120, 120, 22);
            // Hollow like ui_slot_outline: a wide translucent stroke under a narrower solid one.
            // The sprite is 8 px larger than ui_lottery_slot, which leaves room for the glow.
            using var glow = Stroke(Hex(0xFFF36B, 140), 11);
            c.DrawPath(p, glow);
            using var s = Stroke(Hex(0xFF8A1E), 6);
            c.DrawPath(p, s);
        }));
    }

    /// <summary>The eight-sector wheel body (also the roulette icon).</summary>
    private static void WheelBody(SKCanvas c, float cx, float cy, float r, int sectors, bool big)
    {
        using var rim = Circle(cx, cy, r);
        Shape(c, rim, Hex(0xE8412E));
        var cols = new[] { Hex(0xFFE28A), Hex(0xFF9F6B), Hex(0xFFF4DC), Hex(0xFFC25A) };
        // The sectors stop at 86% of the radius, leaving a red rim. The bulbs sit at 93%, in the
        // middle of that rim.
        float ri = r * 0.86f;
        for (int i = 0; i < sectors; i++)
        {
            using var p = new SKPath();
            p.MoveTo(cx, cy);
            // Half a sector is subtracted so that sector 0 is centred on the top. With 8 sectors
            // it runs from -112.5 to -67.5 degrees, and the rest follow clockwise. Passing false
            // joins the arc to the centre point by a line instead of starting a new contour.
            p.ArcTo(new SKRect(cx - ri, cy - ri, cx + ri, cy + ri), -90 - 180f / sectors + i * 360f / sectors, 360f / sectors, false);
            p.Close();
            // Four colours repeat around the wheel, so 8 sectors use each of them twice. A count
            // one more than a multiple of four would put the same colour on the first and last
            // sectors, which touch.
            using var f = Fill(cols[i % cols.Length]);
            c.DrawPath(p, f);
            using var s = Stroke(Hex(0xD9582E), big ? 3 : 1.5f);
            c.DrawPath(p, s);
        }
        using var bulbs = Fill(Hex(0xFFF6B0));
        // Bulbs are spread evenly whatever the sector count: 24 are 15 degrees apart, 8 are 45
        // degrees apart.
        int nb = big ? 24 : 8;
        for (int i = 0; i < nb; i++)
        {
            float a = i * MathF.Tau / nb;
            c.DrawCircle(cx + MathF.Cos(a) * r * 0.93f, cy + MathF.Sin(a) * r * 0.93f, big ? 5 : 2.5f, bulbs);
        }
        // Painted last so that it covers the point where the sector outlines all meet.
        using var hub = Circle(cx, cy, r * 0.16f);
        Shape(c, hub, Gold, shadow: false, outline: big ? 3 : 2);
    }

    private static void Roulette(List<SpriteImage> list, SKTypeface face)
    {
        // The wheel is centred 2 px above the middle of the sprite. Its lower edge is at 508 and
        // the shadow at 511.5, inside the 520 px height.
        list.Add(SpriteImage.Draw("ui_roulette_wheel", 520, 520, c => WheelBody(c, 260, 258, 250, 8, true)));
        list.Add(SpriteImage.Draw("ui_roulette_pointer", 96, 136, c =>
        {
            using var p = Rounded(Poly(48, 130, 14, 52, 82, 52), 6);
            Shape(c, p, Red);
            // The gold knob covers the top of the red pointer, which shows only as a tip below it.
            // The pivot is the knob's centre, 50 px from the top, written as 1 - 50 / 136 because
            // y counts from the bottom.
            using var knob = Circle(48, 50, 38);
            Shape(c, knob, Gold);
            Label(c, "GO", 48, 62, 30, SKColors.White, Outline, 6, face);
        }, pivotX: 0.5f, pivotY: 1f - 50f / 136f));
    }

    private static void Effects(List<SpriteImage> list, SKTypeface face)
    {
        list.Add(SpriteImage.Draw("fx_ui_heti1", 192, 192, c =>
        {
            // merge flash: a bright star burst with rays
            Glow(c, 96, 96, 94, Hex(0xFFF3A0), 200);
            using var rays = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200) };
            for (int i = 0; i < 12; i++)
            {
                // Twelve thin wedges 30 degrees apart, each about 10 degrees wide. They end at
                // radius 92, within the glow's 94, so the light reaches a little past them.
                float a = i * MathF.Tau / 12, w = 0.09f;
                using var p = Poly(96, 96, 96 + MathF.Cos(a - w) * 92, 96 + MathF.Sin(a - w) * 92, 96 + MathF.Cos(a + w) * 92, 96 + MathF.Sin(a + w) * 92);
                c.DrawPath(p, rays);
            }
            using var core = Rounded(Star(96, 96, 46, 16, 4), 4);
            using var f = Fill(SKColors.White); c.DrawPath(core, f);
        }));
        list.Add(SpriteImage.Draw("fx_ring", 160, 160, c =>
        {
            using var s = Stroke(new SKColor(255, 240, 160, 230), 10);
            c.DrawCircle(80, 80, 70, s);
            // A narrower, whiter stroke on the same circle gives the ring a bright core with 3 px
            // of yellow on either side.
            using var s2 = Stroke(new SKColor(255, 255, 255, 200), 4);
            c.DrawCircle(80, 80, 70, s2);
        }));
        list.Add(SpriteImage.Draw("fx_sparkle", 48, 48, c =>
        {
            Glow(c, 24, 24, 22, Hex(0xFFF6B0), 160);
            // An inner radius of 5 against an outer one of 22 makes a thin four-pointed glint. It
            // is left unrounded so that the points stay sharp.
            using var p = Star(24, 24, 22, 5, 4);
            using var f = Fill(SKColors.White); c.DrawPath(p, f);
        }));
        list.Add(SpriteImage.Draw("fx_star", 40, 40, c => { using var st = Rounded(Star(20, 21, 18, 8), 2); Shape(c, st, Gold, shadow: false, outline: 2); }));
        list.Add(SpriteImage.Draw("fx_coin", 40, 40, c => Coin(c, 20, 20, 16)));
        list.Add(SpriteImage.Draw("fx_redpocket", 44, 56, c => RedPocket(c, 4, 4, 36, 46, Red, 0)));
        list.Add(SpriteImage.Draw("fx_fly_redpocket", 80, 80, c =>
        {
            // The glow goes down first, so the pocket is painted over it and light shows only
            // around the edges.
            Glow(c, 40, 40, 38, Gold, 120);
            RedPocket(c, 22, 14, 36, 48, Red, 1);
        }));
        list.Add(SpriteImage.Draw("fx_ui_ty_9p", 128, 128, c =>
        {
            // the glow behind jumping money
            Glow(c, 64, 64, 62, Hex(0xFFD84A), 170);
            using var p = Star(64, 64, 60, 20, 8);
            using var f = Fill(new SKColor(255, 250, 210, 120)); c.DrawPath(p, f);
        }));
        // Banners differ in text, colours and the stripes flag, which is set for the boss banner
        // only. The second colour is used for the outline of the text.
        list.Add(Banner("ui_banner_boss", "BOSS来袭", Hex(0xD9302A), Hex(0x3A0E0A), face, true));
        list.Add(Banner("ui_banner_victory", "胜 利", Hex(0xFFB52E), Hex(0x7A3A0A), face, false));
        list.Add(Banner("ui_banner_defeat", "失 败", Hex(0x8A8FA0), Hex(0x2A2E3A), face, false));
    }

    private static SpriteImage Banner(string name, string text, SKColor col, SKColor dark, SKTypeface face, bool stripes)
        => SpriteImage.Draw(name, 600, 180, c =>
        {
            using var band = new SKPath();
            // Both long edges bend by the same amount: control points 30 px higher lift the middle
            // by 15, to 35 at the top and 125 at the bottom, so the band stays 90 px thick.
            band.MoveTo(20, 50); band.QuadTo(300, 20, 580, 50); band.LineTo(580, 140); band.QuadTo(300, 110, 20, 140); band.Close();
            Shape(c, band, col);
            if (stripes)
            {
                // The clip trims the stripes to the curved band and is lifted again before the
                // stars and text, which would otherwise be cut at its edge.
                c.Save(); c.ClipPath(band, SKClipOperation.Intersect, true);
                using var s = Fill(new SKColor(0x20, 0x10, 0x08, 70));
                // Slanted stripes 14 px wide repeat every 28 px and lean 50 px to the right over
                // their height. The loop starts at -4 and runs past the right side so that the
                // slant leaves no bare corner.
                for (int i = -4; i < 30; i++) { using var p = Poly(i * 28, 160, i * 28 + 14, 160, i * 28 + 64, 0, i * 28 + 50, 0); c.DrawPath(p, s); }
                c.Restore();
            }
            // The stars stand 240 px either side of the centre at x = 300, on top of the band and
            // its stripes.
            using var star1 = Rounded(Star(60, 92, 30, 13), 3); Shape(c, star1, Gold);
            using var star2 = Rounded(Star(540, 92, 30, 13), 3); Shape(c, star2, Gold);
            Label(c, text, 300, 118, 76, SKColors.White, dark, 12, face);
        });
}
