using MergeDefense.Engine.Storage;
using MergeDefense.Host;

namespace MergeDefense.Desktop.Tests.Host;

/// <summary>One game per data folder, in process: the second context on a folder in use is refused before it opens anything.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mergedefense-lock-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    private HostContext Create() => HostContext.Create(new HostOptions { DataDir = _dir, Headless = true });

    [Fact]
    public void A_second_start_on_a_folder_in_use_is_refused_and_leaves_the_save_alone_until_the_first_ends()
    {
        using (var first = Create())
        {
            first.Settings.SetString("Player", "first copy's progress");
            var db = Path.Combine(_dir, SqliteSettingsStore.FileName);
            var before = File.ReadAllBytes(db);

            var ex = Assert.Throws<GameAlreadyRunningException>(Create);

            Assert.Equal(HostContext.AlreadyRunningMessage(_dir), ex.Message);
            Assert.Equal(before, File.ReadAllBytes(db));
            Assert.Empty(Directory.GetFiles(_dir, "prefs.db.broken-*"));
            var log = File.ReadAllText(Directory.GetFiles(Path.Combine(_dir, "logs")).Single());
            Assert.Contains("[ERROR] " + ex.Message, log);
            Assert.Equal("first copy's progress", first.Settings.GetString("Player"));
        }

        using var next = Create();   // once the first has ended, the folder is free
        Assert.Equal("first copy's progress", next.Settings.GetString("Player"));
    }

    /// <summary>A store of another shape and a host.json with a key given twice no longer stop the start: the store is set aside, host.json gives way to the defaults.</summary>
    [Fact]
    public void A_store_of_another_shape_and_a_host_json_with_a_key_twice_still_start()
    {
        Directory.CreateDirectory(_dir);
        var db = Path.Combine(_dir, SqliteSettingsStore.FileName);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT, extra INTEGER)";
            cmd.ExecuteNonQuery();
        }
        const string twice = "{ \"checkUpdate\": false, \"checkUpdate\": true }";
        File.WriteAllText(Path.Combine(_dir, MergeDefense.Host.Sdk.HostSettings.FileName), twice);

        using var ctx = Create();
        ctx.Settings.SetString("Player", "new progress");
        Assert.Equal("new progress", ctx.Settings.GetString("Player"));
        Assert.False(ctx.HostSettings.CheckUpdate);   // the default (the key's last copy would say true)
        Assert.Single(Directory.GetFiles(_dir, "prefs.db.broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(twice, File.ReadAllText(Path.Combine(_dir, MergeDefense.Host.Sdk.HostSettings.FileName)));
    }
}
