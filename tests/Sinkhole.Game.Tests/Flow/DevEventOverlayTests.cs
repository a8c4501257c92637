/*
 * Checks that F3 toggles an overlay of recent ad and analytics events in a verbose run and has no
 * effect in a normal one. The long test first produces events through the simulated ads and
 * GameServices.Design, then opens the overlay and reads its text line by line. Key taps and new
 * text take effect when frames run, so frames are stepped between a change and its check.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Flow;

/// <summary>The developer overlay on F3, through the real game scene.</summary>
public class DevEventOverlayTests
{
    /// <summary>
    /// Inactive objects are searched too, so a hidden overlay is found; Single throws unless
    /// exactly one exists.
    /// </summary>
    static DevEventOverlay Overlay(GameTestHost t)
        => SceneObject.FindAll<DevEventOverlay>(includeInactive: true).Single();

    [Fact]
    public void F3_in_a_verbose_run_lists_the_latest_ad_and_analytics_events_newest_first_and_bounded()
    {
        using var t = new GameTestHost("--verbose", "--ads", "always", "--ad-seconds", "1");
        Assert.True(t.RunToHomeScreen());
        var overlay = Overlay(t);
        Assert.False(overlay.IsShown);

        var ads = GameServices.SimulatedAds!;
        Assert.True(t.Host.RunUntil(ads.IsRewardedVideoReady, 120));
        ads.ShowRewardedVideo("RewardMultiplier");
        Assert.True(t.Host.RunUntil(() => ads.OpenAdFinished, 60 * 3));
        ads.CloseCurrentAd();
        // Numbered probes let order and cut-off be read by name: 29 is the newest, 0 the oldest.
        for (int i = 0; i < 30; i++) GameServices.Design("Dev:Probe_" + i);
        t.Host.RunFrames(2);
        // hidden, it does not build its text
        Assert.Equal("", overlay.Text);

        t.Host.Loop.Input.TapKey(Key.F3);
        t.Host.RunFrames(2);
        Assert.True(overlay.IsShown);
        var lines = overlay.Text.Split('\n');
        Assert.Contains(lines, l => l.Contains("'RewardMultiplier' closed", StringComparison.Ordinal));
        // newest first: the last design event heads the analytics list, the oldest probes are cut off
        int analytics = Array.FindIndex(lines, l => l.Contains("ANALYTICS", StringComparison.Ordinal));
        Assert.Contains("Dev:Probe_29", lines[analytics + 1], StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.EndsWith("Dev:Probe_0", StringComparison.Ordinal));
        // The 2 on top of both limits leaves room for heading lines such as ANALYTICS.
        Assert.True(lines.Length <= DevEventOverlay.AnalyticsLines + DevEventOverlay.AdLines + 2, $"{lines.Length} lines");

        // a new event shows while it is open
        GameServices.Design("Dev:Latest");
        t.Host.RunFrames(1);
        Assert.Contains("Dev:Latest", overlay.Text, StringComparison.Ordinal);

        t.Host.Loop.Input.TapKey(Key.F3);
        t.Host.RunFrames(1);
        Assert.False(overlay.IsShown);
    }

    [Fact]
    public void F3_does_nothing_for_a_player()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        t.Host.Loop.Input.TapKey(Key.F3);
        t.Host.RunFrames(2);
        // The overlay must exist in a player's scene too, or the lookup would throw.
        Assert.False(Overlay(t).IsShown);
    }
}
