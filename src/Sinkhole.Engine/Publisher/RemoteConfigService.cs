using System.Text.Json;

namespace Sinkhole.Engine;

/// <summary>
/// Remote configuration read from a JSON object of key → value (remote-config.json in the data folder, or
/// the file given on the command line). The file is read off the main thread; the values are handed over
/// at the start of a frame, when <see cref="IsReady"/> turns true. A missing file means every default; a
/// malformed file, or a value of another type than asked for, means the default and one log line.
/// Beneath that file lies an optional bundled file shipped with the game (<see cref="BundledPath"/>): its
/// values stand where the live file has none, and a damaged bundled file counts as empty.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService, IEngineSystem
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "remote-config.json";

    Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    Task<Dictionary<string, JsonElement>>? _loading;
    readonly HashSet<string> _typeWarned = new(StringComparer.Ordinal);

    /// <summary>The file values come from.</summary>
    public string SourcePath { get; }

    /// <summary>The game's own tuning read beneath <see cref="SourcePath"/> (none: code defaults only).</summary>
    public string? BundledPath { get; init; }

    /// <inheritdoc />
    public bool IsReady { get; private set; }

    /// <inheritdoc />
    public event Action? Ready;

    /// <summary>Runs early in the frame so that the values are there before any update.</summary>
    public int Order => 5;

    /// <summary>Creates the service over <paramref name="sourcePath"/>; call <see cref="BeginLoad"/> to read it.</summary>
    public RemoteConfigService(string sourcePath) => SourcePath = Path.GetFullPath(sourcePath);

    /// <summary>Starts reading the source in the background (again, if it was read before).</summary>
    public void BeginLoad()
    {
        if (_loading is { IsCompleted: false }) return;
        if (WaitForReadInFrame) { _readInFrame = true; return; }
        string path = SourcePath;
        string? bundled = BundledPath;
        _loading = Task.Run(() => ReadLayers(bundled, path));
    }

    /// <summary>Reads the source now, on the calling thread (start-up tools and tests).</summary>
    public void LoadNow()
    {
        _loading = null;
        _readInFrame = false;
        Apply(ReadLayers(BundledPath, SourcePath));
    }

    /// <summary>
    /// When true, <see cref="BeginLoad"/> reads the file on the loop's thread at the start of the next frame
    /// instead of in the background. The headless host sets it: its frames take no real time, so a time-out
    /// counted in frames would otherwise race the file read and runs would not repeat.
    /// </summary>
    public bool WaitForReadInFrame { get; set; }
    bool _readInFrame;

    /// <summary>Hands a finished background read (or, headless, the read itself) to the main thread.</summary>
    public void BeginFrame()
    {
        if (_readInFrame)
        {
            _readInFrame = false;
            Apply(ReadLayers(BundledPath, SourcePath));
            return;
        }
        var t = _loading;
        if (t == null) return;
        if (!t.IsCompleted) return;
        _loading = null;
        if (!t.IsCompletedSuccessfully)
            Log.Warning($"remote config: {SourcePath} could not be read ({t.Exception?.GetBaseException().Message}); using the built-in defaults");
        Apply(t.IsCompletedSuccessfully ? t.Result : new Dictionary<string, JsonElement>(StringComparer.Ordinal));
    }

    void Apply(Dictionary<string, JsonElement> values)
    {
        _values = values;
        _typeWarned.Clear();
        bool first = !IsReady;
        IsReady = true;
        if (first) Ready?.Invoke();
    }

    /// <summary>Largest remote-values file read; a bigger one is refused (defaults kept) rather than read whole.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    // the bundled values first, each key the live file holds laid over them
    static Dictionary<string, JsonElement> ReadLayers(string? bundled, string path)
    {
        var live = ReadSource(path);
        if (string.IsNullOrEmpty(bundled)) return live;
        var result = ReadSource(bundled);
        foreach (var (k, v) in live) result[k] = v;
        return result;
    }

    static Dictionary<string, JsonElement> ReadSource(string path)
    {
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            if (Directory.Exists(path))
            {
                Log.Warning($"remote config: {path} is a folder, not a file; using the built-in defaults");
                return result;
            }
            if (!File.Exists(path))
            {
                Log.Info($"remote config: {path} not found, using the built-in defaults");
                return result;
            }
            byte[] bytes;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                // a length check and a bounded read: a file that grows while it is read is refused too
                if (stream.CanSeek && stream.Length > MaxFileBytes) return TooBig(path, result);
                var buffer = new MemoryStream();
                var chunk = new byte[64 * 1024];
                int n;
                while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
                {
                    buffer.Write(chunk, 0, n);
                    if (buffer.Length > MaxFileBytes) return TooBig(path, result);
                }
                bytes = buffer.ToArray();
            }
            // editors on some systems start UTF-8 files with a byte-order mark
            int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = 32,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"remote config: {path} is not a JSON object; using the built-in defaults");
                return result;
            }
            foreach (var p in doc.RootElement.EnumerateObject()) result[p.Name] = p.Value.Clone();
            Log.Info($"remote config: {result.Count} values from {path}");
        }
        catch (JsonException ex)
        {
            Log.Warning($"remote config: {path} is malformed ({ex.Message}); using the built-in defaults");
            result.Clear();
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Warning($"remote config: {path} cannot be read (no permission: {ex.Message}); using the built-in defaults");
            result.Clear();
        }
        catch (IOException ex)
        {
            Log.Warning($"remote config: {path} could not be read ({ex.Message}); using the built-in defaults");
            result.Clear();
        }
        return result;
    }

    static Dictionary<string, JsonElement> TooBig(string path, Dictionary<string, JsonElement> empty)
    {
        Log.Warning($"remote config: {path} is larger than {MaxFileBytes / 1024} KB; it is not read and the built-in defaults are used");
        return empty;
    }

    /// <inheritdoc />
    public int GetInt(string key, int fallback)
        => Find(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i
         : Mismatch(key, "an integer", fallback);

    /// <inheritdoc />
    public double GetDouble(string key, double fallback)
        => Find(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? d
         : Mismatch(key, "a number", fallback);

    /// <inheritdoc />
    public bool GetBool(string key, bool fallback)
        => Find(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean()
         : Mismatch(key, "a boolean", fallback);

    /// <inheritdoc />
    public string GetString(string key, string fallback)
        => Find(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback
         : Mismatch(key, "a text", fallback);

    /// <summary>True if the source holds <paramref name="key"/> (of any type).</summary>
    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    bool Find(string key, out JsonElement value)
    {
        value = default;
        return key != null && _values.TryGetValue(key, out value);
    }

    T Mismatch<T>(string key, string wanted, T fallback)
    {
        // absent keys are normal; a present key of the wrong type is a authoring mistake worth one line
        if (key != null && _values.TryGetValue(key, out var v) && _typeWarned.Add(key))
            Log.Warning($"remote config: {SourcePath}: key '{key}' holds {v.ValueKind.ToString().ToLowerInvariant()} {Short(v)}, expected {wanted}; using the default");
        return fallback;
    }

    static string Short(JsonElement v)
    {
        string s = v.GetRawText();
        return s.Length > 40 ? s[..40] + "…" : s;
    }
}
