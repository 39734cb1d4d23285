/*
 * Builds the whole object tree of the phone lottery window in code and hands its parts to the
 * view's fields, which the rest of the class reads. Build runs first and calls one helper per
 * section, each taking the view and the object it hangs its pieces on. Most captions that depend
 * on player data or tables start empty and are filled by the Refresh methods on entry. Slot and
 * day pieces are stored by index, and that index is what the refresh code and the highlight
 * routine use to find them. Init takes its scroll and marquee origins from the positions set here
 * and wires the buttons, so the fields must be filled before it runs.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;
using static MergeDefense.Game.UI.WindowChrome;

namespace MergeDefense.Game.PhoneLottery;

public sealed partial class WinPhoneView
{
    /// <summary>Days in the sign-in row (the shipped chip list has seven).</summary>
    public const int SignDays = 7;
    /// <summary>
    /// Also sets how far the content can travel: it is built AutoScrollEnd taller than this, 980 +
    /// 550 = 1530, so the automatic scroll stops with the bottom of the content at the bottom of
    /// the viewport.
    /// </summary>
    public const float ViewportHeight = 980f;
    public const float SlotSize = 140f;
    /// <summary>
    /// Distance between slot centres. It leaves a gap of 152 - 140 = 12, which the lit overlay, 12
    /// larger than the slot, fills exactly; change the three sizes together.
    /// </summary>
    public const float SlotPitch = 152f;

    private static readonly Colour Deep = Colour.FromHex("#B8321E");
    private static readonly Colour Soft = Colour.FromHex("#8A6A44");

    /// <summary>
    /// The index is the slot number, so this order is the path the highlight takes. There must be
    /// an entry for each of the SlotCount slots, and (1, 1) is left out for the spin button. Rows
    /// count downwards while y grows upwards, hence the flipped row term in SlotPosition: slot 0
    /// gives (-152, 152) and slot 3, cell (2, 1), gives (152, 0).
    /// </summary>
    private static readonly (int Col, int Row)[] SlotCells = { (0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (0, 1) };

    /// <summary>Where slot <paramref name="i"/> sits in the 3 × 3 grid, clockwise from the top left, the spin button in the middle.</summary>
    public static Vector2 SlotPosition(int i) => new((SlotCells[i].Col - 1) * SlotPitch, (1 - SlotCells[i].Row) * SlotPitch);

    /// <summary>Builds the window under the window manager's object.</summary>
    public static WinPhoneView Build(GameObject parent)
    {
        // The panel is 1120 tall and is raised by 40 below, so it covers y from -520 to 600 and
        // leaves 120 free at the bottom of a 1280 screen.
        var panel = Window(parent, WindowName, new Vector2(680, 1120), out var root);
        // the banner advert takes the bottom strip of the screen: the panel sits above it
        panel.Transform.LocalPosition = new Vector3(0, 40, 0);
        // The view sits on the root, not the panel, so the rules panel and the tap blocker, also
        // under the root, belong to the same window but do not move with the panel's offset.
        var view = root.AddComponent<WinPhoneView>();
        Title(panel, UIText.Get("win_phone_title", "抽手机"));

        BuildMarquee(view, panel);
        view.tipsBtn = Button(panel, "tipsBtn", UIText.Get("win_phone_rules", "规则"), new Vector2(104, 50), new Vector2(270, 462), "ui_btn_blue");

        // The centre is worked out from the top edge: 435 - 490 = -55 keeps the top at 435, just
        // under the marquee and rules button, if ViewportHeight changes.
        ScrollList(panel, "ScrollView", new Vector2(0, 435 - ViewportHeight / 2), new Vector2(640, ViewportHeight),
            "Content", new Vector2(640, ViewportHeight + AutoScrollEnd), out var content);
        // The field holds the moving content, not the viewport. Init records its y as the zero of
        // ScrollY.
        view.ScrollView = content.Transform;
        BuildPrizes(view, content);
        BuildSignRow(view, content);
        BuildTurntable(view, content);

        view.Close = CloseButton(panel);
        BuildTips(view, root);

        var mask = Child(root, "BigMask", Vector2.Zero, new Vector2(720, 1280));
        var maskImage = mask.AddComponent<Image>();
        // Fully transparent, yet it still takes taps because it is a raycast target.
        maskImage.Colour = Colour.Clear;
        maskImage.RaycastTarget = true;
        // Must start inactive: IsBusy is true whenever this object is active, which would keep the
        // window from being left.
        mask.SetActive(false);
        view.BigMask = mask;
        return view;
    }

    /// <summary>The winner marquee: one line shows through a masked strip; the lines rise through it.</summary>
    private static void BuildMarquee(WinPhoneView view, GameObject panel)
    {
        var strip = SlicedPicture(panel, "MarqueeBar", new Vector2(-50, 462), new Vector2(540, 46), "ui_panel_inner", "#7A2A18");
        strip.Colour = Colour.FromHex("#7A2A18");
        Picture(strip.GameObject, "Horn", new Vector2(-245, 0), new Vector2(36, 36), "ui_icon_gift", "#FFD24A");
        // Exactly one line high, so the mask shows a single notice at rest and parts of two while
        // they move.
        var window = Child(strip.GameObject, "MarqueeMask", new Vector2(20, 0), new Vector2(480, EachNoticeHeight));
        window.AddComponent<RectMask>();
        // Placed at the top edge of the mask because lines hang below this object, the first at
        // minus half a line: 15.25 - 15.25 = 0 centres it. RefreshMarquee creates the lines on
        // entry, and Update moves this object only.
        view.Marquee = Child(window, "Marquee", new Vector2(0, EachNoticeHeight / 2), new Vector2(480, EachNoticeHeight));
    }

    /// <summary>The two prizes: the phone and the cash, each with its chip bar and its exchange buttons.</summary>
    private static void BuildPrizes(WinPhoneView view, GameObject content)
    {
        // Index 0 is the phone and index 1 the cash in every array and conditional of this method.
        var cards = new GameObject[2];
        string[] icons = { "ui_phone", "ui_icon_cashchip" };
        Vector2[] iconSizes = { new(96, 128), new(120, 120) };
        for (int i = 0; i < 2; i++)
        {
            // Centres at ±158 with a width of 306 leave 10 between the cards and put the outer
            // edges at ±311, inside the 640 wide content.
            var card = SlicedPicture(content, i == 0 ? "PhoneCard" : "CashCard", new Vector2(i == 0 ? -158 : 158, -185), new Vector2(306, 340), "ui_card_bg", "#FFE3A8");
            var rays = Picture(card.GameObject, "Rays", new Vector2(0, 70), new Vector2(210, 210), "ui_light_rays", "#FFF4DC");
            rays.Colour = new Colour(1, 1, 1, 0.45f);
            Picture(card.GameObject, i == 0 ? "PhoneIcon" : "CashIcon", new Vector2(0, 70), iconSizes[i], icons[i], i == 0 ? "#4FA3E0" : "#E8503A");
            cards[i] = card.GameObject;
        }
        view.PhoneName = Label(cards[0], "PhoneName", "", 30, Ink, new Vector2(280, 40));
        view.RedPocketName = Label(cards[1], "RedPocketName", "", 30, Ink, new Vector2(280, 40));
        view.PhoneChipSlider = LevelUpRewardView.Bar(cards[0], "PhoneChipSlider", new Vector2(250, 30), new Vector3(0, -68, 0));
        view.RMBChipSlider = LevelUpRewardView.Bar(cards[1], "RMBChipSlider", new Vector2(250, 30), new Vector3(0, -68, 0));
        // The count is a child of its bar so that it stays on top of it. RefreshChips sets both
        // from the same total: 37 chips give "37/100" and a bar value of 0.37.
        view.PhoneChipCount = Outlined(Label(view.PhoneChipSlider.GameObject, "PhoneChipCount", "", 22, Colour.White, new Vector2(250, 30)), 2, CaptionOutline);
        view.RMBChipCount = Outlined(Label(view.RMBChipSlider.GameObject, "RMBChipCount", "", 22, Colour.White, new Vector2(250, 30)), 2, CaptionOutline);
        foreach (var name in new[] { view.PhoneName, view.RedPocketName }) name.Transform.LocalPosition = new Vector3(0, -22, 0);
        // Init gives this button, Address and ExchangeRMB the same handler, ExchangeTips.
        view.ExchangePhone = Button(cards[0], "ExchangePhone", UIText.Get("win_phone_exchange", "兑换"), new Vector2(120, 56), new Vector2(-66, -128));
        view.Address = Button(cards[0], "Address", UIText.Get("win_phone_address", "收货地址"), new Vector2(132, 56), new Vector2(66, -128), "ui_btn_blue");
        view.ExchangeRMB = Button(cards[1], "ExchangeRMB", UIText.Get("win_phone_exchange", "兑换"), new Vector2(200, 56), new Vector2(0, -128));
    }

    /// <summary>The sign-in row: the phone chips of each day, a tick on the days used, and the sign button.</summary>
    private static void BuildSignRow(WinPhoneView view, GameObject content)
    {
        var section = SlicedPicture(content, "SignPanel", new Vector2(0, -540), new Vector2(624, 330), "ui_panel_inner", "#FFE9C2");
        var title = Label(section.GameObject, "SignTitle", UIText.Get("win_phone_sign_title", "每日签到领手机碎片"), 28, Deep, new Vector2(560, 40));
        title.Transform.LocalPosition = new Vector3(0, 130, 0);
        // Both arrays are empty until sized here, and RefreshSignRow loops over SignChips.Length.
        // A chip list longer than SignDays is logged as an error and its extra days are not shown.
        view.SignChips = new Text?[SignDays];
        view.SignedOccludes = new GameObject?[SignDays];
        var dayName = UIText.Get("win_phone_day", "第{0}天");
        for (int i = 0; i < SignDays; i++)
        {
            // Seven cells 86 apart run from -258 to 258, centred in the row with gaps of 6. The
            // start and the step are worked out for seven, so a different SignDays needs new
            // values.
            var day = SlicedPicture(section.GameObject, "Day" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-258 + i * 86, 25), new Vector2(80, 124), "ui_item_bg", "#FFF8E8");
            var name = Label(day.GameObject, "DayName", string.Format(CultureInfo.InvariantCulture, dayName, i + 1), 18, Soft, new Vector2(80, 28));
            name.Transform.LocalPosition = new Vector3(0, 42, 0);
            Picture(day.GameObject, "ChipIcon", new Vector2(0, 2), new Vector2(35, 46), "ui_phone", "#4FA3E0");
            // Keep this label a direct child of the day cell: RefreshSignRow hides a day without a
            // list entry by switching off the label's parent.
            var chips = Label(day.GameObject, "SignChip", "", 22, Deep, new Vector2(80, 30));
            chips.Transform.LocalPosition = new Vector3(0, -40, 0);
            view.SignChips[i] = chips;
            var signed = SlicedPicture(day.GameObject, "Signed", Vector2.Zero, new Vector2(80, 124), "ui_item_bg", "#000000");
            signed.Colour = new Colour(0.1f, 0.05f, 0f, 0.45f);
            Picture(signed.GameObject, "Tick", Vector2.Zero, new Vector2(58, 58), "gou", "#5CC85C");
            // RefreshSignRow turns this shade on for index i once the sign-in count reaches i + 1,
            // so a count of 3 ticks days 1 to 3.
            signed.GameObject.SetActive(false);
            view.SignedOccludes[i] = signed.GameObject;
        }
        view.signBtn = VideoButton(section.GameObject, "signBtn", UIText.Get("win_phone_sign_btn", "看视频签到"), new Vector2(280, 84), new Vector2(0, -105));
    }

    /// <summary>A green button with the video mark on its left and a caption.</summary>
    private static Button VideoButton(GameObject parent, string name, string caption, Vector2 size, Vector2 position)
    {
        // The button's own caption is left empty, and a separate label is added below so the text
        // can be shifted right to make room for the icon.
        var button = Button(parent, name, "", size, position, "ui_btn_green");
        Picture(button.GameObject, "AdIcon", new Vector2(-size.X / 2 + 42, 2), new Vector2(56, 44), "ui_icon_video_small", "#5CC85C");
        // The font follows the button height up to a cap of 36: a height of 84 gives 33.6.
        var label = Label(button.GameObject, "Label", caption, Math.Min(36, size.Y * 0.4f), Ink, new Vector2(size.X - 70, size.Y));
        label.Transform.LocalPosition = new Vector3(24, 0, 0);
        return button;
    }

    /// <summary>The wheel: eight slots round the spin button, the title above and the spins left below.</summary>
    private static void BuildTurntable(WinPhoneView view, GameObject content)
    {
        var section = SlicedPicture(content, "TurntablePanel", new Vector2(0, -1110), new Vector2(624, 770), "ui_window_frame", "#E8503A");
        var title = Label(section.GameObject, "TurntableTitle", "", 24, Deep, new Vector2(540, 70));
        title.Transform.LocalPosition = new Vector3(0, 330, 0);
        title.Wrap = true;
        view.TurntableTitle = title;

        var grid = Child(section.GameObject, "Grid", new Vector2(0, 40), new Vector2(3 * SlotPitch, 3 * SlotPitch));
        // The three per-slot arrays already have SlotCount entries on the view. RefreshTurntable
        // puts reward row i into slot i, and MoveTurnTable ends on the reward's rewardIndex, so i
        // must mean the same slot in all of them.
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = Picture(grid, "Slot" + i.ToString(CultureInfo.InvariantCulture), SlotPosition(i), new Vector2(SlotSize, SlotSize), "ui_lottery_slot", "#FFF4DC");
            var on = Picture(slot.GameObject, "TurnOcclude", Vector2.Zero, new Vector2(SlotSize + 12, SlotSize + 12), "ui_lottery_slot_on", "#FFD24A");
            // Lit switches this overlay on and off as the highlight passes; OnEnter and each
            // completed spin clear all eight first.
            on.GameObject.SetActive(false);
            view.TurnOccludes[i] = on.GameObject;
            // The 96 × 96 size is only a starting value: RefreshTurntable assigns a sprite by
            // reward type, resets the image to its native size and then scales it, or hides it
            // when there is no sprite.
            var icon = Child(slot.GameObject, "TurnAwardImage", new Vector2(0, 14), new Vector2(96, 96)).AddComponent<Image>();
            icon.RaycastTarget = false;
            view.TurnAwardImages[i] = icon;
            var name = Label(slot.GameObject, "TurnAwardName", "", 19, Ink, new Vector2(SlotSize - 6, 30));
            name.Transform.LocalPosition = new Vector3(0, -46, 0);
            view.TurnAwardNames[i] = name;
        }
        // The grid's centre is the cell SlotCells leaves out. The caption is empty because the
        // label and video icon are stacked separately, above and below the middle.
        var turn = Button(grid, "TurnBtn", "", new Vector2(SlotSize, SlotSize), Vector2.Zero);
        var turnLabel = Label(turn.GameObject, "Label", UIText.Get("win_phone_turn", "抽奖"), 40, Deep, new Vector2(SlotSize, 56));
        turnLabel.Transform.LocalPosition = new Vector3(0, 16, 0);
        Picture(turn.GameObject, "AdIcon", new Vector2(0, -34), new Vector2(50, 40), "ui_icon_video_small", "#5CC85C");
        view.TurnBtn = turn;

        var count = Label(section.GameObject, "TurnCount", "", 30, Deep, new Vector2(520, 44));
        count.Transform.LocalPosition = new Vector3(0, -265, 0);
        view.TurnCount = count;
        var hint = Label(section.GameObject, "RoundHint", UIText.Get("win_phone_round_hint", "每轮奖品抽完后自动进入下一轮"), 22, Soft, new Vector2(520, 36));
        hint.Transform.LocalPosition = new Vector3(0, -315, 0);
    }

    /// <summary>The rules panel over the whole window, with its own backdrop.</summary>
    private static void BuildTips(WinPhoneView view, GameObject root)
    {
        var tips = Child(root, "tips", Vector2.Zero, new Vector2(720, 1280));
        var shade = tips.AddComponent<Image>();
        shade.Colour = Backdrop;
        // Stops taps on the shade from reaching the window behind while the rules are open.
        shade.RaycastTarget = true;
        // Raised by the same 40 as the main panel, since it hangs on the root and does not inherit
        // that offset.
        var card = SlicedPicture(tips, "TipsPanel", new Vector2(0, 40), new Vector2(600, 720), "ui_panel", "#FFF4DC");
        var desc = Label(card.GameObject, "tipsDesc", "", 26, Ink, new Vector2(530, 520));
        desc.Transform.LocalPosition = new Vector3(0, 50, 0);
        desc.Wrap = true;
        desc.Alignment = TextAnchor.UpperLeft;
        view.tipsDesc = desc;
        view.tipsCloseBtn = Button(card.GameObject, "tipsCloseBtn", UIText.Get("win_phone_tips_close", "知道了"), new Vector2(260, 88), new Vector2(0, -270));
        // Hidden until ShowTips, which also fills in the text. OnClickBack checks this active
        // state to decide between closing the rules and closing the window.
        tips.SetActive(false);
        view.tips = tips;
    }
}
