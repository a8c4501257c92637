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

        Assert.False(gm.started);
        Assert.Equal(2, timer.GetLevel());
        Assert.Equal(400, gm.coinManager.GetTotalCurrencyOwned());
        Assert.Equal(clock + 2f, gm.time);
        Assert.Equal(2, SaveManager.LoadInt(UpgradeSetup.TimerKey, 1));
    }
}
