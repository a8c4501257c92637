using Sinkhole.Engine;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// Counters of one run for the JSON report, owned by the game loop (<see cref="Of"/>, <see cref="Current"/>).
/// Game systems bump them as things happen; the report writes the well-known keys plus anything added to
/// <see cref="Extra"/>. Keys are never renamed.
/// </summary>
public sealed class RunStats
{
    /// <summary>Level attempts that ended (scene reloads for the next attempt).</summary>
    public int Attempts;
    public int WeaponsSwallowed;
    public double PowerScored;
    public int BonusLevels;
    public int CompletedLevels;
    public int FailedLevels;
    public int BossFights;
    public int BossWins;
    public int RunnerCourses;
    public int RunnerWins;
    public int MultiplierClaims;
    public int RewardedShown;
    public int RewardedPaid;
    public int InterstitialsShown;

    /// <summary>Wall milliseconds of each scene reload (request to the new scene being built).</summary>
    public readonly List<double> ReloadMs = new();

    /// <summary>One entry per attempt: level, levelIndex, patternSet, isBonus and what later systems add.</summary>
    public readonly List<Dictionary<string, object?>> AttemptsDetail = new();

    /// <summary>Further report keys by name.</summary>
    public readonly Dictionary<string, object?> Extra = new();

    /// <summary>How often each screen or flow was reached ("home", "bossFight", "settings"…), in name order.</summary>
    public readonly SortedDictionary<string, int> Flows = new(StringComparer.Ordinal);

    /// <summary>Working set and managed heap after every 100th attempt (and at the report), to tell a leak from warm-up.</summary>
    public readonly List<MemorySample> MemorySamples = new();

    /// <summary>Attempts between two memory samples.</summary>
    public const int MemorySampleEvery = 100;

    Dictionary<string, object?>? _current;

    /// <summary>Takes a memory sample when the attempt count has reached the next multiple of <see cref="MemorySampleEvery"/>.</summary>
    public void SampleMemoryIfDue()
    {
        if (Attempts <= 0 || Attempts % MemorySampleEvery != 0) return;
        if (MemorySamples.Count > 0 && MemorySamples[^1].Attempt == Attempts) return;
        MemorySamples.Add(MemorySample.Now(Attempts));
    }

    /// <summary>Counts one visit of a screen or flow of the current loop for the report's "flows".</summary>
    public static void CountFlow(string name)
    {
        var flows = Current.Flows;
        flows[name] = flows.TryGetValue(name, out int n) ? n + 1 : 1;
    }

    /// <summary>The counters of <paramref name="loop"/>, created on first use.</summary>
    public static RunStats Of(GameLoop loop)
    {
        var stats = loop.Services.Find<RunStats>();
        if (stats == null)
        {
            stats = new RunStats();
            loop.Services.Set(stats);
        }
        return stats;
    }

    /// <summary>The counters of the current loop.</summary>
    public static RunStats Current => Of(GameLoop.Current ?? throw new InvalidOperationException("No game loop is running"));

    /// <summary>The entry of the attempt being played (created on first use), with its swallow counts up to date.</summary>
    public Dictionary<string, object?> CurrentAttempt
    {
        get
        {
            var entry = Entry();
            WriteCounts();
            return entry;
        }
    }

    Dictionary<string, object?> Entry()
    {
        if (_current == null) { _current = new(); AttemptsDetail.Add(_current); }
        return _current;
    }

    // the current attempt's swallow counts: kept here and written into its entry when the entry is read, so a
    // swallow boxes no numbers; the keys go in at the first swallow, in the order they always had
    int _swallowed, _onLevel;
    double _power;
    bool _countsChanged;

    /// <summary>Counts a swallowed weapon of the current attempt; <paramref name="weaponsOnLevel"/> below 0 when unknown.</summary>
    public void CountSwallow(int weaponsOnLevel)
    {
        var entry = Entry();
        if (!entry.ContainsKey("weaponsSwallowed")) entry["weaponsSwallowed"] = 0; // a TryAdd would box its 0 every time
        _swallowed++;
        if (weaponsOnLevel >= 0)
        {
            if (!entry.ContainsKey("weaponsOnLevel")) entry["weaponsOnLevel"] = 0;
            _onLevel = weaponsOnLevel;
        }
        _countsChanged = true;
    }

    /// <summary>Adds power scored in the current attempt (its entry keeps the sum to two decimals).</summary>
    public void AddAttemptPower(double power)
    {
        var entry = Entry();
        if (!entry.ContainsKey("powerScored")) entry["powerScored"] = 0.0;
        _power = Math.Round(_power + power, 2);
        _countsChanged = true;
    }

    /// <summary>Brings the current attempt's entry up to date (before a report reads <see cref="AttemptsDetail"/>).</summary>
    public void WriteCounts()
    {
        if (!_countsChanged || _current == null) return;
        _countsChanged = false;
        if (_current.ContainsKey("weaponsSwallowed")) _current["weaponsSwallowed"] = _swallowed;
        if (_current.ContainsKey("weaponsOnLevel")) _current["weaponsOnLevel"] = _onLevel;
        if (_current.ContainsKey("powerScored")) _current["powerScored"] = _power;
    }

    /// <summary>Starts a new attempt entry (a new game scene).</summary>
    public void BeginAttempt()
    {
        WriteCounts();
        _current = null;
        _swallowed = _onLevel = 0;
        _power = 0;
    }
}

/// <summary>One reading of the process's memory: reading it allocates nothing worth counting.</summary>
public readonly record struct MemorySample(int Attempt, double WorkingSetMB, double ManagedMB)
{
    public static MemorySample Now(int attempt) => new(attempt,
        Math.Round(Environment.WorkingSet / (1024.0 * 1024.0), 1),
        Math.Round(GC.GetTotalMemory(false) / (1024.0 * 1024.0), 1));
}
