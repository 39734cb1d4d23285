/*
 * Tells the player which reward was received and how much of it. Build makes the window with empty
 * texts, Init ties both buttons to one handler, and OnEnter fills the window from the type and
 * amount passed at each opening. The type selects the icon and the caption together. Type and
 * amount are kept in fields because OnClickClose needs them again to decide on and start the main
 * page's money effects.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Hub;
using MergeDefense.Game.Platform;

namespace MergeDefense.Game.UI.Views;

/// <summary>
/// "ui_reward": confirms what was received (parameters: ERewardType or its number, amount). It grants
/// nothing itself; for money, closing it plays the main page's red-pocket effects.
/// </summary>
public sealed class RewardView : UIBase
{
    /// <summary>
    /// Used by Build and by callers such as HeldReward, so the window is built and opened under the
    /// same name.
    /// </summary>
    public const string WindowName = "ui_reward";

    public Button? CloseBtn;
    public Text? Des;
    public Text? Num;
    public Image? ItemIcon;
    public Button? SureButton;

    private int _num;
    private ERewardType _type;
    private readonly string _energySp = "ui_icon_nengliang";
    private readonly string _redpacketSp = "ui_icon1";
    private readonly string _phoneChipSp = "ui_icon5";
    private readonly string _moneyChipSp = "ui_icon1";
    private readonly string _zuanshiSp = "ui_icon1_zuanshi";

    public ERewardType Type => _type;
    public int Amount => _num;
    /// <summary>The sprite name shown for the current reward.</summary>
    public string IconName { get; private set; } = "";

    public override void Init()
    {
        CloseWith(CloseBtn, OnClickClose);
        Listen(SureButton?.OnClick, OnClickClose);
    }

    public override void OnEnter(object?[] obj)
    {
        // A bad call is logged but does not stop the opening; the lines below carry on with the
        // defaults handed to EnumParam and Param. The length is tested first, so a short array is
        // not indexed here.
        if (obj.Length < 2 || obj[0] is not (ERewardType or int) || obj[1] is not int)
            Loop.Log.Error("ui_reward needs a reward type and an amount; got " + obj.Length + " parameters");
        _type = EnumParam(obj, 0, _type);
        _num = Param(obj, 1, 0);
        string key;
        switch (_type)
        {
            case ERewardType.Energy: IconName = _energySp; key = "message_des_energy"; break;
            // Audit mode changes only the icon; the caption key is the same either way.
            case ERewardType.Money: IconName = SDKManager.InAudit ? _zuanshiSp : _redpacketSp; key = "message_des_money"; break;
            case ERewardType.MaxLevel: IconName = _energySp; key = "message_des_maxLevel"; break;
            case ERewardType.WinPhone_PhoneChip: IconName = _phoneChipSp; key = "message_des_phoneChip"; break;
            case ERewardType.WinPhone_MoneyChip: IconName = _moneyChipSp; key = "message_des_moneyChip"; break;
            default:
                // An unknown number still gives a filled window with the money icon and caption.
                // _type keeps that number, though, so closing the window plays no money effects.
                Loop.Log.Error("ui_reward: unknown reward type " + (int)_type);
                IconName = _redpacketSp;
                key = "message_des_money";
                break;
        }
        if (Num != null) Num.Value = _num.ToString(CultureInfo.InvariantCulture);
        if (Des != null) Des.Value = UIText.Get(key);
        if (ItemIcon != null)
        {
            ItemIcon.Sprite = UIText.Sprite(IconName);
            // White leaves the sprite's own colours unchanged; the red tint is used only when no
            // sprite was found.
            ItemIcon.Colour = ItemIcon.Sprite != null ? Colour.White : Colour.FromHex("#E8503A");
            ItemIcon.SetNativeSize();
        }
        SDKManager.Instance?.PlayFeedAd();
    }

    private void OnClickClose()
    {
        // Closing comes first and happens for every type. Only money goes on to the page effects,
        // and without a MainPage the close is all that happens.
        UIManager.Instance?.CloseUI();
        if (_type != ERewardType.Money) return;
        var page = MainPage.Instance;
        if (page == null) return;
        page.ShowFlyRed();
        page.ShowJumpMoney(_num, EGetMoneyType.Board, false);
    }

    public static RewardView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, WindowName, new Vector2(560, 600), out var root);
        var view = root.AddComponent<RewardView>();
        WindowChrome.Title(panel, UIText.Get("reward_title", "获得奖励"));
        var icon = new GameObject("ItemIcon", panel).AddComponent<Image>();
        icon.Transform.LocalPosition = new Vector3(0, 100, 0);
        // Only a starting size: OnEnter calls SetNativeSize after it has chosen the sprite.
        icon.Transform.SizeDelta = new Vector2(160, 160);
        icon.RaycastTarget = false;
        view.ItemIcon = icon;
        var num = WindowChrome.Label(panel, "Num", "", 56, Colour.FromHex("#E8503A"), new Vector2(480, 80));
        num.Transform.LocalPosition = new Vector3(0, -30, 0);
        view.Num = num;
        var des = WindowChrome.Label(panel, "Des", "", 30, WindowChrome.Ink, new Vector2(480, 60));
        des.Transform.LocalPosition = new Vector3(0, -100, 0);
        view.Des = des;
        view.SureButton = WindowChrome.Button(panel, "SureButton", UIText.Get("reward_sure", "好的"), new Vector2(280, 96), new Vector2(0, -210));
        view.CloseBtn = WindowChrome.CloseButton(panel);
        return view;
    }
}
