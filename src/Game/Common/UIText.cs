using MergeDefense.Engine.Assets;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Common;

/// <summary>
/// Texts and sprites for screens built in code, looked up through the shared services when they exist.
/// One rule for a missing text: before the texts are loaded (no text service yet, as while a scene is
/// built in a tool or a test) the fallback comes back quietly; once they are loaded a key they lack is
/// logged by the lookup and the fallback comes back. Without a fallback the key stands in for it.
/// </summary>
public static class UIText
{
    /// <summary>The text of <paramref name="key"/>, or <paramref name="fallback"/> (the key when none is given) as the rule above says.</summary>
    public static string Get(string key, string? fallback = null)
    {
        var loc = LocalizationManager.Instance;
        if (loc != null && loc.HasKey(key)) return loc.GetString(key);
        if (loc != null) loc.GetString(key);          // logs the missing key
        return fallback ?? key;
    }

    /// <summary>The text of <paramref name="key"/> filled with <paramref name="pars"/> ({0}, {1}, ...); the key when there is no text service.</summary>
    public static string Format(string key, params object?[] pars)
        => LocalizationManager.Instance?.GetStringFormat(key, pars) ?? key;

    /// <summary>The UI sprite <paramref name="name"/> from the atlas service, or from the asset store before it exists; null (logged by the store) when unknown.</summary>
    public static Sprite? Sprite(string name)
    {
        var atlas = AtlasManager.Instance;
        return atlas != null ? atlas.GetSprite(name) : Env.Assets.GetSprite(name);
    }
}
