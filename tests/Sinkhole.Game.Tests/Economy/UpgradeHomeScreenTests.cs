/*
 * Buys upgrades on the real home screen by tapping the screen position of a button, which covers
 * layout, hit testing and wiring together. The host is run to the home screen, coins are added
 * through the wallet, and after the tap some frames pass before the results are read. The checks
 * cover the level, the balance, the clock, the store and the analytics event.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Economy;

public class UpgradeHomeScreenTests
{
    [Fact]
    public void Tapping_an_upgrade_on_the_home_screen_buys_it_without_starting_play()
    {
        using var t = new GameTestHost();
        SaveManager.SaveInt("level", 1); // past the tutorial, which hides the upgrades
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        Assert.True(gm.upgradePanel!.ActiveInHierarchy);
        gm.coinManager!.UpdateCurrency(500, true, false);
        var timer = gm.timerUpgrade!;
        float clock = gm.time;

        var p = AutoplayBot.ScreenCenter(timer.SceneObject.GetComponent<UiRect>()!)!.Value;
        t.Tap(p.X, p.Y);
        t.Host.RunFrames(15);

        // The tap must be taken by the button and not also start play. The price of 100 comes off
        // the 500 added above.
        Assert.False(gm.started);
        Assert.Equal(2, timer.GetLevel());
        Assert.Equal(400, gm.coinManager.GetTotalCurrencyOwned());
        Assert.Equal(clock + 2f, gm.time);
        Assert.Equal(2, SaveManager.LoadInt(UpgradeSetup.TimerKey, 1));
    }

    [Theory]
    [InlineData("Timer")]
    [InlineData("Size")]
    [InlineData("Power")]
    public void Each_upgrade_bought_on_the_home_screen_reports_its_new_level(string which)
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        var names = new List<string>();
        // Subscribed once the home screen is up and before the purchase, so events from loading
        // are left out.
        GameServices.Analytics!.EventRecorded += e => names.Add(e.Name);
        gm.coinManager!.UpdateCurrency(5000, true, false);
        var button = which switch { "Timer" => gm.timerUpgrade!, "Size" => gm.sizeUpgrade!, _ => gm.powerUpgrade! };

        var p = AutoplayBot.ScreenCenter(button.SceneObject.GetComponent<UiRect>()!)!.Value;
        t.Tap(p.X, p.Y);
        t.Host.RunFrames(15);

        Assert.Equal(2, button.GetLevel());
        string prefix = "Upgrade:Level_" + gm.visualLevelNumber + ":Attempt_1:";
        // Compares the whole filtered list, so a second upgrade event would fail as well as a
        // wrong name. For Timer the name ends in "Attempt_1:Timer:UpgradeLevel_2".
        Assert.Equal(new[] { prefix + which + ":UpgradeLevel_2" }, names.Where(n => n.StartsWith("Upgrade:", StringComparison.Ordinal)));
        // Power must also reach the hole controller at once; the button's value and the modifier
        // in use have to agree.
        if (which == "Power") Assert.Equal(gm.powerUpgrade!.GetValue(), gm.pc!.powerPercentModifier);
    }
}
