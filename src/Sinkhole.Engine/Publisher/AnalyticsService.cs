/*
 * Records gameplay, progression and ad-revenue events locally. The public event methods and the
 * ad-revenue handler all funnel into Record, which builds one AnalyticsEvent, keeps it in a short
 * in-memory queue, inserts it into SQLite, appends it to the optional JSON-lines file and then
 * notifies listeners. The two file outputs fail separately: losing one is logged and the other
 * carries on. The queue, the database connection and the line writer have a lock each. ReadStored
 * turns database rows back into events, and Dispose detaches from the ads services before it
 * closes the files.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Sinkhole.Engine;

/// <summary>
/// Analytics kept on this machine: every event goes into analytics.db in the data folder with its time and
/// the run's session id, and optionally into a JSON-lines file. The last few events stay in memory for a
/// developer overlay.
/// </summary>
public sealed class AnalyticsService : IAnalyticsService, IDisposable
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "analytics.db";
    /// <summary>
    /// Upper bound of the in-memory queue: recording a 51st event drops the oldest.
    /// </summary>
    const int RecentCapacity = 50;

    /// <summary>
    /// IF NOT EXISTS lets the script run against a database that already holds events. The growing
    /// id gives the insertion order that ReadStored sorts by, and fields holds a JSON object, or
    /// NULL for an event without extra fields.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS events (
            id      INTEGER PRIMARY KEY AUTOINCREMENT,
            time    TEXT NOT NULL,
            session TEXT NOT NULL,
            kind    TEXT NOT NULL,
            name    TEXT NOT NULL,
            value   REAL NOT NULL,
            fields  TEXT
        );
        """;

    readonly SqliteFile _file;
    readonly StreamWriter? _jsonLines;
    readonly string? _jsonLinesPath;
    readonly Queue<AnalyticsEvent> _recent = new();
    /// <summary>
    /// Ads services whose revenue event is hooked; kept so that each is hooked once and can be
    /// unhooked in Dispose.
    /// </summary>
    readonly HashSet<IAdsService> _revenueSources = new();
    /// <summary>
    /// Set by the first failed write; later events then skip the JSON-lines file for the life of
    /// this object.
    /// </summary>
    bool _jsonLinesFailed;

    /// <summary>Id of this run, written with every event.</summary>
    public string Session { get; } = Guid.NewGuid().ToString("N");

    /// <summary>Full path of the event database.</summary>
    public string Path => _file.Path;

    /// <inheritdoc />
    public event Action<AnalyticsEvent>? EventRecorded;

    /// <summary>Opens the event store in <paramref name="dataDir"/>; <paramref name="jsonLinesFile"/> also gets one JSON object per line.</summary>
    public AnalyticsService(string dataDir, string? jsonLinesFile = null)
    {
        _file = new SqliteFile(System.IO.Path.Combine(dataDir, FileName), Schema, fullSync: false);
        if (!string.IsNullOrEmpty(jsonLinesFile))
        {
            _jsonLinesPath = System.IO.Path.GetFullPath(jsonLinesFile);
            try
            {
                string? dir = System.IO.Path.GetDirectoryName(_jsonLinesPath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // Append keeps the lines of earlier runs, and FileShare.Read lets another process
                // follow the file while it is being written.
                var stream = new FileStream(_jsonLinesPath, FileMode.Append, FileAccess.Write, FileShare.Read);
                // No byte order mark, so the file begins directly with JSON; AutoFlush hands over
                // each line at once instead of holding it in the writer's buffer.
                _jsonLines = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // _jsonLines stays null here, which WriteJsonLine takes as "no file".
                Log.Error($"analytics log {_jsonLinesPath} could not be opened: {ex.Message}; events go to {FileName} only");
            }
        }
    }

    /// <inheritdoc />
    public IReadOnlyList<AnalyticsEvent> Recent { get { lock (_recent) return _recent.ToArray(); } }

    /// <inheritdoc />
    public void DesignEvent(string eventId, float value = 0f) => Record("design", eventId, value, null);

    /// <inheritdoc />
    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
        => Record("resource", currency, amount, new Dictionary<string, string>
        {
            ["flow"] = flow == ResourceFlow.Source ? "source" : "sink",
            ["itemType"] = itemType ?? "",
            ["itemId"] = itemId ?? "",
        });

    /// <inheritdoc />
    public void LevelStarted(int level) => Record("level_started", "Level_" + level.ToString(CultureInfo.InvariantCulture), level, null);

    /// <inheritdoc />
    public void LevelCompleted(int level) => Record("level_completed", "Level_" + level.ToString(CultureInfo.InvariantCulture), level, null);

    /// <inheritdoc />
    public void LevelFailed(int level) => Record("level_failed", "Level_" + level.ToString(CultureInfo.InvariantCulture), level, null);

    /// <inheritdoc />
    public void SuggestedRewardedVideo(string placement) => Record("suggested_rv", placement, 0, null);

    /// <inheritdoc />
    public void AttributionEvent(string name) => Record("attribution", name, 0, null);

    /// <inheritdoc />
    public void SubscribeToAdRevenue(IAdsService ads)
    {
        // Add returns false for a service already in the set; a second subscription would record
        // each impression twice.
        if (ads == null || !_revenueSources.Add(ads)) return;
        ads.ImpressionRevenue += OnImpression;
    }

    void OnImpression(AdImpression i)
        => Record("ad_revenue", i.Placement, i.Revenue, new Dictionary<string, string>
        {
            ["format"] = i.Kind.ToString(),
            ["network"] = i.Network,
        });

    /// <summary>
    /// Listeners are called last and outside this method's locks, so a handler can already find the
    /// event in Recent. Float arguments arrive widened to double: 0.1f is stored as about
    /// 0.100000001.
    /// </summary>
    void Record(string kind, string? name, double value, Dictionary<string, string>? fields)
    {
        name ??= "";
        // JSON has no number for NaN or infinity and the value column is NOT NULL, so such values
        // become 0.
        if (double.IsNaN(value) || double.IsInfinity(value)) value = 0;
        var e = new AnalyticsEvent(DateTime.UtcNow, Session, kind, name, value, fields);
        lock (_recent)
        {
            _recent.Enqueue(e);
            while (_recent.Count > RecentCapacity) _recent.Dequeue();
        }
        string? fieldsJson = fields == null ? null : JsonSerializer.Serialize(fields, EngineJson.Default.DictionaryStringString);
        // The round-trip format keeps full precision and the UTC marker, which ReadStored needs to
        // restore the same time.
        string time = e.Time.ToString("O", CultureInfo.InvariantCulture);
        Store(time, kind, name, value, fieldsJson);
        WriteJsonLine(time, kind, name, value, fields);
        Log.Debug($"analytics {kind} {name} {value.ToString(CultureInfo.InvariantCulture)}");
        EventRecorded?.Invoke(e);
    }

    void Store(string time, string kind, string name, double value, string? fieldsJson)
    {
        // Held from fetching the connection until the insert or the recovery ends, so the
        // connection is not used outside the gate.
        lock (_file.Gate)
        {
            var c = _file.Connection;
            // Without a connection the event skips the database but still reaches the JSON-lines
            // file and the listeners.
            if (c == null) return;
            try
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "INSERT INTO events (time, session, kind, name, value, fields) VALUES ($t, $s, $k, $n, $v, $f);";
                cmd.Parameters.AddWithValue("$t", time);
                cmd.Parameters.AddWithValue("$s", Session);
                cmd.Parameters.AddWithValue("$k", kind);
                cmd.Parameters.AddWithValue("$n", name);
                cmd.Parameters.AddWithValue("$v", value);
                // A parameter needs DBNull to store NULL; a plain null value makes the command
                // throw.
                cmd.Parameters.AddWithValue("$f", (object?)fieldsJson ?? DBNull.Value);
                cmd.ExecuteNonQuery();
            }
            catch (Exception ex) when (SqliteFile.IsDamage(ex)) { _file.Recover(ex); }
            catch (SqliteException ex) { Log.Warning($"analytics event not stored: {ex.Message}"); }
        }
    }

    void WriteJsonLine(string time, string kind, string name, double value, Dictionary<string, string>? fields)
    {
        if (_jsonLines == null || _jsonLinesFailed) return;
        var line = new Dictionary<string, object>
        {
            ["time"] = time, ["session"] = Session, ["kind"] = kind, ["name"] = name, ["value"] = value,
        };
        // Extra fields share one flat object with the standard ones, so a field named "time",
        // "session", "kind", "name" or "value" would overwrite that entry.
        if (fields != null) foreach (var kv in fields) line[kv.Key] = kv.Value;
        try
        {
            // The lock keeps lines from different threads from interleaving.
            lock (_jsonLines) _jsonLines.WriteLine(JsonSerializer.Serialize(line, EngineJson.Default.DictionaryStringObject));
        }
        catch (IOException ex)
        {
            _jsonLinesFailed = true;
            Log.Error($"analytics log {_jsonLinesPath} stopped: {ex.Message}");
        }
    }

    /// <summary>Events stored in the database, oldest first (tests and the developer overlay).</summary>
    public List<AnalyticsEvent> ReadStored(int max = 1000)
    {
        var list = new List<AnalyticsEvent>();
        lock (_file.Gate)
        {
            var c = _file.Connection;
            if (c == null) return list;
            try
            {
                using var cmd = c.CreateCommand();
                // Descending order makes the limit keep the newest rows, and the Reverse below
                // restores oldest first: with ids 1 to 5 and max 2 it reads 5, 4 and returns 4, 5.
                cmd.CommandText = "SELECT time, session, kind, name, value, fields FROM events ORDER BY id DESC LIMIT $max;";
                cmd.Parameters.AddWithValue("$max", max);
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    var fields = r.IsDBNull(5) ? null : JsonSerializer.Deserialize(r.GetString(5), EngineJson.Default.DictionaryStringString);
                    list.Add(new AnalyticsEvent(DateTime.Parse(r.GetString(0), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                        r.GetString(1), r.GetString(2), r.GetString(3), r.GetDouble(4), fields));
                }
            }
            catch (Exception ex) when (ex is SqliteException or JsonException or FormatException)
            {
                // Rows read before the failure stay in the list and are still returned.
                Log.Warning($"analytics events not read: {ex.Message}");
            }
        }
        list.Reverse();
        return list;
    }

    /// <summary>Closes the files.</summary>
    public void Dispose()
    {
        // Unhooked first, so that a later impression does not reach the closed files.
        foreach (var ads in _revenueSources) ads.ImpressionRevenue -= OnImpression;
        _revenueSources.Clear();
        _jsonLines?.Dispose();
        _file.Dispose();
    }
}
