using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.CashOut;

/// <summary>
/// One seven-day-goal withdrawal on the withdrawal screen: its amounts, the goal points against the points
/// it needs, and, while selected and still short of points, a hint that leads to the seven-day goals.
/// </summary>
public sealed class WithDrawSevenToggle : Behaviour
{
    public static readonly Vector2 Size = new(290, 150);

    public Button? Button;
    public GameObject? Active;
    public GameObject? UnActive;
    public GameObject? Extra;
    public Text? Amount;
    public Text? ActiveAmount;
    public Text? ActualAmount;
    public Text? ProgressText;
    public Button? ExtraButton;
    private int _id;
    private WithDrawView? _view;
    private bool _isOn;
    private LocalizationManager? Lang;
    private SevenDraw? _sevenDraw;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Active?.SetActive(value);
            UnActive?.SetActive(!value);
            // a reached goal leaves the hint as it is
            if (_sevenDraw != null && _sevenDraw.currentProgress < _sevenDraw.maxProgress) Extra?.SetActive(value);
        }
    }

    public int GetId() => _id;

    /// <summary>The amount shown, in currency units.</summary>
    public float GetRmb => _sevenDraw?.Rmb ?? 0f;

    /// <summary>The goal points reach what this withdrawal needs.</summary>
    public bool CanDraw() => _sevenDraw != null && _sevenDraw.maxProgress <= _sevenDraw.currentProgress;

    protected override void Awake()
    {
        Listen(Button?.OnClick, OnClick);
        Listen(ExtraButton?.OnClick, OnClickExtraButton);
    }

    private void OnClick() => _view?.Switch(_id);

    /// <summary>The hint's button: the seven-day goals while the event runs, else the toast "seven_end".</summary>
    public void OnClickExtraButton()
    {
        SDKManager.Instance?.CloseFeedAd();
        var dm = DataManager.Instance;
        if (dm == null || !dm.HasPlayerData) return;
        if (dm.PlayerData.SevenGoalDatas.NowDay() != -1)
        {
            UIManager.Instance?.ShowUI("ui_sevengoal");
            return;
        }
        dm.SavePlayerData();
        WithDrawData.Toast("seven_end");
    }

    /// <summary>Shows one seven-day withdrawal; a paid one hides its card.</summary>
    public void BindData(SevenDraw sevenDraw, WithDrawView view)
    {
        if (sevenDraw.status == 2)
        {
            GameObject.SetActive(false);
            return;
        }
        _view = view;
        _sevenDraw = sevenDraw;
        Lang = LocalizationManager.Instance;
        if (ProgressText != null) ProgressText.Value = Lang?.GetStringFormat("qrmb_7", sevenDraw.currentProgress, sevenDraw.maxProgress) ?? "";
        string amount = Lang?.GetStringFormat("money_rule", sevenDraw.Rmb) ?? "";
        if (Amount != null) Amount.Value = amount;
        if (ActiveAmount != null) ActiveAmount.Value = amount;
        if (ActualAmount != null) ActualAmount.Value = Lang?.GetStringFormat("withdraw_true_money", sevenDraw.actualRmb) ?? "";
        _id = sevenDraw.id;
    }

    /// <summary>The card template: the two faces, the points, the button over the card and the hint below it.</summary>
    public static readonly Prefab Template = new("WithDrawSevenObj", Build);

    private static void Build(GameObject go)
    {
        go.Transform.SizeDelta = Size;
        var toggle = go.AddComponent<WithDrawSevenToggle>();
        toggle.Button = WithDrawToggle.Cover(go);
        var face = toggle.Button.GameObject;
        WithDrawToggle.Faces(face, out var unActive, out var active, out toggle.Amount, out toggle.ActiveAmount);
        toggle.UnActive = unActive;
        toggle.Active = active;
        var actual = WindowChrome.Label(face, "ActualAmount", "", 20, Colour.FromHex("#8A6A44"), new Vector2(Size.X - 16, 28));
        actual.Transform.LocalPosition = new Vector3(0, -24, 0);
        toggle.ActualAmount = actual;
        var progress = WindowChrome.Label(face, "ProgressText", "", 22, Colour.FromHex("#2F7FD0"), new Vector2(Size.X - 16, 28));
        progress.Transform.LocalPosition = new Vector3(0, -52, 0);
        toggle.ProgressText = progress;

        // the hint sits under the card, over the amounts below it, while the card is selected
        var extra = new GameObject("Extra", go);
        extra.Transform.LocalPosition = new Vector3(0, -Size.Y / 2 - 36, 0);
        extra.Transform.SizeDelta = new Vector2(Size.X, 64);
        var bubble = extra.AddComponent<Image>();
        WindowChrome.Skin(bubble, "ui_bubble", "#FFFFFF", sliced: true);
        var hint = WindowChrome.Label(extra, "Hint", UIText.Get("withdraw_seven_hint", "完成七日目标攒积分"), 20, WindowChrome.Ink, new Vector2(170, 56));
        hint.Transform.LocalPosition = new Vector3(-50, 0, 0);
        hint.Wrap = true;
        toggle.ExtraButton = WindowChrome.Button(extra, "ExtraButton", UIText.Get("withdraw_seven_go", "去完成"), new Vector2(96, 48), new Vector2(88, 0), "ui_btn_green");
        extra.SetActive(false);
        toggle.Extra = extra;
    }
}
