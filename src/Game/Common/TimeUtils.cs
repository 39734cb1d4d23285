using MergeDefense.Game.UI;

namespace MergeDefense.Game.Common;

/// <summary>The day-change test and the day/hour count-down text, on the game clock's local time.</summary>
public static class TimeUtils
{
    /// <summary>
    /// True when the tick count <paramref name="time"/> lies before today's local midnight, that is when a
    /// daily action last run at that moment is due again today.
    /// </summary>
    public static bool IsDailyFirst(long time) => time < Env.Clock.Now.Date.Ticks;

    /// <summary>The text of "qrmb_5" with {0} = whole days and {1} = the remaining whole hours of <paramref name="second"/>.</summary>
    public static string GetDayCountDownTime(int second)
    {
        int days = second / 86400;
        int hours = second / 3600 % 24;
        var loc = LocalizationManager.Instance;
        if (loc == null)
        {
            Env.Log.Error("LocalizationManager is missing; text key not filled: qrmb_5");
            return "qrmb_5";
        }
        return loc.GetStringFormat("qrmb_5", days, hours);
    }
}
