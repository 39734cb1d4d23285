using System.Globalization;
using System.Text;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.PhoneLottery;

/// <summary>Small lottery tables written out as documents, so each test sets only what it is about.</summary>
public static class LotteryTables
{
    /// <summary>One wheel slot: (round, slot, type, count, weight, limit).</summary>
    public readonly record struct Slot(int Round, int Index, int Type, int Count, int Weight, int MaxDraw);

    public static void Misc(bool open = true, int startLevel = 5, string start = "2026-01-01 00:00:00", string end = "2026-12-31 23:59:59",
        int phoneMax = 100, int cashMax = 100, string signChips = "12,10,8,8,6,6,5")
        => TableManager.RefreshTbl("WinPhoneMisc",
            $$"""[{"openFunction":{{(open ? "true" : "false")}},"addTurnCountStartLevel":{{startLevel}},"startTime":"{{start}}","endTime":"{{end}}","huaWeiChipMax":{{phoneMax}},"RMBChipMax":{{cashMax}},"signPhoneChipStr":"{{signChips}}"}]""");

    public static void Rewards(params Slot[] slots)
    {
        var sb = new StringBuilder("[");
        foreach (var s in slots)
            sb.Append(sb.Length > 1 ? "," : "").Append(CultureInfo.InvariantCulture,
                $$"""{"round":{{s.Round}},"rewardIndex":{{s.Index}},"rewardType":{{s.Type}},"rewardName":"r{{s.Round}}s{{s.Index}}","count":{{s.Count}},"weight":{{s.Weight}},"maxDrawCount":{{s.MaxDraw}}}""");
        TableManager.RefreshTbl("WinPhoneTurntableRewards", sb.Append(']').ToString());
    }

    /// <summary>Three rounds of eight slots: in every round slot 1 is money (unlimited), the rest chips limited to one win.</summary>
    public static Slot[] ThreeRounds()
    {
        var slots = new List<Slot>();
        for (int round = 1; round <= 3; round++)
            for (int i = 0; i < 8; i++)
                slots.Add(i == 1 ? new Slot(round, i, WinPhoneMiscTbl.MONEY, 100 * round, 10, -1)
                    : new Slot(round, i, i % 2 == 0 ? WinPhoneMiscTbl.HUAWEI_CHIP : WinPhoneMiscTbl.RMB_CHIP, 1, 10, 1));
        return slots.ToArray();
    }

    public static void Notices(params (string Desc, int Prob)[] rows)
        => TableManager.RefreshTbl("WinPhoneNoticeConfig", "[" + string.Join(",", rows.Select((r, i) =>
            $$"""{"id":{{i + 1}},"desc":"{{r.Desc}}","prob":{{r.Prob}}}""")) + "]");

    public static void Robots(params string[] names)
        => TableManager.RefreshTbl("WinPhoneRobotConfig", "[" + string.Join(",", names.Select((n, i) =>
            $$"""{"id":"{{i + 1}}","nickName":"{{n}}"}""")) + "]");

    /// <summary>Every lottery table: an open event, three rounds, two notices and three robots.</summary>
    public static void All(int startLevel = 5, string signChips = "12,10,8,8,6,6,5")
    {
        Misc(startLevel: startLevel, signChips: signChips);
        Rewards(ThreeRounds());
        Notices(("恭喜{0}抽到手机碎片", 5), ("{0}抽到了红包币", 5));
        Robots("快乐小鱼", "追风少年", "阿强");
    }
}
