/*
 * Shows one goal as a row and hands its button clicks to the window that owns it. Build assembles
 * the row's objects and wires them into the component; the window then calls BindData, which
 * stores the window, fills the parts that stay fixed and ends in Refresh for the parts that follow
 * progress. The window calls Refresh alone when a shown goal advances. The row changes no progress
 * itself: a click only passes on the day and kind kept from the last Refresh.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;
using MergeDefense.Game.Common;

namespace MergeDefense.Game.SevenGoal;

/// <summary>
/// One goal row of the seven-day screen: the goal's picture, its text with the progress, the points and
/// money it pays, and one of three ends: a go button while it runs, a collect button once reached, the
/// collected mark afterwards.
/// </summary>
public sealed class SevenGoalItem : Behaviour
{
    public const float Width = 600;
    /// <summary>
    /// The pitch of the list: the window centres row 0 at y -62 and row 1 at -186, and sizes the
    /// list by the same number.
    /// </summary>
    public const float Height = 124;

    public Image? ItemImage;
    public Text? Desc;
    public Text? MoneyDesc;
    public Button? GotoButton;
    public Button? GetButton;
    public GameObject? Got;
    public Slider? ProgressSlider;
    public Text? ProgressText;

    /// <summary>
    /// Null until BindData, and a click does nothing while it is.
    /// </summary>
    private SevenGoalView? _sevenGoalView;
    private int _day;
    private int _type;

    public int Day => _day;
    public int Type => _type;

    protected override void Awake()
    {
        Listen(GotoButton?.OnClick, Goto);
        Listen(GetButton?.OnClick, Get);
    }

    /// <summary>The picture of each goal kind; unknown kinds get none.</summary>
    public static string SpriteOf(int type) => type switch
    {
        SevenGoalType.Ad => "ui_icon17",
        SevenGoalType.MaxLevel => "ui_icon19",
        SevenGoalType.WinPhoneSign => "ui_icon18",
        SevenGoalType.Roulette => "ui_icon117",
        SevenGoalType.DropRedPocket or 6 => "ui_icon19",
        _ => "",
    };

    public void BindData(SevenGoalItemContent content, SevenGoalView view)
    {
        _sevenGoalView = view;
        if (ItemImage != null)
        {
            var sprite = AtlasManager.Instance?.GetSprite(SpriteOf(content.type));
            ItemImage.Sprite = sprite;
            // With no sprite the image turns transparent, so a kind without a picture leaves only
            // the icon background visible.
            ItemImage.Colour = sprite != null ? Colour.White : Colour.Clear;
        }
        // Here goal is the number of points paid, not the target to reach; the target is part of
        // the progress text.
        if (Desc != null) Desc.Value = SevenGoalView.Format("qrmb_2", content.goal);
        if (MoneyDesc != null) MoneyDesc.Value = SevenGoalView.Format("qrmb_9", Utils.GetString(content.money));
        Refresh(content);
    }

    /// <summary>
    /// Expects content for the goal already bound: day and kind are overwritten, but picture,
    /// points and money stay as BindData set them. At 3 of 5 the bar gets 0.6 and the text ends in
    /// "(3/5)".
    /// </summary>
    public void Refresh(SevenGoalItemContent content)
    {
        _day = content.day;
        _type = content.type;
        if (ProgressSlider != null) ProgressSlider.Value = content.Fill;
        if (ProgressText != null) ProgressText.Value = content.desc;
        // Another status changes nothing, so a new row would keep all three ends hidden.
        switch (content.status)
        {
            case 0: Show(go: true, get: false, got: false); break;
            case 1: Show(go: false, get: true, got: false); break;
            case 2: Show(go: false, get: false, got: true); break;
        }
    }

    private void Show(bool go, bool get, bool got)
    {
        GotoButton?.GameObject.SetActive(go);
        GetButton?.GameObject.SetActive(get);
        Got?.SetActive(got);
    }

    public void Goto() => _sevenGoalView?.Goto(_type);

    /// <summary>
    /// Needs the day as well as the kind, because a goal is identified by both.
    /// </summary>
    public void Get() => _sevenGoalView?.Collect(_day, _type);

    /// <summary>The row template; the window names each copy after its goal kind.</summary>
    public static readonly Prefab Template = new("SevenGoalItem", Build);

    private static void Build(GameObject go)
    {
        // Ten units less than the pitch, which leaves a gap of 10 between neighbouring rows.
        go.Transform.SizeDelta = new Vector2(Width, Height - 10);
        var bg = go.AddComponent<Image>();
        WindowChrome.Skin(bg, "ui_card_bg", "#FBE9C6", sliced: true);
        bg.Colour = Colour.FromHex("#FFF0D2");

        var iconBg = WindowChrome.Picture(go, "ItemBg", new Vector2(-240, 0), new Vector2(96, 96), "ui_item_bg", "#F3D49A", preserveAspect: false);
        var icon = new GameObject("ItemImage", iconBg.GameObject).AddComponent<Image>();
        icon.Transform.SizeDelta = new Vector2(76, 76);
        icon.PreserveAspect = true;
        // Keeps the icon from catching pointer input.
        icon.RaycastTarget = false;

        var text = WindowChrome.LeftLabel(go, "ProgressText", "", 25, WindowChrome.Ink, new Vector2(330, 34), new Vector2(-178, 32));
        var slider = WindowChrome.ProgressBar(go, "ProgressSlider", new Vector2(-178, -2), new Vector2(240, 22));
        var desc = WindowChrome.LeftLabel(go, "Desc", "", 22, Colour.FromHex("#8A6A44"), new Vector2(120, 28), new Vector2(-178, -36));
        var money = WindowChrome.LeftLabel(go, "MoneyDesc", "", 22, Colour.FromHex("#C8321E"), new Vector2(180, 28), new Vector2(-50, -36));

        // Both buttons and the collected mark sit at the same spot, so no more than one may be
        // active at a time.
        var gotoBtn = WindowChrome.Button(go, "GotoButton", UIText.Get("seven_goto", "去完成"), new Vector2(140, 66), new Vector2(212, 0), "ui_btn_green");
        var get = WindowChrome.Button(go, "GetButton", UIText.Get("seven_get", "领取"), new Vector2(140, 66), new Vector2(212, 0));
        var got = WindowChrome.DoneMark(go, "Got", new Vector2(212, 0), new Vector2(140, 56), UIText.Get("seven_got", "已领取"));

        var item = go.AddComponent<SevenGoalItem>();
        item.ItemImage = icon;
        item.Desc = desc;
        item.MoneyDesc = money;
        item.GotoButton = gotoBtn;
        item.GetButton = get;
        item.Got = got.GameObject;
        item.ProgressSlider = slider;
        item.ProgressText = text;
        // All three start hidden until the first Refresh picks one by status.
        gotoBtn.GameObject.SetActive(false);
        get.GameObject.SetActive(false);
        got.GameObject.SetActive(false);
    }
}
