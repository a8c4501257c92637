using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Sinkhole.Engine;

/// <summary>
/// The table under both stores: key → (type tag, value) in one SQLite file, held in memory as well so that a
/// read never waits for the disk or for another program's lock. A write goes to the file at once; when
/// another program holds the file, it is queued and written in order by a background thread as soon as the
/// lock is gone (and at close). Values that cannot be read as asked are copied into <c>damaged_values</c>
/// before anything can overwrite them.
/// </summary>
internal sealed class KeyValueFile : IDisposable
{
    /// <summary>How long a write on the main thread waits for another program's lock before it is queued.</summary>
    const int MainBusyMs = 20;
    /// <summary>How long queued writes keep trying at close before they are given up.</summary>
    static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(10);

    public const string DamagedSchema = """
        CREATE TABLE IF NOT EXISTS damaged_values (
            key  TEXT NOT NULL,
            text TEXT,
            time TEXT NOT NULL
        );
        """;

    readonly SqliteFile _file;
    readonly string _table, _tagColumn, _name;
    readonly Dictionary<string, (long Tag, object Value)> _cache = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    // keys whose last write did not reach the file (read-only, failed): the same value again is still written
    readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);

    // queued writes, oldest first; guarded by _queueGate
    readonly object _queueGate = new();
    readonly List<Op> _queue = new();
    Thread? _writer;
    bool _closing, _delayWarned, _readOnlyWarned;
    readonly ManualResetEventSlim _wake = new(false);

    readonly Func<long, object, string?> _problemOf;
    // every save is this one statement: prepared once on the main connection
    readonly string _upsertSql;
    readonly ReusedStatement _upsert;

    /// <param name="problemOf">Why a stored (tag, value) cannot be read as its own type, or null when it can.</param>
    public KeyValueFile(string path, string table, string tagColumn, string tableSchema, string name, Func<long, object, string?> problemOf)
    {
        _problemOf = problemOf;
        _table = table;
        _tagColumn = tagColumn;
        _name = name;
        _upsertSql = $"INSERT INTO {_table} (key, {_tagColumn}, value) VALUES (?1, ?2, ?3) "
            + $"ON CONFLICT(key) DO UPDATE SET {_tagColumn} = excluded.{_tagColumn}, value = excluded.value;";
        _upsert = new ReusedStatement(_upsertSql);
        _file = new SqliteFile(path, tableSchema + DamagedSchema, fullSync: true, allowReadOnly: true, busyMs: MainBusyMs);
        LoadCache();
        if (_file.ReadOnly)
            Log.Warning($"{_name}: {_file.Path} can be read but not written; this run plays with the saved values and keeps no changes");
    }

    public string Path => _file.Path;
    public string? MovedAsidePath => _file.MovedAsidePath;
    /// <summary>True when the file could be read but not written.</summary>
    public bool ReadOnly => _file.ReadOnly;
    /// <summary>True when no file could be opened at all (values live only in memory this run).</summary>
    public bool Unavailable => _file.Connection == null;

    /// <summary>True once a write failed for good this run (not a busy file: those are queued and kept).</summary>
    public bool WriteFailed { get; private set; }
    /// <summary>The longest a write has held the calling thread (the busy wait included) since the file was opened.</summary>
    public TimeSpan LongestWrite { get; private set; }

    /// <summary>Statements run against the file or queued for it since it was opened.</summary>
    public int Writes { get; private set; }

    /// <summary>Writes waiting for another program to let go of the file.</summary>
    public int QueuedWrites { get { lock (_queueGate) return _queue.Count; } }

    void LoadCache()
    {
        lock (_file.Gate)
        {
            _cache.Clear();
            var c = _file.Connection;
            if (c == null) return;
            try
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = $"SELECT key, {_tagColumn}, value FROM {_table};";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    if (r.IsDBNull(0)) continue;
                    long tag = r.IsDBNull(1) ? -1 : r.GetValue(1) is long l ? l : -1;
                    _cache[r.GetString(0)] = (tag, r.IsDBNull(2) ? DBNull.Value : r.GetValue(2));
                }
            }
            catch (Exception ex) when (SqliteFile.IsDamage(ex))
            {
                _upsert.Release();
                _file.Recover(ex);
                _cache.Clear();
            }
            catch (Exception ex) when (ex is SqliteException or InvalidCastException)
            {
                Log.Error($"{_name}: reading {_file.Path} failed: {ex.Message}; starting from defaults");
            }
        }
    }

    // ---- reads (memory only) ----

    public bool TryRead(string key, out long tag, out object value)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var e)) { tag = e.Tag; value = e.Value; return true; }
        }
        tag = 0;
        value = DBNull.Value;
        return false;
    }

    public List<string> Keys()
    {
        lock (_cache) return _cache.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
    }

    // ---- writes ----

    public bool Set(string key, long tag, object value)
    {
        (long Tag, object Value) old;
        bool had;
        lock (_cache) had = _cache.TryGetValue(key, out old);
        // a value nobody read before this save replaces it is still kept if it was unusable
        if (had && _problemOf(old.Tag, old.Value) is { } problem) Damaged(key, old.Value, problem, "replaced by a new save");
        // the same value again (a scene build re-saving what it loaded) costs a synced write each: skip it once
        // the file has it
        else if (had && old.Tag == tag && (Equals(old.Value, value) || old.Value is Utf8Text u && value is string text && u.ToString() == text))
            lock (_unsaved) if (!_unsaved.Contains(key)) return true;
        lock (_cache) _cache[key] = (tag, value);
        bool kept = PersistCore(null, key, tag, value, null);
        lock (_unsaved) { if (kept) _unsaved.Remove(key); else _unsaved.Add(key); }
        return kept;
    }

    /// <summary>
    /// Saves a text given as UTF-8 under <paramref name="tag"/>, like <see cref="Set"/>; a key saved this way
    /// before keeps its buffer, so saving a changed text again makes nothing new.
    /// </summary>
    public bool SetUtf8(string key, long tag, ReadOnlySpan<byte> utf8)
    {
        (long Tag, object Value) old;
        bool had;
        lock (_cache) had = _cache.TryGetValue(key, out old);
        if (had && _problemOf(old.Tag, old.Value) is { } problem) Damaged(key, old.Value, problem, "replaced by a new save");
        else if (had && old.Tag == tag && Utf8Text.SameText(old.Value, utf8))
            lock (_unsaved)
                if (!_unsaved.Contains(key))
                {
                    // the text as loaded gets its buffer now (a scene build re-saving it), not at the first change
                    if (old.Value is string) lock (_cache) _cache[key] = (tag, new Utf8Text(utf8));
                    return true;
                }
        Utf8Text text;
        if (had && old.Value is Utf8Text mine) { mine.Set(utf8); text = mine; }
        else text = new Utf8Text(utf8);
        lock (_cache) _cache[key] = (tag, text);
        bool kept = PersistCore(null, key, tag, text, null);
        lock (_unsaved) { if (kept) _unsaved.Remove(key); else _unsaved.Add(key); }
        return kept;
    }

    public bool Delete(string key)
    {
        bool had;
        lock (_cache) had = _cache.Remove(key);
        if (!had) return false;
        Persist($"deleting '{key}'", new Op($"DELETE FROM {_table} WHERE key = ?1;", key));
        return true;
    }

    public void DeleteAll()
    {
        lock (_cache) _cache.Clear();
        Persist("clearing", new Op($"DELETE FROM {_table};"));
    }

    // ---- damaged values ----

    /// <summary>
    /// The value under <paramref name="key"/> could not be used: one warning naming the key and its text, and
    /// the text copied into damaged_values (once per key and text, across runs).
    /// </summary>
    public void Damaged(string key, object raw, string why, string consequence = "using the default")
    {
        string text = Describe(raw);
        lock (_warned) if (!_warned.Add(key + "\u0000" + text)) return;
        Log.Warning($"{_name}: key '{key}' holds '{Short(text)}', {why}; {consequence} (the text is kept in damaged_values)");
        if (AlreadyKept(key, text)) return;
        string time = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        Persist("making damaged_values", new Op(DamagedSchema));
        Persist($"keeping the damaged value of '{key}'", new Op("INSERT INTO damaged_values (key, text, time) VALUES (?1, ?2, ?3);", key, text, time));
    }

    bool AlreadyKept(string key, string text)
    {
        lock (_file.Gate)
        {
            var c = _file.Connection;
            if (c == null) return false;
            try
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT 1 FROM damaged_values WHERE key = $key AND text = $text LIMIT 1;";
                cmd.Parameters.AddWithValue("$key", key);
                cmd.Parameters.AddWithValue("$text", text);
                return cmd.ExecuteScalar() != null;
            }
            catch (SqliteException) { return false; } // an old read-only file without the table, or busy
        }
    }

    /// <summary>Every kept damaged value, oldest first (a read of the file, for tools and tests).</summary>
    public List<(string Key, string Text, string Time)> DamagedValues()
    {
        var list = new List<(string, string, string)>();
        lock (_file.Gate)
        {
            var c = _file.Connection;
            if (c == null) return list;
            try
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT key, text, time FROM damaged_values ORDER BY rowid;";
                using var r = cmd.ExecuteReader();
                while (r.Read()) list.Add((r.GetString(0), r.IsDBNull(1) ? "" : r.GetString(1), r.GetString(2)));
            }
            catch (SqliteException ex) { Log.Warning($"{_name}: reading damaged_values failed: {ex.Message}"); }
        }
        return list;
    }

    /// <summary>The stored value as a person would read it in an SQLite tool.</summary>
    public static string Describe(object raw) => raw switch
    {
        null or DBNull => "NULL",
        string s => s,
        byte[] b => "x'" + Convert.ToHexString(b.Length > 64 ? b[..64] : b) + (b.Length > 64 ? "…" : "") + "'",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => raw.ToString() ?? "",
    };

    static string Short(string s) => s.Length > 80 ? s[..80] + "…" : s;

    // ---- the file ----

    /// <summary>One statement with its arguments, run through SQLite directly so that a busy file answers at once.</summary>
    sealed record Op(string Sql, params object[] Args);

    /// <summary>Writes now when the file is free; else queues the write behind the others. False when it cannot be kept.</summary>
    bool Persist(string what, Op op) => PersistCore(op, null, 0, null, what);

    // a queued write owns its value: a kept UTF-8 buffer is written over by the next save of its key
    Op UpsertOp(string key, long tag, object value) => new(_upsertSql, key, tag, value is Utf8Text u ? u.ToString() : value);

    // runs op, or with op null the upsert of (key, tag, value) through the kept statement; the op and the
    // words for the log are made only when needed (a queued write, a message)
    bool PersistCore(Op? op, string? key, long tag, object? value, string? what)
    {
        if (_file.ReadOnly)
        {
            if (!_readOnlyWarned) { _readOnlyWarned = true; Log.Info($"{_name}: read-only this run; {what ?? $"saving '{key}'"} is kept in memory only"); }
            return false;
        }
        lock (_queueGate)
        {
            Writes++;
            if (_queue.Count > 0) { Enqueue(op ?? UpsertOp(key!, tag, value!)); return true; }
            lock (_file.Gate)
            {
                var c = _file.Connection;
                if (c == null) return false;
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                int rc = op != null ? RawSql.Run(c.Handle!, op.Sql, op.Args) : _upsert.Run(c.Handle!, key!, tag, value!);
                var took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
                if (took > LongestWrite) LongestWrite = took;
                if (rc == RawSql.Done) return true;
                if (RawSql.IsBusy(rc))
                {
                    Enqueue(op ?? UpsertOp(key!, tag, value!));
                    return true;
                }
                what ??= $"saving '{key}'";
                if (RawSql.IsDamage(rc))
                {
                    _upsert.Release();
                    _file.Recover(new InvalidDataException(RawSql.Message(c.Handle!, rc)));
                    RewriteAll();
                    return _file.Connection != null;
                }
                Log.Error($"{_name}: {what} failed: {RawSql.Message(c.Handle!, rc)}");
                WriteFailed = true;
                return false;
            }
        }
    }

    // A file found damaged mid-run was replaced by a fresh one: put back everything this run knows.
    void RewriteAll()
    {
        var c = _file.Connection;
        if (c == null) return;
        List<KeyValuePair<string, (long Tag, object Value)>> all;
        lock (_cache) all = _cache.ToList();
        try
        {
            using var tx = c.BeginTransaction();
            foreach (var (key, e) in all)
            {
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = $"INSERT OR REPLACE INTO {_table} (key, {_tagColumn}, value) VALUES ($key, $tag, $value);";
                cmd.Parameters.AddWithValue("$key", key);
                cmd.Parameters.AddWithValue("$tag", e.Tag);
                cmd.Parameters.AddWithValue("$value", e.Value is Utf8Text u ? u.ToString() : e.Value);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException ex) { Log.Error($"{_name}: putting the values back into the fresh file failed: {ex.Message}"); }
    }

    // under _queueGate
    void Enqueue(Op op)
    {
        _queue.Add(op);
        if (!_delayWarned)
        {
            _delayWarned = true;
            Log.Warning($"{_name}: {_file.Path} is held by another program; saves are delayed and written in order as soon as it is free");
        }
        if (_writer == null)
        {
            _writer = new Thread(WriteQueued) { IsBackground = true, Name = "store writer" };
            _writer.Start();
        }
        _wake.Set();
    }

    void WriteQueued()
    {
        SqliteConnection? c = null;
        string? lastProblem = null;
        try
        {
            while (true)
            {
                List<Op> batch;
                lock (_queueGate)
                {
                    if (_queue.Count == 0)
                    {
                        _writer = null;
                        if (_delayWarned) Log.Info($"{_name}: the delayed saves are written");
                        _delayWarned = false;
                        return;
                    }
                    batch = _queue.ToList();
                }
                int rc;
                string problem;
                try
                {
                    c ??= _file.OpenExtraConnection(busyMs: 200);
                    var db = c.Handle!;
                    rc = RawSql.Run(db, "BEGIN IMMEDIATE;");
                    if (rc == RawSql.Done)
                    {
                        foreach (var op in batch)
                        {
                            rc = RawSql.Run(db, op.Sql, op.Args);
                            if (rc != RawSql.Done) break;
                        }
                        if (rc == RawSql.Done) rc = RawSql.Run(db, "COMMIT;");
                        if (rc != RawSql.Done) { problem = RawSql.Message(db, rc); RawSql.Run(db, "ROLLBACK;"); }
                        else problem = "";
                    }
                    else problem = RawSql.Message(db, rc);
                }
                catch (SqliteException ex) { rc = ex.SqliteErrorCode; problem = ex.Message; }
                if (rc == RawSql.Done)
                {
                    lock (_queueGate) _queue.RemoveRange(0, batch.Count);
                    continue;
                }
                if (!RawSql.IsBusy(rc) && problem != lastProblem) Log.Warning($"{_name}: the delayed saves could not be written yet ({problem}); retrying");
                lastProblem = problem;
                _wake.Reset();
                bool closing;
                lock (_queueGate) closing = _closing;
                _wake.Wait(closing ? 20 : RawSql.IsBusy(rc) ? 100 : 1000);
            }
        }
        finally { c?.Dispose(); }
    }

    /// <summary>Waits up to <paramref name="max"/> for the queued writes; true when none is left.</summary>
    public bool Flush(TimeSpan max)
    {
        var until = DateTime.UtcNow + max;
        while (true)
        {
            Thread? w;
            lock (_queueGate)
            {
                if (_queue.Count == 0) return true;
                w = _writer;
            }
            if (DateTime.UtcNow >= until) return false;
            _wake.Set();
            w?.Join(50);
            if (w == null) Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        lock (_queueGate) _closing = true;
        if (!Flush(CloseWait))
        {
            int lost = QueuedWrites;
            Log.Error($"{_name}: {lost} saves could not be written: {_file.Path} stayed held by another program");
            lock (_queueGate) _queue.Clear();
        }
        lock (_file.Gate) _upsert.Release(); // before its connection closes
        _file.Dispose();
    }
}
