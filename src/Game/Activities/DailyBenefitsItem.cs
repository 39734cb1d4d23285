/*
 * Draws one row of the cash-out list and handles its button. Build lays out the widgets through
 * Template, then InitializeItemProgress has to bind the table row, the saved record and their
 * index; until then Update and the click do nothing. The record is shared with the player's saved
 * list, so Update compares it with the state last drawn and redraws when the button has to change.
 * A click checks the state again, asks for the payout and redraws.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Activities;

/// <summary>
/// One daily video cash-out item: its amount, its progress and the button that cashes it out once the
/// progress reaches 1. The cash-out goes through the WeChat binding, the payout check and the payout outbox.
/// </summary>
public sealed class DailyBenefitsItem : Behaviour
{
    /// <summary>
    /// DailyBenefitsView also spaces its rows by this height: 118 plus a gap of 10 puts row 0 at y
    /// -59 and row 1 at -187.
    /// </summary>
    public static readonly Vector2 Size = new(600, 118);

    public Button? withDrawBtn;
    public Slider? progressSlider;
    public Text? priceText;
    public Text? showProgressText;
    public Text? BtnText;
    private WithDrawVideoData? _data;
    private WithDrawVideoConfig? _config;
    private int _index;
    // what the button shows, to follow a grant given back by a refused payout
    private bool _shownReady, _shownFinished;

    public WithDrawVideoData? Data => _data;

    /// <summary>
    /// withDrawBtn must be assigned before Awake runs, as the click is hooked up only here.
    /// </summary>
    protected override void Awake() => Listen(withDrawBtn?.OnClick, withDrawBtnClickAction);

    protected override void Update()
    {
        var d = _data;
        // Only a change of button state is noticed here. Progress going from 0.4 to 0.7 changes
        // neither flag, so whoever raises it must call updateItemProgress to move the slider.
        if (d != null && (IsReady(d) != _shownReady || d.Finished != _shownFinished)) updateItemProgress(d);
    }

    /// <summary>
    /// Progress can pass 1, since the view adds shares without a cap: 0.8 plus 0.3 gives 1.1, which
    /// is still ready until Finished is set.
    /// </summary>
    private static bool IsReady(WithDrawVideoData d) => d.Progress >= 1.0f && !d.Finished;

    /// <summary>Binds the item to its row and its saved progress (the <paramref name="index"/>-th of both).</summary>
    public void InitializeItemProgress(WithDrawVideoConfig config, WithDrawVideoData data, int index)
    {
        _config = config;
        _data = data;
        _index = index;
        updateItemProgress(data);
        var lang = LocalizationManager.Instance;
        if (priceText != null) priceText.Value = lang?.GetStringFormat("withdrawvideo_price", config.amount) ?? "";
        if (showProgressText != null) showProgressText.Value = lang?.GetStringFormat("withdrawvideo_showProgressText", config.amount) ?? "";
    }

    /// <summary>Shows the progress; the button works only while the progress is full and the item not cashed out.</summary>
    public void updateItemProgress(WithDrawVideoData data)
    {
        _data = data;
        if (progressSlider != null) progressSlider.Value = data.Progress;
        // Both flags must be stored on each redraw, or Update would see a difference and redraw
        // every frame.
        _shownReady = IsReady(data);
        _shownFinished = data.Finished;
        DailyBenefitsView.SetEnabled(withDrawBtn, _shownReady);
        if (BtnText != null) BtnText.Value = LocalizationManager.Instance?.GetString(data.Finished ? "withdrawvideo_finished" : "withdrawvideo_withdraw") ?? "";
    }

    private void withDrawBtnClickAction()
    {
        var data = _data;
        var config = _config;
        // Readiness is read from the record again, because the button shows the state of the last
        // redraw.
        if (data == null || config == null || !IsReady(data)) return;
        if (!WithDrawView.CheckWeChat()) return;
        var util = WeChatUtil.Instance;
        var dm = DataManager.Instance;
        if (util == null || dm == null || !dm.HasPlayerData)
        {
            WithDrawData.Toast("withdraw_unavailable");
            return;
        }
        if (!util.CheckPayout(dm.PlayerData)) return;
        // The index tells the payout which saved entry it belongs to, so it must stay the row's
        // position in the saved list. Finished is not set in this method; the redraw below shows
        // whatever the record then holds.
        if (!util.WithDrawExt(config.amount, WeChatUtil.VideoKind, PayoutGrantKind.Video, _index))
        {
            WithDrawData.Toast("withdraw_unavailable");
            return;
        }
        UIManager.Instance?.ShowUI("ui_tipsView", LocalizationManager.Instance?.GetString("withdrawvideo_success") ?? "");
        updateItemProgress(data);
    }

    /// <summary>The item template: amount, progress bar with its caption, and the cash-out button.</summary>
    public static readonly Prefab Template = new("ItemObj", Build);

    private static void Build(GameObject go)
    {
        go.Transform.SizeDelta = Size;
        var bg = go.AddComponent<Image>();
        WindowChrome.Skin(bg, "ui_item_bg", "#FBE9C6", sliced: true);
        var item = go.AddComponent<DailyBenefitsItem>();

        var icon = new GameObject("Icon", go).AddComponent<Image>();
        icon.Transform.LocalPosition = new Vector3(-250, 8, 0);
        icon.Transform.SizeDelta = new Vector2(64, 70);
        WindowChrome.Skin(icon, "ui_icon_redpocket1", "#E8503A");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var price = WindowChrome.Label(go, "priceText", "", 24, Colour.FromHex("#D2402A"), new Vector2(100, 30));
        price.Transform.LocalPosition = new Vector3(-250, -40, 0);
        item.priceText = price;

        var caption = WindowChrome.Label(go, "showProgressText", "", 20, WindowChrome.Ink, new Vector2(340, 52));
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Wrap = true;
        // With the pivot on its left edge, the 340 wide caption runs from x -200 to 140, level
        // with the slider centred at -30.
        caption.Transform.Pivot = new Vector2(0, 0.5f);
        caption.Transform.LocalPosition = new Vector3(-200, 20, 0);
        item.showProgressText = caption;

        var slider = new GameObject("progressSlider", go);
        slider.Transform.LocalPosition = new Vector3(-30, -30, 0);
        slider.Transform.SizeDelta = new Vector2(340, 22);
        WindowChrome.Skin(slider.AddComponent<Image>(), "ui_slider_bg", "#8A5A2C", sliced: true);
        var fill = new GameObject("Fill", slider).AddComponent<Image>();
        // Leaves a rim of 3 around the fill: (340 - 334) / 2 across and (22 - 16) / 2 down.
        fill.Transform.SizeDelta = new Vector2(334, 16);
        WindowChrome.Skin(fill, "ui_slider_fill", WindowChrome.Primary);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var bar = slider.AddComponent<Slider>();
        bar.Fill = fill;
        // The bar only displays progress; the player must not be able to drag it.
        bar.Interactable = false;
        item.progressSlider = bar;

        var btn = WindowChrome.Button(go, "withDrawBtn", "", new Vector2(130, 64), new Vector2(220, 0));
        item.withDrawBtn = btn;
        // Starts empty; updateItemProgress writes the caption, which depends on Finished.
        item.BtnText = WindowChrome.Label(btn.GameObject, "BtnText", "", 26, WindowChrome.Ink, new Vector2(130, 64));
    }
}
