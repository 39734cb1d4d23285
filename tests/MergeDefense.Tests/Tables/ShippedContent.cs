using System.Text.Json;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Tables;

/// <summary>
/// Where the shipped content lives for the tests: the assets folder copied beside the test assembly and
/// the repository's own sources. Reading here never goes through the game, so a test can name what it
/// looked at even when the game's loaders refuse it.
/// </summary>
public static class ShippedContent
{
    public const string NormalSet = "Config";
    public const string AuditSet = "Config_Audit";
    public static readonly string[] Sets = { NormalSet, AuditSet };

    public static string AssetsRoot { get; } = AssetStore.FindRoot();

    /// <summary>The repository root (the folder that holds MergeDefense.slnx), found upwards from the test assembly.</summary>
    public static string RepoRoot { get; } = FindRepoRoot();

    public static string TextPath(string dictionaryName)
        => Path.Combine(AssetsRoot, "Config", dictionaryName + ".txt");

    public static string NormalTexts => Path.GetFileName(LocalizationManager.DefaultTextPath);
    public static string AuditTexts => Path.GetFileName(LocalizationManager.DefaultTextAuditPath);

    /// <summary>The key/value map of a shipped dictionary, read with the game's reader.</summary>
    public static Dictionary<string, string> ReadDictionary(string dictionaryName)
        => new ByteReader(File.ReadAllBytes(TextPath(dictionaryName))).ReadDictionary();

    /// <summary>The records of one table document of a set as raw JSON objects.</summary>
    public static JsonElement[] Rows(string set, string table)
    {
        var path = Path.Combine(AssetsRoot, set, table + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    /// <summary>The distinct non-empty text values of <paramref name="field"/> over a table in both sets.</summary>
    public static IEnumerable<string> Names(string table, string field)
        => Sets.SelectMany(set => Rows(set, table))
            .Select(r => r.TryGetProperty(field, out var v) ? v.GetString() ?? "" : "")
            .Where(n => n.Length > 0);

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MergeDefense.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("MergeDefense.slnx not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// One shipped set loaded into the real registry the way the boot screen loads it. Dispose detaches the
/// game, which empties the registry.
/// </summary>
public sealed class ShippedTables : IDisposable
{
    public TestGame Game { get; }

    public ShippedTables(string set)
    {
        Game = new TestGame();
        TableManager.Init(audit: set == ShippedContent.AuditSet);
    }

    public IEnumerable<string> Errors => Game.LogSink.Errors;

    public List<T> Rows<TTbl, T>() where TTbl : TableClass<T> where T : class
        => (TableManager.GetTable<TTbl>() ?? throw new InvalidOperationException(typeof(TTbl).Name + " is not registered")).list;

    public void Dispose()
    {
        Game.Dispose();
    }
}
