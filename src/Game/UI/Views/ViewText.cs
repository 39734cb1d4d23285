using MergeDefense.Engine.Assets;

namespace MergeDefense.Game.UI.Views;

/// <summary>Texts and sprites for the reward windows, looked up through the shared services when they exist.</summary>
internal static class ViewText
{
    /// <summary>The text of <paramref name="key"/>; the key itself (logged by the lookup) when it is missing.</summary>
    public static string Get(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    public static string Format(string key, params object?[] pars)
        => LocalizationManager.Instance?.GetStringFormat(key, pars) ?? key;

    public static Sprite? Sprite(string name)
    {
        var atlas = AtlasManager.Instance;
        return atlas != null ? atlas.GetSprite(name) : Env.Assets.GetSprite(name);
    }
}
