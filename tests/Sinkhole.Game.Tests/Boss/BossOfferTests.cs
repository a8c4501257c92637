/*
 * Checks the order and the saved results of the offers on the home screen. Both tests start the
 * game with keepOffers, so the boss offer is still open when the home screen is reached. One
 * refuses the offer and then takes it through the reward callback, reading the saved flag after
 * each. The other makes the combo offer due as well and shows that it waits for the boss offer to
 * close.
 */
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;
using Xunit;

namespace Sinkhole.Game.Tests.Boss;

/// <summary>The boss-level offer on the home screen.</summary>
public sealed class BossOfferTests
{
    [Fact]
    public void A_new_level_offers_the_fight_and_a_refusal_is_kept_on_restart()
    {
        using var host = new GameTestHost();
        Assert.True(host.RunToHomeScreen(keepOffers: true));
        var gm = host.Gm!;
        Assert.True(ABTest.instance!.boss_battle_needs_rv);
        Assert.True(gm.bossLevelClaimPanel!.ActiveInHierarchy);
        // The refusal button is hidden at first and must have appeared after 2.1 seconds.
        Assert.False(gm.bossLevelnoThanksButton!.ActiveInHierarchy);
        host.Host.RunSeconds(2.1f);
        Assert.True(gm.bossLevelnoThanksButton.ActiveInHierarchy);
        gm.BossLevelNoThanksClicked();
        Assert.False(gm.isBossLevel);
        // The default of -1 tells a stored refusal, 0, from a flag that was never saved.
        Assert.Equal(0, SaveManager.LoadInt(Sinkhole.Game.Flow.GameManager.KEY_BOSSLEVELACTIVE, -1));
        Assert.False(gm.bossLevelClaimPanel.ActiveInHierarchy);

        // Calling the reward callback directly stands for a watched ad, and must set both the live
        // flag and the saved one to active.
        gm.BossLevelRVCallback();
        Assert.True(gm.isBossLevel);
        Assert.Equal(1, SaveManager.LoadInt(Sinkhole.Game.Flow.GameManager.KEY_BOSSLEVELACTIVE, -1));
    }

    [Fact]
    public void The_combo_offer_waits_until_the_boss_offer_is_closed()
    {
        using var host = new GameTestHost();
        var required = Sinkhole.Game.Flow.GameManager.ComboAttemptsRequired(Sinkhole.Game.Levels.LevelManager.LevelNumberExcludingBonus(1), ABTest.instance);
        // The counter is saved before the home screen is reached, so the combo offer is already
        // due on arrival and only the boss offer holds it back.
        SaveManager.SaveInt(Sinkhole.Game.Flow.GameManager.KEY_POWERUPCOMBOATTEMPTS, required);
        var suggested = new List<string>();
        // Listening starts before the home screen too, so that a suggestion sent too early would
        // be caught.
        GameServices.Analytics!.EventRecorded += e => { if (e.Kind == "suggested_rv") suggested.Add(e.Name); };
        Assert.True(host.RunToHomeScreen(keepOffers: true));
        var gm = host.Gm!;
        Assert.True(gm.bossLevelClaimPanel!.ActiveInHierarchy);
        host.Host.RunSeconds(1f);
        Assert.False(gm.powerupComboPanel!.ActiveInHierarchy);
        Assert.DoesNotContain("LevelSkipCombo", suggested);

        gm.BossLevelNoThanksClicked();
        host.Host.RunFrames(2);
        Assert.True(gm.powerupComboPanel.ActiveInHierarchy);
        // Exactly one event: the waiting must neither lose the suggestion nor repeat it.
        Assert.Equal(1, suggested.Count(n => n == "LevelSkipCombo"));
        // The attempt counter has gone up by one from the value stored at the start.
        Assert.Equal(required + 1, SaveManager.LoadInt(Sinkhole.Game.Flow.GameManager.KEY_POWERUPCOMBOATTEMPTS, 0));
    }
}
