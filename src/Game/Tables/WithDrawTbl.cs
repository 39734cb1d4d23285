using System.Globalization;

namespace MergeDefense.Game.Tables;

/// <summary>
/// The cash-out options ("WithDraw") and the condition kinds used in limitType. The condition map (row id →
/// condition type → required value, in table and column order) is built on first use and kept while it is
/// not empty; a document read into the holder starts it afresh.
/// </summary>
public sealed class WithDrawTbl : TableClass<WithDrawConfig>
{
    public const int CONDITION_SIGN = 1;
    public const int CONDITION_LEVEL = 2;
    public const int CONDITION_ADCOUNT = 3;

    private readonly OrderedDictionary<int, OrderedDictionary<int, int>> WithDrawTaskMap = new();

    /// <summary>
    /// The condition map. A row whose limitType is "" or "0" has no conditions. A row whose lists do not
    /// pair up (a count missing, an item that is not a whole number) is logged and left out, as if it had
    /// none, so one bad row never stops the screen.
    /// </summary>
    public OrderedDictionary<int, OrderedDictionary<int, int>> GetWithDrawTaskMap()
    {
        if (WithDrawTaskMap.Count > 0) return WithDrawTaskMap;
        foreach (var row in list)
        {
            string types = row.limitType ?? "";
            if (types == "" || types == "0") continue;
            var typeItems = types.Split(',');
            var countItems = (row.limitCount ?? "").Split(',');
            var conditions = new OrderedDictionary<int, int>();
            bool wellFormed = typeItems.Length == countItems.Length;
            for (int i = 0; wellFormed && i < typeItems.Length; i++)
            {
                if (int.TryParse(typeItems[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type)
                    && int.TryParse(countItems[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
                    conditions[type] = count;
                else
                    wellFormed = false;
            }
            if (!wellFormed)
            {
                Env.Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "WithDraw row {0}: limitType \"{1}\" and limitCount \"{2}\" do not pair up as whole numbers; the row is shown without conditions",
                    row.id, row.limitType, row.limitCount));
                continue;
            }
            WithDrawTaskMap[row.id] = conditions;
        }
        return WithDrawTaskMap;
    }

    /// <summary>The row's conditions in column order, or null when it has none.</summary>
    public OrderedDictionary<int, int>? GetTaskConfById(int id)
        => GetWithDrawTaskMap().TryGetValue(id, out var conditions) ? conditions : null;

    /// <summary>The first row with this id, or null.</summary>
    public WithDrawConfig? GetDrawItemById(int id) => GetConfig(r => r.id == id);

    /// <summary>A new list of the ids of the rows that have conditions, in table order.</summary>
    public List<int> GetRecommendedIds() => new(GetWithDrawTaskMap().Keys);
}
