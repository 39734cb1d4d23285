using MergeDefense.Game.Tables;

namespace MergeDefense.Game.CashOut;

/// <summary>What the withdrawal screen shows of one seven-day-goal withdrawal.</summary>
public sealed class SevenDraw
{
    public int id;
    /// <summary>The amount shown, in currency units.</summary>
    public float Rmb;
    /// <summary>The amount received, in currency units.</summary>
    public float actualRmb;
    public int currentProgress;
    public int maxProgress;
    /// <summary>The WithDrawInfo status: 0 points short, 1 reached, 2 paid.</summary>
    public int status;

    public SevenDraw(int currentProgress, int status, SevenGoalWithDrawItemConfig row)
    {
        this.currentProgress = currentProgress;
        this.status = status;
        id = row.id;
        maxProgress = row.maxProgress;
        Rmb = row.amount;
        actualRmb = row.actualAmount;
    }
}
