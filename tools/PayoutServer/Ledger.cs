/*
 * Keeps signed orders and their answers in a SQLite table, so that a repeated order id can be
 * answered from its stored row. The constructor creates the directory and table, Insert adds a row
 * inside a transaction, and Find, All and TransferCount read rows back. Each call opens and closes
 * its own connection, so the only state between calls is the database file. Callers look an id up
 * with Find before they call Insert, because the primary key refuses a second row for the same id.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace PayoutServer;

/// <summary>One signed order as the server received it, with the answer it was given (code 0: a transfer).</summary>
public sealed record StoredOrder(string OrderId, string Sign, long Amount, string OpenId, string UserId, long TimeMs,
    string Desc, int Code, string Msg, string? TradeNo, string ReceivedAt)
{
    /// <summary>
    /// Rebuilt from the stored columns, so a repeat gets the same code, message and transfer
    /// number. A refusal has a null TradeNo and therefore no "data" in its JSON.
    /// </summary>
    public Answer Answer => new(Code, Msg, TradeNo);
}

/// <summary>
/// The server's ledger in DIR/payouts.db: one row per signed order id, written before the order is answered,
/// so a repeat finds it whatever happened to the first answer. Callers serialise access (one writer).
/// </summary>
public sealed class Ledger
{
    public const string FileName = "payouts.db";
    private readonly string _connectionString;

    public string Path { get; }

    /// <summary>
    /// Existing rows survive a restart, because the table is created only when it is absent.
    /// </summary>
    public Ledger(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        // Without pooling, disposing a connection really closes the file, so no handle on it
        // lingers between calls.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString();
        using var db = Open();
        Run(db, """
            CREATE TABLE IF NOT EXISTS orders (
                cp_order_id TEXT PRIMARY KEY,
                sign TEXT NOT NULL,
                amount INTEGER NOT NULL,
                openid TEXT NOT NULL,
                user_id TEXT NOT NULL,
                time INTEGER NOT NULL,
                "desc" TEXT NOT NULL,
                code INTEGER NOT NULL,
                msg TEXT NOT NULL,
                trade_no TEXT UNIQUE,
                received_at TEXT NOT NULL
            )
            """);
    }

    public StoredOrder? Find(string orderId)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = $"SELECT {Columns} FROM orders WHERE cp_order_id = $id";
        cmd.Parameters.AddWithValue("$id", orderId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? Read(r) : null;
    }

    public IReadOnlyList<StoredOrder> All()
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        // Rows are only ever added here, so rowid order is the order in which they were recorded.
        cmd.CommandText = $"SELECT {Columns} FROM orders ORDER BY rowid";
        using var r = cmd.ExecuteReader();
        var list = new List<StoredOrder>();
        while (r.Read()) list.Add(Read(r));
        return list;
    }

    /// <summary>Number of orders answered with success, i.e. money sent.</summary>
    public long TransferCount()
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM orders WHERE code = 0";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>Records an order; for a transfer (code 0) <paramref name="makeTradeNo"/> gets the transfer's sequence number.</summary>
    public StoredOrder Insert(PayoutRequest req, Answer answer, DateTimeOffset receivedAt, Func<long, string>? makeTradeNo = null)
    {
        using var db = Open();
        // Counting and inserting share one transaction, so the sequence number still fits the
        // table when the row is written. An exception before Commit rolls back on dispose and
        // leaves no row.
        using var tx = db.BeginTransaction();
        var tradeNo = answer.TradeNo;
        if (answer.Code == 0 && makeTradeNo != null)
        {
            using var seq = db.CreateCommand();
            seq.Transaction = tx;
            seq.CommandText = "SELECT COUNT(*) FROM orders WHERE code = 0";
            // Refused orders do not use up numbers: with four transfers and three refusals stored,
            // the next transfer gets 5. Without a callback the answer's own TradeNo is kept.
            tradeNo = makeTradeNo((long)seq.ExecuteScalar()! + 1);
        }
        var order = new StoredOrder(req.OrderId, req.Sign, req.Amount, req.OpenId, req.UserId, req.TimeMs, req.Desc,
            answer.Code, answer.Msg, tradeNo, receivedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        using var cmd = db.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command that lacks the connection's open
        // transaction.
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO orders (cp_order_id, sign, amount, openid, user_id, time, "desc", code, msg, trade_no, received_at)
            VALUES ($id, $sign, $amount, $openid, $user, $time, $desc, $code, $msg, $trade, $at)
            """;
        cmd.Parameters.AddWithValue("$id", order.OrderId);
        cmd.Parameters.AddWithValue("$sign", order.Sign);
        cmd.Parameters.AddWithValue("$amount", order.Amount);
        cmd.Parameters.AddWithValue("$openid", order.OpenId);
        cmd.Parameters.AddWithValue("$user", order.UserId);
        cmd.Parameters.AddWithValue("$time", order.TimeMs);
        cmd.Parameters.AddWithValue("$desc", order.Desc);
        cmd.Parameters.AddWithValue("$code", order.Code);
        cmd.Parameters.AddWithValue("$msg", order.Msg);
        // A refusal stores NULL, and the UNIQUE constraint on trade_no allows any number of NULLs.
        cmd.Parameters.AddWithValue("$trade", (object?)order.TradeNo ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$at", order.ReceivedAt);
        cmd.ExecuteNonQuery();
        tx.Commit();
        return order;
    }

    /// <summary>
    /// Read takes the columns by position, so a change of order here must be made there as well.
    /// "desc" is quoted because it is an SQL keyword.
    /// </summary>
    private const string Columns = "cp_order_id, sign, amount, openid, user_id, time, \"desc\", code, msg, trade_no, received_at";

    private static StoredOrder Read(SqliteDataReader r) => new(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3),
        r.GetString(4), r.GetInt64(5), r.GetString(6), r.GetInt32(7), r.GetString(8), r.IsDBNull(9) ? null : r.GetString(9), r.GetString(10));

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        // The time-out belongs to the connection, not to the file, so it is set on each new one: a
        // locked database is retried for up to 5 seconds before the command fails.
        Run(db, "PRAGMA busy_timeout = 5000");
        return db;
    }

    private static void Run(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
