using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Game.PhoneLottery;

public sealed partial class WinPhoneView
{
    /// <summary>Days in the sign-in row (the shipped chip list has seven).</summary>
    public const int SignDays = 7;
    public const float ViewportHeight = 980f;
    public const float SlotSize = 140f;
    public const float SlotPitch = 152f;

    private static readonly Colour Gold = Colour.FromHex("#FFD24A");
    private static readonly Colour Deep = Colour.FromHex("#B8321E");
    private static readonly Colour Soft = Colour.FromHex("#8A6A44");

    /// <summary>Where slot <paramref name="i"/> sits in the 3 × 3 grid, clockwise from the top left, the spin button in the middle.</summary>
    public static Vector2 SlotPosition(int i)
    {
        var cells = new (int Col, int Row)[] { (0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (0, 1) };
        var (col, row) = cells[i];
        return new Vector2((col - 1) * SlotPitch, (1 - row) * SlotPitch);
    }

    /// <summary>Builds the window under the window manager's object.</summary>
    public static WinPhoneView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, WindowName, new Vector2(680, 1120), out var root);
        // the banner advert takes the bottom strip of the screen: the panel sits above it
        panel.Transform.LocalPosition = new Vector3(0, 40, 0);
        var view = root.AddComponent<WinPhoneView>();
        WindowChrome.Title(panel, UIText.Get("win_phone_title", "抽手机"));

        BuildMarquee(view, panel);
        view.tipsBtn = WindowChrome.Button(panel, "tipsBtn", UIText.Get("win_phone_rules", "规则"), new Vector2(104, 50), new Vector2(270, 462), "ui_btn_blue");

        var scroll = WindowChrome.ScrollList(panel, "ScrollView", new Vector2(0, 435 - ViewportHeight / 2), new Vector2(640, ViewportHeight),
            "Content", new Vector2(640, ViewportHeight + AutoScrollEnd), out var content);
        view.ScrollView = content.Transform;
        BuildPrizes(view, content);
        BuildSignRow(view, content);
        BuildTurntable(view, content);

        var close = WindowChrome.CloseButton(panel);
        view.Close = close;
        BuildTips(view, root);

        var mask = new GameObject("BigMask", root);
        mask.Transform.SizeDelta = new Vector2(720, 1280);
        var maskImage = mask.AddComponent<Image>();
        maskImage.Colour = Colour.Clear;
        maskImage.RaycastTarget = true;
        mask.SetActive(false);
        view.BigMask = mask;
        return view;
    }

    /// <summary>A plate of the given size and colour (skinned with the card sprite when there is one).</summary>
    private static GameObject Card(GameObject parent, string name, Vector2 position, Vector2 size, string sprite, string hex)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.SizeDelta = size;
        var image = go.AddComponent<Image>();
        WindowChrome.Skin(image, sprite, hex, sliced: true);
        image.RaycastTarget = false;
        return go;
    }

    private static Image Picture(GameObject parent, string name, string sprite, Vector2 position, float scale, string fallbackHex)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        image.Transform.LocalPosition = new Vector3(position, 0);
        image.Sprite = ViewText.Sprite(sprite);
        if (image.Sprite != null) image.SetNativeSize();
        else { image.Transform.SizeDelta = new Vector2(90, 90); image.Colour = Colour.FromHex(fallbackHex); }
        image.Transform.LocalScale = new Vector3(scale, scale, 1);
        image.RaycastTarget = false;
        return image;
    }

    private static Text Caption(GameObject parent, string name, string text, float size, Colour colour, Vector2 position, Vector2 box)
    {
        var label = WindowChrome.Label(parent, name, text, size, colour, box);
        label.Transform.LocalPosition = new Vector3(position, 0);
        return label;
    }

    /// <summary>The winner marquee: one line shows through a masked strip; the lines rise through it.</summary>
    private static void BuildMarquee(WinPhoneView view, GameObject panel)
    {
        var strip = Card(panel, "MarqueeBar", new Vector2(-50, 462), new Vector2(540, 46), "ui_panel_inner", "#7A2A18");
        strip.GetComponent<Image>()!.Colour = Colour.FromHex("#7A2A18");
        var horn = Picture(strip, "Horn", "ui_icon_gift", new Vector2(-245, 0), 0.36f, "#FFD24A");
        horn.PreserveAspect = true;
        var window = new GameObject("MarqueeMask", strip);
        window.Transform.LocalPosition = new Vector3(20, 0, 0);
        window.Transform.SizeDelta = new Vector2(480, EachNoticeHeight);
        window.AddComponent<Image>().Colour = Colour.Clear;
        window.AddComponent<RectMask>();
        var marquee = new GameObject("Marquee", window);
        marquee.Transform.LocalPosition = new Vector3(0, EachNoticeHeight / 2, 0);
        marquee.Transform.SizeDelta = new Vector2(480, EachNoticeHeight);
        view.Marquee = marquee;
    }

    /// <summary>The two prizes: the phone and the cash, each with its chip bar and its exchange buttons.</summary>
    private static void BuildPrizes(WinPhoneView view, GameObject content)
    {
        var phone = Card(content, "PhoneCard", new Vector2(-158, -185), new Vector2(306, 340), "ui_card_bg", "#FFE3A8");
        var rays = Picture(phone, "Rays", "ui_light_rays", new Vector2(0, 70), 0.5f, "#FFF4DC");
        rays.Colour = new Colour(1, 1, 1, 0.45f);
        Picture(phone, "PhoneIcon", "ui_phone", new Vector2(0, 70), 1f, "#4FA3E0");
        view.PhoneName = Caption(phone, "PhoneName", "", 30, WindowChrome.Ink, new Vector2(0, -22), new Vector2(280, 40));
        view.PhoneChipSlider = LevelUpRewardView.Bar(phone, "PhoneChipSlider", new Vector2(250, 30), new Vector3(0, -68, 0));
        view.PhoneChipCount = ChipLabel(view.PhoneChipSlider.GameObject, "PhoneChipCount");
        view.ExchangePhone = WindowChrome.Button(phone, "ExchangePhone", UIText.Get("win_phone_exchange", "兑换"), new Vector2(120, 56), new Vector2(-66, -128));
        view.Address = WindowChrome.Button(phone, "Address", UIText.Get("win_phone_address", "收货地址"), new Vector2(132, 56), new Vector2(66, -128), "ui_btn_blue");

        var cash = Card(content, "CashCard", new Vector2(158, -185), new Vector2(306, 340), "ui_card_bg", "#FFE3A8");
        var cashRays = Picture(cash, "Rays", "ui_light_rays", new Vector2(0, 70), 0.5f, "#FFF4DC");
        cashRays.Colour = new Colour(1, 1, 1, 0.45f);
        Picture(cash, "CashIcon", "ui_icon_cashchip", new Vector2(0, 70), 1.25f, "#E8503A");
        view.RedPocketName = Caption(cash, "RedPocketName", "", 30, WindowChrome.Ink, new Vector2(0, -22), new Vector2(280, 40));
        view.RMBChipSlider = LevelUpRewardView.Bar(cash, "RMBChipSlider", new Vector2(250, 30), new Vector3(0, -68, 0));
        view.RMBChipCount = ChipLabel(view.RMBChipSlider.GameObject, "RMBChipCount");
        view.ExchangeRMB = WindowChrome.Button(cash, "ExchangeRMB", UIText.Get("win_phone_exchange", "兑换"), new Vector2(200, 56), new Vector2(0, -128));
    }

    private static Text ChipLabel(GameObject bar, string name)
    {
        var label = WindowChrome.Label(bar, name, "", 22, Colour.White, new Vector2(250, 30));
        label.OutlineWidth = 2;
        label.OutlineColour = Colour.FromHex("#7A3A10");
        return label;
    }

    /// <summary>The sign-in row: the phone chips of each day, a tick on the days used, and the sign button.</summary>
    private static void BuildSignRow(WinPhoneView view, GameObject content)
    {
        var section = Card(content, "SignPanel", new Vector2(0, -540), new Vector2(624, 330), "ui_panel_inner", "#FFE9C2");
        Caption(section, "SignTitle", UIText.Get("win_phone_sign_title", "每日签到领手机碎片"), 28, Deep, new Vector2(0, 130), new Vector2(560, 40));
        view.SignChips = new Text?[SignDays];
        view.SignedOccludes = new GameObject?[SignDays];
        var dayName = UIText.Get("win_phone_day", "第{0}天");
        for (int i = 0; i < SignDays; i++)
        {
            var day = Card(section, "Day" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-258 + i * 86, 25), new Vector2(80, 124), "ui_item_bg", "#FFF8E8");
            Caption(day, "DayName", string.Format(CultureInfo.InvariantCulture, dayName, i + 1), 18, Soft, new Vector2(0, 42), new Vector2(80, 28));
            Picture(day, "ChipIcon", "ui_phone", new Vector2(0, 2), 0.36f, "#4FA3E0");
            view.SignChips[i] = Caption(day, "SignChip", "", 22, Deep, new Vector2(0, -40), new Vector2(80, 30));
            var signed = Card(day, "Signed", Vector2.Zero, new Vector2(80, 124), "ui_item_bg", "#000000");
            signed.GetComponent<Image>()!.Colour = new Colour(0.1f, 0.05f, 0f, 0.45f);
            Picture(signed, "Tick", "gou", Vector2.Zero, 0.9f, "#5CC85C");
            signed.SetActive(false);
            view.SignedOccludes[i] = signed;
        }
        view.signBtn = VideoButton(section, "signBtn", UIText.Get("win_phone_sign_btn", "看视频签到"), new Vector2(280, 84), new Vector2(0, -105), "ui_btn_green");
    }

    /// <summary>A button with the video mark on its left and a caption.</summary>
    private static Button VideoButton(GameObject parent, string name, string caption, Vector2 size, Vector2 position, string sprite)
    {
        var button = WindowChrome.Button(parent, name, "", size, position, sprite);
        var mark = Picture(button.GameObject, "AdIcon", "ui_icon_video_small", new Vector2(-size.X / 2 + 42, 2), 1f, "#5CC85C");
        mark.PreserveAspect = true;
        var label = WindowChrome.Label(button.GameObject, "Label", caption, Math.Min(36, size.Y * 0.4f), WindowChrome.Ink, new Vector2(size.X - 70, size.Y));
        label.Transform.LocalPosition = new Vector3(24, 0, 0);
        return button;
    }

    /// <summary>The wheel: eight slots round the spin button, the title above and the spins left below.</summary>
    private static void BuildTurntable(WinPhoneView view, GameObject content)
    {
        var section = Card(content, "TurntablePanel", new Vector2(0, -1110), new Vector2(624, 770), "ui_window_frame", "#E8503A");
        var title = Caption(section, "TurntableTitle", "", 24, Deep, new Vector2(0, 330), new Vector2(540, 70));
        title.Wrap = true;
        view.TurntableTitle = title;

        var grid = new GameObject("Grid", section);
        grid.Transform.LocalPosition = new Vector3(0, 40, 0);
        grid.Transform.SizeDelta = new Vector2(3 * SlotPitch, 3 * SlotPitch);
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = new GameObject("Slot" + i.ToString(CultureInfo.InvariantCulture), grid);
            slot.Transform.LocalPosition = new Vector3(SlotPosition(i), 0);
            slot.Transform.SizeDelta = new Vector2(SlotSize, SlotSize);
            var bg = slot.AddComponent<Image>();
            WindowChrome.Skin(bg, "ui_lottery_slot", "#FFF4DC");
            bg.RaycastTarget = false;
            var on = new GameObject("TurnOcclude", slot);
            on.Transform.SizeDelta = new Vector2(SlotSize + 12, SlotSize + 12);
            var onImage = on.AddComponent<Image>();
            WindowChrome.Skin(onImage, "ui_lottery_slot_on", new Colour(1, 0.85f, 0.2f, 0.75f));
            onImage.RaycastTarget = false;
            on.SetActive(false);
            view.TurnOccludes[i] = on;
            var icon = new GameObject("TurnAwardImage", slot).AddComponent<Image>();
            icon.Transform.LocalPosition = new Vector3(0, 14, 0);
            icon.RaycastTarget = false;
            view.TurnAwardImages[i] = icon;
            var name = Caption(slot, "TurnAwardName", "", 19, WindowChrome.Ink, new Vector2(0, -46), new Vector2(SlotSize - 6, 30));
            view.TurnAwardNames[i] = name;
        }
        var turn = WindowChrome.Button(grid, "TurnBtn", "", new Vector2(SlotSize, SlotSize), Vector2.Zero, "ui_btn_yellow");
        var turnLabel = WindowChrome.Label(turn.GameObject, "Label", UIText.Get("win_phone_turn", "抽奖"), 40, Deep, new Vector2(SlotSize, 56));
        turnLabel.Transform.LocalPosition = new Vector3(0, 16, 0);
        var turnMark = Picture(turn.GameObject, "AdIcon", "ui_icon_video_small", new Vector2(0, -34), 0.9f, "#5CC85C");
        turnMark.PreserveAspect = true;
        view.TurnBtn = turn;

        view.TurnCount = Caption(section, "TurnCount", "", 30, Deep, new Vector2(0, -265), new Vector2(520, 44));
        Caption(section, "RoundHint", UIText.Get("win_phone_round_hint", "每轮奖品抽完后自动进入下一轮"), 22, Soft, new Vector2(0, -315), new Vector2(520, 36));
    }

    /// <summary>The rules panel over the whole window, with its own backdrop.</summary>
    private static void BuildTips(WinPhoneView view, GameObject root)
    {
        var tips = new GameObject("tips", root);
        tips.Transform.SizeDelta = new Vector2(720, 1280);
        var shade = tips.AddComponent<Image>();
        shade.Colour = WindowChrome.Backdrop;
        shade.RaycastTarget = true;
        var card = Card(tips, "TipsPanel", new Vector2(0, 40), new Vector2(600, 720), "ui_panel", "#FFF4DC");
        var desc = Caption(card, "tipsDesc", "", 26, WindowChrome.Ink, new Vector2(0, 50), new Vector2(530, 520));
        desc.Wrap = true;
        desc.Alignment = TextAnchor.UpperLeft;
        view.tipsDesc = desc;
        view.tipsCloseBtn = WindowChrome.Button(card, "tipsCloseBtn", UIText.Get("win_phone_tips_close", "知道了"), new Vector2(260, 88), new Vector2(0, -270));
        tips.SetActive(false);
        view.tips = tips;
    }
}
