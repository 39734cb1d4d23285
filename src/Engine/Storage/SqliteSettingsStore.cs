using MergeDefense.Engine.Core;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace MergeDefense.Engine.Storage;

/// <summary>
/// The desktop settings store: one SQLite file (prefs.db) with a single table, WAL journal, one upsert per
/// write. Each write is its own transaction, so a value that SetString returned from survives a kill.
/// Only damage sets a file aside: one that is not a database, fails its integrity check or holds a prefs
/// table of another shape is renamed (never deleted) and a fresh store is created. A file that another
/// program holds locked is waited for and, if it stays locked, left as it is
/// (<see cref="SettingsStoreLockedException"/>); any other failure to open it is thrown untouched too.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "prefs.db";
    /// <summary>How long the opening waits for a store another program holds locked.</summary>
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(10);
    /// <summary>How long one read or write waits for a lock held elsewhere before it fails.</summary>
    private const int BusySeconds = 5;

    private const int SQLITE_BUSY = 5, SQLITE_LOCKED = 6, SQLITE_CORRUPT = 11, SQLITE_NOTADB = 26;
    private const int SetKeyIndex = 1, SetTextIndex = 2, SetNumIndex = 3;
    private const int MaxKeysKept = 16;

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _get, _set, _has, _del;
    private readonly SqliteParameter _getKey, _setKey, _setText, _setInt, _hasKey, _delKey;
    // The same upsert as _set, prepared on the connection's own handle: SetUtf8String binds the caller's
    // bytes and the key's kept UTF-8 form directly, so writing a record allocates nothing managed.
    private readonly sqlite3_stmt _setUtf8;
    private readonly Dictionary<string, byte[]> _keyUtf8 = new(StringComparer.Ordinal);

    public string Path { get; }

    public SqliteSettingsStore(string path, Log? log = null, TimeSpan? lockWait = null)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        SqliteConnection db;
        try
        {
            db = OpenWaiting(path, lockWait ?? DefaultLockWait, log);
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            SqliteConnection.ClearAllPools();
            var aside = SetAside(path);
            log?.Error($"settings store {path} is damaged ({ex.Message}); kept it as {aside} and started a new one");
            db = OpenWaiting(path, lockWait ?? DefaultLockWait, log);
        }
        _db = db;
        (_get, _getKey) = Prepare("SELECT text, num FROM prefs WHERE key = $k", "$k");
        (_has, _hasKey) = Prepare("SELECT 1 FROM prefs WHERE key = $k", "$k");
        (_del, _delKey) = Prepare("DELETE FROM prefs WHERE key = $k", "$k");
        _set = _db.CreateCommand();
        _set.CommandText = SetSql.Replace("?1", "$k").Replace("?2", "$t").Replace("?3", "$n");
        _setKey = _set.Parameters.Add("$k", SqliteType.Text);
        _setText = _set.Parameters.Add("$t", SqliteType.Text);
        _setInt = _set.Parameters.Add("$n", SqliteType.Integer);
        _set.Prepare();
        var handle = _db.Handle!;
        int rc = raw.sqlite3_prepare_v2(handle, SetSql, out _setUtf8);
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, handle);
    }

    private const string SetSql = "INSERT INTO prefs(key, text, num) VALUES(?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET text = excluded.text, num = excluded.num";

    /// <summary>Damage, as opposed to a lock or a folder the game may not use: not a database, or failing its checks.</summary>
    private static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB;

    private static bool IsLock(SqliteException ex) => ex.SqliteErrorCode is SQLITE_BUSY or SQLITE_LOCKED;

    /// <summary>Opens the store, retrying while another program holds it locked, for at most <paramref name="wait"/>.</summary>
    private static SqliteConnection OpenWaiting(string path, TimeSpan wait, Log? log)
    {
        var deadline = DateTime.UtcNow + wait;
        bool told = false;
        while (true)
        {
            try
            {
                return Open(path);
            }
            catch (SqliteException ex) when (IsLock(ex))
            {
                if (DateTime.UtcNow >= deadline)
                    throw new SettingsStoreLockedException($"settings store {path} is still locked by another program after {wait.TotalSeconds:0.#} s; it was left as it is. Close the other program and start again.", ex);
                if (!told)
                {
                    log?.Warning($"settings store {path} is locked by another program ({ex.Message}); waiting up to {wait.TotalSeconds:0.#} s");
                    told = true;
                }
                Thread.Sleep(200);
            }
        }
    }

    /// <summary>Renames a damaged store and its journal files to "prefs.db.broken-yyyyMMddHHmmss" and returns that name.</summary>
    private static string SetAside(string path)
    {
        var aside = path + ".broken-" + DateTime.Now.ToString("yyyyMMddHHmmss");
        for (int i = 1; File.Exists(aside); i++) aside = path + ".broken-" + DateTime.Now.ToString("yyyyMMddHHmmss") + "-" + i;
        File.Move(path, aside);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, aside + side);
        return aside;
    }

    private static SqliteConnection Open(string path)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = BusySeconds,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // one try of each step while opening; the caller waits between tries
            cmd.CommandTimeout = 1;
            // quick_check reads every page: a file that is not a database, or a damaged one, fails here.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, text TEXT, num INTEGER) WITHOUT ROWID;";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "PRAGMA quick_check";
            var r = cmd.ExecuteScalar() as string;
            if (r != "ok") throw new SqliteException("quick_check: " + r, SQLITE_CORRUPT);
            cmd.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('prefs') ORDER BY cid)";
            var columns = cmd.ExecuteScalar() as string;
            if (columns != "key,text,num") throw new SqliteException("the prefs table has the columns (" + columns + "), not (key,text,num)", SQLITE_CORRUPT);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private (SqliteCommand, SqliteParameter) Prepare(string sql, string name)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        var p = cmd.Parameters.Add(name, SqliteType.Text);
        cmd.Prepare();
        return (cmd, p);
    }

    public bool HasKey(string key)
    {
        _hasKey.Value = key;
        return _has.ExecuteScalar() != null;
    }

    public string GetString(string key, string defaultValue = "")
    {
        _getKey.Value = key;
        using var r = _get.ExecuteReader();
        return r.Read() && !r.IsDBNull(0) ? r.GetString(0) : defaultValue;
    }

    public void SetString(string key, string value)
    {
        _setKey.Value = key;
        _setText.Value = value ?? "";
        _setInt.Value = DBNull.Value;
        _set.ExecuteNonQuery();
    }

    /// <summary>
    /// Stores the text whose UTF-8 bytes are <paramref name="utf8"/>, read back by <see cref="GetString"/> as
    /// the same text. One transaction, waiting for a lock held elsewhere as the other writes do.
    /// </summary>
    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        var handle = _db.Handle!;
        try
        {
            Check(raw.sqlite3_bind_text(_setUtf8, SetKeyIndex, KeyUtf8(key)), handle);
            Check(raw.sqlite3_bind_text(_setUtf8, SetTextIndex, utf8), handle);
            Check(raw.sqlite3_bind_null(_setUtf8, SetNumIndex), handle);
            long deadline = Stopwatch.GetTimestamp() + BusySeconds * Stopwatch.Frequency;
            while (true)
            {
                int rc = raw.sqlite3_step(_setUtf8);
                if (rc == raw.SQLITE_DONE) break;
                raw.sqlite3_reset(_setUtf8);
                if ((rc is SQLITE_BUSY or SQLITE_LOCKED) && Stopwatch.GetTimestamp() < deadline)
                {
                    Thread.Sleep(20);
                    continue;
                }
                SqliteException.ThrowExceptionForRC(rc, handle);
            }
        }
        finally
        {
            raw.sqlite3_reset(_setUtf8);
            raw.sqlite3_clear_bindings(_setUtf8);
        }
    }

    private static void Check(int rc, sqlite3 handle)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, handle);
    }

    /// <summary>The UTF-8 form of a key, kept for the few keys records are written under.</summary>
    private byte[] KeyUtf8(string key)
    {
        if (_keyUtf8.TryGetValue(key, out var bytes)) return bytes;
        bytes = System.Text.Encoding.UTF8.GetBytes(key);
        if (_keyUtf8.Count < MaxKeysKept) _keyUtf8[key] = bytes;
        return bytes;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        _getKey.Value = key;
        using var r = _get.ExecuteReader();
        return r.Read() && !r.IsDBNull(1) ? (int)r.GetInt64(1) : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        _setKey.Value = key;
        _setText.Value = DBNull.Value;
        _setInt.Value = value;
        _set.ExecuteNonQuery();
    }

    public void DeleteKey(string key)
    {
        _delKey.Value = key;
        _del.ExecuteNonQuery();
    }

    public IReadOnlyList<string> Keys()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    public void Dispose()
    {
        _get.Dispose(); _set.Dispose(); _has.Dispose(); _del.Dispose();
        _setUtf8.Dispose();
        _db.Dispose();
    }
}

/// <summary>The settings store is held locked by another program and was left untouched.</summary>
public sealed class SettingsStoreLockedException : IOException
{
    public SettingsStoreLockedException(string message, Exception inner) : base(message, inner) { }
}
