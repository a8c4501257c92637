/*
 * Plays the revive offer that appears when the level's clock runs out, using a real game scene
 * from PowerupRig. The scene tests start play, run the clock to zero, wait for the offer and then
 * answer it through the GameManager's click methods. The saved combo-attempt counter marks the
 * ending: a test reads it while the offer is open, and it goes up by one only when the attempt
 * really ends.
 */
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Powerups;

public class ReviveTests
{
    /// <summary>
    /// A boundary ratio belongs to the band below it: 0.25 still gives 15 s, 0.5 gives 10 s and
    /// 0.75 gives 8 s, while 0.6 has already dropped to 8 s.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 15f)]
    [InlineData(0.25f, 15f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.6f, 8f)]
    [InlineData(0.75f, 8f)]
    [InlineData(0.9f, 5f)]
    public void Revive_grants_more_time_the_further_the_bar_is_from_its_target(float ratio, float seconds)
    {
        // Without A/B values the method must fall back to the same seconds that a fresh ABTest
        // holds in its fields.
        Assert.Equal(seconds, GameManager.ReviveValueFor(ratio, null));
        Assert.Equal(seconds, GameManager.ReviveValueFor(ratio, new ABTest()));
    }

    [Theory]
    [InlineData("owned")]
    [InlineData("video")]
    [InlineData("gems")]
    public void An_accepted_revive_resumes_play_and_the_next_time_up_goes_straight_on(string how)
    {
        // The owned revives go into the save before the scene starts, so the game loads them like
        // a returning player's.
        using var rig = new PowerupRig(beforeStart: () => { if (how == "owned") SaveManager.SaveInt(GameManager.KEY_REVIVESOWNED, 2); });
        var gm = rig.Gm;
        if (how == "gems") gm.diamondManager!.UpdateCurrency(5, true, false);
        rig.StartPlay();
        rig.RunOutOfTimeToOffer();
        int combo = SaveManager.LoadInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, 0);
        Assert.Equal(how == "owned", gm.revivesOwnedObject!.ActiveSelf);
        Assert.Equal("+15s", gm.reviveValueText!.Text);

        switch (how)
        {
            case "owned": gm.ReviveClicked(); break;
            // With no owned revive the same click opens a rewarded video, and the revive comes
            // only after it is watched.
            case "video": gm.ReviveClicked(); rig.WatchVideo(); break;
            case "gems": gm.ReviveGemsClicked(); break;
        }
        Assert.True(rig.T.Host.RunUntil(() => !gm.gameOver, 60));

        Assert.True(gm.hasPlayerRevived && gm.isReviveGranted);
        Assert.Equal(0, gm.percentBeforeRevive);
        Assert.Equal(15f, gm.totalTime);
        Assert.True(gm.canCollectWeapons);
        Assert.True(gm.timerTransform!.SceneObject.ActiveSelf);
        Assert.Equal(how == "owned" ? 1 : 0, SaveManager.LoadInt(GameManager.KEY_REVIVESOWNED, 0));
        // The gem revive costs one: 5 were granted above, so 4 remain.
        Assert.Equal(how == "gems" ? 4 : 0, gm.diamondManager!.GetTotalCurrencyOwned());
        rig.T.Host.RunSeconds(2f);
        Assert.False(gm.revivePanel!.SceneObject.ActiveSelf);
        Assert.True(gm.time < 15f && gm.time > 10f); // the clock runs again
        Assert.Equal(combo, SaveManager.LoadInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, 0)); // the first ending stopped

        // the second time-up: no offer, the ending goes on exactly once
        gm.time = 0f;
        Assert.True(rig.T.Host.RunUntil(() => SaveManager.LoadInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, 0) == combo + 1, 60 * 4));
        Assert.False(gm.hasPlayerRevived);
        Assert.False(gm.revivePanel.SceneObject.ActiveSelf);
        // The extra second would expose a second ending, which would raise the counter to combo +
        // 2.
        rig.T.Host.RunSeconds(1f);
        Assert.Equal(combo + 1, SaveManager.LoadInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Declining_and_letting_the_countdown_run_out_both_end_the_attempt(bool decline)
    {
        using var rig = new PowerupRig(beforeStart: () => SaveManager.SaveInt(GameManager.KEY_REVIVESOWNED, 1));
        var gm = rig.Gm;
        rig.StartPlay();
        rig.RunOutOfTimeToOffer();
        int combo = SaveManager.LoadInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, 0);
        // The decline button starts hidden, so the declining case has to wait for it before
        // clicking.
        Assert.False(gm.reviveNoThanksButton!.ActiveSelf);
        int frames = 0;
        if (decline)
        {
            Assert.True(rig.T.Host.RunUntil(() => gm.reviveNoThanksButton.ActiveSelf, 60 * 3));
            gm.ReviveNoThanksClicked();
        }
        // The condition counts its own evaluations, which gives the wait in frames. Declining must
        // end the attempt in fewer than five, while the untouched countdown may take up to 480.
        Assert.True(rig.T.Host.RunUntil(() => { frames++; return SaveManager.LoadInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, 0) == combo + 1; }, 60 * 8));
        if (decline) Assert.True(frames < 5);

        Assert.False(gm.hasPlayerRevived);
        Assert.False(gm.isReviveActive);
        Assert.True(gm.gameOver);
        Assert.Equal(1, SaveManager.LoadInt(GameManager.KEY_REVIVESOWNED, 0));
        // a tap on the closing panel changes nothing
        gm.ReviveClicked();
        // The video's reward callback is tried as well, since it grants a revive by another route
        // than the click.
        gm.ReviveRVCallback();
        rig.T.Host.RunFrames(30);
        Assert.False(gm.hasPlayerRevived);
        Assert.True(gm.gameOver);
        Assert.Equal(1, SaveManager.LoadInt(GameManager.KEY_REVIVESOWNED, 0));
    }

    [Fact]
    public void Too_few_gems_do_nothing()
    {
        using var rig = new PowerupRig();
        var gm = rig.Gm;
        rig.StartPlay();
        rig.RunOutOfTimeToOffer();
        gm.ReviveGemsClicked();
        rig.T.Host.RunFrames(30);
        Assert.False(gm.hasPlayerRevived);
        // The offer stays open after the refused payment, so the player can still choose another
        // way.
        Assert.True(gm.isReviveActive);
        Assert.Equal(0, gm.diamondManager!.GetTotalCurrencyOwned());
    }

    [Fact]
    public void Owned_revives_are_granted_and_stored()
    {
        using var rig = new PowerupRig();
        rig.Gm.GrantRevives(2);
        rig.Gm.GrantRevives(1);
        Assert.Equal(3, rig.Gm.revivesOwned);
        Assert.Equal(3, SaveManager.LoadInt(GameManager.KEY_REVIVESOWNED, 0));
    }
}
