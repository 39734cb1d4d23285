namespace MergeDefense.Game.Tables;

/// <summary>The unit table ("Hero"), keyed by unit level.</summary>
public sealed class HeroTbl : TableClass<HeroConfig>
{
    /// <summary>The first row whose Level equals <paramref name="level"/>, or null.</summary>
    public override HeroConfig? GetConfig(int level)
    {
        foreach (var c in list)
            if (c.Level == level) return c;
        return null;
    }
}
