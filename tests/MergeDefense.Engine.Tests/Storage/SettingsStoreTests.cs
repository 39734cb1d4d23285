using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;

namespace MergeDefense.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-prefs-" + Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_dir, SqliteSettingsStore.FileName);

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    public static IEnumerable<object[]> Stores() => new[] { new object[] { "memory" }, new object[] { "sqlite" } };

    private ISettingsStore Open(string kind) => kind == "memory" ? new MemorySettingsStore() : new SqliteSettingsStore(DbPath);

    [Theory]
    [MemberData(nameof(Stores))]
    public void Texts_and_integers_round_trip_and_keys_can_be_deleted(string kind)
    {
        var s = Open(kind);
        try
        {
            Assert.False(s.HasKey("Player"));
            Assert.Equal("", s.GetString("Player"));
            Assert.Equal(7, s.GetInt("sound", 7));
            s.SetString("Player", "密文 text ✓");
            s.SetInt("sound", 0);
            s.SetInt("Version", int.MaxValue);
            s.SetString("sound2", "");
            Assert.Equal("密文 text ✓", s.GetString("Player"));
            Assert.Equal(0, s.GetInt("sound", 1));
            Assert.Equal(int.MaxValue, s.GetInt("Version"));
            Assert.True(s.HasKey("sound2"));
            // a key holds one kind: reading it as the other gives the default
            Assert.Equal(5, s.GetInt("Player", 5));
            s.SetString("Player", "second");
            Assert.Equal("second", s.GetString("Player"));
            s.DeleteKey("Player");
            Assert.False(s.HasKey("Player"));
            Assert.Equal(new[] { "Version", "sound", "sound2" }, s.Keys().OrderBy(k => k, StringComparer.Ordinal));
        }
        finally { (s as IDisposable)?.Dispose(); }
    }

    [Fact]
    public void Sqlite_values_persist_after_reopening_in_wal_mode()
    {
        using (var s = new SqliteSettingsStore(DbPath))
        {
            s.SetString("Player", "abc");
            s.SetInt("sound", 1);
        }
        using (var s = new SqliteSettingsStore(DbPath))
        {
            Assert.Equal("abc", s.GetString("Player"));
            Assert.Equal(1, s.GetInt("sound"));
        }
        // a second connection sees committed writes at once (each write is its own transaction)
        using var a = new SqliteSettingsStore(DbPath);
        using var b = new SqliteSettingsStore(DbPath);
        a.SetString("k", "v");
        Assert.Equal("v", b.GetString("k"));
    }

    [Fact]
    public void A_file_sqlite_cannot_open_is_renamed_aside_and_a_new_store_is_created()
    {
        Directory.CreateDirectory(_dir);
        var junk = new byte[8192];
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(DbPath, junk);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using (var s = new SqliteSettingsStore(DbPath, log))
        {
            s.SetString("fresh", "1");
            Assert.Equal("1", s.GetString("fresh"));
        }
        var aside = Directory.GetFiles(_dir, "prefs.db.broken-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(junk, File.ReadAllBytes(aside)); // kept byte for byte
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(Path.GetFileName(aside)));
    }
}
