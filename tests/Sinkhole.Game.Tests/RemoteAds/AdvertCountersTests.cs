/*
 * Checks what the advertising controller stores and reports: play days, watched videos, closed
 * interstitials, attempts and revenue records. Each test builds an AdRig, drives its controller
 * through simulated ads, then reads the saved values or the attribution events. Tests about
 * relaunches give several rigs the same folder and dispose one before opening the next, so that
 * only stored data passes between them. The last ones cover duplicate controllers, scene loads,
 * the banner and the revenue subscription.
 */
using System.Globalization;
using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.RemoteAds;

public class AdvertCountersTests
{
    /// <summary>
    /// From high to low the delay starts at 20 and gains 10 per counted day up to 40; from low to
    /// high it starts at 60 and loses 10 per day down to 40. A fourth day therefore changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 20, 20, 30, 40, 40 })]
    [InlineData(false, new[] { 60, 60, 50, 40, 40 })]
    public void PerDayDelay_FollowsThePlayDays_SameDayLaunchKeepsItsValue(bool highToLow, int[] delays)
    {
        // launches: first day, again that evening, next day, three days later, a week later
        var launches = new[] { AdRig.Day1, AdRig.Day1.AddHours(12), AdRig.Day1.AddDays(1), AdRig.Day1.AddDays(4), AdRig.Day1.AddDays(11) };
        // The count rises by one for each new date played, however long the gap: the launch three
        // days after the last gives 2, not 4, and the evening launch stays at 0.
        int[] days = { 0, 0, 1, 2, 3 };
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-days-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int i = 0; i < launches.Length; i++)
            {
                // Disposed at the end of each pass, so the next launch finds the day and date this
                // one stored in the shared folder.
                using var rig = new AdRig(dir: dir, now: launches[i], tune: ab =>
                {
                    ab.evolutiveIsPerDayHighToLow = highToLow;
                    ab.evolutiveIsPerDayLowToHigh = !highToLow;
                });
                Assert.True(days[i] == rig.Advert.currentDay, $"launch {i}: day {rig.Advert.currentDay}");
                Assert.True(delays[i] == rig.Advert.interstitialDelay, $"launch {i}: delay {rig.Advert.interstitialDelay}");
                var prefs = rig.Services.Preferences;
                Assert.Equal(days[i], prefs.GetInt(advert.KEY_CURRENTDAY, -1));
                long ticks = long.Parse(prefs.GetText(advert.KEY_LASTDAYPLAYED, ""), CultureInfo.InvariantCulture);
                // Midnight of the launch date is stored, not the time of day, which is what lets
                // two launches on one date compare as equal.
                Assert.Equal(launches[i].Date, new DateTime(ticks));
            }
        }
        finally { AdRig.TryDelete(dir); }
    }

    [Fact]
    public void PerDayFlags_HighToLowWinsWhenBothAreSet()
    {
        using var rig = new AdRig(tune: ab => { ab.evolutiveIsPerDayHighToLow = true; ab.evolutiveIsPerDayLowToHigh = true; });
        // On day 0 the two modes give 20 and 60, so 20 shows which flag was followed.
        Assert.Equal(20f, rig.Advert.interstitialDelay);
    }

    [Fact]
    public void DamagedLastDayPlayed_IsRewrittenAndTheDayCountKept()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-days-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new AdRig(dir: dir, now: AdRig.Day1.AddDays(-1))) { }
            using (var second = new AdRig(dir: dir))
            {
                Assert.Equal(1, second.Advert.currentDay);
                // Written after the second controller has started, so the unreadable text is what
                // the third launch finds.
                second.Services.Preferences.SetText(advert.KEY_LASTDAYPLAYED, "yesterday");
            }
            using var third = new AdRig(dir: dir, now: AdRig.Day1.AddDays(1));
            // A readable date from the day before would have raised the count to 2. With damaged
            // text it stays at 1 and only the date is replaced, so counting can go on from there.
            Assert.Equal(1, third.Advert.currentDay);
            Assert.Equal(AdRig.Day1.AddDays(1).Date.Ticks.ToString(CultureInfo.InvariantCulture),
                third.Services.Preferences.GetText(advert.KEY_LASTDAYPLAYED, ""));
        }
        finally { AdRig.TryDelete(dir); }
    }

    [Fact]
    public void PaidOutVideos_RunTheGameReward_SetTheFlags_AndSendMilestonesUpToTheTenth()
    {
        using var rig = new AdRig();
        rig.Ads.VideoSeconds = 0.1f;
        // Set to 0 first, so the 1 expected at the end must have been written by a paid-out video.
        SaveManager.SaveInt(rig.Advert.KEY_FIRSTSESSIONRV, 0);

        for (int i = 1; i <= 10; i++) rig.WatchRewarded();
        Assert.Equal(new[] { "RV_watched_2", "RV_watched_5", "RV_watched_10" }, rig.Attribution);

        rig.WatchRewarded();
        // The eleventh video still pays and counts, but adds no event beyond the tenth.
        Assert.Equal(3, rig.Attribution.Count);
        Assert.Equal(11, rig.Game.Paid);
        Assert.Equal(11, SaveManager.LoadInt(advert.KEY_TOTALRVS));
        Assert.Equal(1, SaveManager.LoadInt(rig.Advert.KEY_FIRSTRV, -1));
        Assert.Equal(1, SaveManager.LoadInt(rig.Advert.KEY_FIRSTSESSIONRV, -1));
    }

    [Fact]
    public void VideoClosedEarly_PaysNothingAndCountsNothing()
    {
        using var rig = new AdRig();
        rig.WatchRewarded(toTheEnd: false);
        Assert.Equal(0, rig.Game.Paid);
        // The keys must be absent altogether, not merely zero.
        Assert.False(SaveManager.KeyExists(advert.KEY_TOTALRVS));
        Assert.False(SaveManager.KeyExists(rig.Advert.KEY_FIRSTRV));
    }

    [Fact]
    public void FailingGameReward_StillCountsTheVideo()
    {
        using var rig = new AdRig();
        // The reward throws in the middle of the payout; the total and the cooldown must be
        // updated all the same.
        rig.Game.OnPaid = () => throw new InvalidOperationException("reward broke");
        rig.WatchRewarded();
        Assert.Equal(1, SaveManager.LoadInt(advert.KEY_TOTALRVS));
        // The cooldown starts at 80 seconds; the looser bound leaves room for the frames that run
        // while the ad closes.
        Assert.True(rig.Advert._rvCooldownTimer > 70);
    }

    [Fact]
    public void ClosedInterstitials_SendMilestones_AndRememberTheAttempt()
    {
        // One attempt between interstitials is enough here, so each new attempt number below can
        // show one without waiting on the timer.
        using var rig = new AdRig(tune: ab => ab.isByAttempt = 1);
        rig.Advert.FetchABValues();
        rig.SetAttempts(4);
        Assert.True(rig.OfferInterstitial());
        Assert.Equal(new[] { "IS_watched_1" }, rig.Attribution);
        Assert.Equal(4, SaveManager.LoadInt(advert.KEY_ATTEMPTSATLASTIS));
        Assert.Equal(0f, rig.Advert.timer, 1);

        for (int a = 5; a <= 8; a++) { rig.SetAttempts(a); Assert.True(rig.OfferInterstitial()); }
        // Five interstitials have closed, and the fourth sends no milestone.
        Assert.Equal(new[] { "IS_watched_1", "IS_watched_2", "IS_watched_3", "IS_watched_5" }, rig.Attribution);
        Assert.Equal(5, SaveManager.LoadInt(advert.KEY_TOTALIS));
    }

    [Fact]
    public void AttemptsAreLoadedWhenTheControllerStarts()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-att-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Saved while the first rig is open; the second reads it when its controller starts.
            using (var first = new AdRig(dir: dir)) SaveManager.SaveInt(advert.KEY_ATTEMPTS, 7);
            using var second = new AdRig(dir: dir);
            Assert.Equal(7, second.Advert.attempts);
        }
        finally { AdRig.TryDelete(dir); }
    }

    [Fact]
    public void SecondController_RemovesItself_AndTheFirstSurvivesSceneLoads()
    {
        using var rig = new AdRig();
        var second = new SceneObject("advert (2)").AddComponent(new advert(rig.AB, rig.Calendar, rig.Rating));
        // The duplicate removes itself during this step, so the checks must come after it.
        rig.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(rig.Advert, advert.instance);

        // The next scene is empty, so a controller found after the load can only be the one that
        // was carried over.
        rig.Host.Loop.Scenes.Register("Next", _ => { });
        rig.Host.Loop.Scenes.Load("Next");
        rig.Host.RunFrames(2);
        Assert.False(rig.Advert.IsDestroyed);
        Assert.Same(rig.Advert, advert.instance);
    }

    [Fact]
    public void Banner_IsLoadedAndShownByTheLiveInstance()
    {
        using var rig = new AdRig();
        rig.Host.Step();
        Assert.True(rig.Ads.BannerVisible);
    }

    [Fact]
    public void RevenueSubscriber_RecordsImpressions()
    {
        using var rig = new AdRig();
        new SceneObject("revenue").AddComponent<adRevenueSubscriber>();
        rig.Host.Step();
        int before = rig.Services.Analytics.Recent.Count(e => e.Kind == "ad_revenue");
        // The video is closed early on purpose: the impression is recorded even when no reward is
        // paid.
        rig.WatchRewarded(toTheEnd: false, placement: "Revive");
        Assert.Contains(rig.Services.Analytics.Recent, e => e.Kind == "ad_revenue" && e.Name == "Revive");
        Assert.True(rig.Services.Analytics.Recent.Count(e => e.Kind == "ad_revenue") > before);
    }

    [Fact]
    public void BootObject_OfASecondBoot_LeavesTheFirstControllerAndOneRevenueSubscription()
    {
        using var rig = new AdRig();
        // The rig's own controller has to go first, or both built objects would be duplicates of
        // it.
        SceneObject.Destroy(rig.Advert.SceneObject);
        rig.Host.Step();
        var first = AdsSetup.Build();
        var second = AdsSetup.Build();
        rig.Host.Step();
        Assert.Same(first.GetComponent<advert>(), advert.instance);
        Assert.True(second.IsDestroyed);
        Assert.True(first.IsPersistent);

        advert.instance!.showRewardedAd("Revive");
        rig.Host.Step();
        rig.Ads.CloseCurrentAd();
        rig.Host.RunFrames(2);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        // A second live subscription would record the same impression twice.
        Assert.Single(rig.Services.Analytics.Recent, e => e.Kind == "ad_revenue" && e.Name == "Revive");
    }
}
