namespace MergeDefense.Game.CashOut;

/// <summary>
/// The state of one seven-day-goal withdrawal (kept in SevenGoalData.WithDraws): Status 0 = points still
/// short, 1 = reached, 2 = paid out.
/// </summary>
public sealed class WithDrawInfo
{
    public int Id;
    public int Status;

    public WithDrawInfo() { }

    public WithDrawInfo(int id, int status)
    {
        Id = id;
        Status = status;
    }
}
