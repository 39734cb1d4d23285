/*
 * Paints the two 720 x 1280 screens and the battlefield sprites in code, with Skia shapes and
 * gradients. Build and BuildBattlefield pass drawing methods to SpriteImage.Draw, which supplies a
 * transparent canvas of the given size. The scene methods (Field, Base, Start, Main) paint from
 * back to front, so the order of their statements decides what covers what. They share small
 * helpers for sky, clouds, plants and grass, and Start reuses the fort from Base. Scattered
 * details come from an Rng with a constant seed for each scene.
 */
using SkiaSharp;
using static MergeDefense.AssetGen.Style;

namespace MergeDefense.AssetGen;

/// <summary>Full-screen backgrounds (boot and main screen) and the battlefield pieces.</summary>
internal static class Backgrounds
{
    /// <summary>
    /// Shared by the road sprite and the start screen, so a change here recolours both.
    /// </summary>
    private static readonly SKColor Grass = Hex(0x7CC353), GrassDark = Hex(0x5FA83E), Sand = Hex(0xE9C98A), SandDark = Hex(0xC9A062);

    public static List<SpriteImage> Build(SKTypeface face) => new()
    {
        SpriteImage.Draw("bg_start", 720, 1280, Start),
        SpriteImage.Draw("bg_main", 720, 1280, Main),
    };

    public static List<SpriteImage> BuildBattlefield() => new()
    {
        SpriteImage.Draw("battle_bg", 720, 600, Field),
        SpriteImage.Draw("battle_road", 64, 64, c =>
        {
            // The corner curve ends 22 px from the sprite's edge, within the 24 px border given
            // below, so 9-slice stretching leaves the corners undistorted.
            using var p = RoundRect(2, 2, 60, 60, 20);
            using var f = Fill(Sand); c.DrawPath(p, f);
            using var s = Stroke(SandDark, 4); c.DrawPath(p, s);
            using var inner = Stroke(Lighten(Sand, 0.3f), 2); c.DrawRoundRect(new SKRect(7, 7, 57, 57), 15, 15, inner);
        }, border: new[] { 24, 24, 24, 24 }),
        SpriteImage.Draw("battle_base", 110, 110, Base),
        SpriteImage.Draw("battle_place", 80, 32, c =>
        {
            using var p = Oval(40, 16, 37, 13);
            Shape(c, p, Hex(0xB9A98A), shadow: false, highlight: false, outline: 2.5f);
            using var top = Oval(40, 14, 30, 9);
            using var f = Fill(Hex(0xD8CBAE)); c.DrawPath(top, f);
        }),
        SpriteImage.Draw("battle_spawn", 96, 96, c =>
        {
            Glow(c, 48, 50, 46, Hex(0xB06BFF), 150);
            using var ring = Oval(48, 52, 36, 38);
            Shape(c, ring, Hex(0x5A2A8A), shadow: false);
            using var hole = new SKPaint { IsAntialias = true };
            hole.Shader = SKShader.CreateRadialGradient(new SKPoint(48, 54), 30, new[] { Hex(0x1A0A2A), Hex(0x7A3AC0) }, null, SKShaderTileMode.Clamp);
            c.DrawOval(48, 54, 27, 29, hole);
            using var swirl = Stroke(Hex(0xD9A8FF, 180), 3);
            // Each arc is 5 px further in on every side and starts 100 degrees later: the third
            // has a 16 x 20 box and starts at 200 degrees. Together they read as a spiral.
            for (int i = 0; i < 3; i++) c.DrawArc(new SKRect(30 + i * 5, 34 + i * 5, 66 - i * 5, 74 - i * 5), i * 100, 200, false, swirl);
        }),
    };

    private static void Sky(SKCanvas c, int w, int h, SKColor top, SKColor bottom)
    {
        using var p = new SKPaint();
        // Without explicit positions the two colours sit at the ends, so the blend runs evenly
        // from y = 0 to y = h.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, p);
    }

    private static void Cloud(SKCanvas c, float x, float y, float s)
    {
        using var path = new SKPath();
        path.AddCircle(x, y, 26 * s); path.AddCircle(x + 30 * s, y - 12 * s, 32 * s); path.AddCircle(x + 64 * s, y, 24 * s);
        path.AddRoundRect(new SKRect(x - 10 * s, y - 4 * s, x + 80 * s, y + 22 * s), 12 * s, 12 * s);
        using var u = new SKPath();
        // Merges the overlapping circles into one outline. Simplify gives null when it fails, and
        // then the unmerged path is used.
        using var simple = path.Simplify() ?? path;
        using var f = Fill(new SKColor(255, 255, 255, 235)); c.DrawPath(simple, f);
        using var sh = Fill(new SKColor(0xC8, 0xE4, 0xF8, 200));
        // The clip keeps the bluish underside within the cloud's shape; Save and Restore stop it
        // from affecting later drawing.
        c.Save(); c.ClipPath(simple, SKClipOperation.Intersect, true);
        c.DrawRect(x - 40 * s, y + 10 * s, 140 * s, 30 * s, sh);
        c.Restore();
    }

    /// <summary>
    /// (x, y) is the foot of the trunk, and the tree grows upwards to about y - 64 * s, so callers
    /// place trees by where they stand.
    /// </summary>
    private static void Tree(SKCanvas c, float x, float y, float s, SKColor leaf)
    {
        using var sh = Fill(new SKColor(0x30, 0x18, 0x08, 60)); c.DrawOval(x, y + 2, 22 * s, 6 * s, sh);
        using var trunk = RoundRect(x - 5 * s, y - 26 * s, 10 * s, 28 * s, 4 * s);
        Shape(c, trunk, Hex(0x8A5A30), shadow: false, highlight: false, outline: 2.5f);
        // Drawn after the trunk so that it hides the trunk's top end. The circles are merged
        // first, otherwise the outline would run through the middle of the crown.
        using var crown = new SKPath();
        crown.AddCircle(x, y - 44 * s, 20 * s); crown.AddCircle(x - 14 * s, y - 30 * s, 15 * s); crown.AddCircle(x + 14 * s, y - 30 * s, 15 * s);
        using var simple = crown.Simplify() ?? crown;
        Shape(c, simple, leaf, shadow: false, outline: 2.5f);
    }

    private static void Bush(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var b = new SKPath();
        b.AddCircle(x - 10 * s, y, 11 * s); b.AddCircle(x + 2 * s, y - 6 * s, 13 * s); b.AddCircle(x + 14 * s, y, 10 * s);
        // Fills the notches between the circles along the bottom, so the bush sits on a broad
        // base.
        b.AddRect(new SKRect(x - 20 * s, y, x + 24 * s, y + 9 * s));
        using var simple = b.Simplify() ?? b;
        Shape(c, simple, col, shadow: false, outline: 2.5f);
    }

    private static void Flower(SKCanvas c, float x, float y, SKColor col)
    {
        using var f = Fill(col);
        // Five petals at 72 degree steps, 3.5 px from the centre; the yellow middle is drawn last
        // to cover where they meet.
        for (int i = 0; i < 5; i++) { float a = i * MathF.Tau / 5; c.DrawCircle(x + MathF.Cos(a) * 3.5f, y + MathF.Sin(a) * 3.5f, 2.8f, f); }
        using var m = Fill(Hex(0xFFE84A)); c.DrawCircle(x, y, 2.2f, m);
    }

    /// <summary>
    /// Draws n marks in the area, about a quarter of them flowers and the rest tufts of three
    /// blades. Marks may reach a few pixels outside the area, as only their base points are kept in
    /// it.
    /// </summary>
    private static void GrassTufts(SKCanvas c, Rng rng, SKRect area, int n)
    {
        using var tuft = Stroke(GrassDark, 2.5f);
        var flowers = new[] { Hex(0xFFFFFF), Hex(0xFF8AB0), Hex(0xFFD22E), Hex(0x9AD0FF) };
        for (int i = 0; i < n; i++)
        {
            float x = rng.Range(area.Left, area.Right), y = rng.Range(area.Top, area.Bottom);
            if (rng.Float() < 0.25f) Flower(c, x, y, flowers[rng.Int(0, flowers.Length)]);
            else
            {
                c.DrawLine(x - 4, y, x - 6, y - 7, tuft); c.DrawLine(x, y, x, y - 9, tuft); c.DrawLine(x + 4, y, x + 6, y - 7, tuft);
            }
        }
    }

    private static void Field(SKCanvas c)
    {
        Sky(c, 720, 600, Hex(0x8FD162), Hex(0x6DB848));
        // soft mowing stripes
        using (var stripe = Fill(new SKColor(255, 255, 255, 14)))
            for (int i = 0; i < 12; i += 2) c.DrawRect(0, i * 50, 720, 50, stripe);
        // The details below draw on this sequence in turn, so adding or removing one random call
        // moves everything placed after it.
        var rng = new Rng(7);
        GrassTufts(c, rng, new SKRect(10, 10, 710, 590), 140);
        // the edges: trees and bushes frame the field and leave the middle free for the road
        var leaves = new[] { Hex(0x4FAF45), Hex(0x5CC84A), Hex(0x3F9A3A) };
        // Six trees down the left edge, from y = 90 to y = 550, each shifted up to 6 px sideways.
        for (int i = 0; i < 6; i++) Tree(c, 24 + rng.Range(-6, 6), 90 + i * 92, 0.8f + rng.Range(0, 0.2f), leaves[i % 3]);
        // The right column starts 20 px higher and one leaf colour further on, so the two sides do
        // not mirror each other.
        for (int i = 0; i < 6; i++) Tree(c, 696 + rng.Range(-6, 6), 70 + i * 92, 0.8f + rng.Range(0, 0.2f), leaves[(i + 1) % 3]);
        for (int i = 0; i < 5; i++) Bush(c, 120 + i * 120 + rng.Range(-20, 20), 16, 0.8f, leaves[(i + 2) % 3]);
        // At y = 592 the bushes stand right on the lower edge of the 600 px picture and grow up
        // into it.
        for (int i = 0; i < 5; i++) Bush(c, 100 + i * 130 + rng.Range(-20, 20), 592, 0.9f, leaves[i % 3]);
        // a few stones
        for (int i = 0; i < 8; i++)
        {
            using var st = Oval(rng.Range(80, 640), rng.Range(40, 560), rng.Range(5, 9), rng.Range(4, 6));
            Shape(c, st, Hex(0xB8B4AC), shadow: false, highlight: false, outline: 2f);
        }
        // vignette
        using var v = new SKPaint();
        // Stays clear up to 60% of the radius, 288 px from the centre, then darkens. The corners
        // lie about 469 px out and reach an alpha of roughly 66 of 70.
        v.Shader = SKShader.CreateRadialGradient(new SKPoint(360, 300), 480, new[] { new SKColor(0, 0, 0, 0), new SKColor(0x20, 0x30, 0x10, 70) }, new[] { 0.6f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 720, 600, v);
    }

    /// <summary>
    /// Drawn in a 110 x 110 space from (0, 0). Other scenes place it by moving and scaling the
    /// canvas, so the coordinates here must stay local.
    /// </summary>
    private static void Base(SKCanvas c)
    {
        // a small fort: two towers, a wall with a gate and a flag
        using (var sh = Fill(new SKColor(0x30, 0x18, 0x08, 70))) c.DrawOval(55, 102, 48, 7, sh);
        // The wall comes first because the towers cover its ends: it spans x = 14 to 96, and the
        // towers reach in to 34 and from 76.
        using (var wall = RoundRect(14, 50, 82, 52, 6)) Shape(c, wall, Hex(0xE0C8A0));
        using (var tl = RoundRect(6, 32, 28, 70, 6)) Shape(c, tl, Hex(0xD4B890));
        using (var tr = RoundRect(76, 32, 28, 70, 6)) Shape(c, tr, Hex(0xD4B890));
        // The roofs overhang their towers by 4 px on each side: 2 to 38 over a tower from 6 to 34.
        using (var roofL = Rounded(Poly(2, 36, 20, 12, 38, 36), 3)) Shape(c, roofL, Hex(0x3F8EF0), shadow: false);
        using (var roofR = Rounded(Poly(72, 36, 90, 12, 108, 36), 3)) Shape(c, roofR, Hex(0x3F8EF0), shadow: false);
        using (var gate = new SKPath())
        {
            // The foot at y = 102 matches the bottom of the wall. The curve only leans towards its
            // control point at y = 60, so the arch peaks at y = 67.
            gate.MoveTo(42, 102); gate.LineTo(42, 74); gate.QuadTo(55, 60, 68, 74); gate.LineTo(68, 102); gate.Close();
            Shape(c, gate, Hex(0x8A5A30), shadow: false, highlight: false);
        }
        using (var bricks = Stroke(Hex(0xB89A70), 2))
        {
            // The joints stop at x = 40 and resume at x = 70, 2 px clear of the gate on either
            // side.
            c.DrawLine(18, 62, 40, 62, bricks); c.DrawLine(70, 62, 92, 62, bricks);
            c.DrawLine(18, 78, 40, 78, bricks); c.DrawLine(70, 78, 92, 78, bricks);
        }
        // The pole starts at y = 50, the top of the wall, and the flag is drawn after it to cover
        // its upper part.
        using (var pole = Stroke(Outline, 3)) c.DrawLine(55, 50, 55, 14, pole);
        using (var flag = Rounded(Poly(56, 14, 80, 20, 56, 28), 2)) Shape(c, flag, Hex(0xE8412E), shadow: false, outline: 2.5f);
        using var win = Fill(Outline);
        c.DrawRoundRect(new SKRect(16, 50, 24, 62), 3, 3, win);
        c.DrawRoundRect(new SKRect(86, 50, 94, 62), 3, 3, win);
    }

    private static void Start(SKCanvas c)
    {
        Sky(c, 720, 1280, Hex(0x54B8F5), Hex(0xBFE8FF));
        // sun with slow rays behind the title
        using (var ray = new SKPaint { IsAntialias = true })
        {
            // The rays fade out 700 px from the sun, while the wedges below run to 900 px, so
            // their cut ends are not visible.
            ray.Shader = SKShader.CreateRadialGradient(new SKPoint(360, 330), 700, new[] { new SKColor(255, 255, 230, 110), new SKColor(255, 255, 230, 0) }, null, SKShaderTileMode.Clamp);
            for (int i = 0; i < 16; i++)
            {
                // Sixteen rays stand 22.5 degrees apart. Each is 2 * 0.09 radians wide, about 10
                // degrees, which leaves slightly wider gaps of sky between them.
                float a = i * MathF.Tau / 16, w = 0.09f;
                using var p = Poly(360, 330, 360 + MathF.Cos(a - w) * 900, 330 + MathF.Sin(a - w) * 900, 360 + MathF.Cos(a + w) * 900, 330 + MathF.Sin(a + w) * 900);
                c.DrawPath(p, ray);
            }
        }
        Glow(c, 360, 330, 220, Hex(0xFFF6C0), 170);
        Cloud(c, 40, 150, 1.1f); Cloud(c, 520, 110, 0.9f); Cloud(c, 560, 560, 0.8f); Cloud(c, 30, 620, 0.7f);
        // far hills, near hills
        using (var far = new SKPath())
        {
            // The hill runs down to the bottom edge and closes there; the near hill is painted
            // over it, so just its upper band remains in view.
            far.MoveTo(0, 760); far.QuadTo(160, 640, 320, 740); far.QuadTo(500, 620, 720, 720); far.LineTo(720, 1280); far.LineTo(0, 1280); far.Close();
            Shape(c, far, Hex(0x8FD36A), shadow: false, highlight: false, outline: 0);
        }
        using (var near = new SKPath())
        {
            near.MoveTo(0, 860); near.QuadTo(240, 760, 460, 850); near.QuadTo(600, 900, 720, 820); near.LineTo(720, 1280); near.LineTo(0, 1280); near.Close();
            Shape(c, near, Grass, shadow: false, highlight: false, outline: 0);
        }
        // a winding road to a fort on the hill
        using (var road = new SKPath())
        {
            road.MoveTo(300, 1280); road.CubicTo(260, 1120, 520, 1060, 430, 960); road.CubicTo(380, 900, 420, 860, 470, 830);
            // The same path is stroked twice, 74 px wide and then 64, which leaves a 5 px darker
            // edge on each side.
            using var edge = Stroke(SandDark, 74); c.DrawPath(road, edge);
            using var fill = Stroke(Sand, 64); c.DrawPath(road, fill);
        }
        // Must follow the road: at this place and scale the fort's wall covers the road's end at
        // (470, 830), so the road seems to lead up to it.
        c.Save(); c.Translate(420, 730); c.Scale(1.3f); Base(c); c.Restore();
        var rng = new Rng(11);
        var leaves = new[] { Hex(0x4FAF45), Hex(0x5CC84A), Hex(0x3F9A3A) };
        Tree(c, 90, 900, 1.4f, leaves[0]); Tree(c, 170, 870, 1.0f, leaves[1]); Tree(c, 640, 960, 1.3f, leaves[2]);
        Tree(c, 60, 1120, 1.6f, leaves[1]); Tree(c, 670, 1190, 1.5f, leaves[0]);
        GrassTufts(c, rng, new SKRect(20, 900, 700, 1270), 90);
        // money floating in the sky: red pockets and coins
        for (int i = 0; i < 6; i++)
        {
            float x = rng.Range(40, 680), y = rng.Range(480, 700);
            // Keeps the middle clear: anything less than 120 px from x = 360 is pushed 120 px
            // outwards, so 300 becomes 180 and 400 becomes 520.
            if (Math.Abs(x - 360) < 120) x += x < 360 ? -120 : 120;
            // Moving before rotating lets each item be drawn around (0, 0) and tilt about its own
            // centre.
            c.Save(); c.Translate(x, y); c.RotateDegrees(rng.Range(-25, 25));
            // Even turns give a red pocket and odd ones a coin, three of each.
            if (i % 2 == 0)
            {
                using var p = RoundRect(-16, -20, 32, 40, 6); Shape(c, p, Hex(0xE8412E));
                using var cl = Circle(0, -4, 6); Shape(c, cl, Hex(0xFFC928), shadow: false, outline: 2);
            }
            else { using var co = Circle(0, 0, 14); Shape(c, co, Hex(0xFFC928)); using var r = Stroke(Hex(0xC98A12), 2.5f); c.DrawCircle(0, 0, 8, r); }
            c.Restore();
        }
        // darken the bottom a touch so the start button and texts read well
        using var v = new SKPaint();
        v.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1000), new SKPoint(0, 1280), new[] { new SKColor(0x10, 0x30, 0x10, 0), new SKColor(0x10, 0x30, 0x10, 110) }, null, SKShaderTileMode.Clamp);
        // Starts at y = 1000, where the gradient's alpha is still 0, so no edge shows.
        c.DrawRect(0, 1000, 720, 280, v);
    }

    private static void Main(SKCanvas c)
    {
        // top: the grass of the battlefield (the battlefield itself is drawn over it), below: the wooden board area
        Sky(c, 720, 700, Hex(0x8FD162), Hex(0x6DB848));
        var rng = new Rng(23);
        GrassTufts(c, rng, new SKRect(10, 10, 710, 680), 120);
        // a wooden rail between the battlefield and the board
        using (var rail = RoundRect(-10, 676, 740, 34, 8)) Shape(c, rail, Hex(0xB77B43));
        using (var nails = Fill(Hex(0x6E4424)))
            for (int i = 0; i < 9; i++) c.DrawCircle(40 + i * 80, 693, 4, nails);
        // board area: warm planks
        using (var board = new SKPaint())
        {
            board.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 710), new SKPoint(0, 1280), new[] { Hex(0xF7D9A0), Hex(0xE9B56E) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 710, 720, 570, board);
        }
        using (var plank = Stroke(Hex(0xD49E5A, 160), 3))
            for (int y = 770; y < 1280; y += 64)
            {
                c.DrawLine(0, y, 720, y, plank);
                // Shifts the joints of every other row by half a plank: with y = 770 they stand at
                // x = 60, 240, 420 and 600, with y = 834 at 150, 330, 510 and 690.
                int off = ((y - 770) / 64 % 2) * 90;
                for (int x = 60 + off; x < 720; x += 180) c.DrawLine(x, y - 64, x, y, plank);
            }
        using var shade = new SKPaint();
        // A 40 px shadow below the rail, fading to nothing. It is painted last so that it darkens
        // the plank lines as well as the board.
        shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 710), new SKPoint(0, 750), new[] { new SKColor(0x5A, 0x30, 0x10, 90), new SKColor(0x5A, 0x30, 0x10, 0) }, null, SKShaderTileMode.Clamp);
        c.DrawRect(0, 710, 720, 40, shade);
    }
}
