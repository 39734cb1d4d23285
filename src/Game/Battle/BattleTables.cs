using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Battle;

/// <summary>Row lookups of the battle's tables by plain scans (first match wins, as the registry's lookups do) that build no closures, since they run every time an enemy appears.</summary>
public static class BattleTables
{
    public static HeroConfig? Hero(int level)
    {
        var t = TableManager.GetTable<HeroTbl>();
        if (t?.list == null) return null;
        var list = t.list;
        for (int i = 0; i < list.Count; i++) if (list[i].Level == level) return list[i];
        return null;
    }

    public static EnemyConfig? Enemy(int type)
    {
        var t = TableManager.GetTable<EnemyTbl>();
        if (t?.list == null) return null;
        var list = t.list;
        for (int i = 0; i < list.Count; i++) if (list[i].type == type) return list[i];
        return null;
    }
}
