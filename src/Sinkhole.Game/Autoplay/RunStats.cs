namespace Sinkhole.Game.Autoplay;

/// <summary>
/// Counters of one run for the JSON report. Game systems bump them as things happen; the report writes
/// the well-known keys plus anything added to <see cref="Extra"/>. Keys are never renamed.
/// </summary>
public static class RunStats
{
    /// <summary>Level attempts that ended (scene reloads for the next attempt).</summary>
    public static int Attempts;
    public static int WeaponsSwallowed;
    public static double PowerScored;
    public static int BonusLevels;
    public static int CompletedLevels;
    public static int FailedLevels;
    public static int BossFights;
    public static int BossWins;
    public static int RunnerCourses;
    public static int RunnerWins;
    public static int MultiplierClaims;
    public static int RewardedShown;
    public static int RewardedPaid;
    public static int InterstitialsShown;

    /// <summary>Wall milliseconds of each scene reload (request to the new scene being built).</summary>
    public static readonly List<double> ReloadMs = new();

    /// <summary>One entry per attempt: level, levelIndex, patternSet, isBonus and what later systems add.</summary>
    public static readonly List<Dictionary<string, object?>> AttemptsDetail = new();

    /// <summary>Further report keys by name.</summary>
    public static readonly Dictionary<string, object?> Extra = new();

    /// <summary>How often each screen or flow was reached ("home", "bossFight", "settings"…), in name order.</summary>
    public static readonly SortedDictionary<string, int> Flows = new(StringComparer.Ordinal);

    /// <summary>Counts one visit of a screen or flow for the report's "flows".</summary>
    public static void CountFlow(string name) => Flows[name] = Flows.TryGetValue(name, out int n) ? n + 1 : 1;

    /// <summary>The entry of the attempt being played (created on first use).</summary>
    public static Dictionary<string, object?> CurrentAttempt
    {
        get
        {
            if (_current == null) { _current = new(); AttemptsDetail.Add(_current); }
            return _current;
        }
    }
    static Dictionary<string, object?>? _current;

    /// <summary>Starts a new attempt entry (a new game scene).</summary>
    public static void BeginAttempt() => _current = null;

    public static void Reset()
    {
        Attempts = WeaponsSwallowed = BonusLevels = CompletedLevels = FailedLevels = 0;
        BossFights = BossWins = RunnerCourses = RunnerWins = MultiplierClaims = 0;
        RewardedShown = RewardedPaid = InterstitialsShown = 0;
        PowerScored = 0;
        ReloadMs.Clear();
        AttemptsDetail.Clear();
        Extra.Clear();
        Flows.Clear();
        _current = null;
    }
}
