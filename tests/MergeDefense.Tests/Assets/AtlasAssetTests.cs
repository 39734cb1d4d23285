/*
 * Checks the shipped sprite atlases from two sides: the engine's AssetStore supplies names,
 * rectangles, borders and pivots, while PngPixels decodes the same page files to show what those
 * rectangles really cover. One lazily created store serves the whole class, and the tests only
 * read from it. The geometry tests run once per atlas file found on disk, whereas the lookup tests
 * hold fixed name lists that must change together with the art. Sprite and page faults are mostly
 * gathered in a list and asserted at the end, so one run reports many of them.
 */
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Tests.Tables;

namespace MergeDefense.Tests.Assets;

/// <summary>The shipped sprite atlases: every entry loads from a real page, sits inside it with a clear
/// margin, has visible pixels, and the names the game looks up are in the atlas that serves them.</summary>
public class AtlasAssetTests
{
    /// <summary>Pixels the generator repeats around each sprite; beyond them the page must be empty.</summary>
    private const int Extrude = 2;

    /// <summary>
    /// Built on the first use of Store.Value and then reused. Lazy also keeps an exception thrown
    /// by the factory, so a store that cannot be built fails each test that asks for it with the
    /// same error.
    /// </summary>
    private static readonly Lazy<AssetStore> Store = new(() => new AssetStore(ShippedContent.AssetsRoot, new Log(() => DateTime.UnixEpoch)));

    /// <summary>
    /// Takes its rows from the folder and not from the store, so an atlas file that the store
    /// failed to load still gets a row and fails there on the null check.
    /// </summary>
    public static TheoryData<string> AtlasNames()
    {
        var data = new TheoryData<string>();
        // "Atlas_UI.atlas.json" loses its last 11 characters and becomes "Atlas_UI". The ordinal
        // sort keeps the row order independent of file system and culture.
        foreach (var f in Directory.GetFiles(Path.Combine(ShippedContent.AssetsRoot, "Sprites"), "*.atlas.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f)[..^".atlas.json".Length]);
        return data;
    }

    [Fact]
    public void TheThreeAtlasesAreShipped()
    {
        // Sorting first makes the comparison independent of load order. The match is exact, so a
        // fourth atlas fails it just as a missing one does.
        var names = Store.Value.Atlases.Select(a => a.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "Atlas_Bg", "Atlas_Role", "Atlas_UI" }, names);
    }

    [Theory]
    [MemberData(nameof(AtlasNames))]
    public void EveryEntryLoadsInsideItsPageWithVisiblePixelsAndAnEmptyMargin(string atlasName)
    {
        var atlas = Store.Value.GetAtlas(atlasName);
        Assert.NotNull(atlas);
        Assert.True(atlas.SpriteCount > 0);
        // Decoded once per page and kept in the order of atlas.Pages, so one index serves both
        // lists.
        var pages = atlas.Pages.Select(p => PngPixels.Read(p.Path)).ToList();
        for (int i = 0; i < pages.Count; i++)
        {
            // The rectangles below are applied to the decoded pixels, which only makes sense if
            // the atlas and its PNG agree on the page size.
            Assert.Equal(atlas.Pages[i].Width, pages[i].Width);
            Assert.Equal(atlas.Pages[i].Height, pages[i].Height);
            Assert.InRange(pages[i].Width, 1, 2048);
            Assert.InRange(pages[i].Height, 1, 2048);
        }
        var problems = new List<string>();
        // For each page index, the sprite rectangles grown by Extrude on all four sides; X1 and Y1
        // are exclusive.
        var claimed = new Dictionary<int, List<(string Name, int X0, int Y0, int X1, int Y1)>>();
        foreach (var s in atlas.Sprites)
        {
            int page = atlas.Pages.ToList().IndexOf(s.Page);
            var px = pages[page];
            int x0 = (int)s.Rect.X, y0 = (int)s.Rect.Y, w = (int)s.Rect.Width, h = (int)s.Rect.Height;
            // On a 2048 pixel wide page a sprite 100 wide may start anywhere from x = 2 to x =
            // 1946, as 1946 + 100 + 2 is exactly 2048. The continue also keeps a bad rectangle out
            // of claimed, where it would index outside the page.
            if (x0 - Extrude < 0 || y0 - Extrude < 0 || x0 + w + Extrude > px.Width || y0 + h + Extrude > px.Height)
            { problems.Add($"{s.Name}: rectangle with its margin leaves the page"); continue; }
            bool visible = false;
            // The break leaves only the inner loop, so the outer condition tests visible as well
            // to stop at the first hit.
            for (int y = y0; y < y0 + h && !visible; y++)
                for (int x = x0; x < x0 + w; x++)
                    if (px.Alpha(x, y) > 0) { visible = true; break; }
            if (!visible) problems.Add($"{s.Name}: no visible pixel");
            // X and Z are taken from the width, Y and W from the height. The middle must keep at
            // least one pixel: borders of 20 and 20 fail on a width of 40 and pass on 41.
            if (s.HasBorder && (s.Border.X + s.Border.Z >= w || s.Border.Y + s.Border.W >= h))
                problems.Add($"{s.Name}: 9-slice border {s.Border} does not fit {w}x{h}");
            if (s.Pivot.X < 0 || s.Pivot.X > 1 || s.Pivot.Y < 0 || s.Pivot.Y > 1) problems.Add($"{s.Name}: pivot {s.Pivot} outside the sprite");
            if (!claimed.TryGetValue(page, out var list)) claimed[page] = list = new();
            list.Add((s.Name, x0 - Extrude, y0 - Extrude, x0 + w + Extrude, y0 + h + Extrude));
        }
        // Runs after the sprite loop because a pixel can be called stray only once the rectangles
        // of its page are known.
        foreach (var (page, list) in claimed)
        {
            // no two sprites (with their extruded edges) share a pixel, and everything outside them is empty
            var owner = new string?[pages[page].Width * pages[page].Height];
            foreach (var r in list)
                for (int y = r.Y0; y < r.Y1; y++)
                    for (int x = r.X0; x < r.X1; x++)
                    {
                        // A ref to the cell lets the same lookup serve the test for an earlier
                        // owner and the write of the new one.
                        ref var o = ref owner[y * pages[page].Width + x];
                        if (o != null) { problems.Add($"{r.Name} overlaps {o}"); goto nextSprite; }
                        o = r.Name;
                    }
                nextSprite:;
            int stray = 0;
            // owner has one cell per pixel and Rgba four bytes, both row by row from the top, so
            // cell i has its alpha at i * 4 + 3.
            for (int i = 0; i < owner.Length; i++)
                if (owner[i] == null && pages[page].Rgba[i * 4 + 3] != 0) stray++;
            if (stray > 0) problems.Add($"page {page}: {stray} visible pixels outside every sprite");
        }
        // Only the first 20 problems are printed, to keep the message readable when a whole page
        // is wrong.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    /// <summary>Pictures meant to fill their whole rectangle (tiles, plain fills, full-screen backgrounds).</summary>
    private static readonly HashSet<string> FullBleed = new(StringComparer.Ordinal)
        { "ui_mask", "ui_white", "ui_lifebar_bg", "battle_bg", "battle_road", "bg_start", "bg_main" };

    [Theory]
    [MemberData(nameof(AtlasNames))]
    public void NoPictureIsCutAtItsEdge(string atlasName)
    {
        // an outline, shadow or glow that reaches the rectangle's edge ends in a hard straight line on screen
        var atlas = Store.Value.GetAtlas(atlasName)!;
        // Indexed like atlas.Pages, which is why the page's position in that list finds its pixels
        // below.
        var pages = atlas.Pages.Select(p => PngPixels.Read(p.Path)).ToList();
        var cut = new List<string>();
        foreach (var s in atlas.Sprites.Where(s => !FullBleed.Contains(s.Name)))
        {
            var px = pages[atlas.Pages.ToList().IndexOf(s.Page)];
            // x1 and y1 are the last column and row inside the sprite, hence the - 1 and the
            // inclusive loops.
            int x0 = (int)s.Rect.X, y0 = (int)s.Rect.Y, x1 = x0 + (int)s.Rect.Width - 1, y1 = y0 + (int)s.Rect.Height - 1;
            // Alpha up to 40 of 255 is tolerated as a faint fade. Corners lie on a row and a
            // column and count twice, so a solid 4x4 sprite reports 16 edge pixels, not 12; only
            // zero or not zero decides the result.
            int strong = 0;
            for (int x = x0; x <= x1; x++) { if (px.Alpha(x, y0) > 40) strong++; if (px.Alpha(x, y1) > 40) strong++; }
            for (int y = y0; y <= y1; y++) { if (px.Alpha(x0, y) > 40) strong++; if (px.Alpha(x1, y) > 40) strong++; }
            if (strong > 0) cut.Add($"{s.Name} ({strong} edge pixels)");
        }
        Assert.True(cut.Count == 0, "cut at the edge: " + string.Join(", ", cut));
    }

    [Fact]
    public void FullyTransparentPixelsCarryNoColour()
    {
        // straight alpha: the renderer premultiplies at load, so a clear pixel must be 0,0,0,0 or its colour
        // would show as a dark or light fringe where filtering mixes it in
        foreach (var atlas in Store.Value.Atlases)
            foreach (var page in atlas.Pages)
            {
                var px = PngPixels.Read(page.Path);
                int bad = 0;
                // Steps one pixel at a time; the OR of the three colour bytes is zero only when
                // each of them is zero.
                for (int i = 0; i < px.Rgba.Length; i += 4)
                    if (px.Rgba[i + 3] == 0 && (px.Rgba[i] | px.Rgba[i + 1] | px.Rgba[i + 2]) != 0) bad++;
                Assert.True(bad == 0, $"{page.Path}: {bad} clear pixels with colour");
            }
    }

    [Fact]
    public void SpriteNamesAreUniqueAcrossAtlases()
    {
        // Also catches a name repeated inside one atlas. GalleryTests relies on unique names too,
        // since it compares shown sprites by name and could not tell two of the same name apart.
        var all = Store.Value.Atlases.SelectMany(a => a.Sprites.Select(s => s.Name)).ToList();
        var twice = all.GroupBy(n => n, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
    }

    /// <summary>Names the screens, the battlefield and the rules look up, with the atlas that must hold them
    /// (AtlasManager reads Atlas_UI for GetSprite and Atlas_Role for GetRoleSprite) and whether they are sliced.</summary>
    [Theory]
    [InlineData("ui_panel", "Atlas_UI", true)]
    [InlineData("ui_ribbon", "Atlas_UI", true)]
    [InlineData("ui_btn_yellow", "Atlas_UI", true)]
    [InlineData("ui_btn_green", "Atlas_UI", true)]
    [InlineData("ui_btn_gray", "Atlas_UI", true)]
    [InlineData("ui_btn_close", "Atlas_UI", false)]
    [InlineData("ui_toast", "Atlas_UI", true)]
    [InlineData("ui_progress_bg", "Atlas_UI", true)]
    [InlineData("ui_progress_fill", "Atlas_UI", true)]
    [InlineData("ui_checkbox", "Atlas_UI", false)]
    [InlineData("ui_title", "Atlas_UI", false)]
    [InlineData("gou", "Atlas_UI", false)]
    [InlineData("ui_slot_bg", "Atlas_UI", false)]
    [InlineData("ui_slot_outline", "Atlas_UI", false)]
    [InlineData("ui_red_dot", "Atlas_UI", false)]
    [InlineData("ui_mask", "Atlas_UI", true)]
    [InlineData("ui_icon1", "Atlas_UI", false)]
    [InlineData("ui_icon1_zuanshi", "Atlas_UI", false)]
    [InlineData("ui_icon_nengliang", "Atlas_UI", false)]
    [InlineData("ui_icon2", "Atlas_UI", false)]
    [InlineData("ui_icon5", "Atlas_UI", false)]
    [InlineData("ui_icon17", "Atlas_UI", false)]
    [InlineData("ui_icon18", "Atlas_UI", false)]
    [InlineData("ui_icon19", "Atlas_UI", false)]
    [InlineData("ui_icon117", "Atlas_UI", false)]
    [InlineData("fx_ui_heti1", "Atlas_UI", false)]
    [InlineData("fx_ui_ty_9p", "Atlas_UI", false)]
    [InlineData("battle_banner", "Atlas_UI", true)]
    [InlineData("bg_start", "Atlas_Bg", false)]
    [InlineData("bg_main", "Atlas_Bg", false)]
    [InlineData("battle_bg", "Atlas_Role", false)]
    [InlineData("battle_road", "Atlas_Role", true)]
    [InlineData("battle_base", "Atlas_Role", false)]
    [InlineData("battle_place", "Atlas_Role", false)]
    [InlineData("bullet_hit", "Atlas_Role", false)]
    public void NamedSpriteIsInItsAtlas(string name, string atlas, bool sliced)
    {
        // A missing atlas gives null through the ?. just like a missing sprite, so the next assert
        // covers both. The border is then checked both ways: an unsliced name must not have gained
        // one.
        var s = Store.Value.GetAtlas(atlas)?.GetSprite(name);
        Assert.NotNull(s);
        Assert.Equal(sliced, s.HasBorder);
    }

    [Theory]
    [InlineData("hero_", 1, 72, "Atlas_Role")]
    [InlineData("bullet_", 1, 5, "Atlas_Role")]
    [InlineData("ui_icon_redpocket", 1, 7, "Atlas_UI")]
    [InlineData("icon_head_", 1, 15, "Atlas_UI")]
    [InlineData("ui_energy_stage_", 1, 3, "Atlas_UI")]
    public void NumberedSeriesIsComplete(string prefix, int first, int last, string atlas)
    {
        var a = Store.Value.GetAtlas(atlas)!;
        // Both ends are included: 1 to 72 gives 72 - 1 + 1 = 72 names, hero_1 to hero_72, without
        // leading zeros. The list of missing names becomes the failure message.
        var missing = Enumerable.Range(first, last - first + 1).Select(i => prefix + i).Where(n => a.GetSprite(n) == null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void UnitsShareOneSizeAndStandOnTheirFeet()
    {
        // the board and the battlefield swap unit pictures in place, so all 72 must line up
        var role = Store.Value.GetAtlas("Atlas_Role")!;
        // A missing unit is not reported by name here; NumberedSeriesIsComplete does that for the
        // same 72 names.
        var units = Enumerable.Range(1, 72).Select(i => role.GetSprite("hero_" + i)!).ToList();
        Assert.All(units, u => Assert.Equal(units[0].Size, u.Size));
        Assert.All(units, u => Assert.Equal(units[0].Pivot, u.Pivot));
        // Pivot.Y is a fraction of the height measured from the bottom edge, so this asks for the
        // lowest fifth. Checking the first unit is enough, as the assert above made the pivots
        // equal.
        Assert.True(units[0].Pivot.Y < 0.2f, "unit pivot should sit at the feet");
    }
}
