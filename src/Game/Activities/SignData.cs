using System.Text.Json.Serialization;
using MergeDefense.Game.Data;

namespace MergeDefense.Game.Activities;

/// <summary>
/// Sign-in state: the seven-day cycle (its first day and the days signed in it) and today's online time
/// for the sign-in window's online steps.
/// </summary>
public sealed class SignData : IJsonOnDeserialized
{
    /// <summary>First day of the current seven-day cycle, "yyyy-MM-dd".</summary>
    public string StartTime = "";
    /// <summary>Days signed in the current cycle, "yyyy-MM-dd", in signing order.</summary>
    public List<string> SignTimeList = new();
    /// <summary>The min of the highest online step claimed today; 0 when none.</summary>
    public int OnlineRewardGet;
    /// <summary>Seconds played today.</summary>
    public float OnlineTime;

    /// <summary>A new record: the cycle starts today. Called when a new player record is made.</summary>
    public void Init()
    {
        SetStartTime(DataTime.Now);
        SignTimeList = new();
        OnlineRewardGet = 0;
        OnlineTime = 0;
    }

    /// <summary>Starts a new cycle when seven or more days have passed since its start. Called at every load and when the window opens.</summary>
    public void Check()
    {
        var today = DataTime.Now.Date;
        if ((today - GetStartTime()).TotalDays >= 7)
        {
            SetStartTime(today);
            SignTimeList = new();
        }
    }

    /// <summary>The cycle's first day (local midnight); long ago when the text is unreadable.</summary>
    public DateTime GetStartTime() => DataTime.ParseDate(StartTime);

    public void SetStartTime(DateTime time) => StartTime = DataTime.FormatDate(time);

    /// <summary>Day of the cycle, 1 to 7.</summary>
    public int GetCurDayNum()
    {
        double days = (DataTime.Now.Date - GetStartTime()).TotalDays;
        return (int)Math.Min(7, Math.Max(0, days) + 1);
    }

    /// <summary>Today is already signed.</summary>
    [JsonIgnore]
    public bool Signed => SignTimeList.Contains(DataTime.FormatDate(DataTime.Now));

    /// <summary>Whole minutes played today.</summary>
    [JsonIgnore]
    public long OnlineMinute => (long)(OnlineTime / 60f);

    /// <summary>Called every frame through PlayerData.UpdateTime.</summary>
    public void UpdateTime(float deltaTime) => OnlineTime += deltaTime;

    /// <summary>A new day: the online steps start again. Called by PlayerData.DailyRefresh.</summary>
    public void ResetDaily()
    {
        OnlineRewardGet = 0;
        OnlineTime = 0;
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        StartTime ??= "";
        SignTimeList ??= new();
        SignTimeList.RemoveAll(s => s == null);
    }
}
