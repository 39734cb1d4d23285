using System.Text.Json.Serialization;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Dividends;

/// <summary>
/// The public figures of the dividend pool (kept in PublicData): incomes, participant counts and today's
/// first joiners (at most five).
/// </summary>
public sealed class BonusData : IJsonOnDeserialized
{
    /// <summary>Most joiners listed in <see cref="BonusPlayerInfos"/>.</summary>
    public const int MaxListed = 5;

    public float YesterdayIncome;
    public float HistoryIncome;
    public float OneBuildingYesterdayIncome;
    public int BonusBuildingNum;
    public int TodayNewAddBonusBuildingNum;
    public int TodayCanAddBonusBuildingNum;
    public List<BonusPlayerInfo> BonusPlayerInfos = new();

    /// <summary>One of today's first joiners: name, head picture and joining time "HH:mm:ss".</summary>
    public sealed class BonusPlayerInfo : IJsonOnDeserialized
    {
        public string NickName = "";
        public string Photo = "";
        public string TimeStr = "";

        public BonusPlayerInfo() { }

        public BonusPlayerInfo(string nickName, string photo, string timeStr)
        {
            NickName = nickName;
            Photo = photo;
            TimeStr = timeStr;
        }

        void IJsonOnDeserialized.OnDeserialized()
        {
            NickName ??= "";
            Photo ??= "";
            TimeStr ??= "";
        }
    }

    /// <summary>
    /// The figures of a new pool day: from day 2 on they come from that day's row and today's list starts
    /// empty; on every day the allowance is 100 participants per elapsed day minus those already in.
    /// </summary>
    public void RefreshBonusData(int day)
    {
        if (day > 1)
        {
            var row = TableManager.GetTable<BonusTbl>()?.GetBonusConfig(day);
            if (row != null)
            {
                YesterdayIncome = row.todayAdIncome;
                HistoryIncome = row.totalAdIncome;
                OneBuildingYesterdayIncome = row.dailyEachOneBonus;
            }
            TodayNewAddBonusBuildingNum = 0;
            BonusPlayerInfos.Clear();
        }
        TodayCanAddBonusBuildingNum = day * 100 - BonusBuildingNum;
    }

    /// <summary>
    /// One robot joins: while today's allowance lasts it counts and, among the first five, is listed with
    /// the time part of <paramref name="timeStr"/>. With the allowance used up nothing changes.
    /// </summary>
    public void AddNewBonusBuilding(RobotData robotData, string timeStr)
    {
        if (TodayCanAddBonusBuildingNum <= 0) return;
        TodayCanAddBonusBuildingNum -= 1;
        BonusBuildingNum += 1;
        TodayNewAddBonusBuildingNum += 1;
        if (BonusPlayerInfos.Count < MaxListed)
        {
            int space = timeStr.IndexOf(' ');
            string time = space >= 0 ? timeStr[(space + 1)..] : timeStr;
            BonusPlayerInfos.Add(new BonusPlayerInfo(robotData.NickName, robotData.Photo, time));
        }
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        BonusPlayerInfos ??= new();
        BonusPlayerInfos.RemoveAll(b => b == null);
    }
}
