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
}
