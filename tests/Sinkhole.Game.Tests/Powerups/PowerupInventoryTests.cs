/*
 * Checks how a powerup use is paid for: from the stored count, by a watched video, or free during
 * onboarding. Most tests call PowerupClicked directly on the button of a PowerupRig, and the last
 * one sends a real tap through the UI. Each then compares the stored PowerupsOwned_ value with the
 * effect on the clock, the speed factor or the magnet. Counts are stored before the rig starts, so
 * that the buttons already show them.
 */
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Powerups;

public class PowerupInventoryTests
{
    [Fact]
    public void An_owned_use_is_spent_and_stored_and_a_second_tap_in_the_attempt_does_nothing()
    {
        // The key is spelled out here and below, so renaming the prefix or an id, which would lose
        // players' stored counts, makes the test fail.
        using var rig = new PowerupRig(beforeStart: () => SaveManager.SaveInt("PowerupsOwned_" + PowerupSetup.MagnetId, 2));
        var p = rig.Gm.magnetPowerup!;
        Assert.Equal("x2", p.ownedCountText!.Text);
        Assert.True(p.ownedCountTextObject!.ActiveSelf);
        Assert.False(p.rvText!.ActiveSelf);

        p.PowerupClicked();
        Assert.Equal(1, SaveManager.LoadInt("PowerupsOwned_Magnet", 0));
        Assert.Equal("x1", p.ownedCountText.Text);
        Assert.True(p.isUpgradeUsed);
        Assert.True(p.buttonOverlay!.ActiveSelf);
        Assert.True(rig.Gm.magnetPowerupTaken);

        // The first tap took the count from 2 to 1. The button is now marked as used, so this one
        // must neither spend the remaining use nor store anything else.
        p.PowerupClicked();
        Assert.Equal(1, SaveManager.LoadInt("PowerupsOwned_Magnet", 0));
        Assert.False(rig.MagnetOn); // taken before play: it waits for the first tap
        Assert.True(rig.Gm.canEnableMagnet);
    }

    [Fact]
    public void Without_a_count_only_a_paid_video_activates_and_the_count_stays_zero()
    {
        using var rig = new PowerupRig();
        var p = rig.Gm.timerPowerup!;
        Assert.True(p.rvText!.ActiveSelf);
        Assert.False(p.ownedCountTextObject!.ActiveSelf);
        float clock = rig.Gm.time;

        // With nothing owned, the click merely asks for a video: neither the button nor the clock
        // changes until the success callback below is called.
        p.PowerupClicked();
        Assert.False(p.isUpgradeUsed);
        Assert.Equal(clock, rig.Gm.time);

        rig.Gm.RVSuccessCallback();
        Assert.True(p.isUpgradeUsed);
        Assert.Equal(clock + rig.Gm.timerPowerupValue, rig.Gm.time);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, SaveManager.LoadInt("PowerupsOwned_Timer", -1));
    }

    [Fact]
    public void A_failed_video_activates_nothing()
    {
        // These arguments make the video fail, and the frames after the click leave time for that
        // result to arrive.
        using var rig = new PowerupRig(2, null, "--ads", "never");
        var p = rig.Gm.speedPowerup!;
        p.PowerupClicked();
        rig.T.Host.RunFrames(30);
        Assert.False(p.isUpgradeUsed);
        // A factor of 1 is the unchanged speed.
        Assert.Equal(1f, rig.SpeedFactor);
        Assert.False(rig.Gm.speedPowerupTaken);
    }

    [Fact]
    public void The_onboarding_use_is_free_and_leaves_the_count_alone()
    {
        // One use is owned on purpose: if the free use were charged to the stock, the count would
        // drop to 0.
        using var rig = new PowerupRig(beforeStart: () => SaveManager.SaveInt("PowerupsOwned_Speed", 1));
        var p = rig.Gm.speedPowerup!;
        p.InitForOnboarding();
        Assert.True(p.freeText!.ActiveSelf);

        p.PowerupClicked();
        Assert.True(p.isUpgradeUsed);
        Assert.Equal(1, SaveManager.LoadInt("PowerupsOwned_Speed", 0));
        // Speed takes effect without play having started, unlike the magnet, which waits for the
        // first tap.
        Assert.Equal(rig.Gm.speedPowerupValue, rig.SpeedFactor);
    }

    [Fact]
    public void Tapping_a_powerup_on_the_home_screen_activates_it_without_starting_play()
    {
        using var rig = new PowerupRig(beforeStart: () => SaveManager.SaveInt("PowerupsOwned_Timer", 3));
        Assert.True(rig.Gm.powerupPanel!.ActiveInHierarchy);
        var p = rig.Gm.timerPowerup!;
        float clock = rig.Gm.time;

        var at = AutoplayBot.ScreenCenter(p.SceneObject.GetComponent<UiRect>()!)!.Value;
        // The tap lands on the button inside the home screen, where a tap on the field would start
        // play. The count going from 3 to 2 shows that the button received it, once.
        rig.T.Tap(at.X, at.Y);
        rig.T.Host.RunFrames(15);

        Assert.False(rig.Gm.started);
        Assert.True(p.isUpgradeUsed);
        Assert.Equal(2, SaveManager.LoadInt("PowerupsOwned_Timer", 0));
        Assert.Equal(clock + rig.Gm.timerPowerupValue, rig.Gm.time);
    }
}
