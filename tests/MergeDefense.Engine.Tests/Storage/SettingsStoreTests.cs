/*
 * Checks the settings stores through their shared interface and, for the SQLite one, through the
 * file it leaves on disk. The theories run the same steps on the in-memory and the SQLite store,
 * picked by a kind string that Open turns into an instance; the facts cover persistence, locks,
 * damaged files and foreign tables. Where a test needs to see or disturb the file itself, it goes
 * round the store with a raw connection or plain file calls. A store must have created the prefs
 * table before HoldLocked can insert into it.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;

namespace MergeDefense.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case its own folder
    /// and no case sees another's file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The name comes from the store, but the searches for files set aside spell out
    /// "prefs.db.broken-*". If FileName changes, those patterns must change too, or the checks that
    /// nothing was set aside would pass without looking at anything.
    /// </summary>
    private string DbPath => Path.Combine(_dir, SqliteSettingsStore.FileName);

    /// <summary>
    /// The memory cases create no folder. Delete then throws DirectoryNotFoundException, which is
    /// an IOException, so it is swallowed here along with files still in use.
    /// </summary>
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
            // A key that was not written gives false, an empty text and the caller's default.
            Assert.False(s.HasKey("Player"));
            Assert.Equal("", s.GetString("Player"));
            Assert.Equal(7, s.GetInt("sound", 7));
            s.SetString("Player", "密文 text ✓");
            // A stored 0 has to differ from a missing key, which is why it is read back below with
            // a default of 1.
            s.SetInt("sound", 0);
            s.SetInt("Version", int.MaxValue);
            // GetString returns "" for a missing key as well, so only HasKey can show that an
            // empty text was stored.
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
            // Ordinal order puts upper case before lower, hence "Version" first. Sorting keeps the
            // check free of the order in which a store lists its keys.
            Assert.Equal(new[] { "Version", "sound", "sound2" }, s.Keys().OrderBy(k => k, StringComparer.Ordinal));
        }
        finally { (s as IDisposable)?.Dispose(); }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_text_written_as_utf8_bytes_reads_back_as_the_same_text(string kind)
    {
        var s = Open(kind);
        try
        {
            var big = string.Concat(Enumerable.Repeat("记录+/=AbC09 ", 12_000));   // larger than any buffer a store starts with
            // The order matters: each text overwrites the last under one key, so "short" after
            // 180,000 bytes (15 bytes, 12,000 times) shows whether anything of a longer value is
            // left behind.
            foreach (var text in new[] { "密文 text ✓", "", big, "short" })
            {
                s.SetUtf8String("Player", System.Text.Encoding.UTF8.GetBytes(text));
                Assert.Equal(text, s.GetString("Player"));
            }
            // over a key that held an integer: it holds the text now, as SetString would leave it
            s.SetInt("Version", 3);
            s.SetUtf8String("Version", "7"u8);
            Assert.Equal("7", s.GetString("Version"));
            Assert.Equal(-1, s.GetInt("Version", -1));
        }
        finally { (s as IDisposable)?.Dispose(); }
        if (kind != "sqlite") return;
        // stored as TEXT (not a blob), so any reader of the file sees the same row as a SetString would leave
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        // SQLite's typeof returns the word 'null' for a NULL column, so the num result can be read
        // with GetString like the others.
        cmd.CommandText = "SELECT typeof(text), typeof(num), text FROM prefs WHERE key = 'Version'";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal(("text", "null", "7"), (r.GetString(0), r.GetString(1), r.GetString(2)));
    }

    [Fact]
    public void A_utf8_write_waits_for_a_lock_another_program_holds_and_then_lands()
    {
        using var s = new SqliteSettingsStore(DbPath);
        s.SetString("Player", "old");
        var other = HoldLocked();
        // The write below blocks this thread until the lock goes, so another thread has to release
        // it, here after one second.
        var release = Task.Run(async () => { await Task.Delay(1000); other.Dispose(); });
        s.SetUtf8String("Player", "new"u8);
        release.Wait();
        Assert.Equal("new", s.GetString("Player"));
        // A second store has to read the value from the database, which shows that the write did
        // not stay inside the first instance.
        using var reopened = new SqliteSettingsStore(DbPath);
        Assert.Equal("new", reopened.GetString("Player"));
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
        // A fixed seed gives the same junk on each run, so a failure can be repeated.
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
        // The -wal and -shm companions may be set aside under the same prefix; without the filter
        // Single could meet more than one file.
        var aside = Directory.GetFiles(_dir, "prefs.db.broken-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(junk, File.ReadAllBytes(aside)); // kept byte for byte
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(Path.GetFileName(aside)));
    }

    /// <summary>Another program's connection holding the whole file locked (as sqlite3 with an exclusive transaction does).</summary>
    private Microsoft.Data.Sqlite.SqliteConnection HoldLocked()
    {
        // Without pooling, Dispose really closes the connection and drops its locks. A pooled one
        // could stay open and keep the store waiting. The caller owns the returned connection.
        var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        // In WAL mode BEGIN EXCLUSIVE alone still lets other connections read, so the locking mode
        // is set first. The transaction is not committed: disposing the connection rolls it back,
        // and the 'other' row does not stay.
        cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO prefs(key, text) VALUES('other', 'x') ON CONFLICT(key) DO NOTHING;";
        cmd.ExecuteNonQuery();
        return other;
    }

    private (Log, MemoryLogSink) Logged()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    [Fact]
    public void A_store_held_locked_is_waited_for_and_opens_untouched_once_released()
    {
        using (var s = new SqliteSettingsStore(DbPath)) s.SetString("Player", "progress");
        var other = HoldLocked();
        // The lock goes after 2.5 s, well inside the 20 s the store is given, so opening has to
        // wait and then succeed.
        var release = Task.Run(async () => { await Task.Delay(2500); other.Dispose(); });
        var (log, sink) = Logged();

        using (var s = new SqliteSettingsStore(DbPath, log, TimeSpan.FromSeconds(20)))
            Assert.Equal("progress", s.GetString("Player"));
        release.Wait();

        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.broken-*"));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is locked by another program") && e.Message.Contains("waiting up to 20 s"));
    }

    [Fact]
    public void A_store_that_stays_locked_is_reported_and_left_as_it_is()
    {
        using (var s = new SqliteSettingsStore(DbPath)) s.SetString("Player", "progress");
        using (var other = HoldLocked())
        {
            var before = File.ReadAllBytes(DbPath);
            // The lock outlasts the 1.5 s limit, so the constructor itself throws and there is no
            // store to dispose.
            var ex = Assert.Throws<SettingsStoreLockedException>(() => new SqliteSettingsStore(DbPath, null, TimeSpan.FromSeconds(1.5)));
            Assert.Contains("is still locked by another program", ex.Message);
            Assert.Equal(before, File.ReadAllBytes(DbPath));
        }
        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.broken-*"));
        using var again = new SqliteSettingsStore(DbPath);
        Assert.Equal("progress", again.GetString("Player"));
    }

    /// <summary>
    /// The first table lacks the text and num columns, the second has them plus one more: a missing
    /// column and an additional one both count as another shape.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT)")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, text TEXT, num INTEGER, extra TEXT)")]
    public void A_prefs_table_of_another_shape_is_set_aside_and_a_new_store_starts(string create)
    {
        Directory.CreateDirectory(_dir);
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = create;
            cmd.ExecuteNonQuery();
        }
        var (log, sink) = Logged();
        using (var s = new SqliteSettingsStore(DbPath, log))
        {
            s.SetString("fresh", "1");
            Assert.Equal("1", s.GetString("fresh"));
        }
        Assert.Single(Directory.GetFiles(_dir, "prefs.db.broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is damaged") && e.Message.Contains("not (key,text,num)"));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_for_another_reason_is_not_taken_for_damage()
    {
        Directory.CreateDirectory(DbPath);   // a folder where the file should be: SQLite cannot open it
        Assert.ThrowsAny<Microsoft.Data.Sqlite.SqliteException>(() => new SqliteSettingsStore(DbPath));
        Assert.True(Directory.Exists(DbPath));
        // This looks for folders as well as files, because what would be renamed here is a folder,
        // and GetFiles would miss it.
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "prefs.db.broken-*"));
    }
}
