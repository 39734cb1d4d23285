using System.Globalization;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.SevenGoal;

/// <summary>
/// What one goal row of the seven-day screen shows: the goal's table row with the player's progress,
/// capped at the target for display ("观看5次福利视频(5/5)" for 7 of 5).
/// </summary>
public sealed class SevenGoalItemContent
{
    public int day;
    public int status;
    /// <summary>The goal points the goal pays (the row's score).</summary>
    public int goal;
    public int type;
    public float money;
    public string desc;
    public int currentProgress;
    public int maxProgress;

    public SevenGoalItemContent(SevenGoalItemData data, SevenGoalConfig row)
    {
        type = row.type;
        day = row.day;
        goal = row.score;
        money = row.money;
        maxProgress = row.maxProgress;
        currentProgress = Math.Min(data.CurrentProgress, maxProgress);
        var inv = CultureInfo.InvariantCulture;
        desc = (row.desc ?? "").Replace("x", maxProgress.ToString(inv), StringComparison.Ordinal)
            + "(" + currentProgress.ToString(inv) + "/" + maxProgress.ToString(inv) + ")";
        status = data.Status;
    }

    /// <summary>The bar's fill, 0 to 1 (full for a target of 0 or less).</summary>
    public float Fill => maxProgress > 0 ? currentProgress / (float)maxProgress : 1f;
}
