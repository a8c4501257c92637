using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Tests.RemoteAds;

public class AdBotTests
{
    /// <summary>
    /// Shows the videos one after another and returns the bot's counts, the payouts and the ad
    /// statistics. The bot's choices depend on the seed.
    /// </summary>
    static (int Watched, int Closed, int Paid, AdStats Stats) Play(int seed, int videos)
    {
        using var rig = new AdRig();
        var bot = new AdBot(rig.Host.Loop, rig.Ads, seed);
        for (int i = 0; i < videos; i++)
        {
            rig.Advert.showRewardedAd("Test");
            rig.Host.Step();
            Assert.True(rig.Ads.IsAdOpen);
            int frames = 0;
            while (bot.Update() && frames++ < 600) rig.Host.Step();
            // The loop above also gives up after 600 frames, so a bot that is stuck shows up here
            // with the number of its video.
            Assert.False(rig.Ads.IsAdOpen, $"video {i} left open");
            rig.Host.RunFrames(2);
        }
        return (bot.WatchedToEnd, bot.ClosedEarly, rig.Game.Paid, AdStats.Of(rig.Host.Loop));
    }

    [Fact]
    public void Bot_WatchesSomeVideosToTheEnd_ClosesOthersEarly_CountersAgree()
    {
        var (watched, closed, paid, stats) = Play(seed: 7, videos: 20);
        Assert.Equal(20, watched + closed);
        // Both outcomes must occur at least once, otherwise the equal payout count below would
        // prove little.
        Assert.InRange(watched, 1, 19);
        Assert.Equal(watched, paid);
        Assert.Equal(watched, stats.rewardedPaid);
        Assert.Equal(20, stats.rewardedShown);
        Assert.Equal(0, stats.interstitialsShown);

        // Two fresh runs with the same seed must repeat the first run's split.
        Assert.Equal((watched, closed), (Play(7, 20).Watched, Play(7, 20).Closed));
    }

    [Fact]
    public void Bot_ClosesInterstitialsOnceTheyAllowIt()
    {
        using var rig = new AdRig(tune: ab => ab.isByAttempt = 1);
        rig.Advert.FetchABValues();
        rig.SetAttempts(4);
        var bot = new AdBot(rig.Host.Loop, rig.Ads, 1);
        rig.Advert.ShowInterstitial("TimerUp");
        rig.Host.Step();
        int frames = 0;
        while (bot.Update() && frames++ < 600) rig.Host.Step();
        rig.Host.Step();
        Assert.False(rig.Ads.IsAdOpen);
        Assert.Equal(1, bot.InterstitialsClosed);
        Assert.Equal(1, AdStats.Of(rig.Host.Loop).interstitialsShown);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void FifteenAttemptsWithRandomFill_VideosPayAndInterstitialsShow()
    {
        // The error counter is shared by the whole process, so errors logged by earlier tests have
        // to be cleared first.
        Log.ResetCounters();
        using var rig = new AdRig(ads: "random");
        var bot = new AdBot(rig.Host.Loop, rig.Ads, 11);
        void Play(float seconds)
        {
            int frames = (int)Math.Ceiling(seconds / rig.Host.FrameTime);
            // Runs at least the asked time, then carries on while the bot is still busy, so no ad
            // is left open for the next step of the attempt. At 60 frames a second, 25 s makes
            // 1500 steps.
            for (int i = 0; i < frames || bot.Update(); i++) { bot.Update(); rig.Host.Step(); }
        }
        for (int attempt = 1; attempt <= 15; attempt++)
        {
            rig.SetAttempts(attempt);
            Play(25);
            // a video every fifth attempt: each paid one holds interstitials back for 80 s
            if (attempt % 5 == 0 && rig.Advert.IsRewardedVideoAvailable()) rig.Advert.showRewardedAd("RewardMultiplier");
            // Gives the bot the chance to finish the video before the interstitial is offered.
            Play(0.1f);
            rig.Advert.OfferEndOfLevelInterstitial(InterstitialMoment.TimerUp);
            Play(0.1f);
        }
        var stats = AdStats.Of(rig.Host.Loop);
        Assert.True(stats.rewardedPaid > 0, $"paid {stats.rewardedPaid}");
        Assert.True(stats.interstitialsShown > 0, $"interstitials {stats.interstitialsShown}");
        Assert.Equal(bot.WatchedToEnd, stats.rewardedPaid);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        Assert.Equal(0, Log.ErrorCount);
    }
}
