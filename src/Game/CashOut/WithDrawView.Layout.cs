/*
 * Builds the object tree of the withdrawal window in code and stores the widgets that are changed
 * or clicked later in fields of the WithDrawView component. Build is the entry: it makes the
 * window, adds the component to the window's root, then fills the panel from top to bottom and
 * returns the component. BuildExplain and BuildRecord run last and share Overlay, so their two
 * panels come after the other children and are drawn over them. Many labels are created with empty
 * text, and the task panel and both overlays start hidden.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Game.CashOut;

public sealed partial class WithDrawView
{
    private static readonly Colour Muted = Colour.FromHex("#8A6A44");
    private static readonly Colour MoneyRed = Colour.FromHex("#D2402A");

    /// <summary>
    /// The window, top to bottom: the title with the rules and ledger buttons, the balance, the seven-day
    /// amounts, the grid of ordinary amounts, the task panel and the withdraw button; the rules and the
    /// ledger are panels over the window.
    /// </summary>
    public static WithDrawView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, WindowName, new Vector2(680, 1120), out var root);
        // the banner advert takes the bottom strip of the screen: the panel sits above it
        panel.Transform.LocalPosition = new Vector3(0, 40, 0);
        // The component goes on the root, while the widgets below hang under the panel, so hiding
        // the panel alone would leave the component's own object active.
        var view = root.AddComponent<WithDrawView>();
        WindowChrome.Title(panel, UIText.Get("main_withdraw", "提现"));
        view.GoToNoticeButton = WindowChrome.Button(panel, "GoToNoticeButton", UIText.Get("withdraw_rules", "规则"), new Vector2(130, 56), new Vector2(-250, 470), "ui_btn_blue");
        view.GoToMoneyRecordButton = WindowChrome.Button(panel, "GoToMoneyRecordButton", UIText.Get("withdraw_records", "记录"), new Vector2(130, 56), new Vector2(250, 470), "ui_btn_blue");

        // the balance
        var balance = WindowChrome.Child(panel, "Balance", new Vector2(0, 375), new Vector2(620, 110));
        WindowChrome.Skin(balance.AddComponent<Image>(), "ui_panel_inner", "#FBE9C6", sliced: true);
        // The icon is picked once, while the window is being built; a later change of InAudit does
        // not alter it here.
        WindowChrome.Picture(balance, "MoneyIcon", new Vector2(-250, 0), new Vector2(64, 70), SDKManager.InAudit ? "ui_icon1_zuanshi" : "ui_icon1", "#E8503A");
        var money = WindowChrome.Label(balance, "CurrentMoney", "", 48, MoneyRed, new Vector2(300, 64));
        money.Alignment = TextAnchor.MiddleLeft;
        // With the pivot on the left edge, the x below places the start of the text, so a longer
        // balance grows to the right. The icon ends at -250 + 32 = -218, which leaves 18 units
        // before the text at -200.
        money.Transform.Pivot = new Vector2(0, 0.5f);
        money.Transform.LocalPosition = new Vector3(-200, 8, 0);
        view.CurrentMoney = WindowChrome.Outlined(money, 1, Colour.White);
        var yuan = WindowChrome.Label(balance, "CurrentMoney1", "", 28, Muted, new Vector2(220, 44));
        yuan.Alignment = TextAnchor.MiddleRight;
        // Mirrors the balance: the pivot is on the right edge, so the text ends at x = 290, 20
        // units inside the 620-wide strip, whatever its length.
        yuan.Transform.Pivot = new Vector2(1, 0.5f);
        yuan.Transform.LocalPosition = new Vector3(290, 0, 0);
        view.CurrentMoney1 = yuan;

        // the seven-day amounts, then the ordinary ones
        Caption(panel, "SevenCaption", UIText.Get("withdraw_seven_title", "新人豪礼"), 290);
        var seven = WindowChrome.Child(panel, "SevenContent", new Vector2(0, 262), new Vector2(620, WithDrawSevenToggle.Size.Y));
        view.SevenContent = seven;
        Caption(panel, "ContentCaption", UIText.Get("withdraw_normal_title", "普通提现"), 86);
        // Room for three rows of ordinary cards: 3 × 120 = 360 units. A change of the card height
        // moves the lower end, and the task panel below has a fixed position that does not follow.
        var content = WindowChrome.Child(panel, "Content", new Vector2(0, 66), new Vector2(620, 3 * WithDrawToggle.Size.Y));
        view.Content = content;
        // the seven-day hints open over the ordinary amounts: keep the seven-day row drawn above them
        seven.Transform.SetAsLastSibling();

        // the task panel
        var extra = WindowChrome.Child(panel, "ExtraObj", new Vector2(0, -374), new Vector2(620, 110));
        WindowChrome.Skin(extra.AddComponent<Image>(), "ui_bubble", "#FFFFFF", sliced: true);
        var extraTitle = WindowChrome.Label(extra, "ExtraTitle", "", 26, WindowChrome.Ink, new Vector2(420, 40));
        extraTitle.Alignment = TextAnchor.MiddleLeft;
        extraTitle.Transform.Pivot = new Vector2(0, 0.5f);
        extraTitle.Transform.LocalPosition = new Vector3(-290, 22, 0);
        view.ExtraTitle = extraTitle;
        var extraDes = WindowChrome.Label(extra, "ExtraDes", "", 24, MoneyRed, new Vector2(420, 40));
        extraDes.Alignment = TextAnchor.MiddleLeft;
        extraDes.Transform.Pivot = new Vector2(0, 0.5f);
        extraDes.Transform.LocalPosition = new Vector3(-290, -22, 0);
        view.ExtraDes = extraDes;
        view.ExtraBtn = WindowChrome.Button(extra, "ExtraBtn", "", new Vector2(150, 70), new Vector2(220, 0), "ui_btn_green");
        // A text label despite its name. The button itself is built with an empty caption, and its
        // words are set through this field.
        view.ExtraBtnImage = WindowChrome.Label(view.ExtraBtn.GameObject, "ExtraBtnImage", "", 30, WindowChrome.Ink, new Vector2(150, 70));
        extra.SetActive(false);
        view.ExtraObj = extra;

        // Spans y -538 to -446, between the task panel's lower edge at -429 and the panel's at
        // -560, so there is little room to enlarge either.
        view.GetMoneyBtn = WindowChrome.Button(panel, "GetMoneyBtn", UIText.Get("withdraw_get", "立即提现"), new Vector2(340, 92), new Vector2(0, -492));
        view.CloseButton = WindowChrome.CloseButton(panel);

        // Must stay after the other children: the seven-day row was made last sibling earlier, and
        // only siblings added later are drawn above it.
        BuildExplain(panel, view);
        BuildRecord(panel, view);
        return view;
    }

    private static void Caption(GameObject panel, string name, string text, float y)
    {
        var caption = WindowChrome.Label(panel, name, text, 28, WindowChrome.Ink, new Vector2(600, 40));
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Transform.LocalPosition = new Vector3(0, y, 0);
    }

    /// <summary>A panel over the window with a caption and its own close button, hidden.</summary>
    private static GameObject Overlay(GameObject panel, string name, string title, string closeName, out Button close)
    {
        // As large as the whole panel, so the shade covers it and, as a raycast target, keeps taps
        // from reaching the buttons underneath.
        var overlay = WindowChrome.Child(panel, name, Vector2.Zero, panel.Transform.SizeDelta);
        var shade = overlay.AddComponent<Image>();
        shade.Colour = WindowChrome.Backdrop;
        shade.RaycastTarget = true;
        var sheet = WindowChrome.Child(overlay, "Sheet", new Vector2(0, -10), new Vector2(620, 940));
        WindowChrome.Skin(sheet.AddComponent<Image>(), "ui_panel", "#FFF4DC", sliced: true);
        var caption = WindowChrome.Label(sheet, "Caption", title, 34, WindowChrome.Ink, new Vector2(500, 56));
        caption.Transform.LocalPosition = new Vector3(0, 420, 0);
        // Half of 620 × 940 is (310, 470), which puts the close button's centre at (284, 444), on
        // the sheet's upper right corner.
        var half = sheet.Transform.SizeDelta / 2;
        close = WindowChrome.Button(sheet, closeName, "", new Vector2(64, 64), new Vector2(half.X - 26, half.Y - 26), "ui_btn_close");
        var img = close.GetComponent<Image>()!;
        // Without a sprite the button would have no visible cross, so it gets a plain colour and a
        // drawn "×".
        if (img.Sprite == null)
        {
            img.Colour = WindowChrome.Close;
            WindowChrome.Label(close.GameObject, "X", "×", 44, Colour.White, new Vector2(64, 64));
        }
        overlay.SetActive(false);
        // Callers add their content to the sheet, but the hidden object is its parent, the
        // overlay.
        return sheet;
    }

    private static void BuildExplain(GameObject panel, WithDrawView view)
    {
        var sheet = Overlay(panel, "ExplainViewObj", UIText.Get("withdraw_rules", "规则"), "ExplainCloseBtn", out var close);
        // The field holds the overlay, not the sheet: activating the sheet alone would show
        // nothing while its parent is inactive.
        view.ExplainViewObj = sheet.Transform.Parent!.GameObject;
        view.ExplainCloseBtn = close;
        // The four y values are centres, chosen with the heights to leave 10 units between blocks:
        // this heading spans 305 to 355 and the text below it 45 to 295.
        view.SubTitle1 = Paragraph(sheet, "SubTitle1", 30, WindowChrome.Ink, 330, 50);
        view.Content1 = Paragraph(sheet, "Content1", 24, Muted, 170, 250);
        view.SubTitle2 = Paragraph(sheet, "SubTitle2", 30, WindowChrome.Ink, 10, 50);
        view.Content2 = Paragraph(sheet, "Content2", 24, Muted, -150, 250);
    }

    private static Text Paragraph(GameObject sheet, string name, float size, Colour colour, float y, float height)
    {
        var text = WindowChrome.Label(sheet, name, "", size, colour, new Vector2(540, height));
        text.Alignment = TextAnchor.UpperLeft;
        text.Wrap = true;
        text.Transform.LocalPosition = new Vector3(0, y, 0);
        return text;
    }

    private static void BuildRecord(GameObject panel, WithDrawView view)
    {
        var sheet = Overlay(panel, "Record", UIText.Get("withdraw_records", "记录"), "RecordCloseBtn", out var close);
        view.Record = sheet.Transform.Parent!.GameObject;
        view.RecordCloseBtn = close;
        // The viewport is 10 units wider than a ledger line. It reaches up to y = -30 + 400 = 370,
        // just below the sheet's caption, which ends at 392.
        view.RecordView = WindowChrome.ScrollList(sheet, "RecordView", new Vector2(0, -30), new Vector2(RedRecordItem.LineWidth + 10, 800),
            "RecordContent", new Vector2(RedRecordItem.LineWidth, RedRecordItem.LineHeight), out var content, Colour.FromHex("#F3DDB0"));
        view.RecordContent = content;
        // Attached to the list view rather than to RecordContent, so it is not counted or laid out
        // among the ledger lines. It is left active here.
        var empty = WindowChrome.Label(view.RecordView.GameObject, "EmptyRecord", UIText.Get("usercenter_norecord", "还没有记录，快去合成英雄赚红包币吧"), 26, Muted, new Vector2(520, 60));
        view.EmptyRecord = empty.GameObject;
    }
}
