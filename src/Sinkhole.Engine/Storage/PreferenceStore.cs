using Microsoft.Data.Sqlite;

namespace Sinkhole.Engine;

/// <summary>
/// The engine's small preference store (preferences.db in the data folder): integers and texts by key,
/// separate from the save file. Older builds kept some progress here; a few counters still live here.
/// Every set is on disk when the call returns.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "preferences.db";

    const string Schema = """
        CREATE TABLE IF NOT EXISTS prefs (
            key    TEXT PRIMARY KEY NOT NULL,
            is_int INTEGER NOT NULL,
            value
        ) WITHOUT ROWID;
        """;

    readonly SqliteFile _file;

    /// <summary>Opens the store in <paramref name="dataDir"/>.</summary>
    public PreferenceStore(string dataDir) => _file = new SqliteFile(System.IO.Path.Combine(dataDir, FileName), Schema);

    /// <summary>Full path of the file.</summary>
    public string Path => _file.Path;

    /// <summary>True if the key holds an integer or a text.</summary>
    public bool HasKey(string key) => Get(key, out _, out _);

    /// <summary>The integer under the key, or <paramref name="fallback"/> when absent or a text.</summary>
    public int GetInt(string key, int fallback = 0)
        => Get(key, out bool isInt, out var v) && isInt ? (int)Convert.ToInt64(v) : fallback;

    /// <summary>The text under the key, or <paramref name="fallback"/> when absent or an integer.</summary>
    public string GetText(string key, string fallback = "")
        => Get(key, out bool isInt, out var v) && !isInt ? v as string ?? fallback : fallback;

    /// <summary>Stores an integer under the key.</summary>
    public void SetInt(string key, int value) => Set(key, true, value);

    /// <summary>Stores a text under the key.</summary>
    public void SetText(string key, string? value) => Set(key, false, value ?? "");

    /// <summary>Removes the key.</summary>
    public void DeleteKey(string key)
    {
        if (key == null) return;
        Run($"deleting '{key}'", c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs WHERE key = $key;";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
        => Run("clearing", c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs;";
            cmd.ExecuteNonQuery();
        });

    void Set(string key, bool isInt, object value)
    {
        if (key == null) { Log.Error("preference store: a null key was used; ignored"); return; }
        Run($"saving '{key}'", c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs (key, is_int, value) VALUES ($key, $isInt, $value) "
                            + "ON CONFLICT(key) DO UPDATE SET is_int = excluded.is_int, value = excluded.value;";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.Parameters.AddWithValue("$isInt", isInt ? 1 : 0);
            cmd.Parameters.AddWithValue("$value", value);
            cmd.ExecuteNonQuery();
        });
    }

    bool Get(string key, out bool isInt, out object value)
    {
        bool found = false, i = false;
        object v = DBNull.Value;
        if (key != null)
        {
            Run($"reading '{key}'", c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT is_int, value FROM prefs WHERE key = $key;";
                cmd.Parameters.AddWithValue("$key", key);
                using var r = cmd.ExecuteReader();
                if (r.Read())
                {
                    found = true;
                    i = r.GetInt32(0) != 0;
                    v = r.IsDBNull(1) ? DBNull.Value : r.GetValue(1);
                }
            });
        }
        isInt = i;
        value = v;
        return found;
    }

    void Run(string what, Action<SqliteConnection> action)
    {
        lock (_file.Gate)
        {
            var c = _file.Connection;
            if (c == null) return;
            try { action(c); }
            catch (Exception ex) when (SqliteFile.IsDamage(ex)) { _file.Recover(ex); }
            catch (Exception ex) when (ex is SqliteException or InvalidCastException or FormatException or OverflowException)
            {
                Log.Error($"preference store: {what} failed: {ex.Message}");
            }
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() => _file.Dispose();
}
