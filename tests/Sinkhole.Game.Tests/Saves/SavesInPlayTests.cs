using System.Globalization;
using Microsoft.Data.Sqlite;
using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Saves;

/// <summary>Saves met by the real game scenes in the headless host.</summary>
public class SavesInPlayTests
{
    static void SaveOf(string dir, int level, string coins, Action<SaveFileStore, PreferenceStore>? more = null)
    {
        using var s = new SaveFileStore(dir);
        using var p = new PreferenceStore(dir);
        s.SetInt("level", level);
        s.SetText("CoinsOwned", coins);
        more?.Invoke(s, p);
    }

    [Fact]
    public void OlderPreferenceValuesNeverOverwriteSavedProgress_AtBoot()
    {
        using var log = new LogCapture();
        using var t = GameTestHost.FromSave(dir => SaveOf(dir, 3, "8660", (_, p) =>
        {
            p.SetText("level", "zz");    // another type than the save keeps
            p.SetInt("CoinsOwned", 5000); // an integer where the save keeps a text
        }));
        Assert.True(t.RunToHomeScreen());
        var saves = t.Host.Loop.Services.Find<SaveFileStore>()!;
        var prefs = t.Host.Loop.Services.Find<PreferenceStore>()!;
        Assert.Equal(3, t.Gm!.attempt.Level);
        Assert.Equal(8660, t.Gm.coinManager!.GetTotalCurrencyOwned());
        Assert.True(saves.TryGetInt("level", out int level) && level == 3);
        Assert.False(prefs.HasKey("level") || prefs.HasKey("CoinsOwned"));
        Assert.Equal(new[] { ("CoinsOwned", "5000"), ("level", "zz") }, prefs.DamagedValues().Select(d => (d.Key, d.Text)).Order());
        Assert.Single(log.Matching("key 'level' holds 'zz'"));
        Assert.Single(log.Matching("key 'CoinsOwned' holds '5000'"));
    }

    [Fact]
    public void ASaveFileHeldByAnotherProgramWhileTheBotPlays_NoFrameWaitsOnIt_NoSaveIsLost()
    {
        using var log = new LogCapture();
        using var t = GameTestHost.FromSave(dir => SaveOf(dir, 2, "100"), "--autoplay", "--ads", "always");
        var saves = t.Host.Loop.Services.Find<SaveFileStore>()!;
        Assert.True(t.RunToHomeScreen(keepOffers: true));

        using var other = new SqliteConnection($"Data Source={saves.Path};Pooling=False");
        other.Open();
        var hold = other.BeginTransaction(deferred: false); // another program's write lock
        int attempts = RunStats.Current.Attempts;
        Assert.True(t.Host.RunUntil(() => RunStats.Current.Attempts >= attempts + 2, 60 * 60 * 10), "the bot did not finish two attempts");
        Assert.True(saves.QueuedWrites > 0);
        // the other program holds the lock for the whole of both attempts: a save that waited on it would
        // take seconds; the bound is far above a busy machine's scheduling noise and far below that
        Assert.True(saves.LongestWrite < TimeSpan.FromMilliseconds(1000), $"a save held a frame {saves.LongestWrite.TotalMilliseconds:0} ms");
        Assert.Single(log.Matching("saves are delayed"));
        // delayed is not lost: no notice that progress will not be kept
        var notice = SceneObject.FindFirst<Sinkhole.Game.Services.SaveNotice>();
        Assert.True(notice is { Showing: false }, "the game scene has no hidden save notice");
        Assert.DoesNotContain("saveNotKept", RunStats.Current.Flows.Keys);

        hold.Commit(); // the lock is gone: the queue reaches the file in the background
        Assert.True(saves.Flush(TimeSpan.FromSeconds(10)));
        var coins = t.Gm!.coinManager!.GetTotalCurrencyOwned();
        Assert.True(coins > 100);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), FileValue(saves.Path, "CoinsOwned"));
        // every value the game holds is what the file holds: nothing was dropped
        foreach (var key in saves.Keys())
        {
            string? held = saves.KindOf(key) switch
            {
                StoredKind.Text => saves.TryGetText(key, out var text) ? text : null,
                StoredKind.Int => saves.TryGetInt(key, out int n) ? n.ToString(CultureInfo.InvariantCulture) : null,
                StoredKind.Long => saves.TryGetLong(key, out long l) ? l.ToString(CultureInfo.InvariantCulture) : null,
                _ => null,
            };
            if (held != null) Assert.True(held == FileValue(saves.Path, key), $"'{key}': the game holds {held}, the file {FileValue(saves.Path, key)}");
        }
        Assert.Empty(log.Matching("save store").Where(l => l.Contains("failed")));
        Assert.Empty(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Theory]
    [InlineData(int.MaxValue)]      // above the highest level: kept as the highest, never lowered
    [InlineData(int.MaxValue - 1)]  // the highest: a win would have saved one more
    public void WinsAtTheHighestLevel_KeepItAndNoCounterWraps(int savedLevel)
    {
        using var log = new LogCapture();
        using var t = GameTestHost.FromSave(dir => SaveOf(dir, savedLevel, "100", (s, _) =>
        {
            s.SetInt("GameSessions", int.MaxValue);
            s.SetInt("LevelAttempts", int.MaxValue);
            s.SetInt("PowerupComboAttempts", int.MaxValue);
            s.SetLong("SuperMultiplierCount", long.MaxValue);
        }), "--autoplay", "--ads", "always");
        var saves = t.Host.Loop.Services.Find<SaveFileStore>()!;
        Assert.True(t.Host.RunUntil(() => RunStats.Current.CompletedLevels >= 2, 60 * 60 * 20), "the bot won no two levels");

        Assert.True(saves.TryGetInt("level", out int level));
        Assert.Equal(Sinkhole.Game.Levels.LevelManager.HighestLevel, level);
        Assert.Single(log.Matching("is the highest the game counts"));
        foreach (var key in new[] { "GameSessions", "LevelAttempts", "PowerupComboAttempts" })
            if (saves.TryGetInt(key, out int n)) Assert.True(n >= 0, $"'{key}' wrapped to {n}");
        if (saves.TryGetLong("SuperMultiplierCount", out long m)) Assert.True(m > 0, $"SuperMultiplierCount wrapped to {m}");
        Assert.Empty(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    static string FileValue(string file, string key)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM entries WHERE key = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "(none)";
    }
}
