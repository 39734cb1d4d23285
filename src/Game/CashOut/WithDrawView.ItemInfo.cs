using MergeDefense.Game.Tables;

namespace MergeDefense.Game.CashOut;

public sealed partial class WithDrawView
{
    /// <summary>The task panel's view of a row's first unmet condition.</summary>
    public sealed class WithDrawItemInfo
    {
        /// <summary>The condition type of the first unmet condition, -1 when none.</summary>
        public int status;
        /// <summary>The current value.</summary>
        public int schedule;
        /// <summary>The value the condition needs.</summary>
        public int needSchedule;
        /// <summary>The sign must be preceded by a rewarded advert (set by the screen).</summary>
        public bool signAd;

        public WithDrawItemInfo(int id, (int Type, int Value) record)
        {
            status = record.Type;
            if (record.Type == -1 && record.Value == -1) return;
            schedule = record.Value;
            var conditions = TableManager.GetTable<WithDrawTbl>()?.GetTaskConfById(id);
            needSchedule = conditions != null && conditions.TryGetValue(status, out int need) ? need : 0;
        }
    }
}
