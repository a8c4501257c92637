/*
 * Walks through a banner, an interstitial and a rewarded video in the real game at several screen
 * sizes, checking the text and rectangles drawn for each. At every stage the local Check function
 * builds the overlay plan from the ad service's current state and leaves it in a shared list,
 * which later assertions also read. Each full-screen ad is closed before the next one is
 * requested.
 */
using System.Drawing;
using Sinkhole.Engine;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.RemoteAds;

/// <summary>What the simulated ads show a player, through the real game and its string tables.</summary>
public class AdOverlayLookTests
{
    /// <summary>
    /// Half a pixel of slack on each side keeps rounded layout coordinates from failing.
    /// </summary>
    static bool Inside(RectangleF outer, RectangleF r)
        => r.Left >= outer.Left - 0.5f && r.Top >= outer.Top - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void Every_ad_shows_words_from_the_tables_inside_the_play_area_and_never_its_placement(int w, int h)
    {
        using var t = new GameTestHost("--ads", "always", "--ad-seconds", "2");
        Assert.True(t.RunToHomeScreen());
        var loop = t.Host.Loop;
        // The size is changed after the game has started, and the same width and height go to
        // every layout call below so that the rectangles agree.
        loop.ScreenWidth = w; loop.ScreenHeight = h;
        var ads = GameServices.SimulatedAds!;
        var play = OverlayLayout.PlayArea(w, h);
        var lines = new List<AdOverlayLine>();
        // Collects the current language's text for every AdText value, so a hard-coded or
        // untranslated line is caught by its absence from the set.
        var tableWords = Enum.GetValues<AdText>().Select(k => LocalizationManager.Instance!.GetTextInCurrentLanguage(AdOverlayWords.KeyOf(k))).ToHashSet();

        void Check(string what)
        {
            AdOverlayPlan.Build(ads, w, h, lines);
            Assert.NotEmpty(lines);
            foreach (var line in lines)
            {
                Assert.DoesNotContain("Placement", line.Text, StringComparison.OrdinalIgnoreCase);
                // Every string contains the empty string, so without this guard the check would
                // fail whenever no placement is set, as can happen with only a banner showing.
                if (ads.OpenPlacement.Length > 0) Assert.DoesNotContain(ads.OpenPlacement, line.Text, StringComparison.Ordinal);
                // Lines made only of digits, such as a countdown, cannot come from the table and
                // are let through.
                Assert.True(line.Text.All(char.IsDigit) || tableWords.Contains(line.Text), $"{what}: '{line.Text}' is not from the string table");
                Assert.True(Inside(play, line.Box), $"{what}: '{line.Text}' at {line.Box} leaves the play area {play}");
            }
        }

        ads.ShowBanner();
        Assert.True(Inside(play, ads.BannerRect), $"banner {ads.BannerRect} inside {play}");
        // The banner has to sit on the bottom edge of the play area, not merely somewhere inside
        // it.
        Assert.Equal(play.Bottom, ads.BannerRect.Bottom, 1);
        Check("banner");

        ads.LoadInterstitial();
        Assert.True(t.Host.RunUntil(ads.IsInterstitialReady, 120));
        ads.ShowInterstitial("InterstitialTimeUp");
        t.Host.RunFrames(2);
        Check("interstitial");
        foreach (var r in new[] { ads.CloseButtonRect, OverlayLayout.AdBody(w, h), OverlayLayout.AdProgress(w, h) })
            Assert.True(Inside(play, r), $"{r} inside {play}");
        Assert.False(ads.CloseButtonRect.IntersectsWith(OverlayLayout.AdTitle(w, h)));
        // Ads are set to 2 s at launch, so 300 frames leave ample room. The plan is checked again
        // because its lines can change once closing is allowed.
        Assert.True(t.Host.RunUntil(() => ads.CanClose, 60 * 5));
        Check("interstitial, finished");
        ads.CloseCurrentAd();
        t.Host.RunFrames(2);

        Assert.True(t.Host.RunUntil(ads.IsRewardedVideoReady, 120));
        ads.ShowRewardedVideo("RewardMultiplier");
        t.Host.RunFrames(2);
        Check("rewarded video");
        // While the video is unfinished, the player must be told that closing it forfeits the
        // reward.
        Assert.Contains(lines, l => l.Text == LocalizationManager.Instance!.GetTextInCurrentLanguage("AdClosingGivesNoReward"));
        Assert.True(t.Host.RunUntil(() => ads.OpenAdFinished, 60 * 5));
        Check("rewarded video, finished");
        ads.CloseCurrentAd();
    }
}
