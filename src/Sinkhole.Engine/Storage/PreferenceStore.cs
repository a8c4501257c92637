namespace Sinkhole.Engine;

/// <summary>
/// The engine's small preference store (preferences.db in the data folder): integers and texts by key,
/// separate from the save file. Older builds kept some progress here; a few counters still live here.
/// Every set is on disk when the call returns (or queued while another program holds the file); reads
/// come from memory and never throw.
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

    readonly KeyValueFile _file;

    /// <summary>Opens the store in <paramref name="dataDir"/>.</summary>
    public PreferenceStore(string dataDir)
        => _file = new KeyValueFile(System.IO.Path.Combine(dataDir, FileName), "prefs", "is_int", Schema, "preference store", ProblemOf);

    static string? ProblemOf(long isInt, object raw)
    {
        if (isInt != 1) return raw is string ? null : "which is not a text";
        if (!StoredValues.AsLong(raw, out long v, out string why)) return why;
        return v < int.MinValue || v > int.MaxValue ? "which is out of range for a 32-bit integer" : null;
    }

    /// <summary>Full path of the file.</summary>
    public string Path => _file.Path;

    /// <summary>True when the file can be read but not written.</summary>
    public bool ReadOnly => _file.ReadOnly;

    /// <summary>Waits up to <paramref name="max"/> for delayed writes; true when none is left.</summary>
    public bool Flush(TimeSpan max) => _file.Flush(max);

    /// <summary>True if the key holds an integer or a text.</summary>
    public bool HasKey(string key) => key != null && _file.TryRead(key, out _, out _);

    /// <summary>The integer under the key, or <paramref name="fallback"/> when absent or unusable (one warning, the text kept).</summary>
    public int GetInt(string key, int fallback = 0) => TryGetInt(key, out int v) ? v : fallback;

    /// <summary>The text under the key, or <paramref name="fallback"/> when absent or unusable (one warning, the text kept).</summary>
    public string GetText(string key, string fallback = "") => TryGetText(key, out string v) ? v : fallback;

    /// <summary>Reads an integer; false (with one warning, the stored text kept) when the key holds anything else.</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (key == null || !_file.TryRead(key, out long isInt, out var raw)) return false;
        string why;
        if (isInt != 1) why = "a text read as an integer";
        else if (!StoredValues.AsLong(raw, out long l, out why)) { }
        else if (l < int.MinValue || l > int.MaxValue) why = "which is out of range for a 32-bit integer";
        else { value = (int)l; return true; }
        _file.Damaged(key, raw, why);
        return false;
    }

    /// <summary>Reads a text; false (with one warning, the stored text kept) when the key holds an integer or NULL.</summary>
    public bool TryGetText(string key, out string value)
    {
        value = "";
        if (key == null || !_file.TryRead(key, out long isInt, out var raw)) return false;
        if (isInt == 0 && raw is string s) { value = s; return true; }
        _file.Damaged(key, raw, isInt == 0 ? "which is not a text" : "an integer read as a text");
        return false;
    }

    /// <summary>A text, or an integer written as text (for moving a value into a text key); false as <see cref="TryGetText"/> otherwise.</summary>
    public bool TryGetTextOrInteger(string key, out string value)
    {
        value = "";
        if (key == null || !_file.TryRead(key, out long isInt, out var raw)) return false;
        if (isInt == 1 && StoredValues.AsLong(raw, out long l, out _)) { value = KeyValueFile.Describe(l); return true; }
        return TryGetText(key, out value);
    }

    /// <summary>Keeps a value that is being dropped in damaged_values, with one warning naming key, text and reason.</summary>
    public void KeepDropped(string key, string why, string consequence)
    {
        if (key != null && _file.TryRead(key, out _, out var raw)) _file.Damaged(key, raw, why, consequence);
    }

    /// <summary>Values that could not be read, as kept in the file (key, stored text, UTC time).</summary>
    public List<(string Key, string Text, string Time)> DamagedValues() => _file.DamagedValues();

    /// <summary>Stores an integer under the key.</summary>
    public void SetInt(string key, int value) => Set(key, 1, (long)value);

    /// <summary>Stores a text under the key.</summary>
    public void SetText(string key, string? value) => Set(key, 0, value ?? "");

    /// <summary>Removes the key.</summary>
    public void DeleteKey(string key)
    {
        if (key != null) _file.Delete(key);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll() => _file.DeleteAll();

    void Set(string key, long isInt, object value)
    {
        if (key == null) { Log.Error("preference store: a null key was used; ignored"); return; }
        _file.Set(key, isInt, value);
    }

    /// <summary>Closes the file, first writing any delayed changes.</summary>
    public void Dispose() => _file.Dispose();
}
