using SQLitePCL;

namespace Sinkhole.Engine;

/// <summary>
/// One statement run straight through SQLite. The stores write this way because the ADO.NET layer retries a
/// busy file for its whole command time-out (seconds) on the calling thread; here a busy file answers after
/// the connection's own short busy time-out, and the write can be queued instead of stalling a frame.
/// </summary>
internal static class RawSql
{
    public const int Done = raw.SQLITE_DONE;

    public static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    public static bool IsDamage(int rc) => (rc & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    /// <summary>Runs <paramref name="sql"/> with positional arguments (long, double, string, byte[], or null/DBNull); <see cref="Done"/> on success.</summary>
    public static int Run(sqlite3 db, string sql, params object[] args)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt stmt);
        if (rc != raw.SQLITE_OK) return rc;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                rc = Bind(stmt, i + 1, args[i]);
                if (rc != raw.SQLITE_OK) return rc;
            }
            rc = raw.sqlite3_step(stmt);
            return rc == raw.SQLITE_ROW ? Done : rc;
        }
        finally { raw.sqlite3_finalize(stmt); }
    }

    /// <summary>Binds one argument (long, int, double, string, byte[], or null/DBNull) at 1-based <paramref name="at"/>.</summary>
    public static int Bind(sqlite3_stmt stmt, int at, object? value) => value switch
    {
        null or DBNull => raw.sqlite3_bind_null(stmt, at),
        long l => raw.sqlite3_bind_int64(stmt, at, l),
        int n => raw.sqlite3_bind_int64(stmt, at, n),
        double d => raw.sqlite3_bind_double(stmt, at, d),
        string s => raw.sqlite3_bind_text(stmt, at, s),
        byte[] { Length: 0 } => raw.sqlite3_bind_zeroblob(stmt, at, 0),
        byte[] b => raw.sqlite3_bind_blob(stmt, at, b),
        var other => raw.sqlite3_bind_text(stmt, at, Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture) ?? ""),
    };

    /// <summary>SQLite's own words for the last error.</summary>
    public static string Message(sqlite3 db, int rc)
    {
        string text = raw.sqlite3_errmsg(db).utf8_to_string() ?? "";
        return $"SQLite error {rc}: {text}";
    }
}
