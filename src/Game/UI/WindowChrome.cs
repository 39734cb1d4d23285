using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Game.UI;

/// <summary>
/// The common look of a window: a dimmed backdrop over the whole canvas, a cream panel with a title ribbon,
/// and buttons in the game's colours. Window builders use these so every dialog looks alike.
/// </summary>
public static class WindowChrome
{
    public static readonly Colour Backdrop = new(0, 0, 0, 0.55f);
    public static readonly Colour Panel = Colour.FromHex("#FFF4DC");
    public static readonly Colour Ink = Colour.FromHex("#5A3414");
    public static readonly Colour Primary = Colour.FromHex("#FFC53D");
    public static readonly Colour Secondary = Colour.FromHex("#5CC85C");
    public static readonly Colour Close = Colour.FromHex("#E8503A");

    /// <summary>
    /// Creates the window's root object (inactive, named <paramref name="name"/>) with a backdrop that
    /// swallows taps and a panel of the given size; returns the panel for the content.
    /// </summary>
    public static GameObject Window(GameObject parent, string name, Vector2 panelSize, out GameObject root)
    {
        root = new GameObject(name, parent);
        root.Transform.SizeDelta = new Vector2(720, 1280);
        var backdrop = root.AddComponent<Image>();
        backdrop.Colour = Backdrop;
        backdrop.RaycastTarget = true;
        var panel = new GameObject("Panel", root);
        panel.Transform.SizeDelta = panelSize;
        Skin(panel.AddComponent<Image>(), "ui_panel", "#FFF4DC", sliced: true);
        root.SetActive(false);
        return panel;
    }

    /// <summary>A title ribbon at the top edge of <paramref name="panel"/>.</summary>
    public static Text Title(GameObject panel, string text)
    {
        var ribbon = new GameObject("Title", panel);
        ribbon.Transform.LocalPosition = new Vector3(0, panel.Transform.SizeDelta.Y / 2 - 10, 0);
        ribbon.Transform.SizeDelta = new Vector2(Math.Min(460, panel.Transform.SizeDelta.X - 40), 86);
        Skin(ribbon.AddComponent<Image>(), "ui_ribbon", "#E8503A", sliced: true);
        var label = Label(ribbon, "TitleLabel", text, 38, Colour.White, ribbon.Transform.SizeDelta);
        label.OutlineWidth = 2;
        label.OutlineColour = Colour.FromHex("#7A2010");
        return label;
    }

    /// <summary>
    /// Skins <paramref name="image"/> with the UI sprite <paramref name="sprite"/> (nine-sliced when asked and the
    /// sprite has borders); without the sprite it is a plain plate of <paramref name="fallbackHex"/>.
    /// </summary>
    public static void Skin(Image image, string sprite, string fallbackHex, bool sliced = false)
        => Skin(image, sprite, Colour.FromHex(fallbackHex), sliced);

    /// <summary>As <see cref="Skin(Image, string, string, bool)"/>, the plate's colour given as a colour.</summary>
    public static void Skin(Image image, string sprite, Colour fallback, bool sliced = false)
    {
        image.Sprite = Env.Assets.GetSprite(sprite);
        image.Type = sliced && image.Sprite != null && image.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        image.Colour = image.Sprite != null ? Colour.White : fallback;
    }

    /// <summary>A text object named <paramref name="name"/>.</summary>
    public static Text Label(GameObject parent, string name, string text, float size, Colour colour, Vector2 box)
    {
        var t = new GameObject(name, parent).AddComponent<Text>();
        t.Transform.SizeDelta = box;
        t.FontSize = size;
        t.Colour = colour;
        t.Value = text;
        return t;
    }

    /// <summary>A rounded button named <paramref name="name"/> with a caption; <paramref name="sprite"/> is its skin in the UI atlas.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 size, Vector2 position, string sprite = "ui_btn_yellow")
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.SizeDelta = size;
        Skin(go.AddComponent<Image>(), sprite, sprite.Contains("green", StringComparison.Ordinal) ? Secondary : Primary, sliced: true);
        var btn = go.AddComponent<Button>();
        if (caption.Length > 0) Label(go, "Label", caption, Math.Min(40, size.Y * 0.42f), Ink, size);
        return btn;
    }

    /// <summary>
    /// A scrolling list named <paramref name="name"/> centred at <paramref name="position"/>: a masked viewport
    /// of <paramref name="size"/> on a plate of <paramref name="backdrop"/> (clear when not given) and its
    /// content object <paramref name="contentName"/> of <paramref name="contentSize"/>, pivoted at its top
    /// edge and starting at the viewport's top. The caller fills the content.
    /// </summary>
    public static ScrollRect ScrollList(GameObject parent, string name, Vector2 position, Vector2 size,
        string contentName, Vector2 contentSize, out GameObject content, Colour? backdrop = null)
    {
        var viewport = new GameObject(name, parent);
        viewport.Transform.LocalPosition = new Vector3(position, 0);
        viewport.Transform.SizeDelta = size;
        viewport.AddComponent<Image>().Colour = backdrop ?? Colour.Clear;
        viewport.AddComponent<RectMask>();
        content = new GameObject(contentName, viewport);
        content.Transform.Pivot = new Vector2(0.5f, 1f);
        content.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        content.Transform.SizeDelta = contentSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        return scroll;
    }

    /// <summary>The red round close button at the panel's top-right corner, named CloseBtn.</summary>
    public static Button CloseButton(GameObject panel)
    {
        var half = panel.Transform.SizeDelta / 2;
        var btn = Button(panel, "CloseBtn", "", new Vector2(72, 72), new Vector2(half.X - 24, half.Y - 24), "ui_btn_close");
        var img = btn.GetComponent<Image>()!;
        if (img.Sprite == null)
        {
            img.Colour = Close;
            Label(btn.GameObject, "X", "×", 48, Colour.White, new Vector2(72, 72));
        }
        return btn;
    }
}
