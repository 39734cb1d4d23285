/*
 * Draws 72 unit portraits in code as 128-pixel sprites, composed from filled and stroked paths.
 * Build loops over the level numbers and hands SpriteImage.Draw a callback into DrawUnit, which
 * splits the level into a tier index and a class index and passes both on to the part methods.
 * There is no depth sorting: later strokes cover earlier ones, so the call order in DrawUnit is
 * the layering, from aura and cape to front hand, shield and sparkles. The parts meet only because
 * their literal coordinates agree, with the body centred on x = 64 and the front hand on x = 92.
 * The static tables are read and never written, and the canvas is the only thing the methods
 * change.
 */
using SkiaSharp;
using static MergeDefense.AssetGen.Style;

namespace MergeDefense.AssetGen;

/// <summary>
/// The 72 unit levels: nine tiers of eight. The tier sets the armour material (wood, stone, bronze, silver,
/// gold, jade, ruby, sapphire, rainbow); the place in the tier sets the class, which decides headgear,
/// weapon and emblem (apprentice, archer, spearman, swordsman, mage, knight, commander, war god - the order
/// of the hero table). Higher tiers add shoulder plates, a cape, a glow and finally sparkles.
/// </summary>
internal static class Units
{
    /// <summary>
    /// Side of the square canvas. The drawing methods use literal coordinates made for 128, such as
    /// the centre 64, so changing this value alone resizes the canvas but not the figure.
    /// </summary>
    public const int Size = 128;
    /// <summary>Feet line in pixels from the top; the pivot sits there.</summary>
    private const float Feet = 116f;

    /// <summary>
    /// Main colours the armour, Trim the legs and, darkened, the belt and the capes of classes
    /// other than the commander, and Face the head and both hands.
    /// </summary>
    private sealed record Tier(string Name, SKColor Main, SKColor Trim, SKColor Face);

    /// <summary>
    /// The row index is the tier number that the rest of the class tests directly (0 wood grain, 1
    /// cracks, 3 polished streak, 8 rainbow), so moving a row would give its colours to another
    /// tier's effects. Eight levels use each row, so the row count must match the 72 in Build.
    /// </summary>
    private static readonly Tier[] Tiers =
    {
        new("wood", Hex(0xC9975A), Hex(0x8A5A2E), Hex(0xE8C08A)),
        new("stone", Hex(0x8E8A82), Hex(0x5E5A54), Hex(0xBAB6AC)),
        new("bronze", Hex(0xDB7430), Hex(0x8A3A12), Hex(0xFFD9B8)),
        new("silver", Hex(0xDDE6F2), Hex(0x8494AC), Hex(0xFFD9B8)),
        new("gold", Hex(0xFFC62E), Hex(0xC98A12), Hex(0xFFD9B8)),
        new("jade", Hex(0x45C98E), Hex(0x1F8A5C), Hex(0xFFD9B8)),
        new("ruby", Hex(0xE5334E), Hex(0x9A1530), Hex(0xFFD9B8)),
        new("sapphire", Hex(0x3A78F0), Hex(0x1C3FA8), Hex(0xFFD9B8)),
        new("rainbow", Hex(0xB45CFF), Hex(0x6A2AC0), Hex(0xFFE2C8)),
    };

    /// <summary>
    /// Gradient colours for tier 8, in order from the top left to the bottom right corner of a
    /// part.
    /// </summary>
    private static readonly SKColor[] Rainbow =
        { Hex(0xFF5A5A), Hex(0xFFB23A), Hex(0xFFE84A), Hex(0x5AD86A), Hex(0x4AB8FF), Hex(0x9A6AFF) };

    /// <summary>
    /// Returns the sprites in level order, hero_1 first and hero_72 last.
    /// </summary>
    public static List<SpriteImage> Build()
    {
        var list = new List<SpriteImage>();
        for (int level = 1; level <= 72; level++)
        {
            // A for loop has one variable for all its passes, so a lambda that captured level
            // itself would read 73 if it ran after the loop. The copy gives each callback its own
            // number.
            int lv = level;
            // The pivot is a fraction of the height measured from the bottom, while Feet counts
            // from the top, hence the subtraction: 1 - 116 / 128 = 0.09375, which is 12 pixels
            // above the lower edge.
            list.Add(SpriteImage.Draw($"hero_{level}", Size, Size, c => DrawUnit(c, lv), pivotX: 0.5f, pivotY: 1f - Feet / Size));
        }
        return list;
    }

    /// <summary>
    /// Builds a gradient paint fitted to the rectangle r; the caller must dispose it.
    /// </summary>
    private static SKPaint Material(Tier t, int tier, SKRect r)
    {
        var p = new SKPaint { IsAntialias = true };
        if (tier == 8)
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
                Rainbow, null, SKShaderTileMode.Clamp);
        else
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
                new[] { Lighten(t.Main, 0.3f), t.Main, Darken(t.Main, 0.25f) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        return p;
    }

    /// <summary>Fills a path with the tier material, then highlight and outline like every other shape.</summary>
    private static void MatShape(SKCanvas c, SKPath path, Tier t, int tier, bool shadow = false)
    {
        // Below tier 8 the plain Main colour is enough and Shape does all the work. The steps
        // after this line serve the rainbow tier, whose gradient cannot be passed as a single
        // colour.
        if (tier != 8) { Shape(c, path, t.Main, shadow: shadow); return; }
        // The shadow is the same path moved down 3.5 pixels. It has to come before the gradient
        // fill, and Restore undoes the shift so that the fill and outline land in the right place.
        if (shadow) { using var sp = Fill(new SKColor(0x30, 0x18, 0x08, 70)); c.Save(); c.Translate(0, 3.5f); c.DrawPath(path, sp); c.Restore(); }
        using (var m = Material(t, tier, path.Bounds)) c.DrawPath(path, m);
        // The transparent fill leaves the gradient visible, so this call adds only what Shape
        // draws on top. Shadow is off because it was drawn above.
        Shape(c, path, SKColors.Transparent, shadow: false, outline: OutlineWidth);
    }

    /// <summary>
    /// Paints one complete unit. Level must be 1 to 72: 73 gives tier 9 and an index error, while 0
    /// raises no error but gives class -1, which falls into the default cases and draws a wooden
    /// war god.
    /// </summary>
    internal static void DrawUnit(SKCanvas c, int level)
    {
        // Levels start at 1, so one is taken off before dividing. Level 37 gives 36 / 8 = 4 and 36
        // % 8 = 4, the gold mage; level 72 gives 8 and 7, the rainbow war god.
        int tier = (level - 1) / 8, cls = (level - 1) % 8;
        var t = Tiers[tier];

        // aura for the upper tiers, brighter with the tier
        if (tier >= 4)
        {
            var glowCol = tier == 8 ? Hex(0xFFF0A0) : Lighten(t.Main, 0.4f);
            // Alpha climbs by 30 per tier: 70, 100, 130, 160, 190 for tiers 4 to 8. The cast to
            // byte holds as long as the sum stays within 255, which tier 11 would exceed with 280.
            Glow(c, 64, 66, 62, glowCol, (byte)(70 + (tier - 4) * 30));
        }
        if (tier >= 7) Rays(c, tier == 8 ? Hex(0xFFF6C0) : Lighten(t.Main, 0.6f), tier == 8 ? 12 : 8);

        // ground shadow
        using (var sh = Fill(new SKColor(0x30, 0x18, 0x08, 80))) c.DrawOval(64, Feet - 2, 34, 8, sh);

        // cape behind the body (tier 5+ and every commander)
        if (tier >= 5 || cls == 6)
        {
            // The commander's cape stays red in all tiers, so the class is recognisable; other
            // classes take the darker Trim of their tier.
            var capeCol = cls == 6 ? Hex(0xD92B2B) : Darken(t.Trim, 0.1f);
            using var cape = new SKPath();
            cape.MoveTo(44, 66); cape.LineTo(84, 66); cape.QuadTo(94, 92, 90, 110); cape.QuadTo(64, 116, 38, 110); cape.QuadTo(34, 92, 44, 66); cape.Close();
            Shape(c, cape, capeCol, shadow: false, highlight: false);
        }

        // back hand item (drawn before the body): bow, shield, banner pole
        if (cls == 1) Bow(c, t);
        // The pole and flag go in before the body, so the back hand drawn later appears to grip
        // the pole.
        if (cls == 6) Banner(c, t, tier);

        // legs
        using (var l = RoundRect(47, 96, 14, 20, 6)) Shape(c, l, t.Trim, shadow: false, highlight: false);
        using (var r = RoundRect(67, 96, 14, 20, 6)) Shape(c, r, t.Trim, shadow: false, highlight: false);

        // body: a rounded tunic/armour in the tier material
        using (var body = new SKPath())
        {
            body.MoveTo(46, 68); body.LineTo(82, 68); body.QuadTo(92, 86, 88, 104); body.LineTo(40, 104); body.QuadTo(36, 86, 46, 68); body.Close();
            // The material goes on the rounded copy, not on the raw path, so the shadow, fill and
            // outline all follow the same softened corners.
            using var rb = Rounded(body, 8);
            MatShape(c, rb, t, tier, shadow: true);
        }
        // belt
        using (var belt = RoundRect(41, 92, 46, 8, 3)) Shape(c, belt, Darken(t.Trim, 0.25f), shadow: false, highlight: false, outline: 2f);
        // shoulder plates from bronze up
        if (tier >= 2)
        {
            using var sl = Oval(44, 72, 10, 8); MatShape(c, sl, t, tier);
            using var sr = Oval(84, 72, 10, 8); MatShape(c, sr, t, tier);
        }
        if (tier == 0)
        {
            // wood grain on the puppet's body
            using var grain = Stroke(Darken(t.Main, 0.3f).WithAlpha(150), 1.6f);
            using var g1 = new SKPath(); g1.MoveTo(48, 74); g1.QuadTo(52, 82, 48, 90); c.DrawPath(g1, grain);
            using var g2 = new SKPath(); g2.MoveTo(80, 74); g2.QuadTo(76, 82, 80, 90); c.DrawPath(g2, grain);
        }
        else if (tier == 1)
        {
            // cracks in the statue's stone
            using var crack = Stroke(Darken(t.Main, 0.4f), 1.6f);
            using var k = new SKPath(); k.MoveTo(47, 72); k.LineTo(52, 78); k.LineTo(49, 84); c.DrawPath(k, crack);
            using var k2 = new SKPath(); k2.MoveTo(82, 86); k2.LineTo(77, 90); k2.LineTo(79, 96); c.DrawPath(k2, crack);
        }
        else if (tier == 3)
        {
            // a polished streak on silver
            using var shine = Stroke(new SKColor(255, 255, 255, 200), 3f);
            c.DrawLine(50, 74, 46, 88, shine);
        }
        // Centred at y = 82 so that the emblem sits on the chest above the belt, which starts at
        // 92.
        Emblem(c, cls, 64, 82, tier);

        // arms (hands in skin colour)
        using (var al = RoundRect(30, 72, 12, 22, 6)) MatShape(c, al, t, tier);
        using (var ar = RoundRect(86, 72, 12, 22, 6)) MatShape(c, ar, t, tier);
        // Only the back hand is drawn here. The front one waits until after the weapon so that it
        // closes over the shaft.
        using (var hl = Circle(36, 96, 6)) Shape(c, hl, t.Face, shadow: false, highlight: false, outline: 2.5f);

        // head
        using (var head = Circle(64, 48, 23)) Shape(c, head, t.Face, shadow: false);
        // The face goes between head and headgear because some headgear must hide part of it: the
        // knight's helm covers the eyes.
        Face(c, tier);
        Headgear(c, cls, t, tier);

        // front hand item
        Weapon(c, cls, t, tier);
        // Same centre line, x = 92, as the weapons, so the hand covers the shaft or the part just
        // below the sword guard and seems to hold it.
        using (var hr = Circle(92, 96, 6)) Shape(c, hr, t.Face, shadow: false, highlight: false, outline: 2.5f);
        // Drawn after the back arm and hand, which it overlaps, so the knight carries the shield
        // in front of him.
        if (cls == 5) Shield(c, t, tier);

        if (tier == 8) Sparkles(c);
    }

    private static void Face(SKCanvas c, int tier)
    {
        using var eye = Fill(Outline);
        c.DrawOval(56, 50, 3.2f, 4.2f, eye);
        c.DrawOval(72, 50, 3.2f, 4.2f, eye);
        using var shine = Fill(SKColors.White);
        // Both glints sit 1 pixel right and 1.5 up from the eye centres, not mirrored, so they
        // read as one light source.
        c.DrawCircle(57, 48.5f, 1.3f, shine);
        c.DrawCircle(73, 48.5f, 1.3f, shine);
        // The blush is fainter on wood and stone, whose Face colours are the material's own and
        // not a skin tone.
        using var blush = Fill(new SKColor(0xFF, 0x70, 0x70, tier <= 1 ? (byte)50 : (byte)90));
        c.DrawOval(50, 58, 4.5f, 2.6f, blush);
        c.DrawOval(78, 58, 4.5f, 2.6f, blush);
        using var mouth = Stroke(Outline, 2.2f);
        using var m = new SKPath(); m.MoveTo(60, 59); m.QuadTo(64, 63, 68, 59);
        c.DrawPath(m, mouth);
    }

    /// <summary>
    /// Draws over the finished head, a circle from y = 25 to 71. Within a case, parts whose foot
    /// should vanish under the helmet come first, and badges, rims and bands that lie on it come
    /// last.
    /// </summary>
    private static void Headgear(SKCanvas c, int cls, Tier t, int tier)
    {
        switch (cls)
        {
            case 0: // apprentice: a soft cap with a bobble
            {
                using var cap = new SKPath();
                cap.MoveTo(41, 44); cap.QuadTo(44, 20, 64, 20); cap.QuadTo(84, 20, 87, 44); cap.QuadTo(64, 36, 41, 44); cap.Close();
                MatShape(c, cap, t, tier);
                using var bob = Circle(64, 19, 6); Shape(c, bob, SKColors.White, shadow: false, outline: 2.5f);
                break;
            }
            case 1: // archer: a hood with a feather
            {
                using var feather = new SKPath();
                feather.MoveTo(80, 30); feather.QuadTo(100, 8, 104, 14); feather.QuadTo(96, 28, 82, 36); feather.Close();
                Shape(c, feather, Hex(0x5CC84A), shadow: false, highlight: false, outline: 2.5f);
                using var hood = new SKPath();
                // One closed outline runs over the top and back along an inner arch that peaks at
                // y = 34, which leaves the face open.
                hood.MoveTo(40, 52); hood.QuadTo(38, 22, 64, 20); hood.QuadTo(90, 22, 88, 52); hood.QuadTo(84, 36, 64, 34); hood.QuadTo(44, 36, 40, 52); hood.Close();
                MatShape(c, hood, t, tier);
                break;
            }
            case 2: // spearman: a round pot helmet with a rim
            {
                using var dome = new SKPath();
                // The arc starts at the left (180 degrees) and sweeps 180 degrees clockwise over
                // the top; Close adds the flat lower edge at half the rectangle's height, here y =
                // 41, where the rim (38 to 45) covers it. The other domes are built the same way.
                dome.AddArc(new SKRect(42, 20, 86, 62), 180, 180); dome.Close();
                MatShape(c, dome, t, tier);
                using var rim = RoundRect(38, 38, 52, 7, 3.5f); MatShape(c, rim, t, tier);
                using var knob = Circle(64, 20, 4); MatShape(c, knob, t, tier);
                break;
            }
            case 3: // swordsman: a helmet with a red crest
            {
                using var crest = new SKPath();
                // The crest reaches down to y = 28, below the dome's top at 22, so the dome drawn
                // next hides the joint.
                crest.MoveTo(52, 26); crest.QuadTo(64, 6, 80, 11); crest.QuadTo(76, 22, 76, 28); crest.Close();
                Shape(c, crest, Hex(0xE8412E), shadow: false, outline: 2.5f);
                using var dome = new SKPath();
                dome.AddArc(new SKRect(41, 22, 87, 66), 180, 180); dome.Close();
                MatShape(c, dome, t, tier);
                using var guard = RoundRect(61, 40, 6, 14, 3); MatShape(c, guard, t, tier);
                break;
            }
            case 4: // mage: a tall pointed hat with a star
            {
                using var hat = new SKPath();
                hat.MoveTo(36, 40); hat.QuadTo(60, 34, 66, 6); hat.QuadTo(74, 30, 92, 40); hat.QuadTo(64, 46, 36, 40); hat.Close();
                MatShape(c, hat, t, tier);
                using var st = Star(66, 28, 7, 3); Shape(c, st, Hex(0xFFE84A), shadow: false, highlight: false, outline: 1.8f);
                break;
            }
            case 5: // knight: a closed helm with a visor slit
            {
                using var helm = RoundRect(40, 22, 48, 40, 18);
                MatShape(c, helm, t, tier);
                using var slit = Fill(Outline);
                c.DrawRoundRect(new SKRect(48, 44, 80, 50), 3, 3, slit);
                using var plume = new SKPath();
                plume.MoveTo(60, 24); plume.QuadTo(56, 6, 72, 6); plume.QuadTo(70, 16, 68, 24); plume.Close();
                // Unlike the other plumes this one is drawn after the helm, so its foot at y = 24
                // shows in front of the helm's upper edge.
                Shape(c, plume, Hex(0x3F8EF0), shadow: false, outline: 2.5f);
                break;
            }
            case 6: // commander: a crested helmet with a gold band and a tall plume
            {
                using var plume = new SKPath();
                plume.MoveTo(56, 26); plume.QuadTo(44, 6, 66, 6); plume.QuadTo(86, 8, 74, 26); plume.Close();
                Shape(c, plume, Hex(0xE8412E), shadow: false, outline: 2.5f);
                using var dome = new SKPath();
                dome.AddArc(new SKRect(41, 22, 87, 64), 180, 180); dome.Close();
                MatShape(c, dome, t, tier);
                using var band = RoundRect(40, 36, 48, 8, 4); Shape(c, band, Hex(0xFFC928), shadow: false, highlight: false, outline: 2.5f);
                break;
            }
            default: // war god: a horned helmet with a gem
            {
                using var hl = new SKPath();
                hl.MoveTo(46, 34); hl.QuadTo(26, 28, 28, 6); hl.QuadTo(38, 22, 52, 26); hl.Close();
                Shape(c, hl, Hex(0xFFF0DA), shadow: false, outline: 2.5f);
                using var hr = new SKPath();
                // Mirror image of the left horn about x = 64: every x becomes 128 - x, so 46 turns
                // into 82 and 28 into 100. Change both together to keep the helmet symmetrical.
                hr.MoveTo(82, 34); hr.QuadTo(102, 28, 100, 6); hr.QuadTo(90, 22, 76, 26); hr.Close();
                Shape(c, hr, Hex(0xFFF0DA), shadow: false, outline: 2.5f);
                using var dome = new SKPath();
                dome.AddArc(new SKRect(41, 20, 87, 64), 180, 180); dome.Close();
                MatShape(c, dome, t, tier);
                using var gem = Rounded(Poly(64, 26, 70, 34, 64, 42, 58, 34), 1.5f);
                Shape(c, gem, Hex(0x4FE8FF), shadow: false, outline: 2f);
                break;
            }
        }
    }

    /// <summary>
    /// Draws the class symbol around (cx, cy) with offsets only, so the same shapes serve on the
    /// chest and on the knight's shield.
    /// </summary>
    private static void Emblem(SKCanvas c, int cls, float cx, float cy, int tier)
    {
        // The usual yellow is close to the gold tier's Main colour and would be lost on that
        // armour, so tier 4 gets a paler one.
        var col = tier == 4 ? Hex(0xFFF3C0) : Hex(0xFFD22E);
        switch (cls)
        {
            case 0: { using var d = Circle(cx, cy, 4.5f); Shape(c, d, col, shadow: false, highlight: false, outline: 2f); break; }
            case 1: { using var a = Rounded(Poly(cx, cy - 7, cx + 6, cy + 1, cx + 2, cy + 1, cx + 2, cy + 7, cx - 2, cy + 7, cx - 2, cy + 1, cx - 6, cy + 1), 1f); Shape(c, a, col, shadow: false, highlight: false, outline: 2f); break; }
            // A diamond: centred on (64, 82), its corners are (64, 75), (70, 82), (64, 89) and
            // (58, 82).
            case 2: { using var d = Rounded(Poly(cx, cy - 7, cx + 6, cy, cx, cy + 7, cx - 6, cy), 1.5f); Shape(c, d, col, shadow: false, highlight: false, outline: 2f); break; }
            // Lines have no fill to outline, so the cross is stroked twice, 5 wide and then 2.5,
            // leaving a dark edge of 1.25 on each side. Both dark strokes come first; otherwise
            // the second would cut across the first coloured one.
            case 3: { using var x = Stroke(Outline, 5); c.DrawLine(cx - 5, cy - 5, cx + 5, cy + 5, x); c.DrawLine(cx + 5, cy - 5, cx - 5, cy + 5, x); using var y = Stroke(col, 2.5f); c.DrawLine(cx - 5, cy - 5, cx + 5, cy + 5, y); c.DrawLine(cx + 5, cy - 5, cx - 5, cy + 5, y); break; }
            case 4: { using var s = Star(cx, cy, 8, 3.5f); Shape(c, s, col, shadow: false, highlight: false, outline: 2f); break; }
            case 5: { using var s = Rounded(Poly(cx - 7, cy - 7, cx + 7, cy - 7, cx + 7, cy + 1, cx, cy + 8, cx - 7, cy + 1), 2); Shape(c, s, col, shadow: false, highlight: false, outline: 2f); break; }
            case 6: { using var s = Rounded(Poly(cx - 8, cy + 5, cx - 8, cy - 5, cx - 4, cy, cx, cy - 7, cx + 4, cy, cx + 8, cy - 5, cx + 8, cy + 5), 1f); Shape(c, s, col, shadow: false, highlight: false, outline: 2f); break; }
            default: { using var s = Star(cx, cy, 9, 5, 8); Shape(c, s, col, shadow: false, highlight: false, outline: 2f); using var d = Circle(cx, cy, 3.5f); Shape(c, d, Hex(0xFF6A2E), shadow: false, highlight: false, outline: 1.5f); break; }
        }
    }

    /// <summary>
    /// Colour of arrow tips, spear and sword blades and the axe head. Tier 3, silver, has no entry
    /// of its own and takes the default pale steel.
    /// </summary>
    private static SKColor MetalFor(int tier) => tier switch
    {
        0 => Hex(0xC9A070), 1 => Hex(0xB8BAB6), 2 => Hex(0xE0A060), 4 => Hex(0xFFE070),
        5 => Hex(0x8FF0C0), 6 => Hex(0xFF9AA8), 7 => Hex(0x9AC8FF), 8 => Hex(0xFFF6D0), _ => Hex(0xE8EEF4),
    };

    /// <summary>
    /// Draws the front hand item around x = 92. It runs after Headgear, so wide weapons pass in
    /// front of the helmet, as the left blade of the axe does.
    /// </summary>
    private static void Weapon(SKCanvas c, int cls, Tier t, int tier)
    {
        var metal = MetalFor(tier);
        var wood = Hex(0x8A5A30);
        switch (cls)
        {
            case 0: // short stick with a knob
            {
                using var s = RoundRect(89, 60, 6, 44, 3); Shape(c, s, wood, shadow: false, highlight: false, outline: 2.5f);
                using var k = Circle(92, 58, 7); Shape(c, k, Lighten(wood, 0.2f), shadow: false, outline: 2.5f);
                break;
            }
            case 1: // an arrow ready in the front hand
            {
                using var s = Stroke(Outline, 5); c.DrawLine(92, 104, 92, 56, s);
                using var s2 = Stroke(wood, 2.5f); c.DrawLine(92, 104, 92, 56, s2);
                using var tip = Poly(92, 46, 98, 58, 86, 58); Shape(c, tip, metal, shadow: false, highlight: false, outline: 2f);
                break;
            }
            case 2: // spear: a long shaft with a leaf blade
            {
                using var s = RoundRect(89, 22, 6, 90, 3); Shape(c, s, wood, shadow: false, highlight: false, outline: 2.5f);
                using var blade = Rounded(Poly(92, 2, 100, 18, 92, 28, 84, 18), 2); Shape(c, blade, metal, shadow: false, outline: 2.5f);
                break;
            }
            case 3: // sword
            // The knight shares the swordsman's blade; his shield is added separately by DrawUnit.
            case 5:
            {
                using var blade = Rounded(Poly(88, 88, 88, 40, 92, 32, 96, 40, 96, 88), 2); Shape(c, blade, metal, shadow: false, outline: 2.5f);
                using var guard = RoundRect(82, 86, 20, 6, 3); Shape(c, guard, Hex(0xFFC928), shadow: false, highlight: false, outline: 2f);
                break;
            }
            case 4: // staff with a shining orb
            {
                using var s = RoundRect(89, 38, 6, 74, 3); Shape(c, s, wood, shadow: false, highlight: false, outline: 2.5f);
                // Rainbow has no single material colour, so its orb is white; other tiers use a
                // lighter Main.
                var orb = tier == 8 ? Hex(0xFFFFFF) : Lighten(t.Main, 0.35f);
                // The halo has twice the orb's radius and goes in first, so it shows as a ring
                // around the orb. The orb in turn covers the top of the shaft, since it reaches
                // down to 41 and the shaft starts at 38.
                Glow(c, 92, 32, 18, orb, 160);
                using var o = Circle(92, 32, 9); Shape(c, o, orb, shadow: false, outline: 2.5f);
                break;
            }
            case 6: // commander holds a short gold sceptre in front; the banner is behind
            {
                using var s = RoundRect(89, 64, 6, 40, 3); Shape(c, s, Hex(0xFFC928), shadow: false, highlight: false, outline: 2.5f);
                using var k = Rounded(Star(92, 60, 9, 4), 1.5f); Shape(c, k, Hex(0xFFE84A), shadow: false, outline: 2.5f);
                break;
            }
            default: // war god: a great double axe
            {
                using var s = RoundRect(89, 22, 7, 90, 3.5f); Shape(c, s, Darken(wood, 0.2f), shadow: false, highlight: false, outline: 2.5f);
                using var axe = new SKPath();
                axe.MoveTo(92, 28); axe.QuadTo(118, 14, 122, 36); axe.QuadTo(110, 38, 92, 46);
                axe.QuadTo(74, 38, 62, 36); axe.QuadTo(66, 14, 92, 28); axe.Close();
                Shape(c, axe, metal, shadow: false, outline: 2.5f);
                break;
            }
        }
    }

    private static void Bow(SKCanvas c, Tier t)
    {
        using var bow = new SKPath();
        bow.MoveTo(30, 48); bow.QuadTo(10, 82, 30, 114);
        // The open curve gets its outline from a wider dark stroke beneath the wooden one: 8
        // against 4.5 leaves 1.75 on each side.
        using var o = Stroke(Outline, 8); c.DrawPath(bow, o);
        using var w = Stroke(Hex(0xA86A34), 4.5f); c.DrawPath(bow, w);
        using var str = Stroke(Hex(0xF4EEE0), 1.5f); c.DrawLine(30, 48, 30, 114, str);
    }

    private static void Banner(SKCanvas c, Tier t, int tier)
    {
        using var pole = RoundRect(28, 10, 6, 100, 3); Shape(c, pole, Hex(0x8A5A30), shadow: false, highlight: false, outline: 2.5f);
        using var flag = new SKPath();
        // The point (12, 28) lies inward between the two tips at x = 4 and cuts the swallowtail
        // into the flag.
        flag.MoveTo(32, 12); flag.LineTo(4, 16); flag.LineTo(12, 28); flag.LineTo(4, 40); flag.LineTo(32, 40); flag.Close();
        Shape(c, flag, tier == 8 ? Hex(0xB45CFF) : Hex(0xD92B2B), shadow: false, outline: 2.5f);
        using var st = Star(20, 27, 6, 2.5f); using var f = Fill(Hex(0xFFE84A)); c.DrawPath(st, f);
    }

    private static void Shield(SKCanvas c, Tier t, int tier)
    {
        using var sh = Rounded(Poly(18, 70, 46, 70, 46, 92, 32, 108, 18, 92), 5);
        MatShape(c, sh, t, tier, shadow: true);
        using var rim = Stroke(Hex(0xFFC928), 2.5f);
        using var inner = Rounded(Poly(23, 75, 41, 75, 41, 90, 32, 101, 23, 90), 3);
        c.DrawPath(inner, rim);
        // Passes 2 and not the knight's own class, so the shield shows the diamond while the chest
        // keeps emblem 5. The diamond spans y 80 to 94 and fits inside the gold rim line.
        Emblem(c, 2, 32, 87, tier);
    }

    /// <summary>
    /// Draws n thin triangles from the canvas centre out to radius 64, where they touch the edges.
    /// </summary>
    private static void Rays(SKCanvas c, SKColor col, int n)
    {
        using var p = new SKPaint { IsAntialias = true };
        // One radial gradient serves all the rays: alpha stays at 150 up to radius 16 (0.25 x 64),
        // then fades to nothing at 64, so the tips have no hard end.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64,
            new[] { col.WithAlpha(150), col.WithAlpha(0) }, new[] { 0.25f, 1f }, SKShaderTileMode.Clamp);
        for (int i = 0; i < n; i++)
        {
            // The angle steps by a full turn over n, and w is the half width in radians. With n =
            // 8 the rays are 0.785 apart and 0.24 wide, so gaps remain; from about 27 rays on they
            // would overlap.
            float a = i * MathF.Tau / n, w = 0.12f;
            using var ray = Poly(64, 64, 64 + MathF.Cos(a - w) * 64, 64 + MathF.Sin(a - w) * 64, 64 + MathF.Cos(a + w) * 64, 64 + MathF.Sin(a + w) * 64);
            c.DrawPath(ray, p);
        }
    }

    private static void Sparkles(SKCanvas c)
    {
        using var f = Fill(SKColors.White);
        // Fixed positions and outer radii, so that repeated builds place the sparkles alike. The
        // inner radius is 28 percent of the outer one, 1.96 for the largest, which gives thin,
        // sharp points.
        foreach (var (x, y, r) in new[] { (18f, 30f, 7f), (110f, 60f, 6f), (20f, 100f, 5f), (108f, 20f, 5f) })
        {
            using var s = Star(x, y, r, r * 0.28f, 4);
            c.DrawPath(s, f);
        }
    }
}
