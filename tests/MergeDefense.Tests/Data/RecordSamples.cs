/*
 * Builds one filled player record and one filled public record from literal values, for tests that
 * must notice a field being lost or mixed up. Each call makes a new object, so a test may change
 * what it receives. Sub-records are either replaced whole or added to in place, and the latter
 * relies on a new record already holding them. A field left at its default cannot show a loss, so
 * a new field needs a telling value here too.
 */
using MergeDefense.Game.Activities;
using MergeDefense.Game.Board;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.Dividends;
using MergeDefense.Game.PhoneLottery;
using MergeDefense.Game.SevenGoal;

namespace MergeDefense.Tests.Data;

/// <summary>Records with every field away from its default and one entry in every list.</summary>
public static class RecordSamples
{
    public static PlayerData FullPlayer()
    {
        // Several values are awkward on purpose to store: Money does not fit 32 bits, NickName is
        // not ASCII, and OpenId and UserId hold a quote and a backslash that JSON must escape. The
        // fractions are exact in binary, so they can be compared without a tolerance.
        var p = new PlayerData
        {
            IsNewPlayer = true, PlayerLevel = 7, Level = 23, GameLevel = 41, Exp = 512,
            Id = "123456789", NickName = "游客54321", HeadName = "icon_head_9",
            Money = 9_876_543_210L, Energy = 77, TodayOnlineTime = 1.5f, TotalOnlineTime = 98765.25f, TotalADCount = 31,
            LoginDateTime = "2026-03-02 09:08:07", TodayEnergyCount = 12,
            InGuide = true, GuideStep = 6, GUID = "0123456789abcdef0123456789abcdef", BindWeChat = true,
            OpenId = "open-\"quoted\"", UserId = "user\\1", EndTime = 639_000_000_000_000_000L,
        };
        p.WithDrawVideoDataList.Add(new WithDrawVideoData { Progress = 1.25f, Finished = true });
        p.SevenGoalDatas = new SevenGoalData { IsEnd = true, StartTime = "2026-03-01", LastDay = 2, CurrentProgress = 130 };
        p.SevenGoalDatas.Goals.Add(new SevenGoalItemData { Day = 2, Type = 5, CurrentProgress = 3, MaxProgress = 3, Status = 2 });
        p.SevenGoalDatas.WithDraws.Add(new WithDrawInfo(10, 1));
        p.TaskData.Tasks.Add(new TaskItemData { TaskId = "d_ad", Count = 4, Rewarded = true });
        p.RouletteData.TodayCount = 2;
        p.RouletteData.LastResetHour = 12;
        // Reward sets the online time back to zero, so it has to come before UpdateTime. This
        // order leaves id 4 with 17.5 seconds; the reverse would leave 0.
        p.OnlineRewardData.Reward(4);
        p.OnlineRewardData.UpdateTime(17.5f);
        p.LevelUpRewardData.RewardRecords.Add(2);
        // The position is held twice, in the package entry and in the item, and both must say 3.
        p.ItemDatas.Add(new PackageData { index = 3, itemData = new ItemData { Index = 3, ItemType = ItemType.Bag, Level = 0, SubType = 0 } });
        p.SignData = new SignData { StartTime = "2026-02-28", OnlineRewardGet = 30, OnlineTime = 1800.5f };
        p.SignData.SignTimeList.Add("2026-02-28");
        p.WithDrawData = new WithDrawData { WithDrawLastSignTime = "2026-03-01 08:00:00", WithDrawSignCount = 2 };
        p.WithDrawData.WithDrawList.Add(1);
        p.WithDrawData.WithDrawSignList.Add(3);
        // A spending line: the amount is negative and the type is stored as its number, the form
        // UseMoney writes.
        p.WithDrawData.RedPocketRecordList.Add(new RedPocketRecord("2026-03-02 09:00:00", -3000f, (int)EGetMoneyType.WithDraw));
        p.WinPhoneData = new WinPhoneData
        {
            LastSignTime = "2026-03-01 20:00:00", HasSignCount = 2, PlayCount = 5, PhoneChipCount = 99, RMBChipCount = 13, CurrentRound = 2,
        };
        p.WinPhoneData.DrawCountList.Add(new WinPhoneDrawCount(6, 2));
        // Amount and Time are text while GrantMoney is a number; 3000 matches the spending line in
        // the ledger above.
        p.PayoutOutbox.Add(new PayoutRequest
        {
            CpOrderId = "0123456789abcdef0123456789abcdef", OpenId = "open-1", UserId = "user-1", Amount = "30", Time = "1772416800000",
            Desc = "合成守卫游戏奖励", Sign = "fedcba9876543210fedcba9876543210", WithDrawType = "普通提现",
            GrantKind = PayoutGrantKind.Ordinary, GrantId = 1, GrantMoney = 3000,
        });
        return p;
    }

    public static PublicData FullPublic()
    {
        var d = new PublicData { BonusRandomSeed = 77 };
        // The two robot lists get different states, Waiting here and Joined below, so exchanged
        // lists would show.
        d.BonusRobotKeyList.Add(new RobotData { Id = "robot_3", NickName = "小明", Photo = "icon_head_3", Level = RobotData.Waiting, Parm = "2026-03-02 12:00:00" });
        d.TimerMap.Add("2026-03-01");
        d.BonusData = new BonusData
        {
            YesterdayIncome = 1.5f, HistoryIncome = 100.25f, OneBuildingYesterdayIncome = 0.5f,
            BonusBuildingNum = 250, TodayNewAddBonusBuildingNum = 12, TodayCanAddBonusBuildingNum = 50,
        };
        // The same robot as robot_4 below: name, picture and the 09:30:00 of its Parm agree.
        d.BonusData.BonusPlayerInfos.Add(new BonusData.BonusPlayerInfo("小红", "icon_head_4", "09:30:00"));
        d.RobotKeyList.Add(new RobotData { Id = "robot_4", NickName = "小红", Photo = "icon_head_4", Level = RobotData.Joined, Parm = "2026-03-01 09:30:00" });
        return d;
    }
}
