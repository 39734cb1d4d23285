namespace MergeDefense.Game.UI;

/// <summary>Texts for screens built in code: the localized text of a key, or the given fallback while the texts are not loaded.</summary>
public static class UIText
{
    public static string Get(string key, string fallback)
    {
        var loc = LocalizationManager.Instance;
        return loc != null && loc.HasKey(key) ? loc.GetString(key) : fallback;
    }
}
