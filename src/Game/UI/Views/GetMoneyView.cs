/*
 * Pays out money once the player takes it. OnEnter stores the parameters and BindValue turns the
 * source and amount into the _ad and _doubleAd flags, which pick the visible buttons; OnAfterShow
 * then starts the timer for the way out. Plain takes and confirmed videos both end in GetMoney,
 * which credits, swaps this window for "ui_reward" and saves. In audit mode OnEnter pays at once
 * and no button is needed. The instance is reused, so each entry resets what the last one left.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Routines;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.UI.Views;

/// <summary>
/// "ui_getmoney": offers an amount of money from a source and is the one place where such money is
/// credited. Parameters: amount (int), source (EGetMoneyType or its number), then optional on-close,
/// on-get and on-advert-get actions. The layout follows the source: an advert take (red bags while fewer
/// than three lie on the board), a double-by-advert offer (merges, and small amounts of the other
/// sources), or a plain take with a close button (selling, large amounts). In the advert layouts the way
/// out appears after 2 s.
/// </summary>
public sealed class GetMoneyView : UIBase
{
    public const string WindowName = "ui_getmoney";
    public const float WayOutDelay = 2f;

    public Text? MoneyCount;
    public Text? AdDoubleGetCount;
    public Image? MoneyIcon;
    public Button? CloseBtn;
    public Button? GetBtn;
    public Button? AdGetBtn;
    public Button? AdDoubleGetBtn;
    public Button? SmallGetBtn;

    private PlayerData? _player;
    private int _money;
    private EGetMoneyType _type;
    /// <summary>
    /// Largest amount, inclusive, that sources other than Board, Merge and Sell offer to double.
    /// </summary>
    private int _adMoneyLimit;
    private Action? _onClose;
    private Action? _onGet;
    private Action? _onAdGet;
    private bool _ad;
    private bool _doubleAd;
    private Routine? _delayRoutine;
    /// <summary>A take is waiting for the full-screen advert's answer; further taps wait too.</summary>
    private bool _waitingAdvert;

    public int Money => _money;
    public EGetMoneyType Type => _type;
    public bool Ad => _ad;
    public bool DoubleAd => _doubleAd;

    public override void Init()
    {
        CloseWith(CloseBtn, ClickClose);
        Listen(GetBtn?.OnClick, ClickGet);
        Listen(SmallGetBtn?.OnClick, ClickGet);
        Listen(AdGetBtn?.OnClick, ClickAdGet);
        Listen(AdDoubleGetBtn?.OnClick, ClickAdDoubleGet);
    }

    public override void OnEnter(object?[] obj)
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        // A new offer starts unlocked, even if an earlier advert never answered.
        _waitingAdvert = false;
        // Only logs; the entry goes on with the fallbacks below, an amount of 0 and the source of
        // the previous entry.
        if (obj.Length < 2 || obj[0] is not int || obj[1] is not (EGetMoneyType or int))
            Loop.Log.Error("ui_getmoney needs an amount and a money source; got " + obj.Length + " parameters");
        _money = Param(obj, 0, 0);
        _type = EnumParam(obj, 1, _type);
        _onClose = Param<Action?>(obj, 2, null);
        _onGet = Param<Action?>(obj, 3, null);
        _onAdGet = Param<Action?>(obj, 4, null);
        _adMoneyLimit = Config.Get("AdGetMoneyLimit", 500);
        BindValue();
        SDKManager.Instance?.PlayBannerAd();
        // Runs inside ShowUI, before OnAfterShow. A single action is run, the on-get one if given,
        // otherwise the on-advert-get one, and here it comes before the payout, while the buttons
        // pay first.
        if (SDKManager.InAudit)
        {
            var take = _onGet ?? _onAdGet;
            take?.Invoke();
            GetMoney(_money);
        }
    }

    /// <summary>The sprite number of a source's red pocket icon ("ui_icon_redpocket1" to "ui_icon_redpocket7").</summary>
    public static int IconNumber(EGetMoneyType type) => type switch
    {
        EGetMoneyType.Merge => 6,
        EGetMoneyType.WinPhone => 3,
        EGetMoneyType.Seven => 2,
        _ => (int)type,
    };

    private void BindValue()
    {
        if (MoneyCount != null) MoneyCount.Value = _money.ToString(CultureInfo.InvariantCulture);
        if (MoneyIcon != null)
        {
            var sprite = UIText.Sprite("ui_icon_redpocket" + IconNumber(_type).ToString(CultureInfo.InvariantCulture));
            // A missing sprite leaves a red block in the icon's place.
            MoneyIcon.Sprite = sprite;
            MoneyIcon.Colour = sprite != null ? Colour.White : Colour.FromHex("#E8503A");
        }
        switch (_type)
        {
            case EGetMoneyType.Board:
                // Two bags give the advert layout; three give the plain one, where ClickGet may
                // still play a full-screen advert.
                _ad = PackageItemContainer.Instance.GetBagCount() < 3;
                _doubleAd = false;
                break;
            case EGetMoneyType.Merge:
                _ad = true;
                _doubleAd = true;
                break;
            case EGetMoneyType.Sell:
                _ad = false;
                _doubleAd = false;
                break;
            default:
                _ad = false;
                // With a limit of 500, an amount of 500 is offered as 1000 for an advert, while
                // 501 gets the plain take.
                _doubleAd = _money <= _adMoneyLimit;
                break;
        }
        // Everything is hidden first, because the last entry may have left other buttons showing,
        // including one revealed late.
        SetShown(CloseBtn, false);
        SetShown(GetBtn, false);
        SetShown(AdGetBtn, false);
        SetShown(AdDoubleGetBtn, false);
        SetShown(SmallGetBtn, false);
        if (_ad)
        {
            SetShown(AdGetBtn, true);
        }
        else if (_doubleAd)
        {
            SetShown(AdDoubleGetBtn, true);
            // Must match the amount ClickAdDoubleGet pays.
            if (AdDoubleGetCount != null) AdDoubleGetCount.Value = UIText.Format("getmoney_adget", 2 * _money);
        }
        else
        {
            SetShown(CloseBtn, true);
            SetShown(GetBtn, true);
        }
    }

    public override void OnAfterShow()
    {
        // In audit mode OnEnter has already paid and left this window, so there is no way out to
        // reveal.
        if (SDKManager.InAudit) return;
        // A timer left from an earlier entry would reveal the button too soon for this offer.
        if (_delayRoutine != null) StopRoutine(_delayRoutine);
        _delayRoutine = GameObject.ActiveInHierarchy ? StartRoutine(ShowWayOut()) : null;
    }

    private IEnumerator ShowWayOut()
    {
        yield return Wait.Seconds(WayOutDelay);
        // SmallGetBtn takes the single amount without a video; CloseBtn leaves without taking the
        // money. The plain layout shows its buttons from the start, so nothing changes there.
        if (_doubleAd) SetShown(SmallGetBtn, true);
        else if (_ad) SetShown(CloseBtn, true);
        _delayRoutine = null;
    }

    public void ClickClose()
    {
        // Copied first, since CloseUI enters the window below again and that could refill the
        // field. The action runs after that, so a window it opens lands on top.
        var onClose = _onClose;
        UIManager.Instance?.CloseUI();
        onClose?.Invoke();
    }

    public void ClickGet()
    {
        if (_waitingAdvert) return;
        // The action and amount are fixed at the tap, because the advert may answer much later.
        var onGet = _onGet;
        int money = _money;
        // Only a plain take from the board can lead to a full-screen advert. If the level has no
        // config row, the roll fails or there is no SDKManager, the money is paid straight away
        // below.
        if (_type == EGetMoneyType.Board && !_ad && _player != null)
        {
            var row = TableManager.GetConfig<HeroTbl, HeroConfig>(_player.Level);
            if (row != null && MergeDefense.Game.Common.Utils.RandomResult(row.LittleRedPocketPro) && SDKManager.Instance is { } sdk)
            {
                _waitingAdvert = true;
                // The advert's result is ignored: any answer unlocks the button and pays.
                sdk.PlayFullScreenAd(_ =>
                {
                    _waitingAdvert = false;
                    GetMoney(money);
                    onGet?.Invoke();
                });
                // Leaves the payout to the callback; falling through would pay twice.
                return;
            }
        }
        GetMoney(money);
        onGet?.Invoke();
    }

    /// <summary>
    /// The amount is passed by value at the tap, so a later entry cannot change what this video
    /// pays.
    /// </summary>
    public void ClickAdGet() => TakeAfterVideo(AdType.ADMoney, _money);

    public void ClickAdDoubleGet() => TakeAfterVideo(AdType.DoubleMoney, 2 * _money);

    /// <summary>Plays a rewarded video; once the host confirms it, pays <paramref name="money"/> and runs the advert-take action.</summary>
    private void TakeAfterVideo(AdType kind, int money)
    {
        // Kept for the callback, as _onAdGet may belong to another offer by then.
        var onAdGet = _onAdGet;
        var sdk = SDKManager.Instance;
        if (sdk == null) return;
        sdk.PlayVideoAd(kind, () =>
        {
            GetMoney(money);
            onAdGet?.Invoke();
        });
    }

    /// <summary>The payout: experience for taking money, the credit with its source, this window closed, "ui_reward" shown, the record saved.</summary>
    public void GetMoney(int rewardMoney)
    {
        // Credits before any window changes, since those run other windows' code.
        _player?.TakeMoney(rewardMoney, _type);
        var ui = UIManager.Instance;
        if (ui != null)
        {
            // an advert answer may come after the player has left this window: close only this one
            if (ui.CurrentUI == this) ui.CloseUI();
            // Shown after this window has left the history, so closing "ui_reward" returns to the
            // window below and not to an offer already taken.
            ui.ShowUI("ui_reward", ERewardType.Money, rewardMoney);
        }
        DataManager.Instance?.SavePlayerData();
    }

    private static void SetShown(Button? b, bool shown) => b?.GameObject.SetActive(shown);

    /// <summary>Builds the window under the window manager's object.</summary>
    public static GetMoneyView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, WindowName, new Vector2(600, 720), out var root);
        var view = root.AddComponent<GetMoneyView>();
        WindowChrome.Title(panel, UIText.Get("getmoney_title", "恭喜获得"));

        var icon = new GameObject("MoneyIcon", panel).AddComponent<Image>();
        icon.Transform.LocalPosition = new Vector3(0, 130, 0);
        icon.Transform.SizeDelta = new Vector2(200, 200);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        view.MoneyIcon = icon;

        var count = WindowChrome.Label(panel, "MoneyCount", "", 64, Colour.FromHex("#E8503A"), new Vector2(520, 90));
        count.Transform.LocalPosition = new Vector3(0, -30, 0);
        count.OutlineWidth = 2;
        count.OutlineColour = Colour.White;
        view.MoneyCount = count;

        // The three main buttons share one spot; BindValue shows just one of them.
        var btnY = new Vector2(0, -170);
        view.GetBtn = WindowChrome.Button(panel, "GetBtn", UIText.Get("getmoney_get", "领取"), new Vector2(300, 100), btnY);
        view.AdGetBtn = WindowChrome.Button(panel, "AdGetBtn", UIText.Get("getmoney_adGetBtn", "看视频领取"), new Vector2(340, 100), btnY, "ui_btn_green");
        view.AdDoubleGetBtn = WindowChrome.Button(panel, "AdDoubleGetBtn", "", new Vector2(360, 100), btnY, "ui_btn_green");
        var doubleCaption = WindowChrome.Label(view.AdDoubleGetBtn.GameObject, "AdDoubleGetCount", "", 36, WindowChrome.Ink, new Vector2(340, 100));
        view.AdDoubleGetCount = doubleCaption;
        var small = WindowChrome.Button(panel, "SmallGetBtn", "", new Vector2(240, 60), new Vector2(0, -280));
        var smallImg = small.GetComponent<Image>()!;
        // No sprite and almost no opacity, so the button looks like bare text under the main one.
        smallImg.Sprite = null;
        smallImg.Colour = new Colour(1, 1, 1, 0.01f);
        var smallLabel = WindowChrome.Label(small.GameObject, "Label", UIText.Get("getmoney_smallGet", "直接领取"), 28, Colour.FromHex("#8A6A4A"), new Vector2(240, 60));
        smallLabel.RaycastTarget = false;
        view.SmallGetBtn = small;
        view.CloseBtn = WindowChrome.CloseButton(panel);
        // Hidden until BindValue picks the layout.
        foreach (var b in new[] { view.GetBtn, view.AdGetBtn, view.AdDoubleGetBtn, view.SmallGetBtn, view.CloseBtn }) b.GameObject.SetActive(false);
        return view;
    }
}
