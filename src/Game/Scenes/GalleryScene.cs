using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Input;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Skeleton;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Scenes;

/// <summary>
/// The art review scene: every sprite of every atlas drawn at 1:1 with its name, on pages that fill the
/// canvas. The first page shows the enemies walking on their skeletons, with the projectiles and the
/// battlefield pieces; then come the units, the interface atlas and the backgrounds. A click, or every
/// <see cref="FramesPerPage"/> frames, turns to the next page (so "--frames 150" ends on the second page).
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";
    public const int FramesPerPage = 150;

    private const float Left = -360f, Top = 640f, Width = 720f, Height = 1280f;
    private const float Pad = 8f, LabelHeight = 18f, HeaderHeight = 44f;
    private static readonly Colour Paper = Colour.FromHex("#EFE8DC");
    private static readonly Colour Ink = Colour.FromHex("#4A2A1A");

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("Gallery");
        root.Transform.SizeDelta = new Vector2(Width, Height);
        var bg = root.AddComponent<Image>();
        bg.Colour = Paper;
        var pager = root.AddComponent<GalleryPager>();

        var assets = root.Loop.Assets;
        var pages = new List<GameObject>();
        pages.Add(EnemyPage(root, assets));
        foreach (var atlasName in new[] { "Atlas_Role", "Atlas_UI", "Atlas_Bg" })
        {
            var atlas = assets.GetAtlas(atlasName);
            if (atlas == null) { root.Loop.Log.Warning($"gallery: atlas {atlasName} not found"); continue; }
            var sprites = atlas.Sprites.Where(s => !IsEnemyPart(s.Name)).OrderBy(s => s.Name, NaturalOrder.Instance).ToList();
            FlowPages(root, atlasName, sprites, pages);
        }
        for (int i = 0; i < pages.Count; i++)
        {
            var header = Label(pages[i], "Header", $"{pages[i].Name}   {i + 1}/{pages.Count}", 24, new Vector2(Left + Pad, Top - 8), Width - 2 * Pad);
            header.Alignment = TextAnchor.MiddleLeft;
            pages[i].SetActive(i == 0);
        }
        pager.Pages = pages;
    }

    private static bool IsEnemyPart(string name)
        => name.StartsWith("enemy_", StringComparison.Ordinal) && name.IndexOf('_', 6) > 0;

    /// <summary>Lays sprites out in rows at their native size; a row or page that would overflow starts anew.
    /// A picture as large as the screen gets a page of its own.</summary>
    private static void FlowPages(GameObject root, string title, List<Sprite> sprites, List<GameObject> pages)
    {
        GameObject? page = null;
        float x = 0, y = 0, rowH = 0;
        bool Big(Sprite s) => s.Rect.Width > Width - 2 * Pad || s.Rect.Height > Height - HeaderHeight - LabelHeight;
        foreach (var s in sprites.Where(s => !Big(s)).Concat(sprites.Where(Big)))
        {
            if (Big(s))
            {
                // a full-screen picture gets a page of its own, placed where the game places it
                var full = Page(root, title + " " + s.Name);
                pages.Add(full);
                NativeImage(full, s, Left, Top);
                page = null;
                continue;
            }
            float h = s.Rect.Height, cell = CellWidth(s);
            if (page != null && x + cell > Width - Pad) { x = Pad; y += rowH + Pad; rowH = 0; }
            if (page == null || y + h + LabelHeight > Height - Pad && y > HeaderHeight)
            {
                page = Page(root, title);
                pages.Add(page);
                x = Pad; y = HeaderHeight; rowH = 0;
            }
            PlaceCell(page, s, x, y, cell);
            x += cell + Pad;
            rowH = MathF.Max(rowH, h + LabelHeight);
        }
    }

    /// <summary>The width a sprite takes in a row: its own, or its name's when that is wider.</summary>
    private static float CellWidth(Sprite s) => MathF.Max(s.Rect.Width, s.Name.Length * 8f + 4f);

    /// <summary>A sprite centred in a cell <paramref name="cell"/> wide whose top left is (x, y) below the page's top left, its name under it.</summary>
    private static void PlaceCell(GameObject page, Sprite s, float x, float y, float cell)
    {
        NativeImage(page, s, Left + x + (cell - s.Rect.Width) / 2, Top - y);
        Label(page, s.Name + "_label", s.Name, 13, new Vector2(Left + x, Top - y - s.Rect.Height), cell);
    }

    /// <summary>A sprite at its native size, its top left corner at a whole-pixel point near (left, top).</summary>
    private static void NativeImage(GameObject parent, Sprite s, float left, float top)
    {
        var go = new GameObject(s.Name, parent);
        go.Transform.Pivot = new Vector2(0, 1);
        go.Transform.LocalPosition = new Vector3(MathF.Round(left), MathF.Round(top), 0);
        var img = go.AddComponent<Image>();
        img.Sprite = s;
        img.RaycastTarget = false;
        img.SetNativeSize();
    }

    private static GameObject Page(GameObject root, string title) => WindowChrome.Child(root, title, Vector2.Zero, new Vector2(Width, Height));

    /// <summary>A kit label in ink whose top left corner is at a whole-pixel point near <paramref name="topLeft"/>.</summary>
    private static Text Label(GameObject parent, string name, string text, float size, Vector2 topLeft, float width)
    {
        var t = WindowChrome.Label(parent, name, text, size, Ink, new Vector2(width, size + 5));
        t.Transform.Pivot = new Vector2(0, 1);
        t.Transform.LocalPosition = new Vector3(MathF.Round(topLeft.X), MathF.Round(topLeft.Y), 0);
        return t;
    }

    /// <summary>The eight enemy kinds walking in place, two rows of four, then projectiles and battlefield pieces.</summary>
    private static GameObject EnemyPage(GameObject root, AssetStore assets)
    {
        var page = Page(root, "Skeletons");
        var log = root.Loop.Log;
        for (int i = 1; i <= 8; i++)
        {
            string n = "enemy_" + i.ToString(CultureInfo.InvariantCulture);
            float cx = Left + 90 + ((i - 1) % 4) * 180, feet = Top - HeaderHeight - 180 - ((i - 1) / 4) * 230;
            var go = new GameObject(n, page);
            go.Transform.LocalPosition = new Vector3(cx, feet, 0);
            go.Transform.SizeDelta = new Vector2(160, 200);
            var view = go.AddComponent<SkeletonView>();
            view.SkeletonData = SkeletonData.Load(assets, $"Skeletons/{n}/{n}_SkeletonData", log);
            view.Initialize();
            view.AnimationState?.SetAnimation(0, "walk", true);
            Label(page, n + "_label", n, 15, new Vector2(cx - 80, feet - 6), 160);
        }
        var extras = new[] { "bullet_1", "bullet_2", "bullet_3", "bullet_4", "bullet_5", "bullet_hit", "battle_place", "battle_spawn", "battle_base", "battle_road" }
            .Select(assets.GetSprite).Where(s => s != null).Select(s => s!).ToList();
        float x = Pad, y = HeaderHeight + 480, rowH = 0;
        foreach (var s in extras)
        {
            float cell = CellWidth(s);
            if (x + cell > Width - Pad) { x = Pad; y += rowH + Pad; rowH = 0; }
            PlaceCell(page, s, x, y, cell);
            x += cell + Pad;
            rowH = MathF.Max(rowH, s.Rect.Height + LabelHeight);
        }
        // sliced skins stretched to a few sizes: the 9-slice borders keep their corners
        string[] sliced = { "ui_panel", "ui_btn_yellow", "ui_ribbon", "ui_btn_green", "ui_progress_bg", "ui_toast" };
        float sy = y + rowH + 2 * Pad;
        for (int i = 0; i < sliced.Length; i++)
        {
            var s = assets.GetSprite(sliced[i]);
            if (s == null) continue;
            var size = new Vector2(i % 2 == 0 ? 330 : 200, sliced[i] == "ui_panel" ? 150 : s.Rect.Height);
            float px = Pad + (i % 2) * 350, py = sy + (i / 2) * 170;
            var go = new GameObject(s.Name + "_sliced", page);
            go.Transform.Pivot = new Vector2(0, 1);
            go.Transform.LocalPosition = new Vector3(MathF.Round(Left + px), MathF.Round(Top - py), 0);
            go.Transform.SizeDelta = size;
            var img = go.AddComponent<Image>();
            img.Sprite = s;
            img.Type = ImageType.Sliced;
            img.RaycastTarget = false;
            Label(page, s.Name + "_sliced_label", s.Name + " (sliced)", 13, new Vector2(Left + px, Top - py - size.Y), size.X);
        }
        return page;
    }

    /// <summary>Shows one page at a time; a click or the frame count turns the page.</summary>
    private sealed class GalleryPager : Behaviour, IPointerClickHandler
    {
        public List<GameObject> Pages = new();
        private int _page;
        private int _frames;

        protected override void Update()
        {
            if (Pages.Count < 2) return;
            if (++_frames >= FramesPerPage) Turn();
        }

        public void OnPointerClick(PointerEventData e) => Turn();

        private void Turn()
        {
            _frames = 0;
            Pages[_page].SetActive(false);
            _page = (_page + 1) % Pages.Count;
            Pages[_page].SetActive(true);
        }
    }

    /// <summary>Orders "hero_2" before "hero_10": runs of digits compare by value.</summary>
    private sealed class NaturalOrder : IComparer<string>
    {
        public static readonly NaturalOrder Instance = new();

        public int Compare(string? a, string? b)
        {
            a ??= ""; b ??= "";
            int i = 0, j = 0;
            while (i < a.Length && j < b.Length)
            {
                if (char.IsDigit(a[i]) && char.IsDigit(b[j]))
                {
                    int si = i, sj = j;
                    while (i < a.Length && char.IsDigit(a[i])) i++;
                    while (j < b.Length && char.IsDigit(b[j])) j++;
                    int c = long.Parse(a.AsSpan(si, i - si), CultureInfo.InvariantCulture).CompareTo(long.Parse(b.AsSpan(sj, j - sj), CultureInfo.InvariantCulture));
                    if (c != 0) return c;
                }
                else
                {
                    int c = a[i].CompareTo(b[j]);
                    if (c != 0) return c;
                    i++; j++;
                }
            }
            return (a.Length - i).CompareTo(b.Length - j);
        }
    }
}
