using System.Text.Json;
using MergeDefense.Engine.Assets;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Tables;

/// <summary>
/// The table registry. <see cref="Init"/> runs when the boot screen starts and again after the version
/// document was read; every run starts from an empty registry. Downloaded replacements arrive through
/// <see cref="RefreshTbl"/> and, at later starts, win over the packaged documents. Holders are shared:
/// every caller of <see cref="GetTable{T}"/> gets the same object until the table is replaced.
/// </summary>
public static class TableManager
{
    private const string NoClassError = "获取表格出错，请检查是否有该表格{0} ,并生成了相关的类";
    private const string BadJsonError = "获取表格出错，生成的json有误 {0}";
    private const string DuplicateError = "获取表格出错，字典中已存在表格 {0}";

    private static readonly Env.Attached<Dictionary<string, TableHolder>> s_registry = new(() => new(StringComparer.Ordinal));
    private static Dictionary<string, TableHolder> Registry => s_registry.Value!;

    /// <summary>The registry, keyed by holder class name as built from the document name.</summary>
    public static IReadOnlyDictionary<string, TableHolder> allDics => Registry;

    /// <summary>(Re)builds the registry from the packaged documents of the set the host's audit mode picks.</summary>
    public static void Init() => Init(SDKManager.InAudit);

    /// <summary>(Re)builds the registry from the packaged documents of the audit set or the normal one.</summary>
    public static void Init(bool audit) => Init(PackagedDocuments(audit));

    /// <summary>(Re)builds the registry from <paramref name="documents"/>, one table each.</summary>
    public static void Init(IEnumerable<TextAsset> documents)
    {
        Registry.Clear();
        foreach (var doc in documents) GetDataFromJson(doc);
    }

    /// <summary>
    /// The packaged table documents of one set: "Config_Audit", or "Config" without the two dictionary
    /// documents that share its folder (before the text service exists, as in tools and tests, their
    /// shipped names are skipped), so they are never read as tables.
    /// </summary>
    public static IEnumerable<TextAsset> PackagedDocuments(bool audit)
    {
        var res = ResManager.Instance;
        if (audit) return res != null ? res.LoadAllJson_Audit() : Env.Assets.LoadAllText("Config_Audit");
        var all = res != null ? res.LoadAllJson() : Env.Assets.LoadAllText("Config");
        var loc = LocalizationManager.Instance;
        string textName = loc?.Text?.Name ?? Path.GetFileName(LocalizationManager.DefaultTextPath);
        string auditName = loc?.Text_Audit?.Name ?? Path.GetFileName(LocalizationManager.DefaultTextAuditPath);
        return all.Where(doc => doc.Name != textName && doc.Name != auditName);
    }

    /// <summary>
    /// Registers one packaged document, or the text a table update stored for it in the settings store.
    /// A document without a holder class, or whose text does not read as that holder, registers nothing.
    /// </summary>
    public static void GetDataFromJson(TextAsset document)
    {
        string className = GetTblClassName(document.Name);
        TableHolder? holder = null;
        var settings = Env.Settings;
        if (settings.HasKey(document.Name))
        {
            var stored = settings.GetString(document.Name);
            if (!string.IsNullOrEmpty(stored))
            {
                // a stored text that no longer reads (written by an older game, say) gives way to the packaged one
                holder = ReadTable(className, stored, stored, requireRows: true);
                if (holder == null && TableTypes.Find(className) != null)
                    Env.Log.Warning("the downloaded " + document.Name + " table kept in the settings no longer reads; the packaged one is used");
            }
        }

        holder ??= ReadTable(className, document.Text, document.Text);
        if (holder == null) return;

        if (Registry.ContainsKey(className))
        {
            Env.Log.Error(string.Format(DuplicateError, document.Name));
            return;
        }
        Registry.Add(className, holder);
    }

    /// <summary>
    /// Replaces one table with downloaded text. The settings store is not touched (the boot screen stores
    /// the text itself). On any failure the table registered before stays and the answer is false.
    /// </summary>
    public static bool RefreshTbl(string tblName, string tblValue) => Refresh(tblName, tblValue, requireRows: false);

    /// <summary>
    /// <see cref="RefreshTbl"/> for a table update: only a table of the game spelt exactly
    /// (<see cref="IsTableName"/>), read by its own record reader with every row reading and at least one
    /// row. The boot stores the text only when this says yes.
    /// </summary>
    public static bool RefreshDownloadedTbl(string tblName, string tblValue)
    {
        if (!IsTableName(tblName))
        {
            Env.Log.Error(string.Format(NoClassError, GetTblClassName(tblName)));
            return false;
        }
        return Refresh(tblName, tblValue, requireRows: true);
    }

    private static bool Refresh(string tblName, string tblValue, bool requireRows)
    {
        string className = GetTblClassName(tblName);
        var holder = ReadTable(className, tblValue ?? "", tblValue ?? "", requireRows);
        if (holder == null) return false;
        Registry[className] = holder;
        return true;
    }

    /// <summary>
    /// True when <paramref name="name"/> is the document name of one of the game's tables, spelt exactly
    /// ("Hero", "WithDraw"): the only names a table update may store.
    /// </summary>
    public static bool IsTableName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        var type = TableTypes.Find(GetTblClassName(name));
        return type != null && string.Equals(type.Name, GetTblClassName(name), StringComparison.Ordinal);
    }

    /// <summary>The holder registered under the simple name of <typeparamref name="T"/>, or null with an error line.</summary>
    public static T? GetTable<T>() where T : TableHolder
    {
        string name = typeof(T).Name;
        if (Registry.TryGetValue(name, out var holder) && holder is T t) return t;
        Env.Log.Error("没有该表格的数据 " + name);
        return null;
    }

    /// <summary>The record with the integer key <paramref name="id"/> of holder <typeparamref name="T1"/>, or null with an error line.</summary>
    public static T2? GetConfig<T1, T2>(int id) where T1 : TableClass<T2> where T2 : class
    {
        var table = GetTable<T1>();
        var result = table?.GetConfig(id);
        if (result == null) Env.Log.Error("没有找到id为" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "的" + typeof(T2).Name + "数据");
        return result;
    }

    /// <summary>The record with the text key <paramref name="id"/> of holder <typeparamref name="T1"/>, or null with an error line.</summary>
    public static T2? GetConfig<T1, T2>(string id) where T1 : TableClass<T2> where T2 : class
    {
        var table = GetTable<T1>();
        var result = table?.GetConfig(id);
        if (result == null) Env.Log.Error("没有找到id为" + id + "的" + typeof(T2).Name + "数据");
        return result;
    }

    /// <summary>The first record of holder <typeparamref name="T1"/> that <paramref name="match"/> accepts, or null with an error line.</summary>
    public static T2? GetConfig<T1, T2>(Predicate<T2> match) where T1 : TableClass<T2> where T2 : class
    {
        var table = GetTable<T1>();
        var result = table?.GetConfig(match);
        if (result == null) Env.Log.Error("没有找到匹配的" + typeof(T2).Name + "数据");
        return result;
    }

    /// <summary>Holder class name of a table: name + "Tbl".</summary>
    public static string GetTblClassName(string? name) => (name ?? "") + "Tbl";

    /// <summary>Record class name of a table: name + "Config".</summary>
    public static string GetTblConfigClassName(string? name) => (name ?? "") + "Config";

    /// <summary>
    /// Reads <paramref name="text"/> as the holder class <paramref name="className"/>. Null, with an error
    /// line, when there is no such class or the text does not read as it; the line about a bad text shows
    /// <paramref name="shownText"/>.
    /// </summary>
    private static TableHolder? ReadTable(string className, string text, string shownText, bool requireRows = false)
    {
        if (TableTypes.Find(className) == null)
        {
            Env.Log.Error(string.Format(NoClassError, className));
            return null;
        }
        var holder = ReadHolder(className, text);
        if (holder == null) Env.Log.Error(string.Format(BadJsonError, Shorten(shownText)));
        else if (requireRows && holder.Count == 0)
        {
            Env.Log.Error(string.Format(BadJsonError, Shorten(shownText)) + " (no rows)");
            return null;
        }
        return holder;
    }

    /// <summary>A downloaded text may be long: the error line shows its start.</summary>
    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";

    /// <summary>
    /// Wraps a document's array into { "list": ... } and reads it as the holder. Text that is not valid
    /// JSON for the holder (an empty text included), a null list or a null record gives null.
    /// </summary>
    private static TableHolder? ReadHolder(string className, string text)
    {
        string wrapped = "{ \"list\": " + text + "}";
        try
        {
            var holder = TableTypes.Read(className, wrapped);
            if (holder == null || holder.IsListMissing || holder.HasNullRecord) return null;
            return holder;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }
}
