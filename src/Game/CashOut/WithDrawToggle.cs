using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.CashOut;

/// <summary>One ordinary withdrawal amount on the withdrawal screen: a card that is selected by a tap.</summary>
public sealed class WithDrawToggle : Behaviour
{
    public static readonly Vector2 Size = new(196, 120);

    public Button? Button;
    public GameObject? Active;
    public GameObject? UnActive;
    public Text? Amount;
    public Text? ActualAmount;
    public Text? ActiveAmount;
    /// <summary>The "paid" stamp, shown on an amount already withdrawn.</summary>
    public GameObject? Done;
    private int _id;
    private WithDrawView? _view;
    private bool _isOn;
    private LocalizationManager? Lang;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Active?.SetActive(value);
            UnActive?.SetActive(!value);
        }
    }

    public int GetId() => _id;

    protected override void Awake() => Listen(Button?.OnClick, OnClick);

    private void OnClick() => _view?.Switch(_id);

    /// <summary>Shows the row's amount and what is received; <paramref name="paid"/> shows the stamp.</summary>
    public void BindData(WithDrawConfig row, WithDrawView view, bool paid = false)
    {
        _view = view;
        Lang = LocalizationManager.Instance;
        string amount = Lang?.GetStringFormat("money_rule", row.amount) ?? "";
        if (Amount != null) Amount.Value = amount;
        if (ActiveAmount != null) ActiveAmount.Value = amount;
        if (ActualAmount != null) ActualAmount.Value = Lang?.GetStringFormat("withdraw_true_money", row.actualAmount) ?? "";
        Done?.SetActive(paid);
        _id = row.id;
    }

    /// <summary>The card template: an unselected and a selected face, a button over both, and the paid stamp.</summary>
    public static readonly Prefab Template = new("WithDrawObj", Build);

    private static void Build(GameObject go)
    {
        go.Transform.SizeDelta = Size;
        var toggle = go.AddComponent<WithDrawToggle>();
        // everything is drawn under the button, so scripts find it by its path
        toggle.Button = Cover(go);
        var face = toggle.Button.GameObject;
        Faces(face, out var unActive, out var active, out toggle.Amount, out toggle.ActiveAmount);
        toggle.UnActive = unActive;
        toggle.Active = active;
        var actual = WindowChrome.Label(face, "ActualAmount", "", 20, Colour.FromHex("#8A6A44"), new Vector2(Size.X - 16, 30));
        actual.Transform.LocalPosition = new Vector3(0, -32, 0);
        toggle.ActualAmount = actual;
        var done = new GameObject("Done", go);
        done.Transform.LocalPosition = new Vector3(Size.X / 2 - 34, Size.Y / 2 - 24, 0);
        done.Transform.SizeDelta = new Vector2(72, 40);
        var stamp = done.AddComponent<Image>();
        stamp.Colour = Colour.FromHex("#9C8C78");
        stamp.RaycastTarget = false;
        WindowChrome.Label(done, "Label", UIText.Get("withdrawvideo_finished", "已提现"), 18, Colour.White, done.Transform.SizeDelta);
        done.SetActive(false);
        toggle.Done = done;
    }

    /// <summary>The two faces of an amount card: cream while not selected, gold with a tick while selected.</summary>
    internal static void Faces(GameObject go, out GameObject unActive, out GameObject active, out Text? amount, out Text? activeAmount)
    {
        var size = go.Transform.SizeDelta;
        unActive = new GameObject("UnActive", go);
        unActive.Transform.SizeDelta = size;
        var plain = unActive.AddComponent<Image>();
        WindowChrome.Skin(plain, "ui_card_bg", "#FBE9C6", sliced: true);
        plain.RaycastTarget = false;
        amount = WindowChrome.Label(unActive, "Amount", "", 40, Colour.FromHex("#D2402A"), new Vector2(size.X - 16, 56));
        amount.Transform.LocalPosition = new Vector3(0, 16, 0);

        active = new GameObject("Active", go);
        active.Transform.SizeDelta = size;
        var lit = active.AddComponent<Image>();
        WindowChrome.Skin(lit, "ui_tab_on", WindowChrome.Primary, sliced: true);
        lit.RaycastTarget = false;
        activeAmount = WindowChrome.Label(active, "ActiveAmount", "", 42, Colour.FromHex("#B02A14"), new Vector2(size.X - 16, 56));
        activeAmount.Transform.LocalPosition = new Vector3(0, 16, 0);
        var tick = new GameObject("Tick", active).AddComponent<Image>();
        tick.Transform.LocalPosition = new Vector3(-size.X / 2 + 22, size.Y / 2 - 22, 0);
        tick.Transform.SizeDelta = new Vector2(34, 34);
        WindowChrome.Skin(tick, "gou", WindowChrome.Secondary);
        tick.PreserveAspect = true;
        tick.RaycastTarget = false;
        active.SetActive(false);
    }

    /// <summary>A clear button the size of the card, named Button; the card's faces go under it.</summary>
    internal static Button Cover(GameObject go)
    {
        var cover = new GameObject("Button", go);
        cover.Transform.SizeDelta = go.Transform.SizeDelta;
        var img = cover.AddComponent<Image>();
        img.Colour = Colour.Clear;
        img.RaycastTarget = true;
        var button = cover.AddComponent<Button>();
        button.TargetGraphic = null;
        return button;
    }
}
