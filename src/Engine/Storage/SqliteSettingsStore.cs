using MergeDefense.Engine.Core;
using Microsoft.Data.Sqlite;

namespace MergeDefense.Engine.Storage;

/// <summary>
/// The desktop settings store: one SQLite file (prefs.db) with a single table, WAL journal, one upsert per
/// write. Each write is its own transaction, so a value that SetString returned from survives a kill.
/// A file that SQLite cannot open is renamed aside (never deleted) and a fresh store is created.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "prefs.db";

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _get, _set, _has, _del;
    private readonly SqliteParameter _getKey, _setKey, _setText, _setInt, _hasKey, _delKey;

    public string Path { get; }

    public SqliteSettingsStore(string path, Log? log = null)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        SqliteConnection? db = null;
        try
        {
            db = Open(path);
        }
        catch (SqliteException ex)
        {
            db?.Dispose();
            SqliteConnection.ClearAllPools();
            var aside = path + ".broken-" + DateTime.Now.ToString("yyyyMMddHHmmss");
            for (int i = 1; File.Exists(aside); i++) aside = path + ".broken-" + DateTime.Now.ToString("yyyyMMddHHmmss") + "-" + i;
            File.Move(path, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(path + side)) File.Move(path + side, aside + side);
            log?.Error($"settings store {path} could not be opened ({ex.Message}); kept it as {aside} and started a new one");
            db = Open(path);
        }
        _db = db;
        (_get, _getKey) = Prepare("SELECT text, num FROM prefs WHERE key = $k", "$k");
        (_has, _hasKey) = Prepare("SELECT 1 FROM prefs WHERE key = $k", "$k");
        (_del, _delKey) = Prepare("DELETE FROM prefs WHERE key = $k", "$k");
        _set = _db.CreateCommand();
        _set.CommandText = "INSERT INTO prefs(key, text, num) VALUES($k, $t, $n) ON CONFLICT(key) DO UPDATE SET text = excluded.text, num = excluded.num";
        _setKey = _set.Parameters.Add("$k", SqliteType.Text);
        _setText = _set.Parameters.Add("$t", SqliteType.Text);
        _setInt = _set.Parameters.Add("$n", SqliteType.Integer);
        _set.Prepare();
    }

    private static SqliteConnection Open(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var db = new SqliteConnection(cs);
        db.Open();
        using (var cmd = db.CreateCommand())
        {
            // quick_check reads every page: a file that is not a database, or a damaged one, fails here.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, text TEXT, num INTEGER) WITHOUT ROWID;";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "PRAGMA quick_check";
            var r = cmd.ExecuteScalar() as string;
            if (r != "ok") { db.Dispose(); throw new SqliteException("quick_check: " + r, 11); }
        }
        return db;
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
        _db.Dispose();
    }
}
