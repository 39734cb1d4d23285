using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Tables;

/// <summary>
/// A headless game over a temporary assets folder holding the given table documents. Dispose clears the
/// registry and the audit flag (both are class-wide) and deletes the folder.
/// </summary>
public sealed class TableFixture : IDisposable
{
    public string Root { get; }
    public TestGame Game { get; }

    public TableFixture(IEnumerable<(string Path, string Text)>? files = null, ISettingsStore? settings = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "md-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Config"));
        Directory.CreateDirectory(Path.Combine(Root, "Config_Audit"));
        foreach (var (path, text) in files ?? Array.Empty<(string, string)>())
            Write(path, text);
        Game = new TestGame(settings: settings, assetsRoot: Root);
    }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Adds the resource loader as the boot scene does.</summary>
    public ResManager AddResManager() => Game.Create("Services").AddComponent<ResManager>();

    public MemoryLogSink Log => Game.LogSink;

    public IEnumerable<string> Errors => Log.Errors;

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
