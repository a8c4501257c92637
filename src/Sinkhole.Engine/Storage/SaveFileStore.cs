using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Sinkhole.Engine;

/// <summary>
/// The player's saved progress: typed values by key in one SQLite file (saves.db in the data folder).
/// A save is on disk when the call returns; reads never write. Keys are case-sensitive and used as given;
/// a key holds one value of one type, and a save of another type replaces it.
/// </summary>
/// <remarks>
/// A read with another type than the key was written with finds nothing (one log line per key), so callers
/// fall back to their defaults. Storage errors are logged, never thrown.
/// </remarks>
public sealed class SaveFileStore : IDisposable
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "saves.db";

    const string Schema = """
        CREATE TABLE IF NOT EXISTS entries (
            key   TEXT PRIMARY KEY NOT NULL,
            kind  INTEGER NOT NULL,
            value
        ) WITHOUT ROWID;
        """;

    readonly SqliteFile _file;
    readonly HashSet<string> _mismatchLogged = new(StringComparer.Ordinal);

    /// <summary>Opens the store in <paramref name="dataDir"/>, creating the folder and file when needed.</summary>
    public SaveFileStore(string dataDir) => _file = new SqliteFile(System.IO.Path.Combine(dataDir, FileName), Schema);

    /// <summary>Full path of the file.</summary>
    public string Path => _file.Path;

    /// <summary>Where a damaged file found at start-up was moved, or null.</summary>
    public string? MovedAsidePath => _file.MovedAsidePath;

    // ---- saves ----

    /// <summary>Saves a 32-bit integer.</summary>
    public bool SetInt(string key, int value) => Write(key, StoredKind.Int, value);
    /// <summary>Saves a 64-bit integer.</summary>
    public bool SetLong(string key, long value) => Write(key, StoredKind.Long, value);
    /// <summary>Saves a text (null is saved as an empty text).</summary>
    public bool SetText(string key, string? value) => Write(key, StoredKind.Text, value ?? "");
    /// <summary>Saves a boolean.</summary>
    public bool SetBool(string key, bool value) => Write(key, StoredKind.Bool, value ? 1 : 0);
    /// <summary>Saves a date-time, keeping its kind (UTC, local or unspecified).</summary>
    public bool SetDateTime(string key, DateTime value) => Write(key, StoredKind.DateTime, value.ToBinary());
    /// <summary>Saves a double.</summary>
    public bool SetDouble(string key, double value) => Write(key, StoredKind.Double, value);
    /// <summary>Saves a list of 32-bit integers (kept as a JSON array so any SQLite tool can read it).</summary>
    public bool SetIntList(string key, IEnumerable<int>? values)
        => Write(key, StoredKind.IntList, JsonSerializer.Serialize((values ?? Array.Empty<int>()).ToArray()));
    /// <summary>Saves image bytes (an encoded PNG, for example).</summary>
    public bool SetImage(string key, byte[]? bytes) => Write(key, StoredKind.Image, bytes ?? Array.Empty<byte>());

    // ---- reads ----

    /// <summary>True if the key holds a value of any type.</summary>
    public bool Has(string key) => ReadRaw(key, out _, out _);

    /// <summary>The type the key holds (<see cref="StoredKind.None"/> when absent).</summary>
    public StoredKind KindOf(string key) => ReadRaw(key, out var kind, out _) ? kind : StoredKind.None;

    /// <summary>Reads a 32-bit integer saved with <see cref="SetInt"/>.</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!Read(key, StoredKind.Int, out var raw)) return false;
        value = (int)Convert.ToInt64(raw);
        return true;
    }

    /// <summary>Reads a 64-bit integer saved with <see cref="SetLong"/>.</summary>
    public bool TryGetLong(string key, out long value)
    {
        value = 0;
        if (!Read(key, StoredKind.Long, out var raw)) return false;
        value = Convert.ToInt64(raw);
        return true;
    }

    /// <summary>Reads a text saved with <see cref="SetText"/>.</summary>
    public bool TryGetText(string key, out string value)
    {
        value = "";
        if (!Read(key, StoredKind.Text, out var raw)) return false;
        value = raw as string ?? Convert.ToString(raw, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return true;
    }

    /// <summary>Reads a boolean saved with <see cref="SetBool"/>.</summary>
    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!Read(key, StoredKind.Bool, out var raw)) return false;
        value = Convert.ToInt64(raw) != 0;
        return true;
    }

    /// <summary>Reads a date-time saved with <see cref="SetDateTime"/>.</summary>
    public bool TryGetDateTime(string key, out DateTime value)
    {
        value = default;
        if (!Read(key, StoredKind.DateTime, out var raw)) return false;
        try { value = DateTime.FromBinary(Convert.ToInt64(raw)); return true; }
        catch (ArgumentException) { LogBadValue(key, "date-time"); return false; }
    }

    /// <summary>Reads a double saved with <see cref="SetDouble"/>.</summary>
    public bool TryGetDouble(string key, out double value)
    {
        value = 0;
        if (!Read(key, StoredKind.Double, out var raw)) return false;
        value = Convert.ToDouble(raw, System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Reads a list saved with <see cref="SetIntList"/> (a new list each call).</summary>
    public bool TryGetIntList(string key, out List<int> value)
    {
        value = new List<int>();
        if (!Read(key, StoredKind.IntList, out var raw)) return false;
        try
        {
            value = JsonSerializer.Deserialize<List<int>>(raw as string ?? "[]") ?? new List<int>();
            return true;
        }
        catch (JsonException) { LogBadValue(key, "list of integers"); return false; }
    }

    /// <summary>Reads image bytes saved with <see cref="SetImage"/>.</summary>
    public bool TryGetImage(string key, out byte[] value)
    {
        value = Array.Empty<byte>();
        if (!Read(key, StoredKind.Image, out var raw)) return false;
        value = raw as byte[] ?? Array.Empty<byte>();
        return true;
    }

    /// <summary>Every key of the store, in ordinal order.</summary>
    public List<string> Keys()
    {
        var keys = new List<string>();
        Run("listing keys", c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key FROM entries ORDER BY key;";
            using var r = cmd.ExecuteReader();
            while (r.Read()) keys.Add(r.GetString(0));
            return true;
        }, writes: false);
        return keys;
    }

    /// <summary>Removes the key; true if it was there.</summary>
    public bool Delete(string key)
    {
        if (!ValidKey(key)) return false;
        bool removed = false;
        Run($"deleting '{key}'", c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM entries WHERE key = $key;";
            cmd.Parameters.AddWithValue("$key", key);
            removed = cmd.ExecuteNonQuery() > 0;
            return true;
        }, writes: true);
        return removed;
    }

    // ---- plumbing ----

    bool Write(string key, StoredKind kind, object value)
    {
        if (!ValidKey(key)) return false;
        return Run($"saving '{key}'", c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) "
                            + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.Parameters.AddWithValue("$kind", (int)kind);
            cmd.Parameters.AddWithValue("$value", value);
            cmd.ExecuteNonQuery();
            lock (_mismatchLogged) _mismatchLogged.Remove(key);
            return true;
        }, writes: true);
    }

    bool Read(string key, StoredKind wanted, out object raw)
    {
        raw = DBNull.Value;
        if (!ReadRaw(key, out var kind, out raw)) return false;
        if (kind == wanted) return true;
        bool first;
        lock (_mismatchLogged) first = _mismatchLogged.Add(key);
        if (first) Log.Warning($"save key '{key}' holds a {kind} value, read as {wanted}: using the default");
        return false;
    }

    bool ReadRaw(string key, out StoredKind kind, out object raw)
    {
        StoredKind k = StoredKind.None;
        object v = DBNull.Value;
        bool found = false;
        if (ValidKey(key))
        {
            Run($"reading '{key}'", c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT kind, value FROM entries WHERE key = $key;";
                cmd.Parameters.AddWithValue("$key", key);
                using var r = cmd.ExecuteReader();
                if (r.Read())
                {
                    found = true;
                    k = (StoredKind)r.GetInt32(0);
                    v = r.IsDBNull(1) ? DBNull.Value : r.GetValue(1);
                }
                return true;
            }, writes: false);
        }
        kind = k;
        raw = v;
        return found;
    }

    bool Run(string what, Func<SqliteConnection, bool> action, bool writes)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            lock (_file.Gate)
            {
                var c = _file.Connection;
                if (c == null) return false;
                try { return action(c); }
                catch (Exception ex) when (SqliteFile.IsDamage(ex) && attempt == 0)
                {
                    _file.Recover(ex);
                    // a read of a damaged file finds nothing; a save goes into the fresh file
                    if (!writes) return false;
                }
                catch (Exception ex) when (ex is SqliteException or InvalidCastException or FormatException or OverflowException)
                {
                    Log.Error($"save store: {what} failed: {ex.Message}");
                    return false;
                }
            }
        }
        return false;
    }

    static bool ValidKey(string key)
    {
        if (key != null) return true;
        Log.Error("save store: a null key was used; ignored");
        return false;
    }

    void LogBadValue(string key, string type)
    {
        bool first;
        lock (_mismatchLogged) first = _mismatchLogged.Add(key);
        if (first) Log.Warning($"save key '{key}' holds an unreadable {type}: using the default");
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() => _file.Dispose();
}
