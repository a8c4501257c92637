using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Sinkhole.Engine;

/// <summary>
/// One SQLite file of the player's data folder, opened in WAL mode with full syncs so that a write is on
/// disk when its call returns. A file that cannot be opened or fails its integrity check is moved aside
/// under a dated name (one log line) and a fresh file is started: the game never stops over its data.
/// </summary>
/// <remarks>Calls are serialised by a lock; the stores are used from the main thread, analytics may be too.</remarks>
public sealed class SqliteFile : IDisposable
{
    readonly string _schema;
    readonly bool _fullSync;
    readonly bool _allowReadOnly;
    readonly int _busyMs;
    SqliteConnection? _connection;
    bool _disposed;

    /// <summary>Guards the connection; take it around any use of <see cref="Connection"/>.</summary>
    public object Gate { get; } = new();

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Where the last damaged file was moved, or null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when the file could be read but not written (permissions): the connection is read-only.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>The last reason the file could not be opened, or null.</summary>
    public string? OpenError { get; private set; }

    /// <summary>Opens (or creates) <paramref name="path"/> and runs <paramref name="schema"/> on it.</summary>
    /// <param name="fullSync">Sync on every commit (saves); off for the analytics log, which may lose its last lines on power loss.</param>
    /// <param name="allowReadOnly">An existing file that cannot be written is opened read-only instead of not at all.</param>
    /// <param name="busyMs">How long a statement waits for another program's lock before it reports the file busy.</param>
    public SqliteFile(string path, string schema, bool fullSync = true, bool allowReadOnly = false, int busyMs = 5000)
    {
        Path = System.IO.Path.GetFullPath(path);
        _schema = schema;
        _fullSync = fullSync;
        _allowReadOnly = allowReadOnly;
        _busyMs = busyMs;
        Open();
    }

    /// <summary>The open connection (null only after <see cref="Dispose"/> or when even a fresh file failed).</summary>
    public SqliteConnection? Connection => _connection;

    void Open()
    {
        string? dir = System.IO.Path.GetDirectoryName(Path);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _connection = Connect();
            return;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            MoveAside(ex.Message);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // not damage (permissions, a folder in the way, disk full): leave the file alone
            if (_allowReadOnly && File.Exists(Path) && TryReadOnly()) return;
            OpenError = ex.Message;
            // a write-protected file or folder was the player's choice (or another user's files): not a fault
            if (ex is UnauthorizedAccessException || ex is SqliteException { SqliteErrorCode: 8 /* READONLY */ })
                Log.Warning($"data file {Path} is write-protected ({ex.Message}); it is left alone this run");
            else
                Log.Error($"data file {Path} could not be opened: {ex.Message}; nothing will be kept this run");
            _connection = null;
            return;
        }
        try { _connection = Connect(); }
        catch (Exception ex)
        {
            // a fresh file failed too (disk full, folder not writable): keep running without it
            Log.Error($"data file {Path} could not be created: {ex.Message}; nothing will be kept this run");
            _connection = null;
        }
    }

    // A save the player can read but not write (another user's files, a read-only folder) is still played:
    // first as a normal read-only open, then as an immutable one for a folder where SQLite cannot even
    // create its shared-memory file.
    bool TryReadOnly()
    {
        foreach (bool immutable in new[] { false, true })
        {
            SqliteConnection? c = null;
            try
            {
                string source = immutable ? "file:" + Uri.EscapeDataString(Path).Replace("%2F", "/") + "?immutable=1" : Path;
                c = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
                }.ToString());
                c.Open();
                using (var check = c.CreateCommand())
                {
                    check.CommandText = "PRAGMA quick_check;";
                    if (!string.Equals(check.ExecuteScalar() as string, "ok", StringComparison.OrdinalIgnoreCase)) { c.Dispose(); return false; }
                }
                _connection = c;
                ReadOnly = true;
                return true;
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                c?.Dispose();
            }
        }
        return false;
    }

    /// <summary>A second connection to the same file (for a background writer); the caller owns it.</summary>
    public SqliteConnection OpenExtraConnection(int busyMs)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path, Mode = SqliteOpenMode.ReadWrite, Pooling = false,
        }.ToString());
        try
        {
            c.Open();
            Execute(c, _fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            Execute(c, $"PRAGMA busy_timeout={busyMs};");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    SqliteConnection Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"integrity check failed: {result}");
            }
            // a busy file at start-up (another program mid-write) gets the long wait; later statements the short one
            Execute(c, "PRAGMA busy_timeout=5000;");
            if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
            {
                // SQLite opens a write-protected file read-only without an error; say so
                if (!_allowReadOnly) throw new UnauthorizedAccessException("the file is write-protected");
                ReadOnly = true;
                return c;
            }
            Execute(c, "PRAGMA journal_mode=WAL;");
            Execute(c, _fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            Execute(c, $"PRAGMA busy_timeout={_busyMs};");
            // the schema only creates what is missing; if another program holds the file right now, the tables
            // that exist are used and a missing one is made by the first write that needs it
            int rc = SQLitePCL.raw.sqlite3_exec(c.Handle, _schema);
            if (RawSql.IsBusy(rc)) Log.Info($"data file {Path} is held by another program at start; its tables are checked later");
            else if (rc != SQLitePCL.raw.SQLITE_OK) throw new SqliteException(RawSql.Message(c.Handle!, rc), rc);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Called when a statement reports a damaged file after opening: moves the file aside and starts fresh.
    /// </summary>
    public void Recover(Exception cause)
    {
        lock (Gate)
        {
            _connection?.Dispose();
            _connection = null;
            MoveAside(cause.Message);
            try { _connection = Connect(); }
            catch (Exception ex) { Log.Error($"data file {Path} could not be created: {ex.Message}"); }
        }
    }

    /// <summary>True for errors that mean another program holds the file for now (SQLITE_BUSY, SQLITE_LOCKED).</summary>
    public static bool IsBusy(Exception ex)
        => ex is SqliteException s && (s.SqliteErrorCode == 5 || s.SqliteErrorCode == 6);

    /// <summary>True for errors that mean the file itself is damaged (not a busy or full disk).</summary>
    public static bool IsDamage(Exception ex)
        => ex is InvalidDataException
        || ex is SqliteException s && (s.SqliteErrorCode == 11 /* CORRUPT */ || s.SqliteErrorCode == 26 /* NOTADB */);

    void MoveAside(string reason)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{Path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{Path}.damaged-{stamp}-{n}";
        try
        {
            if (File.Exists(Path)) File.Move(Path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
            MovedAsidePath = target;
            Log.Error($"data file {Path} is damaged ({reason}); moved aside to {target} and started a fresh one");
        }
        catch (Exception ex)
        {
            // could not move it: delete nothing, try to start over anyway (the open will fail again and be logged)
            Log.Error($"data file {Path} is damaged ({reason}) and could not be moved aside: {ex.Message}");
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (Gate)
        {
            _connection?.Dispose();
            _connection = null;
        }
    }
}
