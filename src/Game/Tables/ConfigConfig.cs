namespace MergeDefense.Game.Tables;

/// <summary>A record of the "Config" table: one named setting of the settings table; the value is always text and is converted by Config.Get. Public fields are the JSON keys, in order.</summary>
public sealed class ConfigConfig
{
    public string key = "";
    public string value = "";
    public string desc = "";
}
