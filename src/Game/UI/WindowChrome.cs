using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Game.UI;

/// <summary>
/// The widget kit every builder uses (windows, the main page, the board, the battlefield): the common look
/// of a window (a dimmed backdrop over the whole canvas, a cream panel with a title ribbon, buttons in the
/// game's colours, a close button, a scrolling list) and the pieces they are made of (an empty area, a
/// picture, a label, an outlined caption, a dark plate, an animator with its states). Build from these so
/// every screen looks alike and no builder keeps helpers of its own.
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

    /// <summary>An empty object named <paramref name="name"/> at <paramref name="position"/> (an area to fill, a group to show and hide).</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.SizeDelta = size;
        return go;
    }

    /// <summary>As <see cref="Child(GameObject, string, Vector3, Vector2)"/>, at a point of the parent's plane.</summary>
    public static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 size)
        => Child(parent, name, new Vector3(position, 0), size);

    /// <summary>
    /// A picture that lets taps through: the UI sprite <paramref name="sprite"/> (or a plate of
    /// <paramref name="fallbackHex"/> without it, see <see cref="Skin(Image, string, string, bool)"/>),
    /// keeping its proportions unless told otherwise.
    /// </summary>
    public static Image Picture(GameObject parent, string name, Vector2 position, Vector2 size, string sprite, string fallbackHex, bool preserveAspect = true)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.Transform.LocalPosition = new Vector3(position, 0);
        img.Transform.SizeDelta = size;
        Skin(img, sprite, fallbackHex);
        img.PreserveAspect = preserveAspect;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>As <see cref="Picture"/>, stretched to <paramref name="size"/> and nine-sliced when the sprite has borders (a card, a frame).</summary>
    public static Image SlicedPicture(GameObject parent, string name, Vector2 position, Vector2 size, string sprite, string fallbackHex)
    {
        var img = Picture(parent, name, position, size, sprite, fallbackHex, preserveAspect: false);
        if (img.Sprite != null && img.Sprite.HasBorder) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>Gives <paramref name="text"/> an outline of <paramref name="width"/> pixels in <paramref name="colour"/>; returns it.</summary>
    public static Text Outlined(Text text, float width, Colour colour)
    {
        text.OutlineWidth = width;
        text.OutlineColour = colour;
        return text;
    }

    /// <summary>The brown outline of the white captions over the battlefield and the main page's plates.</summary>
    public static readonly Colour CaptionOutline = Colour.FromHex("#4A2A10");

    /// <summary>A white caption with a brown outline (it reads over grass and sky) at <paramref name="position"/>, empty until written.</summary>
    public static Text Caption(GameObject parent, string name, Vector2 position, Vector2 box, float size, TextAnchor anchor)
    {
        var t = Label(parent, name, "", size, Colour.White, box);
        t.Transform.LocalPosition = new Vector3(position, 0);
        t.Alignment = anchor;
        return Outlined(t, 2, CaptionOutline);
    }

    /// <summary>A dark rounded plate that lets taps through, for white captions over the battlefield.</summary>
    public static GameObject Plate(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = Child(parent, name, position, size);
        var img = go.AddComponent<Image>();
        img.Sprite = Env.Assets.GetSprite("ui_panel_inner");
        img.Type = img.Sprite != null && img.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        img.Colour = img.Sprite != null ? new Colour(0.42f, 0.27f, 0.14f, 0.82f) : new Colour(0.2f, 0.12f, 0.06f, 0.6f);
        img.RaycastTarget = false;
        return go;
    }

    /// <summary>
    /// An animator on <paramref name="go"/> with one state per name, each playing the library's clip of the
    /// same name; the first is the default state when <paramref name="playOnShow"/>.
    /// </summary>
    public static Animator Animated(GameObject go, bool playOnShow, params string[] states)
    {
        var animator = go.AddComponent<Animator>();
        foreach (var state in states) animator.AddState(state, state);
        if (playOnShow && states.Length > 0) animator.DefaultState = states[0];
        return animator;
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

    /// <summary>A label whose left edge stands at <paramref name="position"/>, its text running rightwards from there.</summary>
    public static Text LeftLabel(GameObject parent, string name, string text, float size, Colour colour, Vector2 box, Vector2 position)
    {
        var t = Label(parent, name, text, size, colour, box);
        t.Alignment = TextAnchor.MiddleLeft;
        t.Transform.Pivot = new Vector2(0, 0.5f);
        t.Transform.LocalPosition = new Vector3(position, 0);
        return t;
    }

    /// <summary>
    /// A progress bar named <paramref name="name"/> whose left edge stands at <paramref name="position"/>: the
    /// slider track with its fill four pixels inside; taps go through both.
    /// </summary>
    public static Slider ProgressBar(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var bar = Child(parent, name, position, size);
        bar.Transform.Pivot = new Vector2(0, 0.5f);
        var track = bar.AddComponent<Image>();
        Skin(track, "ui_slider_bg", "#C9A46A", sliced: true);
        track.RaycastTarget = false;
        var fill = Picture(bar, "Fill", new Vector2(size.X / 2, 0), size - new Vector2(8, 8), "ui_slider_fill", "#5CC85C", preserveAspect: false);
        var slider = bar.AddComponent<Slider>();
        slider.Fill = fill;
        return slider;
    }

    /// <summary>The grey stamp a row wears once its reward is taken; a plate with <paramref name="caption"/> on it without the sprite.</summary>
    public static Image DoneMark(GameObject parent, string name, Vector2 position, Vector2 size, string caption)
    {
        var mark = Picture(parent, name, position, size, "ui_finished", "#9A9A9A");
        if (mark.Sprite == null) Label(mark.GameObject, "Label", caption, 26, Colour.White, size);
        return mark;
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
