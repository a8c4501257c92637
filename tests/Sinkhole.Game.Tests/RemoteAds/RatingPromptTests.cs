using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.RemoteAds;

public class RatingPromptTests
{
    /// <summary>
    /// Plays <paramref name="wins"/> won levels, answering the popups in turn by <paramref name="answers"/>
    /// ('r' rate, else refuse; refuse once they run out): returns, per won level, "P" when the popup showed
    /// at the next level start and "x" when that level's end-of-level interstitial was held back, else ".".
    /// </summary>
    static (string popups, string held) Play(AdRig rig, int wins, string answers = "")
    {
        int asked = 0;
        var rating = rig.Rating;
        var popups = new System.Text.StringBuilder();
        var held = new System.Text.StringBuilder();
        for (int w = 0; w < wins; w++)
        {
            held.Append(rating.CanShowInterstitial() ? '.' : 'x');
            rating.IncrementLevel();
            rating.CheckForRating();
            rig.Host.RunFrames(20);
            if (!rating.IsShowing) { popups.Append('.'); continue; }
            popups.Append('P');
            if (asked < answers.Length && answers[asked] == 'r') rating.RateUsClicked(); else rating.NoThanksClicked();
            asked++;
            rig.Host.RunFrames(20);
            Assert.False(rating.IsShowing);
            Assert.False(rating._ratingPanel!.ActiveSelf);
        }
        return (popups.ToString(), held.ToString());
    }

    static AdRig Rig(bool firstLaunch, int launch, int session, int next, string? dir = null)
    {
        var rig = new AdRig(dir: dir, tune: ab =>
        {
            if (!firstLaunch) SaveManager.SaveInt(RatingManager.KEY_RATING_LAUNCH, 0);
        });
        rig.AB.rating_launch_first_level_delay = launch;
        rig.AB.rating_session_first_level_delay = session;
        rig.AB.rating_next_level_delay = next;
        return rig;
    }

    [Theory]
    // first run: the launch delay, then the refusal delay after each refusal
    [InlineData(true, 2, 5, 3, 10, "", ".P..P..P..", ".x..x..x..")]
    // later run: the session delay first
    [InlineData(false, 2, 4, 3, 10, "", "...P..P..P", "...x..x..x")]
    // a rating at the first popup stops it for ever, and nothing more is held back
    [InlineData(true, 2, 2, 2, 8, "r", ".P......", ".x......")]
    // a refusal, then a rating at the refusal delay
    [InlineData(false, 3, 1, 2, 6, "nr", "P.P...", "x.x...")]
    // delays of 0: the popup at every check; no level comes just before it
    [InlineData(true, 0, 0, 0, 4, "", "PPPP", "....")]
    public void Schedule(bool firstLaunch, int launch, int session, int next, int wins, string answers, string popups, string held)
    {
        using var rig = Rig(firstLaunch, launch, session, next);
        Assert.Equal(firstLaunch, rig.Rating._isFirstLaunch);
        var (shown, heldBack) = Play(rig, wins, answers);
        Assert.Equal(popups, shown);
        Assert.Equal(held, heldBack);
    }

    [Fact]
    public void Rating_IsRememberedInLaterRuns_AndTheFirstRunEndsWithTheRun()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-rate-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = Rig(true, 1, 1, 1, dir))
            {
                Assert.True(first.Rating._isFirstLaunch);
                Assert.Equal("P", Play(first, 1, "r").popups);
                Assert.Equal(1, first.Services.Review.RequestCount);
                first.Host.Loop.SendApplicationPause(true);
            }
            using var second = new AdRig(dir: dir);
            Assert.False(second.Rating._isFirstLaunch);
            Assert.True(second.Rating.IsRatingDone());
            second.AB.rating_session_first_level_delay = 1;
            Assert.Equal("....", Play(second, 4).popups);
            Assert.Equal(0, second.Services.Review.RequestCount);
        }
        finally { AdRig.TryDelete(dir); }
    }

    [Theory]
    // moment chosen by the A/B value, wins counted before the level ends, interstitial expected
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)] // "BossFightEnd" on the level before the popup
    [InlineData(2, 1, false)] // "LevelEnd" likewise
    [InlineData(2, 2, true)]  // the popup is due already: this level is not the one before it
    [InlineData(0, 1, true)]  // "TimerUp" is never held back
    public void EndOfLevelInterstitial_IsHeldBackOnlyOnTheLevelBeforeThePrompt(int placement, int wins, bool shown)
    {
        using var rig = new AdRig(tune: ab => { ab.interstitial_placement = placement; ab.isByAttempt = 1; });
        rig.AB.interstitial_placement = placement;
        rig.AB.isByAttempt = 1;
        rig.SetAttempts(10);
        for (int i = 0; i < wins; i++) rig.Rating.IncrementLevel();
        Assert.True(rig.Advert.OfferEndOfLevelInterstitial((InterstitialMoment)placement));
        Assert.Equal(shown, rig.CloseInterstitialIfOpen());
    }

    [Fact]
    public void GameScene_ShowsThePopupAtTheStartAfterTheSecondWin_AndThePopupBlocksPlay()
    {
        using var game = new GameTestHost();
        Assert.True(game.RunToHomeScreen());
        var rating = RatingManager.instance!;
        Assert.Same(rating, game.Gm!.rating);
        for (int win = 1; win <= 2; win++)
        {
            Assert.False(rating.IsShowing);
            game.Gm!.isWin = true;
            game.Gm.RestartGame();
            game.Host.RunFrames(5);
            Assert.True(game.RunToHomeScreen());
        }
        Assert.True(rating.IsShowing);
        // a press on the dimmed back starts nothing
        game.Host.RunFrames(30);
        game.Tap(game.Host.Loop.ScreenWidth * 0.5f, game.Host.Loop.ScreenHeight * 0.2f);
        game.Host.RunFrames(3);
        Assert.False(game.Gm!.started);
        var later = rating._ratingPanel!.Transform.FindDeep("NoThanksButton")!.SceneObject.GetComponent<Engine.UI.UiRect>()!;
        var p = Sinkhole.Game.Autoplay.AutoplayBot.ScreenCenter(later)!.Value;
        game.Tap(p.X, p.Y);
        game.Host.RunFrames(30);
        Assert.False(rating.IsShowing);
        Assert.True(rating._noThanksClicked);
    }
}
