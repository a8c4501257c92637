/*
 * Checks that a ready high-value interstitial does not count as a rewarded video: the availability
 * check must answer no and a video request must open nothing. The test first brings the simulated
 * ads to a state where that interstitial is the only one of the three checked kinds that is ready.
 */
using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.RemoteAds;

public class VideoAvailabilityTests
{
    [Fact]
    public void A_ready_high_value_interstitial_is_no_video_to_show()
    {
        using var t = new GameTestHost("--ads", "never", "--no-banner");
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        ABTest.instance!.highValueAds = true;
        var ads = GameServices.SimulatedAds!;
        // every load fails, then only the high-value interstitial is loaded again, while the videos wait to retry
        ads.Fill = AdFill.Random;
        ads.RandomFillChance = 0;
        t.Host.RunSeconds(0.6f);
        ads.RandomFillChance = 1;
        ads.LoadHighValueInterstitial();
        t.Host.RunSeconds(0.6f);
        Assert.True(ads.IsHighValueInterstitialReady());
        Assert.False(ads.IsRewardedVideoReady());
        Assert.False(ads.IsHighValueRewardedVideoReady());

        // With the high-value setting on, the interstitial's readiness must not leak into this
        // answer.
        Assert.False(gm.CheckForRvOrHighValueAdAvailable());
        gm.ShowRV(() => { }, "HomescreenGemRV");
        t.Host.RunFrames(3);
        Assert.False(ads.IsAdOpen);
    }
}
