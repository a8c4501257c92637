using System.Globalization;
using System.Text.Json;

namespace Sinkhole.Engine;

/// <summary>
/// The player's saved progress: typed values by key in one SQLite file (saves.db in the data folder).
/// A save is on disk when the call returns, unless another program holds the file: then it is queued and
/// written in order as soon as the file is free. Keys are case-sensitive and used as given; a key holds one
/// value of one type, and a save of another type replaces it.
/// </summary>
/// <remarks>
/// Reads come from memory and never throw: a value that is not of the asked type, NULL, empty, out of range
/// or an unusable date finds nothing (so callers fall back to their defaults), with one warning naming the
/// key and the stored text, and the text is copied into the file's damaged_values table.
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

    readonly KeyValueFile _file;

    /// <summary>Opens the store in <paramref name="dataDir"/>, creating the folder and file when needed.</summary>
    /// <summary>
    /// One integer of the save in <paramref name="dataDir"/>, read without opening the store: for a copy of the
    /// game that may not own the folder. Reads only (the file, its journal and the lock are left as they are);
    /// null when the file, the key or a usable value is missing.
    /// </summary>
    public static int? PeekInt(string dataDir, string key)
    {
        string file = System.IO.Path.Combine(dataDir, FileName);
        if (!File.Exists(file)) return null;
        try
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT kind, value FROM entries WHERE key = $key;";
            cmd.Parameters.AddWithValue("$key", key);
            using var r = cmd.ExecuteReader();
            if (!r.Read() || r.IsDBNull(1) || r.GetInt64(0) != (long)StoredKind.Int) return null;
            return r.GetValue(1) is long v && v >= int.MinValue && v <= int.MaxValue ? (int)v : null;
        }
        catch (Microsoft.Data.Sqlite.SqliteException) { return null; }
    }

    public SaveFileStore(string dataDir)
        => _file = new KeyValueFile(System.IO.Path.Combine(dataDir, FileName), "entries", "kind", Schema, "save store", ProblemOf);

    // why a stored value cannot be read as the type it is tagged with; null when it can
    static string? ProblemOf(long kind, object raw)
    {
        string why;
        switch ((StoredKind)kind)
        {
            case StoredKind.Int:
                if (!StoredValues.AsLong(raw, out long i, out why)) return why;
                return i < int.MinValue || i > int.MaxValue ? "which is out of range for a 32-bit integer" : null;
            case StoredKind.Long: return StoredValues.AsLong(raw, out _, out why) ? null : why;
            case StoredKind.Bool:
                if (raw is string b && bool.TryParse(b.Trim(), out _)) return null;
                if (!StoredValues.AsLong(raw, out long v, out why)) return why;
                return v is 0 or 1 ? null : "which is neither 0 nor 1";
            case StoredKind.DateTime: return StoredValues.AsDate(raw, out _, out why) ? null : why;
            case StoredKind.Double: return StoredValues.AsDouble(raw, out _) ? null : "which is not a finite number";
            case StoredKind.Text: return raw is string or long or double or Utf8Text ? null : "which is not a text";
            case StoredKind.IntList:
                try { return raw is string s && JsonSerializer.Deserialize(s, EngineJson.Default.ListInt32) != null ? null : "which is not a list of integers"; }
                catch (JsonException) { return "which is not a list of integers"; }
            case StoredKind.Image: return raw is byte[] ? null : "which is not image bytes";
            default: return $"which is of an unknown type {kind}";
        }
    }

    /// <summary>Full path of the file.</summary>
    public string Path => _file.Path;

    /// <summary>Where a damaged file found at start-up was moved, or null.</summary>
    public string? MovedAsidePath => _file.MovedAsidePath;

    /// <summary>True when the file can be read but not written: this run keeps its changes in memory only.</summary>
    public bool ReadOnly => _file.ReadOnly;

    /// <summary>True when no file could be opened: nothing is read or kept this run.</summary>
    public bool Unavailable => _file.Unavailable;

    /// <summary>False when this run's changes cannot all reach the file (read-only, no file, or a write that failed).</summary>
    public bool KeepsChanges => !_file.ReadOnly && !_file.Unavailable && !_file.WriteFailed;

    /// <summary>Saves waiting for another program to let go of the file.</summary>
    public int QueuedWrites => _file.QueuedWrites;

    /// <summary>Writes sent to the file since it was opened (a save of the value already stored sends none).</summary>
    internal int Writes => _file.Writes;

    /// <summary>The longest a save has held the calling thread since the file was opened.</summary>
    public TimeSpan LongestWrite => _file.LongestWrite;

    /// <summary>Waits up to <paramref name="max"/> for queued saves; true when none is left.</summary>
    public bool Flush(TimeSpan max) => _file.Flush(max);

    /// <summary>Values that could not be read, as kept in the file (key, stored text, UTC time).</summary>
    public List<(string Key, string Text, string Time)> DamagedValues() => _file.DamagedValues();

    /// <summary>Reports a value a caller could not use (a text that does not parse as what it holds): one warning, the text kept.</summary>
    public void ReportDamaged(string key, string text, string why, string consequence = "using the default")
    {
        if (ValidKey(key)) _file.Damaged(key, text, why, consequence);
    }

    // ---- saves ----

    /// <summary>Saves a 32-bit integer.</summary>
    public bool SetInt(string key, int value) => Write(key, StoredKind.Int, (long)value);
    /// <summary>Saves a 64-bit integer.</summary>
    public bool SetLong(string key, long value) => Write(key, StoredKind.Long, value);
    /// <summary>Saves a text (null is saved as an empty text).</summary>
    public bool SetText(string key, string? value) => Write(key, StoredKind.Text, value ?? "");
    /// <summary>
    /// Saves a text given as UTF-8 (a table serialised to JSON into a kept buffer): read back as a text; saving
    /// the key again this way makes no new string.
    /// </summary>
    public bool SetTextUtf8(string key, ReadOnlySpan<byte> utf8) => ValidKey(key) && _file.SetUtf8(key, (long)StoredKind.Text, utf8);
    /// <summary>Saves a boolean.</summary>
    public bool SetBool(string key, bool value) => Write(key, StoredKind.Bool, value ? 1L : 0L);
    /// <summary>Saves a date-time, keeping its kind (UTC, local or unspecified).</summary>
    public bool SetDateTime(string key, DateTime value) => Write(key, StoredKind.DateTime, value.ToBinary());
    /// <summary>Saves a double.</summary>
    public bool SetDouble(string key, double value) => Write(key, StoredKind.Double, value);
    /// <summary>Saves a list of 32-bit integers (kept as a JSON array so any SQLite tool can read it).</summary>
    public bool SetIntList(string key, IEnumerable<int>? values)
        => Write(key, StoredKind.IntList, JsonSerializer.Serialize((values ?? Array.Empty<int>()).ToArray(), EngineJson.Default.Int32Array));
    /// <summary>Saves image bytes (an encoded PNG, for example).</summary>
    public bool SetImage(string key, byte[]? bytes) => Write(key, StoredKind.Image, bytes ?? Array.Empty<byte>());

    // ---- reads ----

    /// <summary>True if the key holds a value of any type.</summary>
    public bool Has(string key) => ValidKey(key) && _file.TryRead(key, out _, out _);

    /// <summary>The type the key holds (<see cref="StoredKind.None"/> when absent).</summary>
    public StoredKind KindOf(string key) => ValidKey(key) && _file.TryRead(key, out long kind, out _) ? (StoredKind)kind : StoredKind.None;

    /// <summary>Reads a 32-bit integer saved with <see cref="SetInt"/>.</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!Read(key, StoredKind.Int, out var raw)) return false;
        if (StoredValues.AsLong(raw, out long l, out string why) && (l < int.MinValue || l > int.MaxValue ? Fail(out why, "out of range for a 32-bit integer") : true))
        {
            value = (int)l;
            return true;
        }
        return Bad(key, raw, why);
    }

    /// <summary>Reads a 64-bit integer saved with <see cref="SetLong"/>.</summary>
    public bool TryGetLong(string key, out long value)
    {
        value = 0;
        if (!Read(key, StoredKind.Long, out var raw)) return false;
        if (StoredValues.AsLong(raw, out value, out string why)) return true;
        value = 0;
        return Bad(key, raw, why);
    }

    /// <summary>Reads a text saved with <see cref="SetText"/>.</summary>
    public bool TryGetText(string key, out string value)
    {
        value = "";
        if (!Read(key, StoredKind.Text, out var raw)) return false;
        switch (raw)
        {
            case string s: value = s; return true;
            case Utf8Text u: value = u.ToString(); return true;
            case long or double: value = KeyValueFile.Describe(raw); return true;
            case DBNull: return Bad(key, raw, "which is no text");
            default: return Bad(key, raw, "which is not a text");
        }
    }

    /// <summary>Reads a boolean saved with <see cref="SetBool"/>.</summary>
    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!Read(key, StoredKind.Bool, out var raw)) return false;
        if (StoredValues.AsLong(raw, out long l, out string why) && (l is 0 or 1 || Fail(out why, "which is neither 0 nor 1")))
        {
            value = l == 1;
            return true;
        }
        if (raw is string s && bool.TryParse(s.Trim(), out value)) return true;
        return Bad(key, raw, why);
    }

    /// <summary>Reads a date-time saved with <see cref="SetDateTime"/>.</summary>
    public bool TryGetDateTime(string key, out DateTime value)
    {
        value = default;
        if (!Read(key, StoredKind.DateTime, out var raw)) return false;
        if (StoredValues.AsDate(raw, out value, out string why)) return true;
        value = default;
        return Bad(key, raw, why);
    }

    /// <summary>Reads a double saved with <see cref="SetDouble"/>.</summary>
    public bool TryGetDouble(string key, out double value)
    {
        value = 0;
        if (!Read(key, StoredKind.Double, out var raw)) return false;
        if (StoredValues.AsDouble(raw, out value)) return true;
        value = 0;
        return Bad(key, raw, "which is not a finite number");
    }

    /// <summary>Reads a list saved with <see cref="SetIntList"/> (a new list each call).</summary>
    public bool TryGetIntList(string key, out List<int> value)
    {
        value = new List<int>();
        if (!Read(key, StoredKind.IntList, out var raw)) return false;
        if (raw is string s)
        {
            try
            {
                if (JsonSerializer.Deserialize(s, EngineJson.Default.ListInt32) is { } list) { value = list; return true; }
            }
            catch (JsonException) { }
        }
        return Bad(key, raw, "which is not a list of integers");
    }

    /// <summary>Reads image bytes saved with <see cref="SetImage"/>.</summary>
    public bool TryGetImage(string key, out byte[] value)
    {
        value = Array.Empty<byte>();
        if (!Read(key, StoredKind.Image, out var raw)) return false;
        if (raw is byte[] b) { value = b; return true; }
        return Bad(key, raw, "which is not image bytes");
    }

    /// <summary>Every key of the store, in ordinal order.</summary>
    public List<string> Keys() => _file.Keys();

    /// <summary>Removes the key; true if it was there.</summary>
    public bool Delete(string key) => ValidKey(key) && _file.Delete(key);

    // ---- plumbing ----

    bool Write(string key, StoredKind kind, object value) => ValidKey(key) && _file.Set(key, (long)kind, value);

    bool Read(string key, StoredKind wanted, out object raw)
    {
        raw = DBNull.Value;
        if (!ValidKey(key) || !_file.TryRead(key, out long kind, out raw)) { raw = null!; return false; }
        if (kind == (long)wanted) return true;
        // the text stays in damaged_values in case a save of the asked type replaces it
        _file.Damaged(key, raw, $"a {(StoredKind)kind} value read as {wanted}");
        raw = null!;
        return false;
    }

    bool Bad(string key, object raw, string why)
    {
        _file.Damaged(key, raw, why);
        return false;
    }

    static bool Fail(out string why, string reason)
    {
        why = reason;
        return false;
    }

    static bool ValidKey(string key)
    {
        if (key != null) return true;
        Log.Error("save store: a null key was used; ignored");
        return false;
    }

    /// <summary>Closes the file, first writing any delayed saves.</summary>
    public void Dispose() => _file.Dispose();
}
