/*
 * Checks when the advertising controller agrees to show an interstitial and which kind of ad it
 * picks. Tests set the attempt count, let simulated seconds pass and then offer an interstitial,
 * on either side of a limit. The rules covered are the opening attempts, the forty-second timer,
 * the attempt-based modes, the cooldown after a rewarded video and the chosen end-of-level moment.
 * An interstitial that was shown becomes the starting point for the next wait, so the order of
 * offers within a test matters.
 */
using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.RemoteAds;

public class AdvertPacingTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(12, true)]
    public void FreshInstall_NoInterstitialDuringTheFirstThreeAttempts(int attempts, bool shown)
    {
        using var rig = new AdRig();
        rig.SetAttempts(attempts);
        // Past the 40-second delay, so only the attempt count can cause a refusal.
        rig.Host.RunSeconds(41);
        Assert.Equal(shown, rig.OfferInterstitial());
    }

    [Fact]
    public void TimerPacing_FortySecondsBetweenInterstitials()
    {
        using var rig = new AdRig();
        rig.SetAttempts(3);
        Assert.Equal(40f, rig.Advert.interstitialDelay);
        rig.Host.RunSeconds(39);
        Assert.False(rig.OfferInterstitial());
        // Brings the wait to 40.1 seconds, just over the limit; the 1.1 leaves a little slack for
        // frame rounding.
        rig.Host.RunSeconds(1.1f);
        Assert.True(rig.OfferInterstitial());

        rig.Host.RunSeconds(39);
        // About 79 seconds have passed since the start, but only 39 since the last interstitial,
        // and the latter is what counts.
        Assert.False(rig.OfferInterstitial());
        rig.Host.RunSeconds(1.1f);
        Assert.True(rig.OfferInterstitial());
    }

    public static TheoryData<string, Action<ABTest>> PacingModes => new()
    {
        { "timer", _ => { } },
        { "by attempt 2", ab => ab.isByAttempt = 2 },
        { "per attempt high to low", ab => ab.evolutiveIsPerAttemptHighToLow = true },
        { "per attempt low to high", ab => ab.evolutiveIsPerAttemptLowToHigh = true },
    };

    [Theory]
    [MemberData(nameof(PacingModes))]
    public void PaidOutRewardedVideo_BlocksInterstitialsForEightySeconds(string mode, Action<ABTest> tune)
    {
        using var rig = new AdRig(tune: tune);
        // High enough for every mode to be due, which leaves the cooldown as the only reason to
        // refuse.
        rig.SetAttempts(20);
        rig.Host.RunSeconds(41);
        rig.WatchRewarded();
        Assert.Equal(0f, rig.Advert.timer, 1);

        rig.Host.RunSeconds(79);
        // The 40-second timer ran out long ago at this point, so the refusal comes from the
        // 80-second cooldown.
        Assert.False(rig.OfferInterstitial(), mode);
        rig.Host.RunSeconds(1.1f);
        Assert.True(rig.OfferInterstitial(), mode);
    }

    [Fact]
    public void RewardedVideoClosedEarly_StartsNoCooldown()
    {
        using var rig = new AdRig();
        rig.SetAttempts(5);
        rig.Host.RunSeconds(41);
        rig.WatchRewarded(toTheEnd: false);
        // Succeeds straight after the video, so closing it early neither starts the cooldown nor
        // resets the 41 seconds already waited.
        Assert.True(rig.OfferInterstitial());
    }

    [Fact]
    public void IsByAttemptTwo_EverySecondAttemptCountedFromTheLastClosedOne()
    {
        using var rig = new AdRig(remoteJson: """{ "I_IS_BY_ATTEMPT": 2 }""");
        // The order matters: ABTest takes the value from the remote service first, then the
        // controller copies it from ABTest.
        rig.AB.LoadABTests();
        rig.Advert.FetchABValues();
        Assert.Equal(2, rig.AB.isByAttempt);

        // Attempt 2 is held back by the opening rule. The ad at 3 becomes the base, so 3 and 4 are
        // too soon and 5 is due; then 6 waits and 7 shows.
        var expected = new (int Attempts, bool Shown)[] { (2, false), (3, true), (3, false), (4, false), (5, true), (6, false), (7, true) };
        foreach (var (attempts, shown) in expected)
        {
            rig.SetAttempts(attempts);
            Assert.True(shown == rig.OfferInterstitial(), $"attempt {attempts}");
        }
        Assert.Equal(7, SaveManager.LoadInt(advert.KEY_ATTEMPTSATLASTIS));
    }

    /// <summary>
    /// Levels 1 to 3 need one attempt, 4 to 6 need two and 7 needs three. With the last ad at
    /// attempt 10, level 7 refuses at 12 and shows at 13.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    public void PerAttemptHighToLow_AttemptsNeededFollowTheLevel(int level, int needed)
    {
        using var rig = new AdRig(tune: ab => ab.evolutiveIsPerAttemptHighToLow = true);
        rig.Game.Attempt.LevelIndex = level;
        SaveManager.SaveInt(advert.KEY_ATTEMPTSATLASTIS, 10);
        rig.SetAttempts(10 + needed - 1);
        Assert.False(rig.OfferInterstitial());
        rig.SetAttempts(10 + needed);
        Assert.True(rig.OfferInterstitial());
    }

    /// <summary>
    /// An interstitial opens only if the moment matches the configured number: 0, 1 and 2 select
    /// the three moments in the order listed. The last two rows are mismatches and open nothing.
    /// </summary>
    [Theory]
    [InlineData(InterstitialMoment.TimerUp, 0, "TimerUp")]
    [InlineData(InterstitialMoment.EndScreen, 1, "BossFightEnd")]
    [InlineData(InterstitialMoment.LevelEnd, 2, "LevelEnd")]
    [InlineData(InterstitialMoment.TimerUp, 1, null)]
    [InlineData(InterstitialMoment.LevelEnd, 5, null)]
    public void EndOfLevelMoments_ChosenByPlacement(InterstitialMoment moment, int chosen, string? placement)
    {
        using var rig = new AdRig(tune: ab => ab.interstitial_placement = chosen);
        rig.SetAttempts(5);
        rig.Host.RunSeconds(41);
        rig.Advert.OfferEndOfLevelInterstitial(moment);
        rig.Host.Step();
        Assert.Equal(placement, rig.Ads.IsAdOpen ? rig.Ads.OpenPlacement : null);
    }

    [Fact]
    public void Showing_PrefersTheHighValueInterstitial_ThenTheOrdinaryOne()
    {
        using var rig = new AdRig();
        rig.SetAttempts(5);
        rig.Host.RunSeconds(41);
        rig.Advert.ShowInterstitial("TimerUp");
        rig.Host.Step();
        Assert.Equal(AdKind.HighValueInterstitial, rig.Ads.OpenKind);
    }

    [Theory]
    [InlineData(true, AdKind.HighValueRewardedVideo)]
    [InlineData(false, AdKind.RewardedVideo)]
    public void RewardedVideo_HighValueOnlyWhenAllowed(bool highValue, AdKind expected)
    {
        using var rig = new AdRig(tune: ab => ab.highValueAds = highValue);
        rig.Advert.showRewardedAd("Revive");
        rig.Host.Step();
        Assert.Equal(expected, rig.Ads.OpenKind);
        Assert.Equal("Revive", rig.Ads.OpenPlacement);
    }

    /// <summary>
    /// With no ad ready the call must end quietly: no ad opens, and the game's reward is not run.
    /// </summary>
    [Fact]
    public void RewardedVideo_NoneReady_NothingShownNothingPaid()
    {
        using var rig = new AdRig(ads: "never");
        rig.Advert.showRewardedAd("Revive");
        rig.Host.RunSeconds(1);
        Assert.False(rig.Ads.IsAdOpen);
        Assert.Equal(0, rig.Game.Paid);
        Assert.False(rig.Advert.IsRewardedVideoAvailable());
    }
}
