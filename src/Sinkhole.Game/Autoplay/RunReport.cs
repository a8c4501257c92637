using System.Diagnostics;
using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Autoplay;

/// <summary>Writes the JSON report of a run (the smoke test of the whole game and of its memory).</summary>
public static class RunReport
{
    /// <summary>Builds the report object.</summary>
    public static Dictionary<string, object?> Build(GameLoop loop, double wallSeconds)
    {
        var stats = RunStats.Of(loop);
        stats.WriteCounts();
        var reload = stats.ReloadMs.ToArray();
        Array.Sort(reload);
        double median = reload.Length == 0 ? 0 : reload[reload.Length / 2];
        var r = new Dictionary<string, object?>
        {
            ["attempts"] = stats.Attempts,
            ["savedLevel"] = SaveManager.LoadInt("level", 1),
            ["errors"] = Log.ErrorCount,
            ["errorMessages"] = Log.FirstErrors,
            ["simulatedSeconds"] = Math.Round(loop.Clock.UnscaledTime, 2),
            ["wallSeconds"] = Math.Round(wallSeconds, 2),
            ["peakWorkingSetMB"] = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1),
            ["reloadMs"] = Math.Round(median, 2),
            ["memory"] = MemoryReport(stats),
            ["frames"] = loop.Clock.FrameCount,
            ["weaponsSwallowed"] = stats.WeaponsSwallowed,
            ["powerScored"] = Math.Round(stats.PowerScored, 2),
            ["bonusLevels"] = stats.BonusLevels,
            ["completedLevels"] = stats.CompletedLevels,
            ["failedLevels"] = stats.FailedLevels,
            ["bossFights"] = stats.BossFights,
            ["bossWins"] = stats.BossWins,
            ["runnerCourses"] = stats.RunnerCourses,
            ["runnerWins"] = stats.RunnerWins,
            ["multiplierClaims"] = stats.MultiplierClaims,
            ["rewardedShown"] = stats.RewardedShown,
            ["rewardedPaid"] = stats.RewardedPaid,
            ["interstitialsShown"] = stats.InterstitialsShown,
            ["attemptsDetail"] = stats.AttemptsDetail,
            ["flows"] = stats.Flows,
        };
        foreach (var (k, v) in Economy.EconomySetup.ReportValues()) r[k] = v;
        // the advertising controller counts ads as the service reports them
        var ads = RemoteAds.AdStats.Of(loop);
        r["rewardedShown"] = Math.Max(stats.RewardedShown, ads.rewardedShown);
        r["rewardedPaid"] = Math.Max(stats.RewardedPaid, ads.rewardedPaid);
        r["interstitialsShown"] = Math.Max(stats.InterstitialsShown, ads.interstitialsShown);
        foreach (var (k, v) in stats.Extra) r[k] = v;
        r["stateHash"] = StateHash(r, loop);
        return r;
    }

    /// <summary>Fields that measure the machine rather than the run; the state hash leaves them out.</summary>
    public static readonly string[] MachineFields = { "wallSeconds", "peakWorkingSetMB", "reloadMs", "memory", "stateHash" };

    // the samples taken every 100 attempts, plus one now when the run did not end on a sample
    static Dictionary<string, object?> MemoryReport(RunStats stats)
    {
        var samples = new List<Dictionary<string, object?>>();
        foreach (var m in stats.MemorySamples) samples.Add(Row(m));
        if (stats.MemorySamples.Count == 0 || stats.MemorySamples[^1].Attempt != stats.Attempts)
        {
            GC.Collect(); // as a reload does before its samples, so the last one compares with them
            samples.Add(Row(MemorySample.Now(stats.Attempts)));
        }
        return new() { ["samples"] = samples };

        static Dictionary<string, object?> Row(MemorySample m) => new()
        {
            ["attempt"] = m.Attempt, ["workingSetMB"] = m.WorkingSetMB, ["managedMB"] = m.ManagedMB,
        };
    }

    /// <summary>
    /// A short hash of everything the run decided: the report's other fields, the random generator's state
    /// and the frame count. Two runs with the same arguments and seed print the same hash.
    /// </summary>
    public static string StateHash(Dictionary<string, object?> report, GameLoop loop)
    {
        var kept = new Dictionary<string, object?>();
        foreach (var (k, v) in report) if (Array.IndexOf(MachineFields, k) < 0) kept[k] = v;
        var rs = loop.Random.CurrentState;
        kept["random"] = $"{rs.S0:x8}{rs.S1:x8}{rs.S2:x8}{rs.S3:x8}";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(kept);
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..16];
    }

    /// <summary>Writes the report to <paramref name="path"/> and returns its state hash; a failure is logged, never thrown.</summary>
    public static string Write(string path, GameLoop loop, double wallSeconds)
    {
        var report = Build(loop, wallSeconds);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
            File.WriteAllText(path, json);
            Log.Info($"run report written to {Path.GetFullPath(path)} (state hash {report["stateHash"]})");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"run report not written to {path}: {ex.Message}");
        }
        return (string)report["stateHash"]!;
    }
}
