using System.Text.Json.Serialization;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Activities;

/// <summary>
/// The roulette's saved counters: spins made in the current period of the day (00-12, 12-18, 18-24), the
/// start hour of that period and the day it belongs to. The period hours and the advert thresholds are
/// fixed and not saved.
/// </summary>
public sealed class RouletteData : IJsonOnDeserialized
{
    public int TodayCount;
    public int LastResetHour;

    /// <summary>Period start hours (not saved).</summary>
    [JsonIgnore]
    public List<int> Hours = new() { 0, 12, 18 };
    /// <summary>Values of TodayCount at which the next spin needs a video (not saved).</summary>
    [JsonIgnore]
    public List<int> AdCountList = new() { 3, 6, 9 };

    /// <summary>The day of the counted period, "yyyy-MM-dd" (saves made before it existed read it as today).</summary>
    public string LastResetDate = "";

    public RouletteData()
    {
        // A new record counts in the period that is running now.
        if (!Env.IsAttached) return;
        LastResetHour = PeriodHour(DataTime.Now.Hour);
        LastResetDate = DataTime.FormatDate(DataTime.Now);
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
    /// When the period running now differs from the saved one (another start hour, or the same hour of
    /// another day): the counter starts again and the player record is saved.
    /// </summary>
    public void CheckReset()
    {
        var now = DataTime.Now;
        int h = PeriodHour(now.Hour);
        if (h == LastResetHour && now.Date == CountedDay()) return;
        TodayCount = 0;
        LastResetHour = h;
        LastResetDate = DataTime.FormatDate(now);
        DataManager.Instance?.SavePlayerData();
    }

    // the day of LastResetDate, read again only when the text changes (the main page asks every frame)
    private string? _dayText;
    private DateTime _day;

    private DateTime CountedDay()
    {
        if (!ReferenceEquals(_dayText, LastResetDate))
        {
            _dayText = LastResetDate;
            _day = DataTime.ParseDate(LastResetDate);
        }
        return _day;
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        // a save from before the day was kept goes on counting in its period of today
        if (string.IsNullOrEmpty(LastResetDate)) LastResetDate = Env.IsAttached ? DataTime.FormatDate(DataTime.Now) : "";
    }

    private int PeriodHour(int hour)
    {
        int h = Hours.Count > 0 ? Hours[0] : 0;
        foreach (var start in Hours)
            if (start <= hour) h = start;
        return h;
    }
}
