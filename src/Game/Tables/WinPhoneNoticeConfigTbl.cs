using System.Globalization;
using MergeDefense.Game.Data;

namespace MergeDefense.Game.Tables;

/// <summary>The winner notices of the phone lottery marquee ("WinPhoneNoticeConfig"), each with a weight.</summary>
public sealed class WinPhoneNoticeConfigTbl : TableClass<WinPhoneNoticeConfigConfig>
{
    /// <summary>Lines in the marquee.</summary>
    public const int NoticeCount = 17;
    /// <summary>Longest nickname shown; longer ones are cut.</summary>
    public const int NameLength = 7;

    /// <summary>The first notice at which the running sum of the weights reaches <paramref name="pro"/>; the first notice when none does (null for an empty table).</summary>
    public WinPhoneNoticeConfigConfig? GetNoticeConfigByPro(int pro)
    {
        int sum = 0;
        foreach (var row in list)
        {
            if (row == null) continue;
            sum += row.prob;
            if (sum >= pro) return row;
        }
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// The 17 marquee lines: notices picked by weight with a robot's nickname (cut to 7 characters) in
    /// place of {0}. The picks are seeded with the current minute, so every call within one minute gives
    /// the same lines. Empty (logged) when there are no notices or no nicknames.
    /// </summary>
    public List<string> GetWinPhoneNotices()
    {
        var lines = new List<string>();
        var robots = TableManager.GetTable<WinPhoneRobotConfigTbl>()?.list;
        if (robots == null || robots.Count == 0 || list.Count == 0)
        {
            Env.Log.Error("the phone lottery marquee needs notices and nicknames (WinPhoneNoticeConfig " + list.Count.ToString(CultureInfo.InvariantCulture) + " rows, WinPhoneRobotConfig " + (robots?.Count ?? 0).ToString(CultureInfo.InvariantCulture) + ")");
            return lines;
        }
        int total = 0;
        foreach (var row in list) total += row?.prob ?? 0;
        int seed = int.Parse(DataTime.Now.ToString("MMddHHmm", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        for (int i = 0; i < NoticeCount; i++)
        {
            // a generator seeded with the minute (not the game's random source): the lines must stay the
            // same for the whole minute; one sample picks both the notice and the robot of a line
            double u = new Random(seed + i).NextDouble();
            int pro = (int)(u * total);
            int k = (int)(u * (robots.Count - 1));
            var name = CutName(robots[k]?.nickName ?? "");
            var notice = GetNoticeConfigByPro(pro);
            lines.Add((notice?.desc ?? "").Replace("{0}", name, StringComparison.Ordinal));
        }
        return lines;
    }

    /// <summary>The first 7 characters of a nickname (whole characters: a pair of code units or a combined mark is not split).</summary>
    public static string CutName(string name)
    {
        var info = new StringInfo(name);
        return info.LengthInTextElements > NameLength ? info.SubstringByTextElements(0, NameLength) : name;
    }
}
