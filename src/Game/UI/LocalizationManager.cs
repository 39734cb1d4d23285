using MergeDefense.Engine.Assets;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.UI;

/// <summary>
/// Turns text keys into the texts the player sees. The map is read at creation from the stored
/// replacement of <see cref="Text"/> (kept in the settings store under its asset name by a table update)
/// or from <see cref="Text"/> itself; <see cref="SwitchAudit"/> swaps in the audit texts.
/// </summary>
public sealed class LocalizationManager : SingletonBehaviour<LocalizationManager>
{
    /// <summary>Where the shipped texts live when the scene sets no asset.</summary>
    public const string DefaultTextPath = "Config/zhhans";
    public const string DefaultTextAuditPath = "Config/zhhans_audit";
    private const string MissingKey = "can not find key in zhhans.txt, key : ";

    public TextAsset? Text;
    public TextAsset? Text_Audit;
    private Dictionary<string, string> _dic = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        Text ??= Loop.Assets.LoadText(DefaultTextPath);
        Text_Audit ??= Loop.Assets.LoadText(DefaultTextAuditPath);
        Init();
    }

    /// <summary>Reloads the map: the stored replacement when the settings store has one, else the shipped text.</summary>
    public void Init()
    {
        _dic.Clear();
        if (Text == null)
        {
            Loop.Log.Error("localization text is not set: " + DefaultTextPath);
            return;
        }
        if (Loop.Settings.HasKey(Text.Name))
            _dic = new ByteReader(Loop.Settings.GetString(Text.Name)).ReadDictionary();
        else
            _dic = new ByteReader(Text).ReadDictionary();
    }

    /// <summary>Replaces the map with the one read from <paramref name="val"/> (a freshly downloaded text).</summary>
    public void RefreshDic(string val)
    {
        _dic = new ByteReader(val ?? "").ReadDictionary();
    }

    /// <summary>Replaces the map with the audit texts; called by the main page at start in audit mode.</summary>
    public void SwitchAudit()
    {
        if (Text_Audit == null)
        {
            Loop.Log.Error("localization text is not set: " + DefaultTextAuditPath);
            return;
        }
        _dic = new ByteReader(Text_Audit).ReadDictionary();
    }

    /// <summary>The text of <paramref name="key"/>; a missing key is logged and comes back unchanged.</summary>
    public string GetString(string key)
    {
        if (key != null && _dic.TryGetValue(key, out var value)) return value;
        Loop.Log.Error(MissingKey + key);
        return key ?? "";
    }

    /// <summary>
    /// The text of <paramref name="key"/> formatted with <paramref name="pars"/> ({0}, {1}, ...). An empty
    /// key or no parameters give the key without a lookup; a missing or empty text gives the key.
    /// </summary>
    public string GetStringFormat(string key, params object?[]? pars)
    {
        if (string.IsNullOrEmpty(key) || pars == null || pars.Length == 0) return key ?? "";
        string text = GetString(key);
        if (string.IsNullOrEmpty(text))
        {
            Loop.Log.Error(MissingKey + key);
            return key;
        }
        try
        {
            return string.Format(text, pars);
        }
        catch (FormatException)
        {
            Loop.Log.Error("text of key " + key + " does not fit its " + pars.Length + " parameters: " + text);
            return text;
        }
    }

    /// <summary>True when the current map has <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _dic.ContainsKey(key);
}
