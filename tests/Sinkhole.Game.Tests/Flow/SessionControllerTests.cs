/*
 * Checks how a play session starts, runs out of time, restarts and is counted. Most tests boot the
 * real game to the home screen and then tap, set timer fields or call the game manager directly;
 * the formatting and date tests need no host. Saved values steer several of them, so they are
 * written before the step that reads them: the level before the game scene loads, the log-out time
 * before the session check.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Flow;

public class SessionControllerTests
{
    /// <summary>
    /// The object needs a UiRect that has a place on screen; otherwise this throws.
    /// </summary>
    static Vector2 ScreenOf(SceneObject o) => AutoplayBot.ScreenCenter(o.GetComponent<UiRect>()!)!.Value;

    [Fact]
    public void Boot_ReachesHomeScreen_WhenServicesNeverReady_AndATapPlaysUntilTimeUp()
    {
        using var t = new GameTestHost();
        SaveManager.SaveInt("level", 1); // past the tutorial, which has no time limit
        var boot = SceneObject.FindFirst<BootGame>()!;
        // Set before any frame runs, so the boot routine never sees ready services and can only go
        // on through its time-out.
        boot.ServicesReady = () => false;
        Assert.True(t.RunToHomeScreen());
        t.Gm!.BossLevelNoThanksClicked(); // the boss offer of a new level is modal
        // the boot routine's time-out is 5 s of real time: the game scene came in after it
        Assert.True(t.Host.Loop.Clock.UnscaledTime >= 5.0);
        var gm = t.Gm!;
        Assert.False(gm.started);

        t.Tap(270, 400);
        Assert.True(gm.started);
        float duration = gm.totalTime;
        // The limit is in frames, 60 to a second, with three seconds to spare: a level of 30 s
        // gets 1980 frames.
        Assert.True(t.Host.RunUntil(() => gm.gameOver, (int)((duration + 3) * 60)));
        Assert.True(gm.LastEndWasTimeUp);
        Assert.True(t.Host.Loop.Clock.TimeSinceSceneLoad >= duration);
    }

    [Fact]
    public void TapOnAButton_DoesNotStart_TapOnTheField_Does()
    {
        using var t = new GameTestHost();
        SaveManager.SaveInt("level", 1); // past the tutorial, whose first panel covers the home screen
        Assert.True(t.RunToHomeScreen());
        t.Gm!.BossLevelNoThanksClicked(); // the boss offer of a new level is modal
        var gm = t.Gm!;
        // an upgrade bought on the home screen does not start play
        gm.coinManager!.UpdateCurrency(10_000, true, false);
        var upgrade = gm.timerUpgrade!.SceneObject;
        Assert.Equal("UpgradeButton", Layers.NameOf(upgrade.Layer));
        var p = ScreenOf(upgrade);
        t.Tap(p.X, p.Y);
        t.Host.RunFrames(12);
        Assert.False(gm.started);
        // The level went up, so the tap did reach the button; without this check a missed tap
        // would pass as "did not start".
        Assert.Equal(2, gm.timerUpgrade.GetLevel());

        // the zoom button takes its press: the camera zooms, play does not start
        var zoom = gm.zoomButton!;
        // The zoom button is on another layer than the upgrades, so keeping play from starting
        // cannot rest on the upgrade layer alone.
        Assert.NotEqual("UpgradeButton", Layers.NameOf(zoom.Layer));
        var z = ScreenOf(zoom);
        t.Tap(z.X, z.Y);
        Assert.False(gm.started);

        t.Tap(270, 400);
        Assert.True(gm.started);
    }

    [Fact]
    public void TwoQuickRestarts_ReloadOnce()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        int loads = 0;
        // Subscribed after the home screen is up, so the first load of the game scene is not
        // counted.
        t.Host.Loop.Scenes.SceneLoaded += s => { if (s.Name == GameScene.Name) loads++; };
        var gm = t.Gm!;
        gm.RestartGameForCustomLevel();
        gm.RestartGameForCustomLevel();
        t.Host.RunFrames(10);
        Assert.Equal(1, loads);
    }

    /// <summary>
    /// The lower of the two limits decides. For 30 s that is 30 %, or 9 s; for 60 s it is 10 s,
    /// since 30 % would be 18. The value before the tick is judged: 10 of 30 falls to 9 during the
    /// tick and still gives no warning.
    /// </summary>
    [Theory]
    // total time, seconds left at the tick → pulsing after it
    [InlineData(30f, 10f, false)]
    [InlineData(30f, 9f, true)]
    [InlineData(60f, 11f, false)]
    [InlineData(60f, 10f, true)]
    public void TimerWarning_StartsAtThirtyPercentOrTenSeconds(float total, float left, bool beeping)
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        gm.totalTime = total;
        gm.time = left;
        gm.UpdateTimer();
        Assert.Equal(beeping, gm.isTimerBeeping);
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.9 shows 0:59. Minutes run on past 59 with no
    /// hours, and a negative time keeps its sign in the seconds.
    /// </summary>
    [Theory]
    [InlineData(30f, "0:30")]
    [InlineData(59.9f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(600.5f, "10:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(0.4f, "0:00")]
    [InlineData(-5f, "0:-05")]
    public void TimerText_IsMinutesAndSeconds_OfTheWholeSeconds(float seconds, string shown)
    {
        Assert.Equal(shown, GameManager.FormatTimer(seconds));
        // the form the clock label is written with, without a string
        Span<char> into = stackalloc char[24];
        // This overload returns the number of characters written, and only that part of the buffer
        // is valid text.
        Assert.Equal(shown, new string(into[..GameManager.FormatTimer(seconds, into)]));
    }

    [Fact]
    public void TimerTick_ShowsValueBeforeDecrement_AndAddedTimeStopsTheWarning()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        gm.totalTime = 30; gm.time = 30;
        gm.UpdateTimer();
        Assert.Equal("0:30", gm.levelTimerText!.Text);
        Assert.Equal(29, gm.time);

        // 8 is under the 9 s limit of a 30 s level, so the pulse and the warning colour start
        // together.
        gm.time = 8; gm.UpdateTimer();
        Assert.True(gm.isTimerBeeping);
        Assert.True(gm.hasColorChanged);
        // a timer powerup adds time during the warning
        gm.time = 15; gm.UpdateTimer();
        // They end separately: at 15 s the pulse stops but the colour stays, and only the tick at
        // 25 s clears it.
        Assert.False(gm.isTimerBeeping);
        Assert.True(gm.hasColorChanged);
        gm.time = 25; gm.UpdateTimer();
        Assert.False(gm.hasColorChanged);
        t.Host.RunFrames(20);
        Assert.Equal(GameManager.TimerGreen, gm.timerFillImage!.Color);
    }

    [Fact]
    public void TutorialLevel_NeverTicks()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        gm.isLevel0 = true;
        gm.Play();
        t.Host.RunSeconds(3);
        Assert.False(gm.IsScheduled(nameof(GameManager.UpdateTimer)));
    }

    [Fact]
    public void PlaySession_CountsOnlyAfterTenMinutesAway_AndStopsReportingAfter99()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        var events = new List<string>();
        var now = DateTime.Now;
        int before = SaveManager.LoadInt(GameManager.KEY_SESSION, 0);

        // One second short of ten minutes does not count, exactly 600 s does. Passing the same now
        // to both calls keeps the boundary exact however long the test takes.
        SaveManager.SaveString(GameManager.KEY_LOGOUTTIME, GameManager.FormatDate(now.AddSeconds(-599)));
        gm.CheckPlaySession(now);
        Assert.Equal(before, SaveManager.LoadInt(GameManager.KEY_SESSION, 0));

        SaveManager.SaveString(GameManager.KEY_LOGOUTTIME, GameManager.FormatDate(now.AddSeconds(-600)));
        gm.CheckPlaySession(now);
        Assert.Equal(before + 1, SaveManager.LoadInt(GameManager.KEY_SESSION, 0));

        var analytics = (AnalyticsService)GameServices.Analytics!;
        // The stored count still goes on to 100; only the report for it is left out.
        SaveManager.SaveInt(GameManager.KEY_SESSION, 99);
        gm.CheckPlaySession(now);
        Assert.Equal(100, SaveManager.LoadInt(GameManager.KEY_SESSION, 0));
        Assert.DoesNotContain(analytics.Recent, e => e.Name == "Session:100:Started");
        // Shows that events of this form do get recorded, so the check above cannot pass merely
        // because the name is written differently.
        Assert.Contains(analytics.Recent, e => e.Name.StartsWith("Session:") && e.Name.EndsWith(":Started"));
    }

    [Fact]
    public void UnparsableStoredDate_CountsAsNow()
    {
        var t0 = new DateTime(2026, 5, 1, 12, 0, 0);
        Assert.Equal(t0, GameManager.ParseDate("not a date", t0));
        // The 89 milliseconds must survive the round trip through text, or the comparison fails.
        var d = new DateTime(2026, 3, 4, 5, 6, 7, 89);
        Assert.Equal(d, GameManager.ParseDate(GameManager.FormatDate(d), t0));
    }
}
