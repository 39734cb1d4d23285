using System.Globalization;
using MergeDefense.Game.Board;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Data;

/// <summary>
/// The ranges a loaded player record must keep: a stored record edited by hand, written by an older or
/// broken build, or damaged in a way the cipher let through, is brought into range field by field before
/// the game uses it, and each change is described for the log. Values in range are never touched.
/// </summary>
public static class RecordRanges
{
    /// <summary>Battle levels repeat their waves, so any positive level plays; this keeps "one more" from overflowing.</summary>
    public const int MaxGameLevel = 1_000_000_000;

    /// <summary>Clamps <paramref name="p"/> in place and returns one line per field it changed.</summary>
    public static List<string> Clamp(PlayerData p)
    {
        var changes = new List<string>();
        int levelRows = TableManager.allDics.TryGetValue(nameof(LevelUpTbl), out var t) && t is LevelUpTbl levels && levels.Count > 0 ? levels.Count : int.MaxValue;
        p.PlayerLevel = Int("PlayerLevel", p.PlayerLevel, 1, levelRows, changes);
        p.Level = Int("Level", p.Level, 1, PackageGrid.MaxLevel, changes);
        p.GameLevel = Int("GameLevel", p.GameLevel, 1, MaxGameLevel, changes);
        p.Exp = Int("Exp", p.Exp, 0, int.MaxValue, changes);
        if (p.Money < 0) { changes.Add(Line("Money", p.Money, 0)); p.Money = 0; }
        p.Energy = Int("Energy", p.Energy, 0, int.MaxValue, changes);
        p.TotalADCount = Int("TotalADCount", p.TotalADCount, 0, int.MaxValue, changes);
        p.TodayEnergyCount = Int("TodayEnergyCount", p.TodayEnergyCount, 0, int.MaxValue, changes);
        p.TodayOnlineTime = Seconds("TodayOnlineTime", p.TodayOnlineTime, changes);
        p.TotalOnlineTime = Seconds("TotalOnlineTime", p.TotalOnlineTime, changes);
        p.GuideStep = Int("GuideStep", p.GuideStep, 0, int.MaxValue, changes);
        if (p.EndTime < 0 || p.EndTime > DateTime.MaxValue.Ticks)
        {
            // no usable moment of the last save: no offline energy this time
            changes.Add(Line("EndTime", p.EndTime, 0));
            p.EndTime = 0;
        }

        foreach (var entry in p.ItemDatas)
        {
            var d = entry.itemData;
            if (d == null) continue;
            string name = "board slot " + entry.index.ToString(CultureInfo.InvariantCulture);
            if (!Enum.IsDefined(d.ItemType))
            {
                changes.Add(name + " kind " + ((int)d.ItemType).ToString(CultureInfo.InvariantCulture) + " -> empty");
                (d.ItemType, d.Level, d.SubType) = (ItemType.Cell, 0, 0);
            }
            else if (d.ItemType == ItemType.Item)
                d.Level = Int(name + " level", d.Level, 1, PackageGrid.MaxLevel, changes);
        }

        foreach (var task in p.TaskData.Tasks)
            if (task != null) task.Count = Int("task " + task.TaskId + " count", task.Count, 0, int.MaxValue, changes);
        return changes;
    }

    private static int Int(string name, int value, int min, int max, List<string> changes)
    {
        int clamped = Math.Clamp(value, min, max);
        if (clamped != value) changes.Add(Line(name, value, clamped));
        return clamped;
    }

    private static float Seconds(string name, float value, List<string> changes)
    {
        if (float.IsFinite(value) && value >= 0) return value;
        changes.Add(name + " " + value.ToString(CultureInfo.InvariantCulture) + " -> 0");
        return 0;
    }

    private static string Line(string name, long from, long to)
        => name + " " + from.ToString(CultureInfo.InvariantCulture) + " -> " + to.ToString(CultureInfo.InvariantCulture);
}
