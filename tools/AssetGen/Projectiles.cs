/*
 * Builds the sprites for shots in flight and for the impact flash, which the main program packs
 * into the role atlas. Build returns a new list, and each entry gives SpriteImage.Draw a name, a
 * canvas size and a callback that paints in that canvas's own coordinates. Within a callback later
 * calls cover earlier ones, so glows come first and bright cores or outlines last. The leading end
 * lies at small y: the arrow's head is at y = 2 and its feathers end at y = 50.
 */
using SkiaSharp;
using static MergeDefense.AssetGen.Style;

namespace MergeDefense.AssetGen;

/// <summary>Projectiles by BulletType (1 arrow, 2 fireball, 3 magic orb, 4 lightning streak for the line shot,
/// 5 rainbow star) and the hit burst. Each points up (towards +y on the canvas).</summary>
internal static class Projectiles
{
    public static List<SpriteImage> Build() => new()
    {
        SpriteImage.Draw("bullet_1", 24, 52, c =>
        {
            using var shaft = RoundRect(10, 12, 4, 34, 2); Shape(c, shaft, Hex(0xA86A34), shadow: false, highlight: false, outline: 2f);
            using var head = Rounded(Poly(12, 2, 19, 15, 5, 15), 1.5f); Shape(c, head, Hex(0xE0E6EE), shadow: false, outline: 2f);
            using var f1 = Rounded(Poly(10, 38, 4, 50, 10, 46), 1); Shape(c, f1, Hex(0xE8412E), shadow: false, highlight: false, outline: 1.8f);
            using var f2 = Rounded(Poly(14, 38, 20, 50, 14, 46), 1); Shape(c, f2, Hex(0xE8412E), shadow: false, highlight: false, outline: 1.8f);
        }),
        SpriteImage.Draw("bullet_2", 36, 52, c =>
        {
            using var tail = new SKPath();
            // The outer curve has its control point at y = 60 but reaches just y = 40. The
            // gradient below runs from 20 to 50, so the tail ends two thirds of the way through
            // it.
            tail.MoveTo(6, 20); tail.QuadTo(18, 60, 30, 20); tail.QuadTo(18, 30, 6, 20); tail.Close();
            using var tf = new SKPaint { IsAntialias = true };
            tf.Shader = SKShader.CreateLinearGradient(new SKPoint(18, 20), new SKPoint(18, 50), new[] { Hex(0xFF8A1E, 230), Hex(0xFF3A1E, 0) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(tail, tf);
            Glow(c, 18, 18, 17, Hex(0xFFB03A), 200);
            using var core = Circle(18, 18, 10); Shape(c, core, Hex(0xFF7A1A), shadow: false, outline: 2f, outlineColour: Hex(0xA8300A));
            using var hot = Fill(Hex(0xFFF0A0)); c.DrawCircle(16, 15, 4.5f, hot);
        }),
        SpriteImage.Draw("bullet_3", 40, 40, c =>
        {
            Glow(c, 20, 20, 19, Hex(0xB890FF), 210);
            using var orb = Circle(20, 20, 10); Shape(c, orb, Hex(0x8A5CFF), shadow: false, outline: 2f, outlineColour: Hex(0x3A1A8A));
            // The ring reaches 16 to each side, past the orb, and is painted after it so that it
            // crosses in front.
            using var ring = Stroke(Hex(0xE8D8FF, 220), 2); c.DrawOval(20, 20, 16, 6, ring);
            using var hot = Fill(Hex(0xF4EEFF)); c.DrawCircle(17, 17, 3.5f, hot);
        }),
        SpriteImage.Draw("bullet_4", 20, 96, c =>
        {
            using var glow = new SKPaint { IsAntialias = true };
            // The three stops fall at y = 0, 38.4 and 96. Positions and colours must stay equal in
            // number.
            glow.Shader = SKShader.CreateLinearGradient(new SKPoint(10, 0), new SKPoint(10, 96), new[] { Hex(0xC8F6FF, 240), Hex(0x6FE3FF, 160), Hex(0x6FE3FF, 0) }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(4, 4, 16, 92), 6, 6, glow);
            using var bolt = new SKPath();
            bolt.MoveTo(10, 5); bolt.LineTo(14, 24); bolt.LineTo(7, 40); bolt.LineTo(13, 60); bolt.LineTo(8, 80); bolt.LineTo(10, 91);
            using var s = Stroke(SKColors.White, 3); c.DrawPath(bolt, s);
        }),
        SpriteImage.Draw("bullet_5", 44, 44, c =>
        {
            Glow(c, 22, 22, 21, Hex(0xFFF6C0), 200);
            using var star = Rounded(Star(22, 23, 17, 7.5f), 2);
            using var p = new SKPaint { IsAntialias = true };
            // The first and last colours match, so the sweep closes without a visible edge. With
            // null positions the six colours are spaced evenly, 72 degrees apart.
            p.Shader = SKShader.CreateSweepGradient(new SKPoint(22, 23), new[] { Hex(0xFF5A5A), Hex(0xFFE84A), Hex(0x5AD86A), Hex(0x4AB8FF), Hex(0xB45CFF), Hex(0xFF5A5A) }, null);
            c.DrawPath(star, p);
            using var o = Stroke(Hex(0xFFFFFF), 2); c.DrawPath(star, o);
        }),
        SpriteImage.Draw("bullet_hit", 72, 72, c =>
        {
            Glow(c, 36, 36, 34, Hex(0xFFE08A), 200);
            using var burst = Star(36, 36, 30, 13, 8);
            using var f = Fill(new SKColor(255, 250, 220, 230)); c.DrawPath(burst, f);
            using var core = Fill(SKColors.White); c.DrawCircle(36, 36, 9, core);
        }),
    };
}
