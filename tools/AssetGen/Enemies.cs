/*
 * Draws the enemy pictures and builds the skeleton documents that put them together, both driven
 * by the Kinds table. BuildParts paints each kind's pieces through the Body, Head, Leg, Arm, Wing
 * and Crown helpers, and Skeleton builds the bones, slots and walk for the same kind. The two
 * sides meet by name, as a slot's attachment must equal a sprite's name, and by size, as the hip
 * height comes from the leg picture. A change to a name, pivot or picture size on one side
 * therefore needs a check of the other.
 */
using MergeDefense.Engine.Skeleton;
using SkiaSharp;
using static MergeDefense.AssetGen.Style;

namespace MergeDefense.AssetGen;

/// <summary>
/// The eight enemy kinds, each drawn as parts (body, head, two legs, two arms or wings, and a crown for
/// the bosses) for the skeleton runtime, plus their skeleton documents with a looping "walk".
/// </summary>
internal static class Enemies
{
    /// <summary>
    /// Besides the face, this selects the head's canvas size, the golem and ghoul body details and
    /// the height of the crown.
    /// </summary>
    private enum HeadKind { Goblin, Imp, Ghoul, Rat, Golem, Bat, Ogre, Demon }

    /// <summary>
    /// Id goes into sprite names, folders and documents. Scale multiplies both picture sizes and
    /// bone offsets, so a kind keeps its proportions when it changes. Wings replaces the arm
    /// pictures and moves the shoulders, Boss adds a belt, a crown and a smaller kick, and
    /// WalkSeconds is the length of one full two-step cycle.
    /// </summary>
    private sealed record Kind(int Id, HeadKind Head, SKColor Skin, SKColor Belly, bool Wings, bool Boss, float Scale, float WalkSeconds);

    private static readonly Kind[] Kinds =
    {
        new(1, HeadKind.Goblin, Hex(0x6CC04A), Hex(0xB8E68A), false, false, 1f, 0.6f),
        new(2, HeadKind.Imp, Hex(0xE35A3E), Hex(0xFFB08A), false, false, 1f, 0.6f),
        new(3, HeadKind.Ghoul, Hex(0x7FA6BE), Hex(0xC4DCE8), false, false, 1.05f, 0.7f),
        new(4, HeadKind.Rat, Hex(0xD9A458), Hex(0xF6DDB0), false, false, 0.92f, 0.4f),
        new(5, HeadKind.Golem, Hex(0x9C8468), Hex(0xC8B498), false, false, 1.15f, 0.8f),
        new(6, HeadKind.Bat, Hex(0x8A5ACB), Hex(0xC9A8F0), true, false, 1f, 0.5f),
        new(7, HeadKind.Ogre, Hex(0x8FAE3E), Hex(0xD8E09A), false, true, 1.3f, 0.9f),
        new(8, HeadKind.Demon, Hex(0x5E3E96), Hex(0xA88AD8), true, true, 1.3f, 0.9f),
    };

    /// <summary>Every kind's skeleton document, by kind.</summary>
    public static IEnumerable<SkeletonFile> SkeletonFiles => Kinds.Select(Skeleton);

    /// <summary>
    /// Pivots are fractions of the picture, x from the left and y from the bottom, and mark the
    /// point that sits on the bone. Sizes are cut to whole pixels, so a body at scale 1.05 is 54x48
    /// from 54.6x48.3.
    /// </summary>
    public static List<SpriteImage> BuildParts()
    {
        var list = new List<SpriteImage>();
        foreach (var k in Kinds)
        {
            string n = $"enemy_{k.Id}";
            float s = k.Scale;
            int bw = (int)(52 * s), bh = (int)(46 * s);
            // The body pivot is near the bottom because the picture stands up from its bone, while
            // legs and arms hang from theirs and have it near the top.
            list.Add(SpriteImage.Draw(n + "_body", bw, bh, c => Body(c, k, bw, bh), pivotX: 0.5f, pivotY: 0.12f));
            int hw = (int)(56 * s), hh = (int)(48 * s);
            // Ears and horns that stick out need a wider and taller canvas. Head tests for the
            // same four kinds when it places the skull, so the two lists must stay equal.
            if (k.Head is HeadKind.Rat or HeadKind.Imp or HeadKind.Demon or HeadKind.Goblin) { hw = (int)(70 * s); hh = (int)(56 * s); }
            list.Add(SpriteImage.Draw(n + "_head", hw, hh, c => Head(c, k, hw, hh), pivotX: 0.5f, pivotY: 0.08f));
            // The size comes from the shared helpers because Skeleton works out the hip from the
            // same height.
            int lw = LegWidth(s), lh = LegHeight(s);
            list.Add(SpriteImage.Draw(n + "_leg_l", lw, lh, c => Leg(c, k, lw, lh, -1), pivotX: 0.5f, pivotY: 0.88f));
            list.Add(SpriteImage.Draw(n + "_leg_r", lw, lh, c => Leg(c, k, lw, lh, 1), pivotX: 0.5f, pivotY: 0.88f));
            if (k.Wings)
            {
                // Wings keep the arm names, so the arm slots find them without a special case. The
                // pivots are mirrored, 0.9 and 0.1 across, to put the joint at each wing's inner
                // edge.
                int ww = (int)(44 * s), wh = (int)(36 * s);
                list.Add(SpriteImage.Draw(n + "_arm_l", ww, wh, c => Wing(c, k, ww, wh, -1), pivotX: 0.9f, pivotY: 0.7f));
                list.Add(SpriteImage.Draw(n + "_arm_r", ww, wh, c => Wing(c, k, ww, wh, 1), pivotX: 0.1f, pivotY: 0.7f));
            }
            else
            {
                int aw = (int)(18 * s), ah = (int)(28 * s);
                list.Add(SpriteImage.Draw(n + "_arm_l", aw, ah, c => Arm(c, k, aw, ah), pivotX: 0.5f, pivotY: 0.86f));
                list.Add(SpriteImage.Draw(n + "_arm_r", aw, ah, c => Arm(c, k, aw, ah), pivotX: 0.5f, pivotY: 0.86f));
            }
            // Skeleton adds the crown slot under the same Boss test, which keeps picture and slot
            // in step.
            if (k.Boss) list.Add(SpriteImage.Draw(n + "_crown", (int)(44 * s), (int)(32 * s), c => Crown(c, (int)(44 * s), (int)(32 * s)), pivotX: 0.5f, pivotY: 0.12f));
        }
        return list;
    }

    /// <summary>
    /// Paints from back to front in picture pixels with y down: torso, belly, kind details, then
    /// the belt over all of them. The margin of 4 leaves room at the edge for the outline.
    /// </summary>
    private static void Body(SKCanvas c, Kind k, int w, int h)
    {
        float m = 4;
        SKPath body;
        if (k.Head == HeadKind.Golem) body = RoundRect(m, m, w - 2 * m, h - 2 * m - 2, 12 * k.Scale);
        else
        {
            body = new SKPath();
            // A flat top 44% of the width runs into two mirrored curves that bulge low at the
            // sides and meet at the bottom centre, giving a pear shape.
            body.MoveTo(w * 0.28f, m); body.LineTo(w * 0.72f, m);
            body.CubicTo(w - m - 1, h * 0.25f, w - m - 1, h - m - 4, w * 0.5f, h - m - 2);
            body.CubicTo(m + 1, h - m - 4, m + 1, h * 0.25f, w * 0.28f, m);
            body.Close();
        }
        Shape(c, body, k.Skin);
        using var belly = Oval(w / 2f, h * 0.58f, w * 0.26f, h * 0.26f);
        using var bf = Fill(k.Belly); c.DrawPath(belly, bf);
        if (k.Head == HeadKind.Golem)
        {
            using var crack = Stroke(Darken(k.Skin, 0.4f), 2);
            c.DrawLine(w * 0.2f, h * 0.3f, w * 0.3f, h * 0.45f, crack); c.DrawLine(w * 0.3f, h * 0.45f, w * 0.24f, h * 0.6f, crack);
            using var moss = Fill(Hex(0x6CB048)); c.DrawOval(w * 0.75f, h * 0.22f, 6 * k.Scale, 3.5f * k.Scale, moss);
        }
        if (k.Head == HeadKind.Ghoul)
        {
            using var st = Stroke(Outline, 2);
            c.DrawLine(w * 0.62f, h * 0.25f, w * 0.62f, h * 0.5f, st);
            for (int i = 0; i < 3; i++) c.DrawLine(w * 0.58f, h * (0.29f + i * 0.08f), w * 0.66f, h * (0.29f + i * 0.08f), st);
        }
        if (k.Boss)
        {
            // a royal belt with a gold buckle
            using var belt = RoundRect(w * 0.14f, h * 0.62f, w * 0.72f, h * 0.14f, 4);
            Shape(c, belt, Hex(0x6A3A1A), shadow: false, highlight: false, outline: 2.5f);
            using var buckle = RoundRect(w * 0.42f, h * 0.6f, w * 0.16f, h * 0.18f, 3);
            Shape(c, buckle, Hex(0xFFC928), shadow: false, highlight: false, outline: 2.5f);
        }
        // The path is assigned in two branches, which a using declaration does not allow, so it is
        // disposed by hand. An early return added above would skip this.
        body.Dispose();
    }

    /// <summary>
    /// Draws two eyes at gap on either side of cx. Each pupil is moved 15% of the radius outwards
    /// and down, 0.9 pixels for a radius of 6.
    /// </summary>
    private static void Eyes(SKCanvas c, float cx, float cy, float gap, float r, SKColor white, SKColor pupil, bool angry)
    {
        using var wf = Fill(white); using var pf = Fill(pupil); using var ol = Stroke(Outline, 2.2f);
        foreach (var sx in new[] { -1f, 1f })
        {
            c.DrawCircle(cx + sx * gap, cy, r, wf); c.DrawCircle(cx + sx * gap, cy, r, ol);
            c.DrawCircle(cx + sx * gap + sx * r * 0.15f, cy + r * 0.15f, r * 0.5f, pf);
        }
        if (angry)
        {
            using var brow = Stroke(Outline, 3.2f);
            // The inner end is lower than the outer one, which makes the frown. With gap 9 and r 6
            // the left brow runs from (-15, -7.5) to (-3.15, -4.5) around the eye centre line.
            c.DrawLine(cx - gap - r, cy - r * 1.25f, cx - gap * 0.35f, cy - r * 0.75f, brow);
            c.DrawLine(cx + gap + r, cy - r * 1.25f, cx + gap * 0.35f, cy - r * 0.75f, brow);
        }
    }

    /// <summary>
    /// Here w is half the mouth's width, while s scales depth alone. A quadratic curve reaches half
    /// way to its control point, so the mouth is 4.5 * s deep at the middle, level with the tooth
    /// tips.
    /// </summary>
    private static void Teeth(SKCanvas c, float cx, float cy, float w, float s)
    {
        using var mouth = new SKPath();
        mouth.MoveTo(cx - w, cy); mouth.QuadTo(cx, cy + 9 * s, cx + w, cy); mouth.Close();
        Shape(c, mouth, Hex(0x5A1A1A), shadow: false, highlight: false, outline: 2.2f);
        using var tooth = Fill(SKColors.White);
        using var t1 = Poly(cx - w * 0.6f, cy + 0.5f, cx - w * 0.35f, cy + 0.5f, cx - w * 0.48f, cy + 4.5f * s); c.DrawPath(t1, tooth);
        using var t2 = Poly(cx + w * 0.6f, cy + 0.5f, cx + w * 0.35f, cy + 0.5f, cx + w * 0.48f, cy + 4.5f * s); c.DrawPath(t2, tooth);
    }

    /// <summary>
    /// Ears and horns go first so the skull hides their roots, and the face goes last. Heights are
    /// mostly fractions of h and sideways offsets are multiples of s from the centre, with sx
    /// mirroring the left and right features.
    /// </summary>
    private static void Head(SKCanvas c, Kind k, int w, int h)
    {
        float s = k.Scale, cx = w / 2f;
        var skin = k.Skin;
        // features behind the head
        switch (k.Head)
        {
            case HeadKind.Goblin:
                foreach (var sx in new[] { -1f, 1f })
                {
                    // At scale 1 the ear starts 14 to 16 pixels from the centre, under a skull 22
                    // pixels in half width, and its tip reaches 32 of the 35 available.
                    using var ear = Rounded(Poly(cx + sx * 14 * s, h * 0.5f, cx + sx * (w / 2f - 3), h * 0.3f, cx + sx * 16 * s, h * 0.72f), 3);
                    Shape(c, ear, skin, shadow: false, highlight: false);
                }
                break;
            case HeadKind.Rat:
                foreach (var sx in new[] { -1f, 1f })
                {
                    using var ear = Circle(cx + sx * 19 * s, h * 0.3f, 11 * s); Shape(c, ear, skin, shadow: false, highlight: false);
                    using var inner = Fill(Hex(0xFFB0B8)); c.DrawCircle(cx + sx * 19 * s, h * 0.3f, 6 * s, inner);
                }
                break;
            case HeadKind.Imp:
            case HeadKind.Demon:
                foreach (var sx in new[] { -1f, 1f })
                {
                    using var horn = new SKPath();
                    horn.MoveTo(cx + sx * 8 * s, h * 0.34f); horn.QuadTo(cx + sx * 26 * s, h * 0.3f, cx + sx * (w / 2f - 4), h * 0.06f);
                    horn.QuadTo(cx + sx * 22 * s, h * 0.44f, cx + sx * 16 * s, h * 0.5f); horn.Close();
                    Shape(c, horn, k.Head == HeadKind.Demon ? Hex(0xFFE8C8) : Hex(0xFFD8A0), shadow: false, highlight: false);
                }
                break;
            case HeadKind.Bat:
                foreach (var sx in new[] { -1f, 1f })
                {
                    using var ear = Rounded(Poly(cx + sx * 6 * s, h * 0.3f, cx + sx * 20 * s, 3, cx + sx * 22 * s, h * 0.42f), 2);
                    Shape(c, ear, skin, shadow: false, highlight: false);
                }
                break;
        }
        // Kinds with the larger canvas leave the top 26% free for ears or horns. The others start
        // the skull at 4 pixels, and the bat's ears overlap it.
        float headTop = k.Head is HeadKind.Rat or HeadKind.Imp or HeadKind.Demon or HeadKind.Goblin ? h * 0.26f : 4;
        float headW = k.Head is HeadKind.Golem or HeadKind.Ogre ? 48 * s : 44 * s;
        using (var head = k.Head == HeadKind.Golem ? RoundRect(cx - headW / 2, headTop, headW, h - headTop - 4, 10 * s) : Oval(cx, headTop + (h - headTop - 4) / 2, headW / 2, (h - headTop - 4) / 2))
            Shape(c, head, skin, shadow: false);
        // Anchor for the whole face, 42% of the way down from the skull's top. For a goblin with h
        // 56 the top is 14.56 and the eyes land near 32. Mouths, noses and teeth hang from this
        // value, so moving it moves them together.
        float eyeY = headTop + (h - headTop) * 0.42f;
        switch (k.Head)
        {
            case HeadKind.Goblin: Eyes(c, cx, eyeY, 9 * s, 6 * s, Hex(0xFFF6C0), Outline, true); Teeth(c, cx, eyeY + 11 * s, 9 * s, s); break;
            case HeadKind.Imp: Eyes(c, cx, eyeY, 9 * s, 6 * s, Hex(0xFFF0A0), Hex(0x7A0A0A), true); Teeth(c, cx, eyeY + 11 * s, 8 * s, s); break;
            case HeadKind.Ghoul:
            {
                Eyes(c, cx, eyeY, 9 * s, 6.5f * s, Hex(0xE8FFF0), Hex(0x2A8A5A), false);
                using var m = Stroke(Outline, 2.4f); c.DrawLine(cx - 8 * s, eyeY + 12 * s, cx + 8 * s, eyeY + 12 * s, m);
                for (int i = -1; i <= 1; i++) c.DrawLine(cx + i * 5 * s, eyeY + 9 * s, cx + i * 5 * s, eyeY + 15 * s, m);
                break;
            }
            case HeadKind.Rat:
            {
                Eyes(c, cx, eyeY - 2, 9 * s, 5 * s, SKColors.White, Outline, true);
                using var nose = Oval(cx, eyeY + 9 * s, 6 * s, 4.5f * s); Shape(c, nose, Hex(0xFF8A9A), shadow: false, highlight: false, outline: 2);
                using var wh = Stroke(Outline, 1.6f);
                foreach (var sx in new[] { -1f, 1f }) { c.DrawLine(cx + sx * 8 * s, eyeY + 10 * s, cx + sx * 20 * s, eyeY + 7 * s, wh); c.DrawLine(cx + sx * 8 * s, eyeY + 12 * s, cx + sx * 20 * s, eyeY + 14 * s, wh); }
                using var tooth = Fill(SKColors.White); c.DrawRect(cx - 3 * s, eyeY + 13 * s, 6 * s, 5 * s, tooth);
                break;
            }
            case HeadKind.Golem:
            {
                using var glow = Fill(Hex(0xFFB02E));
                c.DrawRoundRect(new SKRect(cx - 15 * s, eyeY - 3 * s, cx - 5 * s, eyeY + 3 * s), 2, 2, glow);
                c.DrawRoundRect(new SKRect(cx + 5 * s, eyeY - 3 * s, cx + 15 * s, eyeY + 3 * s), 2, 2, glow);
                using var brow = Stroke(Outline, 3.5f); c.DrawLine(cx - 17 * s, eyeY - 6 * s, cx + 17 * s, eyeY - 6 * s, brow);
                using var m = Stroke(Outline, 2.5f); c.DrawLine(cx - 7 * s, eyeY + 11 * s, cx + 7 * s, eyeY + 11 * s, m);
                break;
            }
            case HeadKind.Bat:
            {
                Eyes(c, cx, eyeY, 8 * s, 6 * s, Hex(0xFFE84A), Outline, true);
                using var fang = Fill(SKColors.White);
                // The fangs come before the mouth line so that the line covers their flat upper
                // edges.
                using var f1 = Poly(cx - 6 * s, eyeY + 9 * s, cx - 2 * s, eyeY + 9 * s, cx - 4 * s, eyeY + 15 * s); c.DrawPath(f1, fang);
                using var f2 = Poly(cx + 6 * s, eyeY + 9 * s, cx + 2 * s, eyeY + 9 * s, cx + 4 * s, eyeY + 15 * s); c.DrawPath(f2, fang);
                using var m = Stroke(Outline, 2); c.DrawLine(cx - 8 * s, eyeY + 9 * s, cx + 8 * s, eyeY + 9 * s, m);
                break;
            }
            case HeadKind.Ogre:
            {
                Eyes(c, cx, eyeY - 2, 10 * s, 6 * s, Hex(0xFFF6C0), Hex(0x8A1A0A), true);
                using var nose = Oval(cx, eyeY + 6 * s, 6 * s, 4.5f * s); Shape(c, nose, Darken(skin, 0.15f), shadow: false, highlight: false, outline: 2);
                Teeth(c, cx, eyeY + 12 * s, 12 * s, s);
                using var tusk = Fill(Hex(0xFFF6E0));
                // Tusks point up: the base is 12 * s below the eyes and the tip 5 * s below, with
                // y growing downwards.
                using var t1 = Poly(cx - 11 * s, eyeY + 12 * s, cx - 7 * s, eyeY + 12 * s, cx - 10 * s, eyeY + 5 * s); c.DrawPath(t1, tusk);
                using var t2 = Poly(cx + 11 * s, eyeY + 12 * s, cx + 7 * s, eyeY + 12 * s, cx + 10 * s, eyeY + 5 * s); c.DrawPath(t2, tusk);
                break;
            }
            // Demon is the one kind left for this branch. A new HeadKind without a case of its own
            // would get this face as well.
            default:
            {
                // The glow is painted first so that it lies behind the eyes.
                Glow(c, cx, eyeY, 18 * s, Hex(0xFF4A8A), 90);
                Eyes(c, cx, eyeY, 9 * s, 6 * s, Hex(0xFF5A8A), Hex(0xFFF0A0), true);
                Teeth(c, cx, eyeY + 12 * s, 10 * s, s);
                break;
            }
        }
    }

    private static int LegWidth(float s) => (int)(26 * s);
    /// <summary>
    /// Cut to whole pixels like the picture itself: scale 1.3 gives 36, not 36.4. Skeleton must use
    /// this same value or the feet drift off the ground line.
    /// </summary>
    private static int LegHeight(float s) => (int)(28 * s);

    /// <summary>
    /// side is -1 for left and 1 for right and moves the foot outwards by 6% of the width. The foot
    /// is painted last and hides the end of the leg, which stops at the foot's centre height.
    /// </summary>
    private static void Leg(SKCanvas c, Kind k, int w, int h, int side)
    {
        var col = Darken(k.Skin, 0.18f);
        // Keeps the foot and its outline inside the picture: with h 28 and scale 1 the centre is
        // 28 - 3 - 4 - 1.5 = 19.5, so the oval ends at 23.5.
        float ry = 4f * k.Scale, footY = h - 3 - ry - 1.5f;
        using var leg = RoundRect(w * 0.31f, 3, w * 0.38f, footY - 3, w * 0.17f);
        Shape(c, leg, col, shadow: false, highlight: false);
        using var foot = Oval(w / 2f + side * w * 0.06f, footY, w * 0.3f, ry);
        Shape(c, foot, Darken(k.Skin, 0.35f), shadow: false, highlight: false, outline: 2.5f);
    }

    /// <summary>
    /// The shape is symmetric, so both sides use the same drawing and need no side argument. The
    /// hand is painted over the lower end of the sleeve.
    /// </summary>
    private static void Arm(SKCanvas c, Kind k, int w, int h)
    {
        using var arm = RoundRect(w * 0.24f, 3, w * 0.52f, h - 10, w * 0.24f);
        Shape(c, arm, k.Skin, shadow: false, highlight: false);
        float r = w * 0.32f;
        using var hand = Circle(w / 2f, h - 3 - r - 1.5f, r);
        Shape(c, hand, Lighten(k.Skin, 0.1f), shadow: false, highlight: false, outline: 2.5f);
    }

    private static void Wing(SKCanvas c, Kind k, int w, int h, int side)
    {
        // drawn for the right side, mirrored for the left
        c.Save();
        // Maps x to w - x, so the wing root at 0.08 of the width moves to 0.92, close to the left
        // wing's pivot of 0.9. Restore at the end undoes the mirror.
        if (side < 0) { c.Translate(w, 0); c.Scale(-1, 1); }
        using var wing = new SKPath();
        wing.MoveTo(w * 0.08f, h * 0.62f); wing.QuadTo(w * 0.5f, h * 0.05f, w - 3, h * 0.12f);
        // The lower edge runs back towards the root in scallops, each curve bending up between two
        // low points.
        wing.QuadTo(w * 0.86f, h * 0.5f, w * 0.8f, h * 0.86f); wing.QuadTo(w * 0.68f, h * 0.7f, w * 0.56f, h * 0.86f);
        wing.QuadTo(w * 0.44f, h * 0.7f, w * 0.3f, h * 0.84f); wing.QuadTo(w * 0.22f, h * 0.7f, w * 0.08f, h * 0.62f); wing.Close();
        Shape(c, wing, Darken(k.Skin, 0.12f), shadow: false);
        using var bone = Stroke(Darken(k.Skin, 0.45f), 2);
        c.DrawLine(w * 0.12f, h * 0.6f, w * 0.56f, h * 0.84f, bone);
        c.DrawLine(w * 0.12f, h * 0.6f, w * 0.8f, h * 0.84f, bone);
        c.Restore();
    }

    private static void Crown(SKCanvas c, int w, int h)
    {
        Glow(c, w / 2f, h / 2f, h / 2f, Hex(0xFFF0A0), 120);
        // The outline goes up the left side, through three peaks with two valleys at 0.28 and 0.72
        // of the width, and down the right side. The glow is already painted, so it shows around
        // the metal.
        using var crown = Rounded(Poly(4, h - 4, 4, h * 0.28f, w * 0.28f, h * 0.58f, w * 0.5f, 4, w * 0.72f, h * 0.58f, w - 4, h * 0.28f, w - 4, h - 4), 2.5f);
        Shape(c, crown, Hex(0xFFC928));
        using var gem = Fill(Hex(0xE8412E)); c.DrawCircle(w * 0.5f, h * 0.68f, h * 0.12f, gem);
        using var gem2 = Fill(Hex(0x3FA8F0)); c.DrawCircle(w * 0.22f, h * 0.74f, h * 0.08f, gem2); c.DrawCircle(w * 0.78f, h * 0.74f, h * 0.08f, gem2);
    }

    /// <summary>Writes Skeletons/enemy_N/enemy_N_SkeletonData.json for every kind.</summary>
    public static void WriteSkeletons(string dir, List<string> written)
    {
        // Existing folders are reused and existing documents overwritten. A path joins the
        // caller's list once its write has succeeded, so after an exception the list holds just
        // the finished ones.
        foreach (var k in Kinds)
        {
            string n = $"enemy_{k.Id}";
            var folder = Path.Combine(dir, n);
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, n + "_SkeletonData.json");
            // Line endings are forced to a single newline so that the output is the same on
            // Windows and elsewhere.
            File.WriteAllText(path, Skeleton(k).ToJson().Replace("\r\n", "\n") + "\n");
            written.Add(path);
        }
    }

    /// <summary>
    /// Builds a fresh document on each call, with y up and the ground at 0. The legs hang from the
    /// root and not from the body, so the lean, bob and squash of the body leave the feet alone,
    /// while head and arms follow it.
    /// </summary>
    private static SkeletonFile Skeleton(Kind k)
    {
        string n = $"enemy_{k.Id}";
        float s = k.Scale, d = k.WalkSeconds;
        // the hip sits so that the bottom of the leg picture (pivot 0.88 up it) rests on the origin
        float hip = 0.88f * LegHeight(s) - 1f, shoulder = k.Wings ? 28 * s : 30 * s, neck = 34 * s;
        var file = new SkeletonFile { Name = n };
        file.Bones.Add(new BoneEntry { Name = "root" });
        file.Bones.Add(new BoneEntry { Name = "leg_l", Parent = "root", X = -9 * s, Y = hip });
        file.Bones.Add(new BoneEntry { Name = "leg_r", Parent = "root", X = 9 * s, Y = hip });
        file.Bones.Add(new BoneEntry { Name = "body", Parent = "root", X = 0, Y = hip - 4 * s });
        file.Bones.Add(new BoneEntry { Name = "head", Parent = "body", X = 0, Y = neck });
        float armX = k.Wings ? 12 * s : 22 * s;
        file.Bones.Add(new BoneEntry { Name = "arm_l", Parent = "body", X = -armX, Y = shoulder });
        file.Bones.Add(new BoneEntry { Name = "arm_r", Parent = "body", X = armX, Y = shoulder });

        // draw order: what is behind first
        void Slot(string name, string bone, float x = 0, float y = 0) => file.Slots.Add(new SlotEntry { Name = name, Bone = bone, Attachment = $"{n}_{name}", X = x, Y = y });
        // Both wings go behind the whole figure. Ordinary arms are split, the left one behind
        // everything and the right one added last, in front, which gives a flat figure some depth.
        if (k.Wings) { Slot("arm_l", "arm_l"); Slot("arm_r", "arm_r"); }
        else Slot("arm_l", "arm_l");
        Slot("leg_l", "leg_l");
        Slot("leg_r", "leg_r");
        Slot("body", "body");
        Slot("head", "head");
        // Hangs on the head bone so that it follows the nod, and needs its own height above that
        // bone: 52 for the demon and 46.8 for the ogre, both at scale 1.3.
        if (k.Boss) file.Slots.Add(new SlotEntry { Name = "crown", Bone = "head", Attachment = $"{n}_crown", Y = (k.Head == HeadKind.Demon ? 40 : 36) * s });
        if (!k.Wings) Slot("arm_r", "arm_r");

        var walk = new AnimationEntry { Name = "walk", Duration = d };
        // Makes a rotation track for one bone from time and angle pairs in degrees. Callers give
        // the keys in rising time order and end on the starting value, so the loop closes without
        // a jump.
        TimelineEntry Rot(string bone, params (float t, float v)[] keys)
        {
            var tl = new TimelineEntry { Bone = bone, Type = "rotate" };
            foreach (var (t, v) in keys) tl.Keys.Add(new KeyEntry { Time = Round(t), Value = v });
            return tl;
        }
        // a front-facing waddle: each leg in turn lifts and kicks outwards, the body leans onto the other leg,
        // the opposite arm swings out, the head nods against the lean
        float kick = k.Boss ? 10 : 14, lift = 5 * s, lean = 4;
        TimelineEntry Move(string bone, params (float t, float y)[] keys)
        {
            var tl = new TimelineEntry { Bone = bone, Type = "translate" };
            foreach (var (t, y) in keys) tl.Keys.Add(new KeyEntry { Time = Round(t), X = 0, Y = y });
            return tl;
        }
        // The left leg moves in the first half of the cycle and the right in the second. With a
        // 0.6 second walk they peak at 0.15 and 0.45, the quarter points that the contact sheet
        // samples. Moving these peaks would make its captions untrue.
        walk.Timelines.Add(Rot("leg_l", (0, 0), (d / 4, -kick), (d / 2, 0), (d, 0)));
        walk.Timelines.Add(Move("leg_l", (0, 0), (d / 4, lift), (d / 2, 0), (d, 0)));
        walk.Timelines.Add(Rot("leg_r", (0, 0), (d / 2, 0), (3 * d / 4, kick), (d, 0)));
        walk.Timelines.Add(Move("leg_r", (0, 0), (d / 2, 0), (3 * d / 4, lift), (d, 0)));
        // A negative angle tips the body to the right while the left leg is up, so the weight is
        // over the standing leg.
        walk.Timelines.Add(Rot("body", (0, 0), (d / 4, -lean), (d / 2, 0), (3 * d / 4, lean), (d, 0)));
        if (k.Wings)
        {
            // Both wings rise together and do so twice per cycle, once for each step, with
            // opposite signs because they are mirror images.
            walk.Timelines.Add(Rot("arm_l", (0, 0), (d / 4, -28), (d / 2, 0), (3 * d / 4, -28), (d, 0)));
            walk.Timelines.Add(Rot("arm_r", (0, 0), (d / 4, 28), (d / 2, 0), (3 * d / 4, 28), (d, 0)));
        }
        else
        {
            // The right arm swings with the left leg and the left arm with the right leg, each
            // resting for the other half of the cycle.
            walk.Timelines.Add(Rot("arm_r", (0, 0), (d / 4, 18), (d / 2, 0), (d, 0)));
            walk.Timelines.Add(Rot("arm_l", (0, 0), (d / 2, 0), (3 * d / 4, -18), (d, 0)));
        }
        // The head inherits the body's lean, so turning it back by 3.2 of the 4 degrees leaves a
        // tilt of 0.8.
        walk.Timelines.Add(Rot("head", (0, 0), (d / 4, lean * 0.8f), (d / 2, 0), (3 * d / 4, -lean * 0.8f), (d, 0)));
        var bob = new TimelineEntry { Bone = "body", Type = "translate" };
        // The exact float comparison works because the array and the test use the same
        // expressions, and rounding happens only when the key is stored. The body is up by 3 * s
        // at both leg peaks and at 0 in between.
        foreach (var t in new[] { 0f, d / 4, d / 2, 3 * d / 4, d })
            bob.Keys.Add(new KeyEntry { Time = Round(t), X = 0, Y = (t == d / 4 || t == 3 * d / 4) ? 3 * s : 0 });
        walk.Timelines.Add(bob);
        // Uses the same five times as the bob: the body is pressed to 96% of its height when both
        // feet are down and back to full height at each lift.
        var squash = new TimelineEntry { Bone = "body", Type = "scale" };
        foreach (var t in new[] { 0f, d / 4, d / 2, 3 * d / 4, d })
            squash.Keys.Add(new KeyEntry { Time = Round(t), X = 1, Y = (t == d / 4 || t == 3 * d / 4) ? 1.0f : 0.96f });
        walk.Timelines.Add(squash);
        file.Animations.Add(walk);
        return file;
    }

    /// <summary>
    /// Four decimals strip float noise from the key times in the JSON. The quarter points in use,
    /// such as 0.175 and 0.525 for a 0.7 second walk, need three at most, so none is shifted.
    /// </summary>
    private static float Round(float t) => MathF.Round(t, 4);
}
