using System.Globalization;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Game.CashOut;

/// <summary>
/// "ui_withdraw": the balance, the seven-day-goal amounts and the ordinary amounts, the task panel of the
/// selected ordinary amount with the action that advances it, the rules and the ledger. The withdraw button
/// runs the rule checks and hands a granted withdrawal to <see cref="WeChatUtil"/>, which saves it with its
/// payout request before sending.
/// </summary>
public sealed partial class WithDrawView : UIBase
{
    public const string WindowName = "ui_withdraw";

    public Button? CloseButton;
    public Button? GoToMoneyRecordButton;
    public Button? GoToNoticeButton;
    public Button? GetMoneyBtn;
    public Text? CurrentMoney;
    public Text? CurrentMoney1;
    public Prefab WithDrawObj = WithDrawToggle.Template;
    public Prefab WithDrawSevenObj = WithDrawSevenToggle.Template;
    public GameObject? Content;
    public GameObject? SevenContent;
    public GameObject? ExtraObj;
    public Text? ExtraTitle;
    public Text? ExtraDes;
    public Button? ExtraBtn;
    public Text? ExtraBtnImage;
    public GameObject? ExplainViewObj;
    public Button? ExplainCloseBtn;
    public Text? SubTitle1;
    public Text? Content1;
    public Text? SubTitle2;
    public Text? Content2;
    public GameObject? Record;
    public Button? RecordCloseBtn;
    public Prefab RecordItem = RedRecordItem.Template;
    public GameObject? RecordContent;
    public ScrollRect? RecordView;
    /// <summary>Shown instead of the ledger while it has no line.</summary>
    public GameObject? EmptyRecord;

    private Action? _callback;
    private int _id;
    private PlayerData? _player;
    private readonly List<WithDrawToggle> _withDrawToggles = new();
    private readonly List<WithDrawSevenToggle> _drawSevenToggles = new();
    private readonly List<RedRecordItem> _records = new();
    private long _shownMoney = long.MinValue;
    private int _seenSettled;

    public IReadOnlyList<WithDrawToggle> WithDrawToggles => _withDrawToggles;
    public IReadOnlyList<WithDrawSevenToggle> SevenToggles => _drawSevenToggles;
    /// <summary>The ledger lines of the last build, pending payouts first, then newest first.</summary>
    public IReadOnlyList<RedRecordItem> Records => _records;
    /// <summary>The ordinary id whose task panel was built last.</summary>
    public int ExtraId => _id;

    public override void Init()
    {
        CloseWith(CloseButton, OnClickClose);
        Listen(GoToMoneyRecordButton?.OnClick, ShowRecord);
        Listen(GoToNoticeButton?.OnClick, ShowExplain);
        Listen(ExplainCloseBtn?.OnClick, HideExplain);
        Listen(GetMoneyBtn?.OnClick, GetMoney);
        Listen(RecordCloseBtn?.OnClick, HideRecord);
    }

    /// <summary>The close button (and Esc): puts away the ledger or the rules when one is up, else closes the window.</summary>
    private void OnClickClose()
    {
        if (Record != null && Record.ActiveSelf) HideRecord();
        else if (ExplainViewObj != null && ExplainViewObj.ActiveSelf) HideExplain();
        else UIManager.Instance?.CloseUI();
    }

    private void ShowRecord() => Record?.SetActive(true);
    private void HideRecord() => Record?.SetActive(false);
    private void ShowExplain() => ExplainViewObj?.SetActive(true);
    private void HideExplain() => ExplainViewObj?.SetActive(false);

    public override void OnEnter(object?[] obj)
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        base.OnEnter(obj);
        _callback = obj.Length > 0 ? obj[0] as Action : null;
        if (_player == null) return;
        ClearView();
        InitView();
        HideExplain();
        InitExplain();
        InitRecord();
        HideExtra();
        _shownMoney = long.MinValue;
        RefreshMoney();
        _seenSettled = WeChatUtil.Instance?.SettledCount ?? 0;
        SDKManager.Instance?.PlayBannerAd();
    }

    protected override void Update()
    {
        RefreshMoney();
        var util = WeChatUtil.Instance;
        if (util != null && util.SettledCount != _seenSettled)
        {
            _seenSettled = util.SettledCount;
            Rebuild();
        }
    }

    /// <summary>
    /// A payout was settled while the window is open: the amounts and the ledger are built again (a refused
    /// amount is payable again, a pending line is gone); the ledger panel stays as it was.
    /// </summary>
    private void Rebuild()
    {
        bool ledgerShown = Record != null && Record.ActiveSelf;
        ClearView();
        InitView();
        InitRecord();
        HideExtra();
        Record?.SetActive(ledgerShown);
    }

    /// <summary>The balance in raw units and, rounded to two places, in currency units; rewritten only when it changes.</summary>
    private void RefreshMoney()
    {
        var p = _player;
        if (p == null || p.Money == _shownMoney) return;
        _shownMoney = p.Money;
        if (CurrentMoney != null) CurrentMoney.Value = p.Money.ToString(CultureInfo.InvariantCulture);
        double yuan = Math.Round((double)((float)p.Money / 10000f), 2, MidpointRounding.ToEven);
        if (CurrentMoney1 != null) CurrentMoney1.Value = LocalizationManager.Instance?.GetStringFormat("money_rule1", yuan) ?? "";
    }

    /// <summary>Destroys every amount card and ledger line and hides the ledger.</summary>
    public void ClearView()
    {
        foreach (var t in _withDrawToggles) GameObject.Destroy(t.GameObject);
        foreach (var t in _drawSevenToggles) GameObject.Destroy(t.GameObject);
        _withDrawToggles.Clear();
        _drawSevenToggles.Clear();
        HideRecord();
        if (RecordContent != null)
            for (int i = 0; i < RecordContent.Transform.ChildCount; i++) GameObject.Destroy(RecordContent.Transform.GetChild(i).GameObject);
        _records.Clear();
    }

    /// <summary>
    /// One card per seven-day withdrawal not yet paid (a withdrawal whose row is gone from the table is
    /// logged and left out) and one per ordinary row, paid ones included; then saves.
    /// </summary>
    public void InitView()
    {
        var player = _player;
        if (player == null) return;
        var sevenTable = TableManager.GetTable<SevenGoalWithDrawItemTbl>();
        foreach (var info in player.SevenGoalDatas.WithDraws)
        {
            if (info.Status == 2) continue;
            var row = sevenTable?.GetWithDrawItem(info.Id);
            if (row == null)
            {
                Loop.Log.Error("seven-day withdrawal " + info.Id.ToString(CultureInfo.InvariantCulture) + " has no row in SevenGoalWithDrawItem; it is not shown");
                continue;
            }
            var draw = new SevenDraw(player.SevenGoalDatas.CurrentProgress, info.Status, row);
            var go = WithDrawSevenObj.Instantiate(SevenContent ?? GameObject);
            go.Name = row.id.ToString(CultureInfo.InvariantCulture);
            var toggle = go.GetComponent<WithDrawSevenToggle>()!;
            toggle.BindData(draw, this);
            _drawSevenToggles.Add(toggle);
        }
        LayOut(_drawSevenToggles.Select(t => t.Transform).ToList(), 2, WithDrawSevenToggle.Size, 14);

        var table = TableManager.GetTable<WithDrawTbl>();
        if (table != null)
        {
            foreach (var row in table.list)
            {
                var go = WithDrawObj.Instantiate(Content ?? GameObject);
                go.Name = row.id.ToString(CultureInfo.InvariantCulture);
                var toggle = go.GetComponent<WithDrawToggle>()!;
                toggle.BindData(row, this, player.WithDrawData.WithDrawList.Contains(row.id));
                _withDrawToggles.Add(toggle);
            }
        }
        LayOut(_withDrawToggles.Select(t => t.Transform).ToList(), 3, WithDrawToggle.Size, 12);
        DataManager.Instance?.SavePlayerData();
    }

    /// <summary>Places cards in rows of <paramref name="columns"/>, centred, from the container's top.</summary>
    private static void LayOut(List<Transform> cards, int columns, System.Numerics.Vector2 size, float gap)
    {
        for (int i = 0; i < cards.Count; i++)
        {
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, cards.Count - row * columns);
            float x = (col - (inRow - 1) / 2f) * (size.X + gap);
            float y = -size.Y / 2 - row * (size.Y + gap);
            cards[i].LocalPosition = new System.Numerics.Vector3(x, y, 0);
        }
    }

    /// <summary>The rules panel's texts.</summary>
    public void InitExplain()
    {
        var lang = LocalizationManager.Instance;
        if (lang == null) return;
        if (SubTitle1 != null) SubTitle1.Value = lang.GetString("withdraw_subtitle_1");
        if (Content1 != null) Content1.Value = lang.GetString("withdraw_content_1").Replace("\\n", "\n", StringComparison.Ordinal);
        if (SubTitle2 != null) SubTitle2.Value = lang.GetString("withdraw_subtitle_2");
        if (Content2 != null) Content2.Value = lang.GetString("withdraw_content_2").Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>The ledger panel: payouts still under way first, then the (trimmed) ledger, newest first.</summary>
    public void InitRecord()
    {
        var player = _player;
        if (player == null || RecordContent == null) return;
        player.WithDrawData.CheckDate();
        DataManager.Instance?.SavePlayerData();
        int shown = 0;
        for (int i = player.PayoutOutbox.Count - 1; i >= 0; i--)
        {
            var item = NewLine(shown++);
            item?.BindPending(player.PayoutOutbox[i]);
        }
        var list = player.WithDrawData.RedPocketRecordList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = NewLine(shown++);
            item?.BindValue(list[i]);
        }
        EmptyRecord?.SetActive(shown == 0);
        var size = RecordContent.Transform.SizeDelta;
        RecordContent.Transform.SizeDelta = new System.Numerics.Vector2(size.X, Math.Max(1, shown) * RedRecordItem.LineHeight);
        if (RecordView != null)
        {
            RecordView.StopMovement();
            RecordView.NormalizedPosition = System.Numerics.Vector2.Zero;
        }
    }

    private RedRecordItem? NewLine(int index)
    {
        var item = RedRecordItem.NewLine(RecordItem, RecordContent!, index);
        if (item != null) _records.Add(item);
        return item;
    }

    // ---- selecting ---------------------------------------------------------------------------------------

    /// <summary>Selects the amount <paramref name="id"/> (and deselects the others); an ordinary amount shows its task panel.</summary>
    public void Switch(int id)
    {
        foreach (var t in _withDrawToggles) t.IsOn = t.GetId() == id;
        foreach (var t in _drawSevenToggles) t.IsOn = t.GetId() == id;
        if (id <= 9) ShowExtra(id);
    }

    public WithDrawSevenToggle? GetSevenToggle(int id) => _drawSevenToggles.Find(t => t.GetId() == id);

    /// <summary>True while the ordinary amount <paramref name="id"/> waits for its predecessor to be paid.</summary>
    public bool CheckWithDrawCQG(int id) => id != 1 && _player != null && !_player.WithDrawData.WithDrawList.Contains(id - 1);

    // ---- the task panel ------------------------------------------------------------------------------------

    /// <summary>What is still missing for the ordinary amount <paramref name="id"/>, with the action that advances it; hidden when nothing is.</summary>
    public void ShowExtra(int id)
    {
        var player = _player;
        if (player == null) return;
        var info = new WithDrawItemInfo(id, player.WithDrawData.WithDrawTaskRecord(id, player));
        if (info.status == WithDrawTbl.CONDITION_SIGN && TimeUtils.IsDailyFirst(player.WithDrawData.getWithDrawLastSignTime().Ticks))
        {
            double r = Env.Random.Value;
            if (r <= Config.Get("SignAdPro", 0.5)) info.signAd = true;
        }
        _id = id;
        if (info.status == -1)
        {
            HideExtra();
            return;
        }
        var lang = LocalizationManager.Instance;
        var row = TableManager.GetTable<WithDrawTbl>()?.GetDrawItemById(id);
        if (ExtraTitle != null) ExtraTitle.Value = lang?.GetStringFormat("extraDes", row?.amount ?? 0f) ?? "";
        if (ExtraDes != null)
            ExtraDes.Value = lang?.GetStringFormat("extraDes" + info.status.ToString(CultureInfo.InvariantCulture), info.needSchedule, info.schedule, info.needSchedule) ?? "";
        if (ExtraBtnImage != null)
            ExtraBtnImage.Value = info.status switch { 1 => "签 到", 2 => "升 级", _ => "观 看" };
        if (ExtraBtn != null)
        {
            ExtraBtn.OnClick.RemoveAllListeners();
            bool signAd = info.signAd;
            switch (info.status)
            {
                case WithDrawTbl.CONDITION_SIGN: ExtraBtn.OnClick.AddListener(() => Sign(signAd)); break;
                case WithDrawTbl.CONDITION_LEVEL: ExtraBtn.OnClick.AddListener(ReturnHome); break;
                default: ExtraBtn.OnClick.AddListener(WatchVideo); break;
            }
        }
        ExtraObj?.SetActive(true);
    }

    public void HideExtra() => ExtraObj?.SetActive(false);

    /// <summary>Records today's withdrawal sign, after a rewarded advert when <paramref name="signAd"/>.</summary>
    public void Sign(bool signAd)
    {
        if (signAd) SDKManager.Instance?.PlayVideoAd(AdType.WithDraw, DoWithDrawTask);
        else DoWithDrawTask();
        HideExtra();
    }

    /// <summary>A rewarded advert, which counts for the advert condition.</summary>
    public void WatchVideo()
    {
        SDKManager.Instance?.PlayVideoAd(AdType.WithDraw, DoWithDrawTask);
        HideExtra();
    }

    /// <summary>Back to the board, to level up.</summary>
    public void ReturnHome()
    {
        HideExtra();
        UIManager.Instance?.ReturnHome();
    }

    /// <summary>Advances the task of the amount whose panel was built last (a sign at most once a day) and saves.</summary>
    public void DoWithDrawTask()
    {
        var player = _player;
        var dm = DataManager.Instance;
        if (player == null || dm == null) return;
        var r = player.WithDrawData.WithDrawTaskRecord(_id, player);
        if (r.Type == WithDrawTbl.CONDITION_SIGN)
        {
            if (!TimeUtils.IsDailyFirst(player.WithDrawData.getWithDrawLastSignTime().Ticks))
            {
                WithDrawData.Toast("withdraw_signed");
                return;
            }
            player.WithDrawData.AddWithDrawTaskSchedule(_id, WithDrawTbl.CONDITION_SIGN);
            WithDrawData.Toast("withdraw_signsuccess");
        }
        else if (r.Type != -1)
        {
            player.WithDrawData.AddWithDrawTaskSchedule(_id, r.Type);
        }
        dm.SavePlayerData();
    }

    // ---- withdrawing -----------------------------------------------------------------------------------------

    /// <summary>The withdraw button: the selected amount (a seven-day one wins over an ordinary one), 0 when none.</summary>
    public void GetMoney()
    {
        int id = 0;
        var ordinary = _withDrawToggles.Find(t => t.IsOn);
        if (ordinary != null) id = ordinary.GetId();
        var seven = _drawSevenToggles.Find(t => t.IsOn);
        if (seven != null) id = seven.GetId();
        OnGetMoney(id);
    }

    /// <summary>
    /// Runs the checks of one withdrawal in order (each refusal a toast) and grants it: an ordinary amount
    /// takes its amount from the balance, a seven-day one is marked paid. The grant and its payout request
    /// are saved together before the request is sent.
    /// </summary>
    public void OnGetMoney(int id)
    {
        var player = _player;
        if (player == null) return;
        if (id == 0)
        {
            WithDrawData.Toast("choose_money");
            return;
        }
        var util = WeChatUtil.Instance;
        if (id <= 9)
        {
            var row = TableManager.GetTable<WithDrawTbl>()?.GetDrawItemById(id);
            if (row == null) return;
            if (CheckWithDrawCQG(id)) { WithDrawData.Toast("withDraw_tips3"); return; }
            if (!WithDrawData.IsCovered(row.amount, player.Money)) { WithDrawData.Toast("not_sufficient_funds"); return; }
            if (!CheckWeChat()) return;
            if (!player.WithDrawData.CheckWithDrawIsValid(id, player)) return;
            if (util == null || !util.CheckPayout(player)) { if (util == null) WithDrawData.Toast("withdraw_unavailable"); return; }
            long money = (long)(row.amount * 10000f);
            if (!util.WithDrawExt(row.actualAmount, WeChatUtil.OrdinaryKind, PayoutGrantKind.Ordinary, id, money))
            {
                WithDrawData.Toast("withdraw_unavailable");
                return;
            }
            WithDrawData.Toast("withdraw_success");
        }
        else
        {
            var toggle = GetSevenToggle(id);
            if (toggle == null || !toggle.CanDraw()) { WithDrawData.Toast("qrmb_8"); return; }
            var row = TableManager.GetTable<SevenGoalWithDrawItemTbl>()?.GetWithDrawItem(id);
            var info = player.SevenGoalDatas.GetWithDrawInfo(id);
            if (row == null) return;
            if (info != null && info.Status == 2) { WithDrawData.Toast("withdraw_haveDone"); return; }
            if (player.SevenGoalDatas.CurrentProgress < row.maxProgress) { WithDrawData.Toast("withdraw_processNotEnough"); return; }
            if (!CheckWeChat()) return;
            if (util == null || !util.CheckPayout(player)) { if (util == null) WithDrawData.Toast("withdraw_unavailable"); return; }
            if (!util.WithDrawExt(row.actualAmount, WeChatUtil.SevenKind, PayoutGrantKind.Seven, id))
            {
                WithDrawData.Toast("withdraw_unavailable");
                return;
            }
            WithDrawData.Toast("withdraw_success");
        }
        ClearView();
        InitView();
        InitRecord();
    }

    /// <summary>
    /// True when the player is bound to WeChat. Otherwise starts the WeChat login and returns false; the
    /// login's code must be "openid:userid", two non-empty parts without '&amp;' or '=' (they travel in the
    /// payout form unencoded), else the toast "withdraw_noWeChat" and the player stays unbound. The
    /// withdrawal does not resume by itself.
    /// </summary>
    public static bool CheckWeChat()
    {
        var dm = DataManager.Instance;
        if (dm == null || !dm.HasPlayerData) return false;
        if (dm.PlayerData.BindWeChat) return true;
        SDKManager.Instance?.WLogin(code =>
        {
            var parts = (code ?? "").Split(':');
            bool valid = parts.Length == 2 && parts.All(p => p.Length > 0 && p.IndexOfAny(['&', '=']) < 0);
            if (!valid)
            {
                if (!string.IsNullOrEmpty(code)) Env.Log.Error("the WeChat login answered a code that is not openid:userid; the player stays unbound");
                WithDrawData.Toast("withdraw_noWeChat");
                return;
            }
            var manager = DataManager.Instance;
            if (manager == null || !manager.HasPlayerData) return;
            manager.PlayerData.OpenId = parts[0];
            manager.PlayerData.UserId = parts[1];
            manager.PlayerData.BindWeChat = true;
            manager.SavePlayerData();
        });
        return false;
    }
}
