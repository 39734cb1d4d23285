using System.Globalization;
using System.Text.Json.Serialization;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Board;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.PhoneLottery;
using MergeDefense.Game.Platform;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Data;

/// <summary>
/// The player's progress: levels, experience, money, energy, counters, identity, tutorial state and one
/// sub-record per feature. DataManager owns the one instance of a run; features change it in place and
/// ask DataManager to save. The public fields, in this order, are the keys of the saved JSON; a key
/// missing from a stored text keeps the value given here.
/// </summary>
public sealed class PlayerData : IJsonOnDeserialized
{
    /// <summary>True only for a record created in this run.</summary>
    public bool IsNewPlayer;
    /// <summary>Experience level (rows of the "LevelUp" table).</summary>
    public int PlayerLevel = 1;
    /// <summary>Highest unit level ever on the board (the record level).</summary>
    public int Level = 1;
    /// <summary>Current battle level.</summary>
    public int GameLevel = 1;
    /// <summary>Experience gathered within PlayerLevel.</summary>
    public int Exp;
    public string Id = "";
    public string NickName = "";
    public string HeadName = "";
    /// <summary>The balance in ten-thousandths of a yuan.</summary>
    public long Money;
    public int Energy;
    /// <summary>Seconds played today.</summary>
    public float TodayOnlineTime;
    /// <summary>Seconds played in total.</summary>
    public float TotalOnlineTime;
    /// <summary>Rewarded adverts watched to the end.</summary>
    public int TotalADCount;
    /// <summary>Moment of the last daily reset, "yyyy-MM-dd HH:mm:ss".</summary>
    public string LoginDateTime = "";
    /// <summary>Free energy still available today on the daily benefits screen.</summary>
    public int TodayEnergyCount;
    public List<WithDrawVideoData> WithDrawVideoDataList = new();
    public SevenGoalData SevenGoalDatas = new();
    public TaskData TaskData = new();
    public RouletteData RouletteData = new();
    public OnlineRewardData OnlineRewardData = new();
    public LevelUpRewardData LevelUpRewardData = new();
    /// <summary>The saved board, one entry per slot index ever written.</summary>
    public List<PackageData> ItemDatas = new();
    public SignData SignData = new();
    public WithDrawData WithDrawData = new();
    public WinPhoneData WinPhoneData = new();
    public bool InGuide;
    public int GuideStep;
    /// <summary>Installation identity: 32 lower-case hexadecimal digits.</summary>
    public string GUID = "";
    public bool BindWeChat;
    public string? OpenId;
    public string? UserId;
    /// <summary>Local tick count of the last save (0 before the first).</summary>
    public long EndTime;
    /// <summary>Payout requests granted and saved but not yet answered for certain by the payout server (WeChatUtil).</summary>
    public List<PayoutRequest> PayoutOutbox = new();

    /// <summary>
    /// A record for a new installation, built in a fixed order (the three random draws come as NickName,
    /// Id, HeadName); its GUID is registered with the host at the end.
    /// </summary>
    public static PlayerData CreatePlayerData()
    {
        var random = Env.Random;
        var p = new PlayerData
        {
            IsNewPlayer = true,
            PlayerLevel = 1,
            Level = 1,
            GameLevel = 1,
            Exp = 0,
            TotalADCount = 0,
        };
        p.NickName = "游客" + random.Range(10000, 99999).ToString(CultureInfo.InvariantCulture);
        p.Id = random.Range(100000000, 999999999).ToString(CultureInfo.InvariantCulture);
        p.HeadName = "icon_head_" + random.Range(1, 16).ToString(CultureInfo.InvariantCulture);
        p.WithDrawVideoDataList = new();
        p.setLoginDataTime(DataTime.Now);
        p.SevenGoalDatas = new SevenGoalData();
        p.SevenGoalDatas.Init();
        p.TaskData = new TaskData();
        p.RouletteData = new RouletteData();
        p.OnlineRewardData = new OnlineRewardData();
        p.LevelUpRewardData = new LevelUpRewardData();
        p.SignData = new SignData();
        p.SignData.Init();
        p.Energy = Config.Get("NewPlayerEnergy", 40);
        p.TodayEnergyCount = Config.Get("EnergyDailyCount", 50);
        p.ItemDatas = new();
        p.WithDrawData = new WithDrawData();
        p.WithDrawData.Init();
        p.WinPhoneData = new WinPhoneData();
        p.WinPhoneData.Init();
        p.InGuide = true;
        p.GuideStep = 1;
        p.GUID = Guid.NewGuid().ToString("N");
        p.BindWeChat = false;
        return p;
    }

    /// <summary>
    /// Runs once per load of the record: the seven-day goals, the ledger trim and the sign-in cycle at
    /// every load, and the daily counters only on the first load of a calendar day.
    /// </summary>
    public void DailyRefresh()
    {
        SevenGoalDatas.NowDay();
        SevenGoalDatas.CheckTask(Level);
        SevenGoalDatas.AddMissingWithDraws();
        WithDrawData.CheckDate();
        SignData.Check();
        if (TimeUtils.IsDailyFirst(getLoginDataTime().Ticks))
        {
            TodayOnlineTime = 0;
            setLoginDataTime(DataTime.Now);
            TaskData.ResetDailyTask();
            OnlineRewardData.Reset();
            SignData.ResetDaily();
            TodayEnergyCount = Config.Get("EnergyDailyCount", 50);
        }
    }

    /// <summary>LoginDateTime as a moment; long ago when the text is unreadable (the next load then starts a new day).</summary>
    public DateTime getLoginDataTime() => DataTime.Parse(LoginDateTime);

    public void setLoginDataTime(DateTime time) => LoginDateTime = DataTime.Format(time);

    /// <summary>Called every frame by DataManager with the frame time in seconds.</summary>
    public void UpdateTime(float deltaTime)
    {
        TodayOnlineTime += deltaTime;
        TotalOnlineTime += deltaTime;
        OnlineRewardData.UpdateTime(deltaTime);
        SignData.UpdateTime(deltaTime);
    }

    /// <summary>Experience within the level as a fraction of the level's need (0 without a row for the level).</summary>
    public float GetExpRatio()
    {
        int level = PlayerLevel;
        var row = TableManager.GetConfig<LevelUpTbl, LevelUpConfig>(r => r.Level == level);
        if (row == null) return 0f;
        if (row.LevelUpExp <= 0) return 1f;
        return Exp / (float)row.LevelUpExp;
    }

    /// <summary>Adds the fixed grant of <paramref name="expType"/> (setting "LevelUpExp_" + number, no default: a missing key fails).</summary>
    public int AddExp(ELevelUpExpType expType)
        => AddExp(Config.Get<int>("LevelUpExp_" + ((int)expType).ToString(CultureInfo.InvariantCulture)));

    /// <summary>Raised with the new level at each level the player rises (the host bridge reports it).</summary>
    public event Action<int>? LeveledUp;

    /// <summary>Raised with the amount of every income <see cref="AddMoney"/> takes (the host bridge reports it).</summary>
    public event Action<long>? Earned;

    /// <summary>
    /// Adds experience and rises as many levels as it pays for, raising <see cref="LeveledUp"/> for each. At
    /// the top level (the table's row count) experience keeps adding up. Returns Exp afterwards.
    /// </summary>
    public int AddExp(int exp)
    {
        if (exp <= 0) return Exp;
        Exp = (int)Math.Min((long)Exp + exp, int.MaxValue);
        var table = TableManager.GetTable<LevelUpTbl>();
        if (table == null) return Exp;
        var row = table.GetConfig(r => r.Level == PlayerLevel);
        if (row == null) return Exp;
        int need = row.LevelUpExp;
        while (Exp >= need)
        {
            if (PlayerLevel >= table.list.Count) return Exp;
            PlayerLevel += 1;
            Exp -= need;
            row = table.GetConfig(r => r.Level == PlayerLevel);
            LeveledUp?.Invoke(PlayerLevel);
            if (row == null) break;
            need = row.LevelUpExp;
        }
        return Exp;
    }

    /// <summary>
    /// Money the player takes from a prize (the money dialog's payout, or a prize settled without it): the
    /// experience for taking money, then the credit from <paramref name="type"/>. Returns Money afterwards.
    /// </summary>
    public long TakeMoney(long money, EGetMoneyType type)
    {
        AddExp(ELevelUpExpType.GetMoney);
        return AddMoney(money, type);
    }

    /// <summary>
    /// The one way money reaches the player. Negative amounts are ignored. Every source except enemies
    /// writes a ledger line (board red bags also count for the seven-day goals); every income counts for
    /// the money task and is reported to the host. Returns Money afterwards.
    /// </summary>
    public long AddMoney(long addMoney, EGetMoneyType type)
    {
        if (addMoney < 0) return Money;
        if (type != EGetMoneyType.Enemy)
        {
            if (type == EGetMoneyType.Board) SevenGoalDatas.AddTaskProgress(SevenGoalType.DropRedPocket, 1);
            WithDrawData.AddRecord(new RedPocketRecord(DataTime.Format(DataTime.Now), addMoney, (int)type));
        }
        // saturating: a balance at its top stays there rather than wrapping negative
        Money = Saturate((Int128)Money + addMoney);
        TaskData.AddTaskCount(ETaskType.TotalMoney, (int)Math.Min(addMoney, int.MaxValue));
        Earned?.Invoke(addMoney);
        return Money;
    }

    /// <summary>Spends money with a ledger line; the caller has checked the balance. Returns Money afterwards.</summary>
    public long UseMoney(long useMoney, EGetMoneyType type)
    {
        WithDrawData.AddRecord(new RedPocketRecord(DataTime.Format(DataTime.Now), -useMoney, (int)type));
        Money = Saturate((Int128)Money - useMoney);
        return Money;
    }

    private static long Saturate(Int128 sum) => (long)Int128.Clamp(sum, long.MinValue, long.MaxValue);

    /// <summary>Adds a positive amount of energy (no upper limit here but the number's own). Returns Energy.</summary>
    public int AddEnergy(int num)
    {
        if (num > 0) Energy = (int)Math.Min((long)Energy + num, int.MaxValue);
        return Energy;
    }

    /// <summary>Spends a positive amount of energy (no lower limit; callers check first). Returns Energy.</summary>
    public int UseEnergy(int num)
    {
        if (num > 0) Energy = (int)Math.Max((long)Energy - num, int.MinValue);
        return Energy;
    }

    /// <summary>Counts one completed rewarded advert (and the advert task). Called by the SDK bridge.</summary>
    public void AddAdCount()
    {
        if (TotalADCount < int.MaxValue) TotalADCount += 1;
        TaskData.AddTaskCount(ETaskType.TotalAdCount, 1);
    }

    /// <summary>Units up to the record level are unlocked.</summary>
    public bool IsUnLockHero(HeroConfig hero) => Level >= hero.Level;

    void IJsonOnDeserialized.OnDeserialized()
    {
        Id ??= "";
        NickName ??= "";
        HeadName ??= "";
        LoginDateTime ??= "";
        GUID ??= "";
        WithDrawVideoDataList ??= new();
        WithDrawVideoDataList.RemoveAll(w => w == null);
        SevenGoalDatas ??= new();
        TaskData ??= new();
        RouletteData ??= new();
        OnlineRewardData ??= new();
        LevelUpRewardData ??= new();
        ItemDatas ??= new();
        ItemDatas.RemoveAll(i => i == null);
        SignData ??= new();
        WithDrawData ??= new();
        WinPhoneData ??= new();
        PayoutOutbox ??= new();
        PayoutOutbox.RemoveAll(r => r == null);
    }
}
