/*
 * Plays the end-of-level screens in the booted game and checks what they show and what they pay.
 * Most tests open the win panel, directly through ShowBanner or through ShowEndScreen, then poll
 * until the reward multiplier appears, which marks the end of the reveal sequence. Labels that
 * count up are sampled during that polling. The payout tests go on until the scene has reloaded
 * and compare saved balances in the new GameManager, so the old one is no longer used there. Boot
 * must come first, as the services and singletons used belong to the running game.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Rewards;

public class EndScreenTests
{
    // the home screen of a fresh game, with the attempt already played (the end screen follows play)
    static GameTestHost Boot()
    {
        var t = new GameTestHost("--ads", "always", "--ad-seconds", "1", "--no-banner");
        Assert.True(t.RunToHomeScreen());
        t.Gm!.started = true;
        t.Gm.gameOver = true;
        return t;
    }

    /// <summary>
    /// The object must carry a UiRect and have a screen centre; a missing one throws here and ends
    /// the test.
    /// </summary>
    static Vector2 ScreenOf(SceneObject o) => AutoplayBot.ScreenCenter(o.GetComponent<UiRect>()!)!.Value;

    static void TapOn(GameTestHost t, SceneObject o)
    {
        var p = ScreenOf(o);
        t.Tap(p.X, p.Y);
    }

    /// <summary>
    /// Call this after the tap that requests the video. It waits for the ad to open and to play out
    /// its one second, then closes it; the last step gives the game a frame to react before the
    /// caller asserts.
    /// </summary>
    static void WatchVideo(GameTestHost t)
    {
        var ads = GameServices.SimulatedAds!;
        Assert.True(t.Host.RunUntil(() => ads.IsAdOpen, 30), "a rewarded video should open");
        Assert.True(t.Host.RunUntil(() => ads.OpenAdFinished, 60 * 5));
        ads.CloseCurrentAd();
        t.Host.Step();
    }

    /// <summary>
    /// Serves as the end mark of the win sequence: once this is true, the tests read the final
    /// labels and fills.
    /// </summary>
    static bool MultiplierShown(EndScreen s) => s.rewardMultiplier!.SceneObject.ActiveSelf;

    [Theory]
    // won, gems → banner (saved level 3 is the fourth level the player sees); gems shown; earnings background height
    [InlineData(true, 0, "LEVEL 4\nCOMPLETE!", false, 110f)]
    [InlineData(true, 4, "LEVEL 4\nCOMPLETE!", true, 180f)]
    [InlineData(false, 0, "WELL DONE!", false, 110f)]
    public void Banner_Gems_AndTheSequenceEndingOnTheMultiplier(bool won, int gems, string banner, bool gemsShown, float bgHeight)
    {
        using var t = Boot();
        var gm = t.Gm!;
        gm.isBossLevel = false;
        var s = gm.winPanel!;
        s.ShowBanner(3, 1200, 1f, won, gems);
        t.Host.Step();
        // the money line waits for its reveal
        Assert.Equal(Vector3.Zero, s.moneyEarnedTransform!.Transform.LocalScale);
        Assert.True(t.Host.RunUntil(() => MultiplierShown(s), 60 * 5));

        Assert.Equal(banner, s.bannerText!.Text);
        Assert.Equal("+ <sprite=0>1200", s.moneyEarnedText!.Text);
        Assert.Equal(gemsShown, s.gemsEarnedText!.SceneObject.ActiveSelf);
        if (gemsShown)
        {
            Assert.Equal("+ <sprite=0>" + gems, s.gemsEarnedText.Text);
            Assert.Equal(new Vector2(0, 40), s.moneyEarnedText.Rect.AnchoredPosition);
        }
        Assert.Equal(bgHeight, s.earningsBg!.SizeDelta.Y);
        Assert.Equal(1200, s.rewardMultiplier!.baseCoinsEarned);
        // The play is counted in all three rows, the lost one included: the count goes from 0 to 1
        // because the win panel was shown, not because the level was won.
        Assert.Equal(1, SaveManager.LoadInt("UnlockPlays", 0));
        Assert.StartsWith("<sprite=0>", s.levelBonusText!.Text);
    }

    [Fact]
    public void BonusLevel_WellDone_BonusLabel_NoProgressNoCounting()
    {
        using var t = Boot();
        var gm = t.Gm!;
        gm.isBonusLevel = true;
        gm.isBossLevel = false;
        var s = gm.winPanel!;
        s.ShowBanner(-1, 300, 1f, false, 0);
        // Collects each text the multiplier label has at a poll. A set holding only "x1.0" at the
        // end shows that the label did not count up on a bonus level, even briefly.
        var seen = new HashSet<string>();
        Assert.True(t.Host.RunUntil(() => { seen.Add(s.multiplierText!.Text); return MultiplierShown(s); }, 60 * 5));

        Assert.Equal("WELL DONE!", s.bannerText!.Text);
        Assert.Equal("BONUS LEVEL", s.levelBonusText!.Text);
        Assert.Equal(new Vector2(0, 105), s.levelBonusTransform!.SceneObject.GetComponent<UiRect>()!.AnchoredPosition);
        Assert.False(s.skinUnlockPanel!.ActiveSelf);
        Assert.False(s.multiplierText!.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "x1.0" }, seen.ToArray());
        Assert.Equal(300, s.rewardMultiplier!.baseCoinsEarned);
    }

    [Fact]
    public void BossLevel_DamageCountsUpTwoStepsAFrame()
    {
        using var t = Boot();
        var gm = t.Gm!;
        gm.isBossLevel = true;
        var s = gm.winPanel!;
        // the fight left the giant at 63 of 100 hit points: 37 % damage
        var boss = gm.bossBattleManager!;
        boss._bossHp!.MaxValue = 100f;
        boss._currentHp = 63f;
        s.ShowBanner(2, 1000, 1f, true, 0);
        var frames = new List<string>();
        // The condition doubles as a sampler: it notes the damage text at each poll and adds it
        // only when it differs from the last one, so the list holds the visible steps in order.
        Assert.True(t.Host.RunUntil(() =>
        {
            string v = s.bossDamageText!.Text;
            if (frames.Count == 0 || frames[^1] != v) frames.Add(v);
            return MultiplierShown(s);
        }, 60 * 5));
        // the counter starts at 0 %, then one frame per wait of 0.01 s: 1, 3, 5 … 37
        var expected = new List<string> { "0%" };
        for (int v = 1; v <= 37; v += 2) expected.Add(v + "%");
        // Whatever the label held before the counter began is skipped. From "0%" on, the steps
        // must match exactly, ending on 37%.
        Assert.Equal(expected, frames.SkipWhile(f => f != "0%"));
        // On a boss level the damage group takes the place of the multiplier group, which stays
        // scaled to nothing.
        Assert.Equal(Vector3.Zero, s.multiplierParent!.LocalScale);
        Assert.Equal(Vector3.One, s.bossDamageParent!.LocalScale);
    }

    [Fact]
    public void BossDamageCount_ThirtySevenSteps_NineteenWaits()
    {
        var writes = new List<int>();
        var waits = new List<float>();
        // The iterator is stepped by hand without a running game. It writes 1 and waits, then
        // writes two values before each further wait: 2 and 3, up to 36 and 37. That makes 1 + 18
        // = 19 waits, and explains why a player sees only the odd numbers.
        var it = EndScreen.BossDamageCount(37, writes.Add);
        while (it.MoveNext()) waits.Add(Assert.IsType<WaitSeconds>(it.Current).Seconds);
        Assert.Equal(Enumerable.Range(1, 37), writes);
        Assert.Equal(19, waits.Count);
        Assert.All(waits, w => Assert.Equal(0.01f, w));
    }

    /// <summary>
    /// A started tenth does not count: 1.25 is two and a half tenths above 1, so two steps are
    /// crossed and the label stops at x1.2. A multiplier of 3 is 20 tenths above 1.
    /// </summary>
    [Theory]
    // multiplier → steps crossed, last label
    [InlineData(1.5f, 5, "x1.5")]
    [InlineData(1.25f, 2, "x1.2")]
    [InlineData(1f, 0, "x1.0")]
    [InlineData(3f, 20, "x3.0")]
    public void RunnerLevel_MultiplierCountsUpInTenths(float multiplier, int crossed, string last)
    {
        using var t = Boot();
        var gm = t.Gm!;
        gm.isBossLevel = false;
        var s = gm.winPanel!;
        // the course ends with its multiplier in the attempt and hands it over
        var eol = gm.eolManager!;
        gm.attempt.Multiplier = multiplier;
        gm.ShowEndScreen(true, 0f, multiplier);
        var frames = new List<string>();
        Assert.True(t.Host.RunUntil(() =>
        {
            string v = s.multiplierText!.Text;
            // The label is sampled only while its group has a visible scale, so text left from
            // before the reveal does not enter the list.
            if (s.multiplierParent!.LocalScale.X > 0 && (frames.Count == 0 || frames[^1] != v)) frames.Add(v);
            return MultiplierShown(s);
        }, 60 * 5));
        // The count kept by the end-of-level manager during the animation and the one computed
        // directly from the multiplier must agree.
        Assert.Equal(crossed, eol.multiplierCrossed);
        Assert.Equal(crossed, EndScreen.MultiplierCrossed(multiplier));
        // One label more than the steps crossed, since x1.0 is shown first: 5 steps give x1.0 to
        // x1.5. The invariant culture keeps the decimal point on machines that write a comma.
        var expected = Enumerable.Range(0, crossed + 1).Select(i => "x" + (1 + i / 10.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, frames);
        Assert.Equal(last, frames[^1]);
    }

    [Fact]
    public void PlaysSkin_FirstPlay_FillsFromZeroToTwenty()
    {
        using var t = Boot();
        var gm = t.Gm!;
        gm.isBossLevel = false;
        var s = gm.winPanel!;
        s.ShowBanner(1, 500, 1f, true, 0);
        // Two frames are enough for the panel to pick its skin, yet early enough to read the fill
        // before it moves.
        t.Host.RunFrames(2);
        Assert.Equal("Lava", s.skin!.Name);
        Assert.Equal(0f, s.currentSkinFill!.FillAmount);
        Assert.Equal("0%", s.currentSkinFillLabel!.Text);
        Assert.Same(s.skin.icon, s.currentSkinFill.Sprite);
        Assert.True(t.Host.RunUntil(() => MultiplierShown(s), 60 * 5));
        // One play out of the five this skin needs: 1 / 5 = 0.2. The skin is not complete, so no
        // claim offer may open.
        Assert.Equal(0.2f, s.currentSkinFill.FillAmount, 3);
        Assert.Equal("20%", s.currentSkinFillLabel.Text);
        Assert.False(s.claimPanel!.ActiveSelf);
        Assert.Equal(1, SaveManager.LoadInt("UnlockPlays", 0));
    }

    /// <summary>
    /// The ways the skin offer is settled: refused, refused with the auto-claim setting on, or
    /// claimed by watching a video.
    /// </summary>
    public enum Settle { NoThanks, NoThanksAutoClaim, ClaimWithVideo }

    [Theory]
    [InlineData(Settle.NoThanks)]
    [InlineData(Settle.NoThanksAutoClaim)]
    [InlineData(Settle.ClaimWithVideo)]
    public void PlaysSkin_LastPlay_UnlockedThenClaimOfferSettlesTheSkin(Settle how)
    {
        using var t = Boot();
        var gm = t.Gm!;
        gm.isBossLevel = false;
        // Four of the five plays are already saved, so the fill starts at 4 / 5 = 0.8 and this
        // showing completes the skin. It must be saved before ShowBanner, which works from the
        // saved count.
        SaveManager.SaveInt("UnlockPlays", 4);
        ABTest.instance!.hole_skin_auto_claim = how == Settle.NoThanksAutoClaim;
        var events = new List<AnalyticsEvent>();
        GameServices.Analytics!.EventRecorded += events.Add;
        var s = gm.winPanel!;
        s.ShowBanner(5, 500, 1f, true, 0);
        t.Host.RunFrames(2);

        var skin = s.skin!;
        Assert.Equal("Lava", skin.Name);
        Assert.Equal(0.8f, s.currentSkinFill!.FillAmount, 3);
        Assert.Equal("UNLOCKED", s.skinUnlockText!.Text);
        Assert.Equal("", s.currentSkinFillLabel!.Text);
        Assert.False(s.canShowReward);

        Assert.True(t.Host.RunUntil(() => s.skinClaimButton!.ActiveInHierarchy, 60 * 3));
        Assert.Equal(1f, s.currentSkinFill.FillAmount);
        Assert.True(s.skinUnlockGlow!.ActiveSelf);
        // The refusal button comes later than the claim button, so the refusing cases below have
        // to wait for it before they tap.
        Assert.False(s.skinNoThanksButton!.ActiveSelf);
        Assert.Contains(events, e => e.Kind == "suggested_rv" && e.Name == "RewardPanel_ClaimSkin");
        // the sequence waits on the offer
        t.Host.RunSeconds(1f);
        Assert.False(MultiplierShown(s));
        // The fifth play is not saved while the offer is open; the count moves to 5 only after the
        // offer has been settled.
        Assert.Equal(4, SaveManager.LoadInt("UnlockPlays", 0));

        if (how == Settle.ClaimWithVideo)
        {
            TapOn(t, s.skinClaimButton!);
            WatchVideo(t);
        }
        else
        {
            Assert.True(t.Host.RunUntil(() => s.skinNoThanksButton.ActiveInHierarchy, 60 * 3));
            TapOn(t, s.skinNoThanksButton);
        }
        Assert.True(t.Host.RunUntil(() => !s.claimPanel!.ActiveSelf, 60 * 4));
        Assert.True(t.Host.RunUntil(() => MultiplierShown(s), 60 * 4));

        Assert.Equal(5, SaveManager.LoadInt("UnlockPlays", 0));
        Assert.Equal(1, SaveManager.LoadInt("NewItem", 0));
        var shop = gm.shopManager!;
        switch (how)
        {
            // Refused: the skin stays locked but turns into a shop item bought with currency at a
            // cost of 1, and the equipped item does not change.
            case Settle.NoThanks:
                Assert.False(skin.data.isUnlocked);
                Assert.Equal(ShopItemType.CurrencyUnlockable, skin.data.itemType);
                Assert.Equal(1, skin.data.unlockCost);
                Assert.Equal(0, shop.activeItemIndex);
                break;
            // Refused with auto-claim: the skin is unlocked all the same, but not equipped.
            case Settle.NoThanksAutoClaim:
                Assert.True(skin.data.isUnlocked);
                Assert.Equal(0, shop.activeItemIndex);
                break;
            // Claimed by video: the skin is unlocked and equipped, and the choice is also saved.
            case Settle.ClaimWithVideo:
                Assert.True(skin.data.isUnlocked);
                Assert.Equal(skin.Index, shop.activeItemIndex);
                Assert.Equal(skin.Index, SaveManager.LoadInt("ActiveItem", 0));
                break;
        }
        // the next plays skin is the one after
        Assert.Equal("Ocean", shop.FetchPlaysUnlockableSkin()!.Name);
    }

    /// <summary>
    /// The ways to leave the multiplier: refuse it, claim it with a video, or claim it while the
    /// super bar is active.
    /// </summary>
    public enum Payout { NoThanks, Claim, ClaimOnSuperBar }

    [Theory]
    [InlineData(Payout.NoThanks)]
    [InlineData(Payout.Claim)]
    [InlineData(Payout.ClaimOnSuperBar)]
    public void RunnerLevelEnd_ThroughMultiplier_ToReload_PaysExactly(Payout how)
    {
        using var t = Boot();
        var gm = t.Gm!;
        gm.isBossLevel = false;
        // Saved before the end screen opens, because the bar is already expected to be super when
        // it first appears.
        if (how == Payout.ClaimOnSuperBar) SaveManager.SaveLong("SuperMultiplierCount", 5);
        long coinsBefore = gm.coinManager!.GetTotalCurrencyOwned();
        long gemsBefore = gm.diamondManager!.GetTotalCurrencyOwned();
        // The run statistics outlive the scene reload, so claims are compared with this starting
        // value instead of with zero.
        int claims = RunStats.Current.MultiplierClaims;
        gm.attempt.Multiplier = 1.5f;
        gm.ShowEndScreen(true, 0f, 1.5f);
        var rm = gm.winPanel!.rewardMultiplier!;
        Assert.True(t.Host.RunUntil(() => rm.SceneObject.ActiveSelf, 60 * 5));
        Assert.Equal(how == Payout.ClaimOnSuperBar, rm.isSuperMultiplierActive);
        Assert.Equal(how == Payout.ClaimOnSuperBar, rm.gemReward!.ActiveSelf);
        long baseCoins = rm.baseCoinsEarned;
        Assert.True(baseCoins > 0);
        Assert.False(rm.noThanksButton!.ActiveSelf);

        long expected;
        if (how == Payout.NoThanks)
        {
            Assert.True(t.Host.RunUntil(() => rm.noThanksButton.ActiveInHierarchy, 60 * 3));
            TapOn(t, rm.noThanksButton);
            expected = baseCoins;
        }
        else
        {
            t.Host.RunSeconds(0.4f);
            TapOn(t, rm.claimButton!.SceneObject);
            Assert.False(rm.IsSweeping);
            // The bar's value keeps changing until the tap stops the sweep, so the expected sum
            // can only be worked out here, after the tap, from the value it stopped on.
            expected = RewardMultiplier.Multiplied(rm.multiplierValue, baseCoins);
            Assert.Equal("<sprite=0> " + expected, rm.rewardValue!.Text);
            WatchVideo(t);
        }
        Assert.True(rm.touchBlocker!.ActiveSelf);
        Assert.Equal(expected, rm.PaidCoins);

        // The manager is missing for a while during the reload, hence the null check; a different
        // instance means the next attempt's scene is there.
        Assert.True(t.Host.RunUntil(() => t.Gm != null && t.Gm != gm, 60 * 6), "the next attempt should load");
        Assert.True(t.RunToHomeScreen());
        Assert.Equal(1, RunStats.Current.Attempts);
        // Read from the new scene's managers, so the balance must have survived the reload and
        // hold the payment exactly once.
        Assert.Equal(coinsBefore + expected, t.Gm!.coinManager!.GetTotalCurrencyOwned());
        // The super bar adds one gem to the multiplied coins; the other two cases leave the gems
        // alone.
        Assert.Equal(gemsBefore + (how == Payout.ClaimOnSuperBar ? 1 : 0), t.Gm.diamondManager!.GetTotalCurrencyOwned());
        Assert.Equal(claims + (how == Payout.NoThanks ? 0 : 1), RunStats.Current.MultiplierClaims);
    }

    [Fact]
    public void FailMode_TryAgain_PaysByItself()
    {
        using var t = Boot();
        var gm = t.Gm!;
        long before = gm.coinManager!.GetTotalCurrencyOwned();
        var s = gm.losePanel!;
        // The losing panel is shown directly and nothing is tapped afterwards: it has to pay the
        // 250 coins and load the next attempt on its own.
        s.ShowBanner(2, 250, 1f, false, 0);
        Assert.True(t.Host.RunUntil(() => s.IsSequenceDone, 60 * 3));
        Assert.Equal("TRY AGAIN!", s.bannerText!.Text);
        Assert.Equal(0f, s.banner!.AnchoredPosition.X, 1);
        Assert.Equal(Vector3.One, s.moneyEarnedTransform!.Transform.LocalScale);
        Assert.True(t.Host.RunUntil(() => t.Gm != null && t.Gm != gm, 60 * 6));
        Assert.True(t.RunToHomeScreen());
        Assert.Equal(before + 250, t.Gm!.coinManager!.GetTotalCurrencyOwned());
        // fail mode is no win-screen showing
        Assert.Equal(0, SaveManager.LoadInt("UnlockPlays", 0));
    }
}
