/*
 * Checks what the timer, magnet and speed powerups do to a running or waiting attempt, and when
 * the offer of all three together appears. PowerupRig brings the game to the home screen, and by
 * default its own counters stand in for the hole, so a test can read MagnetOns or SpeedFactor
 * without looking at the player object. Stored values such as the attempt count have to be passed
 * as the rig's setup action, because the game decides on the offer while starting.
 */
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Powerups;

public class InLevelPowerupTests
{
    [Fact]
    public void Extra_time_during_play_adds_to_the_clock_and_restarts_the_fill_from_the_new_share()
    {
        using var rig = new PowerupRig();
        var gm = rig.Gm;
        rig.StartPlay();
        // Some time is played off first, so that the fill is below full and a restart from the new
        // share can be told from a reset to 1.
        rig.T.Host.RunSeconds(3.2f);
        float before = gm.time, total = gm.totalTime;

        gm.Powerup_Timer();

        Assert.Equal(before + gm.timerPowerupValue, gm.time);
        // The total grows along with the remaining time. With 27 of 30 seconds left and a bonus of
        // 10, for example, the fill becomes 37 / 40 = 0.925; adding to the remaining time alone
        // would push it above 1.
        Assert.Equal(total + gm.timerPowerupValue, gm.totalTime);
        Assert.Equal(GameManager.FormatTimer(gm.time), gm.levelTimerText!.Text);
        Assert.Equal(gm.time / gm.totalTime, gm.timerFillImage!.FillAmount, 2);
        // the fill keeps draining over the remaining time
        rig.T.Host.RunSeconds(1f);
        Assert.True(gm.timerFillImage.FillAmount < gm.time / gm.totalTime + 0.05f);
        Assert.True(gm.timerFillImage.FillAmount > 0.3f);
    }

    [Fact]
    public void Magnet_and_speed_act_on_the_hole_during_play()
    {
        using var rig = new PowerupRig();
        rig.StartPlay();
        rig.Gm.Powerup_Magnet();
        rig.Gm.Powerup_Speed();
        Assert.Equal(1, rig.MagnetOns);
        // During play the magnet goes on at once, so nothing is left pending for a later tap.
        Assert.False(rig.Gm.canEnableMagnet);
        Assert.Equal(rig.Gm.speedPowerupValue, rig.SpeedFactor);
        Assert.True(rig.Gm.speedPowerupText!.ActiveSelf);
    }

    [Fact]
    public void A_magnet_taken_on_the_home_screen_switches_on_with_the_first_tap_and_comes_back_after_a_revive()
    {
        using var rig = new PowerupRig();
        var gm = rig.Gm;
        var pc = gm.pc!;
        // Must come before the magnet is taken, otherwise the effects would go to the rig's
        // counters and pc.isMagnetActive would stay false.
        Sinkhole.Game.Economy.PowerupSetup.WireHole(gm, pc); // the real hole, not the rig's counters
        gm.Powerup_Magnet();
        Assert.False(pc.isMagnetActive);

        rig.StartPlay();
        Assert.True(pc.isMagnetActive);

        rig.RunOutOfTimeToOffer();
        Assert.False(pc.isMagnetActive);
        // A revive is put in stock first, so that the click can spend it.
        gm.GrantRevives(1);
        gm.ReviveClicked();
        Assert.True(rig.T.Host.RunUntil(() => !gm.gameOver, 60));
        Assert.True(pc.isMagnetActive);
        Assert.False(pc.IsAttemptOver); // the hole moves again
    }

    [Theory]
    [InlineData(1, 3, true)]   // the first level after the tutorial: after 3 short attempts
    [InlineData(1, 2, false)]
    [InlineData(1, 4, false)]
    [InlineData(2, 3, false)]
    [InlineData(4, 5, true)]   // elsewhere after 5
    [InlineData(4, 3, false)]
    [InlineData(6, 4, false)]
    [InlineData(6, 6, false)]
    public void Combo_offer_shows_only_after_exactly_the_required_short_attempts(int level, int attempts, bool shown)
    {
        // The number of attempts is stored before the start because the panel is already open or
        // closed when the rig is ready.
        using var rig = new PowerupRig(level, () => SaveManager.SaveInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, attempts));
        Assert.Equal(shown, rig.Gm.powerupComboPanel!.ActiveSelf);
        // Showing the offer raises the count, for example from 3 to 4, so the exact match fails on
        // the next start and the offer does not repeat. When it is not shown the count stays as it
        // was.
        Assert.Equal(shown ? attempts + 1 : attempts, SaveManager.LoadInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, 0));
    }

    [Fact]
    public void Combo_video_grants_all_three_powerups_and_closes_the_offer()
    {
        using var rig = new PowerupRig(1, () => SaveManager.SaveInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, 3));
        var gm = rig.Gm;
        // The close button is held back at first and has appeared after 2.2 seconds.
        Assert.False(gm.powerupComboCloseButton!.ActiveSelf);
        rig.T.Host.RunSeconds(2.2f);
        Assert.True(gm.powerupComboCloseButton.ActiveSelf);
        float clock = gm.time;

        gm.Powerup_Combo();
        rig.WatchVideo();
        rig.T.Host.RunSeconds(0.5f);

        Assert.False(gm.powerupComboPanel!.ActiveSelf);
        Assert.True(gm.timerPowerupTaken && gm.magnetPowerupTaken && gm.speedPowerupTaken);
        Assert.True(gm.timerPowerup!.isUpgradeUsed && gm.magnetPowerup!.isUpgradeUsed && gm.speedPowerup!.isUpgradeUsed);
        // Play has not started, so the clock stands still while the video runs and the bonus can
        // be compared exactly.
        Assert.Equal(clock + gm.timerPowerupValue, gm.time);
        Assert.False(gm.started);
    }
}
