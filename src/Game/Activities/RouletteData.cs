using System.Text.Json.Serialization;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Activities;

/// <summary>
/// The roulette's saved counters: spins made in the current period of the day (00-12, 12-18, 18-24) and
/// the start hour of that period. The period hours and the advert thresholds are fixed and not saved.
/// </summary>
public sealed class RouletteData
{
    public int TodayCount;
    public int LastResetHour;

    /// <summary>Period start hours (not saved).</summary>
    [JsonIgnore]
    public List<int> Hours = new() { 0, 12, 18 };
    /// <summary>Values of TodayCount at which the next spin needs a video (not saved).</summary>
    [JsonIgnore]
    public List<int> AdCountList = new() { 3, 6, 9 };

    public RouletteData()
    {
        // A new record counts in the period that is running now.
        LastResetHour = Env.IsAttached ? PeriodHour(DataTime.Now.Hour) : 0;
    }

    /// <summary>Spins left in this period (resets the counter first when a new period has begun).</summary>
    [JsonIgnore]
    public int LeaveCount
    {
        get
        {
            CheckReset();
            return Config.Get("RouletteCount", 5) - TodayCount;
        }
    }

    /// <summary>The next spin must be paid for with a video.</summary>
    [JsonIgnore]
    public bool IsAdRoulette => AdCountList.Contains(TodayCount);

    /// <summary>
    /// When the period of the current hour differs from the saved one: the counter starts again and the
    /// player record is saved. Only the hour is compared, not the date.
    /// </summary>
    public void CheckReset()
    {
        int h = PeriodHour(DataTime.Now.Hour);
        if (h == LastResetHour) return;
        TodayCount = 0;
        LastResetHour = h;
        DataManager.Instance?.SavePlayerData();
    }

    private int PeriodHour(int hour)
    {
        int h = Hours.Count > 0 ? Hours[0] : 0;
        foreach (var start in Hours)
            if (start <= hour) h = start;
        return h;
    }
}
