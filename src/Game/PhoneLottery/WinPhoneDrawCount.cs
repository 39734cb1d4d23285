namespace MergeDefense.Game.PhoneLottery;

/// <summary>How often the wheel slot <see cref="Id"/> (a rewardIndex) was won in the current round.</summary>
public sealed class WinPhoneDrawCount
{
    public int Id;
    public int Count;

    public WinPhoneDrawCount() { }

    public WinPhoneDrawCount(int id, int count)
    {
        Id = id;
        Count = count;
    }
}
