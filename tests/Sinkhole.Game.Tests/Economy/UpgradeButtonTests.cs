/*
 * Checks what an upgrade button shows and does as coins, videos and levels change. Each test
 * builds its own UpgradeRig, sets the balance through the wallet, taps through the button's press
 * feedback and reads the result from the button, the store and the recorded events. No video is
 * played: the rig notes the request, and a test calls RVSuccessCallback itself when the video
 * should pay out.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Tests.Economy.UpgradeRig;

namespace Sinkhole.Game.Tests.Economy;

public class UpgradeButtonTests
{
    [Fact]
    public void Buying_with_coins_raises_the_level_spends_exactly_the_cost_and_stores_it()
    {
        using var rig = new UpgradeRig();
        var t = rig.Timer;
        rig.SetCoins(1000);
        Assert.Equal("LVL 1", LevelText(t));
        Assert.Equal("<sprite=0>100", Price(t));
        Assert.Equal("+2s", Gain(t));
        Assert.True(CanClick(t));
        Assert.False(Greyed(t));
        float clockBefore = rig.Gm.time;

        rig.Tap(t);

        Assert.Equal(2, t.GetLevel());
        Assert.Equal(900, rig.Coins.GetTotalCurrencyOwned());
        Assert.Equal(2, SaveManager.LoadInt(UpgradeSetup.TimerKey, 1));
        Assert.Equal("LVL 2", LevelText(t));
        Assert.Equal("<sprite=0>150", Price(t));
        // The "+2s" promised before the tap turns up twice: in the upgrade's value, now 32, and in
        // the running clock.
        Assert.Equal(32f, rig.Gm.TimerUpgradeCurrentValue());
        Assert.Equal(clockBefore + 2f, rig.Gm.time); // the clock shows the bought seconds on the home screen
        // Exactly one resource event, carrying the price paid (100) and not the new price (150).
        var sink = Assert.Single(rig.Events, e => e.Kind == "resource");
        Assert.Equal("Coins", sink.Name);
        Assert.Equal(100, sink.Value);
        Assert.Equal("sink", sink.Fields!["flow"]);
        Assert.Equal("Upgrade", sink.Fields["itemType"]);
        Assert.Equal("Timer", sink.Fields["itemId"]);
        Assert.Empty(rig.VideoRequests);
    }

    [Fact]
    public void Short_of_coins_the_button_turns_into_a_video_offer_and_a_paid_video_raises_the_level_for_free()
    {
        using var rig = new UpgradeRig();
        var s = rig.Size;
        rig.SetCoins(100); // the size step costs 150
        rig.Host.RunFrames(3);
        Assert.True(VideoOffered(s));
        Assert.True(CanClick(s));
        Assert.False(Greyed(s));
        // Three frames have passed, yet the offer is reported once, so repeated refreshes must not
        // log it again.
        Assert.Single(rig.Events, e => e.Kind == "suggested_rv" && e.Name == "Upgrade_Size");

        rig.Tap(s);
        Assert.Equal(new[] { "Upgrade_Size" }, rig.VideoRequests);
        Assert.Equal(1, s.GetLevel()); // nothing before the video pays out

        // Stands for the finished video. The coins stay at 100 and no resource event follows,
        // because nothing was spent.
        rig.Gm.RVSuccessCallback();
        Assert.Equal(2, s.GetLevel());
        Assert.Equal(100, rig.Coins.GetTotalCurrencyOwned());
        Assert.True(rig.Gm.rvUpgradeUsed);
        Assert.Equal(2, SaveManager.LoadInt(UpgradeSetup.SizeKey, 1));
        Assert.DoesNotContain(rig.Events, e => e.Kind == "resource");
        // Table values count from 0 and levels from 1, so level 2 reads entry 1.
        Assert.Equal(UpgradeTables.Size().GetValue(1), rig.Gm.SizeUpgradeCurrentValue());
    }

    [Fact]
    public void A_failed_video_grants_nothing_and_the_offer_stays()
    {
        using var rig = new UpgradeRig();
        var p = rig.Power;
        // The wallet starts empty, so Power already offers a video after a few frames.
        rig.Host.RunFrames(3);
        rig.Tap(p);
        Assert.Single(rig.VideoRequests);
        // RVSuccessCallback is never called here, which stands for a video that failed; the
        // request alone must not raise the level.
        rig.Host.RunFrames(5);
        Assert.Equal(1, p.GetLevel());
        Assert.True(VideoOffered(p));
    }

    [Fact]
    public void With_one_video_per_attempt_the_other_unaffordable_buttons_read_max_but_coins_still_buy()
    {
        using var rig = new UpgradeRig();
        rig.Ab.upgrade_rv_once_per_attempt = true;
        rig.SetCoins(120); // timer and power (100 each) affordable, size (150) not
        rig.Host.RunFrames(3);
        Assert.True(VideoOffered(rig.Size));

        rig.Tap(rig.Size);
        // Raises Size to level 2 and uses up the one video allowed for this attempt.
        rig.Gm.RVSuccessCallback();
        rig.Host.RunFrames(3);

        // size is now at level 2 (next 250) and unaffordable: no second video
        Assert.Equal("MAX", Price(rig.Size));
        Assert.False(CanClick(rig.Size));
        Assert.True(Greyed(rig.Size));
        Assert.False(VideoOffered(rig.Size));

        rig.Tap(rig.Timer);
        Assert.Equal(2, rig.Timer.GetLevel());
        // 120 minus 100 leaves 20, less than Timer's next price of 150 and Power's 100. With the
        // video used up, both buttons read MAX although neither is at its last level.
        Assert.Equal(20, rig.Coins.GetTotalCurrencyOwned());
        rig.Host.RunFrames(3);
        Assert.Equal("MAX", Price(rig.Timer)); // now short of coins too
        Assert.Equal("MAX", Price(rig.Power));
        Assert.Single(rig.VideoRequests);
    }

    [Fact]
    public void The_last_level_shows_max_and_the_final_value_and_a_tap_only_shakes()
    {
        using var rig = new UpgradeRig();
        var p = rig.Power;
        // Ten levels at 10 coins each, with values 0, 10 and so on up to 90. Nine taps go from
        // level 1 to 10 and cost 90, so 1000 becomes 910.
        p.data = new UpgradeSO { upgradeInfo = Enumerable.Range(0, 10).Select(i => new UpgradeInfo(10, 0, i * 10, 0)).ToArray() };
        // Must follow the new data, so that the button's texts and limits are taken from it.
        p.InitUpgrade();
        rig.SetCoins(1000);
        Assert.Equal("+10%", Gain(p));
        for (int i = 0; i < 9; i++) rig.Tap(p);

        Assert.Equal(10, p.GetLevel());
        Assert.True(p.IsMaxLevel());
        Assert.Equal(910, rig.Coins.GetTotalCurrencyOwned());
        Assert.Equal("LVL 10", LevelText(p));
        Assert.Equal("MAX", Price(p));
        // With no next step to announce, the text switches from the gain ("+10%") to the final
        // value itself.
        Assert.Equal("90", Gain(p));
        Assert.False(CanClick(p));
        Assert.True(Greyed(p));

        // The press feedback still answers on a greyed button: it tilts to -5 degrees at once and
        // is level again within 20 frames.
        p.buttonAnimator!.OnClick();
        Assert.Equal(-5f, Normalize(p.Transform.LocalEulerAngles.Z), 2);
        rig.Host.RunFrames(20);
        Assert.Equal(0f, Normalize(p.Transform.LocalEulerAngles.Z), 2);
        // Called past the button's own click check, so the upgrade itself must also refuse at the
        // last level.
        p.UpgradeClicked();
        Assert.Equal(10, p.GetLevel());
        Assert.Equal(910, rig.Coins.GetTotalCurrencyOwned());
        Assert.Empty(rig.VideoRequests);
    }

    /// <summary>
    /// Maps an angle above 180 to its negative equal, so 355 reads as -5.
    /// </summary>
    static float Normalize(float deg) => deg > 180f ? deg - 360f : deg;

    [Fact]
    public void A_free_onboarding_step_costs_nothing()
    {
        using var rig = new UpgradeRig();
        var t = rig.Timer;
        // The wallet is empty, so without the free step this button would be offering a video.
        t.InitForOnboarding(true);
        rig.Host.RunFrames(3);
        Assert.Equal("FREE", Price(t));
        Assert.True(CanClick(t));
        Assert.False(VideoOffered(t));

        rig.Tap(t);
        Assert.Equal(2, t.GetLevel());
        Assert.Equal(0, rig.Coins.GetTotalCurrencyOwned());
        // One purchase uses up the free step, so both flags are cleared.
        Assert.False(t.isOnboarding);
        Assert.False(t.isFree);
        Assert.Empty(rig.VideoRequests);
    }

    [Fact]
    public void Every_wallet_change_refreshes_what_is_affordable()
    {
        using var rig = new UpgradeRig();
        rig.Host.RunFrames(3);
        Assert.True(VideoOffered(rig.Timer));
        // No frame is run between this and the checks, so the refresh has to come from the wallet
        // change itself.
        rig.SetCoins(5000);
        Assert.False(VideoOffered(rig.Timer));
        Assert.True(CanClick(rig.Timer));
        Assert.Equal("<sprite=0>100", Price(rig.Timer));
    }
}
