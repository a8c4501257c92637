/*
 * Checks the no-internet popup and the attribution events through the whole game. The offline
 * tests start the host without a simulated connection, follow the popup, the stopped clock and the
 * repeating check, then restore the connection with a development key or switch the popup off by
 * remote config. The attribution tests read event names from the analytics service, after
 * relaunches on chosen dates or after a loss of focus with a preset session time.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.RemoteAds;

public class ConnectivityAndAttributionTests
{
    /// <summary>
    /// Finds the button by name under the panel and taps its centre on the screen, so the press
    /// goes through normal input. A missing or unplaced button makes the helper throw, which fails
    /// the test.
    /// </summary>
    static void TapButton(GameTestHost game, SceneObject panel, string name)
    {
        var rect = panel.Transform.FindDeep(name)!.SceneObject.GetComponent<UiRect>()!;
        var p = Sinkhole.Game.Autoplay.AutoplayBot.ScreenCenter(rect)!.Value;
        game.Tap(p.X, p.Y);
        game.Host.RunFrames(3);
    }

    [Fact]
    public void Offline_PopupBlocksPlay_ReconnectWhileOfflineKeepsIt_ThenTheConnectionReturnsAndPlayGoesOn()
    {
        using var game = new GameTestHost("--offline", "--verbose");
        var loop = game.Host.Loop;
        Assert.True(game.Host.RunUntil(() => ConnectivityManager.instance is { IsPopupShowing: true }, 60 * 30));
        var net = ConnectivityManager.instance!;
        var panel = net._networkConnectivityPanel!;
        // The popup stops game time, so the waits below count frames instead of game seconds.
        Assert.Equal(0f, loop.Clock.TimeScale);

        // the game scene is built behind the popup but held before its home screen; a press starts nothing
        game.Host.RunFrames(600);
        Assert.NotNull(game.Gm);
        Assert.False(game.Gm!.canStartGameplay);
        game.Tap(loop.ScreenWidth * 0.5f, loop.ScreenHeight * 0.42f);
        game.Host.RunFrames(3);
        Assert.False(game.Gm!.started);

        // reconnect while still offline: the popup stays and checks go on
        TapButton(game, panel, "ReconnectButton");
        // Two whole check intervals, at 60 frames a second, so at least one further check has had
        // time to run and fail.
        game.Host.RunFrames((int)(net._pingInterval * 60 * 2));
        Assert.True(net.IsPopupShowing);
        Assert.NotNull(net._networkReachabiltyRoutine);

        // the development key brings the simulated connection back: gone within one interval
        loop.Input.SetKey(ConnectivityManager.ToggleKey, true);
        // The key is held for a single step and then released, so the connection is toggled once.
        game.Host.Step();
        loop.Input.SetKey(ConnectivityManager.ToggleKey, false);
        game.Host.RunFrames((int)(net._pingInterval * 60) + 2);
        Assert.False(net.IsPopupShowing);
        Assert.Equal(1f, loop.Clock.TimeScale);
        Assert.True(net.isConnected);

        Assert.True(game.RunToHomeScreen());
        game.Tap(loop.ScreenWidth * 0.5f, loop.ScreenHeight * 0.42f);
        game.Host.RunFrames(3);
        Assert.True(game.Gm!.started);
        // The level clock counts down, so a smaller value a second later means it is running.
        float before = game.Gm.time;
        game.Host.RunFrames(60);
        Assert.True(game.Gm.time < before, "the level clock runs again");
    }

    [Fact]
    public void Offline_WithThePopupSwitchedOffRemotely_NeverShowsIt()
    {
        string cfg = Path.Combine(Path.GetTempPath(), "sinkhole-net-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(cfg, "{\"B_CAN_SHOW_NO_INTERNET_POPUP\": false}");
        try
        {
            using var game = new GameTestHost("--offline", "--remote-config", cfg);
            Assert.True(game.RunToHomeScreen());
            game.Host.RunFrames(300);
            Assert.False(ConnectivityManager.instance!.IsPopupShowing);
            // With the popup switched off the repeating check is not running either.
            Assert.Null(ConnectivityManager.instance._networkReachabiltyRoutine);
        }
        finally { File.Delete(cfg); }
    }

    static List<string> Attribution(GameTestHost game)
        => game.Host.Loop.Services.Get<AnalyticsService>().Recent.Where(e => e.Kind == "attribution").Select(e => e.Name).ToList();

    /// <summary>
    /// Events carry the number of start days after the first. Start 3 sends Retention_D3 although
    /// six calendar days have gone by (gaps of 1, 2 and 3). Start 6 launches twice on one date;
    /// counting both would send Retention_D7 there instead of at start 7.
    /// </summary>
    [Fact]
    public void RetentionDays_CountStartDays_OnFifteenDistinctDays_AndNotASecondStartTheSameDay()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-ret-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sent = new List<(int start, string name)>();
            var day = new DateTime(2026, 1, 5);
            for (int start = 0; start < 15; start++)
            {
                // gaps of one to three days: the count is of start days, not of days gone by
                foreach (var d in start == 6 ? new[] { day, day } : new[] { day })
                {
                    // Each launch is disposed before the next, and the shared folder carries the
                    // count across.
                    using var game = GameTestHost.Relaunch(dir, "--date", d.ToString("yyyy-MM-dd'T'10:00"));
                    game.Host.RunFrames(5);
                    sent.AddRange(Attribution(game).Where(n => n.StartsWith("Retention_D")).Select(n => (start, n)));
                }
                day = day.AddDays(1 + start % 3);
            }
            Assert.Equal(new[] { (1, "Retention_D1"), (3, "Retention_D3"), (7, "Retention_D7"), (14, "Retention_D14") }, sent);
        }
        finally { AdRig.TryDelete(dir); }
    }

    /// <summary>
    /// Only the highest mark passed is sent: 25 minutes gives the 20 event without the 10, and 3
    /// minutes gives none.
    /// </summary>
    [Theory]
    [InlineData(3, null)]
    [InlineData(12, "Session_time_10")]
    [InlineData(25, "Session_time_20")]
    [InlineData(31, "Session_time_30")]
    public void FocusLoss_SendsTheHighestPlayTimeMilestone(int minutes, string? expected)
    {
        using var game = new GameTestHost();
        game.Host.RunFrames(5);
        var attribution = AttributionAnalytics.instance!;
        float played = attribution.currentSessionTime;
        // Proves that the session clock advances by itself, before the test overwrites it with a
        // value in seconds.
        Assert.True(played > 0);
        attribution.currentSessionTime = minutes * 60f;
        game.Host.Loop.SendApplicationFocus(false);
        var sessions = Attribution(game).Where(n => n.StartsWith("Session_time_")).ToList();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, sessions);
    }
}
