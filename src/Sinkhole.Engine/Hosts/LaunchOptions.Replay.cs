using System.Globalization;
using System.Text.Json;

namespace Sinkhole.Engine;

// --record and --replay: which options a record carries and which a replay may add
public sealed partial class LaunchOptions
{
    /// <summary>Record this run's input and time steps to this file (--record).</summary>
    public string? RecordFile { get; set; }
    /// <summary>Play this record back headless (--replay).</summary>
    public string? ReplayFile { get; set; }

    readonly List<string> _given = new();

    /// <summary>A replay takes the run's options from its record; only where its own output goes may be given.</summary>
    static readonly string[] ReplayExtras = { "--replay", "--headless", "--report", "--data-dir", "--analytics-log" };

    void CheckReplayOptions()
    {
        if (RecordFile != null && ReplayFile != null) Errors.Add("--record and --replay cannot be used together");
        if (RecordFile != null && Demo) Errors.Add("--record records the game, not the demo scenes");
        if (ReplayFile == null) return;
        if (!Headless) Errors.Add("--replay plays back headless: add --headless");
        foreach (var g in _given)
            if (Array.IndexOf(ReplayExtras, g) < 0 && g is not ("--record")) Errors.Add($"{g} cannot be given with --replay: the record holds the run's options");
    }

    /// <summary>The options that shape a run, as a record stores them.</summary>
    public void WriteRecorded(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("seed", Seed);
        w.WriteBoolean("autoplay", Autoplay);
        w.WriteNumber("attempts", Attempts);
        w.WriteNumber("level", Level);
        w.WriteString("ads", Ads);
        w.WriteNumber("adSeconds", AdSeconds);
        w.WriteBoolean("noBanner", NoBanner);
        w.WriteBoolean("offline", Offline);
        w.WriteBoolean("verbose", Verbose);
        if (Date is { } d) w.WriteString("date", d.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff", CultureInfo.InvariantCulture));
        w.WriteNumber("width", Width);
        w.WriteNumber("height", Height);
        w.WriteEndObject();
    }

    /// <summary>Options of a recorded run; throws <see cref="KeyNotFoundException"/>, <see cref="InvalidOperationException"/> or <see cref="FormatException"/> on a bad object.</summary>
    public static LaunchOptions FromRecorded(JsonElement e)
    {
        var o = new LaunchOptions
        {
            Seed = e.GetProperty("seed").GetInt32(),
            Autoplay = e.GetProperty("autoplay").GetBoolean(),
            Attempts = e.GetProperty("attempts").GetInt32(),
            Level = e.GetProperty("level").GetInt32(),
            Ads = e.GetProperty("ads").GetString() is { } ads && ads is "always" or "never" or "random" ? ads : throw new FormatException(),
            AdSeconds = e.GetProperty("adSeconds").GetSingle(),
            NoBanner = e.GetProperty("noBanner").GetBoolean(),
            Offline = e.GetProperty("offline").GetBoolean(),
            Verbose = e.GetProperty("verbose").GetBoolean(),
            Width = e.GetProperty("width").GetInt32(),
            Height = e.GetProperty("height").GetInt32(),
        };
        if (e.TryGetProperty("date", out var d))
            o.Date = DateTime.SpecifyKind(DateTime.ParseExact(d.GetString() ?? "", "yyyy-MM-dd'T'HH:mm:ss.fffffff", CultureInfo.InvariantCulture), DateTimeKind.Local);
        return o;
    }
}
