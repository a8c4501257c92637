/*
 * Takes the rewarded-video gem popup through one cycle: opening under a source name, the delayed
 * close button, a gem paid into the wallet, and closing by hand. The scene holds just a
 * controller, one wallet and a hand-built panel, and the reward callback is called directly, so no
 * video has to play. Host time is stepped by the test, so the waits are simulated seconds.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.Economy;

public class CurrencyRVPopupTests
{
    [Fact]
    public void Popup_offers_gems_shows_close_late_pays_into_the_gem_wallet_and_stays_open()
    {
        Log.ToConsole = false;
        using var fx = new ServicesFixture();
        fx.Host.FrameTime = 0.02f;
        var root = new SceneObject("Scene");
        // The root stays inactive while components are added and wired, so start code finds the
        // wallet key, the gem template and diamondManager already set.
        root.SetActive(false);
        var gm = new SceneObject("GameManager", root.Transform).AddComponent<GameManager>();
        var canvas = Canvas.Create("Popups");
        var fly = UiRect.Create("Fly", canvas.Rect).Stretch();
        var gems = new SceneObject("Gems", root.Transform).AddComponent<CurrencyManager>();
        gems.KEY_CURRENCY_OWNED = "GemsOwned";
        gems._2DObjectParent = fly.Transform;
        gems._currency2DTemplate = p => { var o = UiRect.Create("Gem", fly); o.Add<Move2DObjectToUI>(); return o.SceneObject; };
        gm.diamondManager = gems;

        var panel = UiRect.Create("Panel", canvas.Rect);
        var popup = panel.Add<CurrencyRVPopup>();
        popup._RVPanel = panel.SceneObject;
        popup._RVPopup = UiRect.Create("Card", panel).Transform;
        popup._RVPopupText = UiRect.Create("Text", panel).Add<UiLabel>();
        popup._touchBlocker = UiRect.Create("Blocker", panel).SceneObject;
        popup._closeButton = UiRect.Create("Close", panel).SceneObject;
        popup._closeButton.SetActive(false);
        panel.SceneObject.SetActive(false);
        root.SetActive(true);
        fx.Host.Step();

        popup.EnableRVPopup("Skins");
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("<size=90>+1</size> <sprite=0>", popup._RVPopupText.Text);
        Assert.Contains(fx.Services.Analytics.Recent, e => e.Name == "NotEnoughGemsPopup_Skins");
        fx.Host.RunSeconds(1.5f);
        Assert.False(popup._closeButton.ActiveSelf); // the close button waits for its delay (2 s)
        // 1.5 s plus 0.7 s makes 2.2 s, just past the 2 s delay.
        fx.Host.RunSeconds(0.7f);
        Assert.True(popup._closeButton.ActiveSelf);

        // Stands for a finished video. The blocker goes up at once and must be down again within
        // 1.5 s, by which time the wallet has gone from 0 to 1.
        popup.RVPopupCallback();
        Assert.True(popup._touchBlocker.ActiveSelf);
        fx.Host.RunSeconds(1.5f);
        Assert.False(popup._touchBlocker.ActiveSelf);
        Assert.Equal(1, gems._currencyOwned);
        Assert.True(panel.SceneObject.ActiveSelf); // open for another video

        // Closing takes some frames, hence the wait. The close button has to be hidden again too,
        // or the next opening would show it without its delay.
        popup.CloseButtonClicked();
        fx.Host.RunSeconds(0.4f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(popup._closeButton.ActiveSelf);
    }
}
