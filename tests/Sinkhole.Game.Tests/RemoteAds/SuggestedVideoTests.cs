/*
 * Boots the real game scene with simulated ads and records the names of the "suggested_rv"
 * analytics events sent while a video offer is used. The boss claim button is clicked with and
 * without a video to show, and the reward multiplier is tapped until its video opens. Both tests
 * collect events only from the moment they subscribe, so where they subscribe decides what the
 * final assertion covers.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.RemoteAds;

/// <summary>Suggested-video events in the real scene: each offer sends its own once per showing, a video request sends none.</summary>
public class SuggestedVideoTests
{
    /// <summary>
    /// The list is live and keeps filling as events arrive after this call. The game must be booted
    /// first, because the handler is attached to the running game's analytics service.
    /// </summary>
    static List<string> Suggested()
    {
        var list = new List<string>();
        GameServices.Analytics!.EventRecorded += e => { if (e.Kind == "suggested_rv") list.Add(e.Name); };
        return list;
    }

    [Theory]
    [InlineData("never", 3)]  // taps while no video is loaded
    [InlineData("always", 1)] // a video is shown
    public void The_boss_offers_video_button_sends_no_suggested_event(string ads, int taps)
    {
        using var t = new GameTestHost("--ads", ads, "--ad-seconds", "1", "--no-banner");
        Assert.True(t.RunToHomeScreen(keepOffers: true));
        var gm = t.Gm!;
        Assert.True(gm.bossLevelClaimPanel!.ActiveInHierarchy);
        // Subscribing once the panel is already open leaves out events sent by the showing itself,
        // so only what the clicks send can reach the list.
        var suggested = Suggested();
        for (int i = 0; i < taps; i++)
        {
            gm.BossLevelClaimClicked();
            t.Host.RunFrames(5);
        }
        Assert.Equal(ads == "always", GameServices.SimulatedAds!.IsAdOpen);
        Assert.DoesNotContain("BossLevelClaim", suggested);
    }

    [Fact]
    public void The_reward_multiplier_sends_one_suggested_event_per_showing_also_when_its_video_is_requested()
    {
        using var t = new GameTestHost("--ads", "always", "--ad-seconds", "1", "--no-banner");
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        gm.started = true;
        gm.gameOver = true;
        gm.isBossLevel = false;
        var suggested = Suggested();
        gm.ShowEndScreen(true, 0f, 1.5f);
        var rm = gm.winPanel!.rewardMultiplier!;
        Assert.True(t.Host.RunUntil(() => rm.SceneObject.ActiveSelf, 60 * 5));
        t.Host.RunSeconds(0.4f);
        var p = AutoplayBot.ScreenCenter(rm.claimButton!.SceneObject.GetComponent<UiRect>()!)!.Value;
        t.Tap(p.X, p.Y);
        var ads = GameServices.SimulatedAds!;
        Assert.True(t.Host.RunUntil(() => ads.IsAdOpen, 30), "a rewarded video should open");
        // The list was started before the end screen opened, so this exact match covers both the
        // showing and the claim: a second event on the tap would fail it.
        Assert.Equal(new[] { "RewardMultiplier" }, suggested);
    }
}
