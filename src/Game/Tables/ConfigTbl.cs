namespace MergeDefense.Game.Tables;

/// <summary>The settings table ("Config"): key/value rows read through <see cref="Config"/>.</summary>
public sealed class ConfigTbl : TableClass<ConfigConfig>
{
    /// <summary>The first row whose key equals <paramref name="id"/> (case-sensitive), or null.</summary>
    public override ConfigConfig? GetConfig(string id)
    {
        foreach (var c in list)
            if (string.Equals(c.key, id, StringComparison.Ordinal)) return c;
        return null;
    }
}
