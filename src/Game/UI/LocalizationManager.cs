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
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Text ??= Loop.Assets.LoadText(DefaultTextPath);
        Text_Audit ??= Loop.Assets.LoadText(DefaultTextAuditPath);
        Init();
        Loop.Log.Info($"texts: {_dic.Count} read in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms");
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
        var shipped = new ByteReader(Text).ReadDictionary();
        _dic = shipped;
        if (!Loop.Settings.HasKey(Text.Name)) return;
        var stored = CheckDownloaded(Loop.Settings.GetString(Text.Name), shipped, out var problem);
        if (stored != null) _dic = stored;
        else Loop.Log.Warning("the downloaded texts kept in the settings " + problem + "; the packaged texts are used");
    }

    /// <summary>Replaces the map with the one read from <paramref name="val"/>.</summary>
    public void RefreshDic(string val)
    {
        _dic = new ByteReader(val ?? "").ReadDictionary();
    }

    /// <summary>
    /// <see cref="RefreshDic"/> for a table update's texts: a text that reads as no entries, or lacks a key
    /// of the packaged texts (which the screens use), is refused with a log line and the current texts
    /// stay. The answer says whether it was taken; the boot stores the text only then.
    /// </summary>
    public bool RefreshDownloadedDic(string val)
    {
        var shipped = Text != null ? new ByteReader(Text).ReadDictionary() : new Dictionary<string, string>(StringComparer.Ordinal);
        var read = CheckDownloaded(val, shipped, out var problem);
        if (read == null)
        {
            Loop.Log.Error("the downloaded texts were refused: the document " + problem + "; the current texts stay");
            return false;
        }
        _dic = read;
        return true;
    }

    /// <summary>The map of a downloaded dictionary document, or null (with why) when it is empty or lacks a key of <paramref name="shipped"/>.</summary>
    private static Dictionary<string, string>? CheckDownloaded(string? text, Dictionary<string, string> shipped, out string problem)
    {
        var read = new ByteReader(text ?? "").ReadDictionary();
        if (read.Count == 0)
        {
            problem = "holds no texts";
            return null;
        }
        var missing = shipped.Keys.Where(k => !read.ContainsKey(k)).Take(5).ToList();
        if (missing.Count > 0)
        {
            problem = "lacks keys the screens use (" + string.Join(", ", missing) + (shipped.Keys.Count(k => !read.ContainsKey(k)) > missing.Count ? ", ..." : "") + ")";
            return null;
        }
        problem = "";
        return read;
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
