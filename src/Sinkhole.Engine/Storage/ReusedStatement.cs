using System.Text;
using SQLitePCL;

namespace Sinkhole.Engine;

/// <summary>
/// One statement prepared once per connection and run again and again (a store's upsert, every save):
/// no statement object, SQL conversion or text buffer is made per run. Texts are bound from a buffer kept
/// between runs. Call <see cref="Release"/> before the connection it was prepared on is closed.
/// </summary>
internal sealed class ReusedStatement
{
    readonly byte[] _sql;
    sqlite3? _db;
    sqlite3_stmt? _stmt;
    byte[] _text = new byte[256];

    public ReusedStatement(string sql) => _sql = Encoding.UTF8.GetBytes(sql);

    /// <summary>True while a statement is held for a connection.</summary>
    public bool Prepared => _stmt != null;

    /// <summary>Runs the statement on <paramref name="db"/> with these arguments (as <see cref="RawSql.Run"/> takes them); <see cref="RawSql.Done"/> on success.</summary>
    public int Run(sqlite3 db, string a1, long a2, object a3)
    {
        if (!ReferenceEquals(db, _db) || _stmt == null)
        {
            Release();
            int prc = raw.sqlite3_prepare_v2(db, new ReadOnlySpan<byte>(_sql), out sqlite3_stmt stmt);
            if (prc != raw.SQLITE_OK) { if (stmt != null) raw.sqlite3_finalize(stmt); return prc; }
            _stmt = stmt;
            _db = db;
        }
        var s = _stmt;
        try
        {
            int rc = BindText(s, 1, a1);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int64(s, 2, a2);
            if (rc == raw.SQLITE_OK) rc = a3 switch
            {
                string text => BindText(s, 3, text),
                Utf8Text utf8 => raw.sqlite3_bind_text(s, 3, utf8.Span),
                _ => RawSql.Bind(s, 3, a3),
            };
            if (rc != raw.SQLITE_OK) return rc;
            rc = raw.sqlite3_step(s);
            return rc == raw.SQLITE_ROW ? RawSql.Done : rc;
        }
        finally
        {
            // ready for the next run, and no text of this one held by SQLite
            raw.sqlite3_reset(s);
            raw.sqlite3_clear_bindings(s);
        }
    }

    // the same UTF-8 the library's string binding makes, written into the kept buffer (SQLite copies it)
    int BindText(sqlite3_stmt s, int at, string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max > _text.Length)
        {
            int exact = Encoding.UTF8.GetByteCount(text);
            if (exact > _text.Length) _text = new byte[Math.Max(exact, _text.Length * 2)];
        }
        int n = Encoding.UTF8.GetBytes(text, _text);
        return raw.sqlite3_bind_text(s, at, new ReadOnlySpan<byte>(_text, 0, n));
    }

    /// <summary>Finalizes the statement (before its connection closes or is replaced).</summary>
    public void Release()
    {
        if (_stmt != null) raw.sqlite3_finalize(_stmt);
        _stmt = null;
        _db = null;
    }
}
