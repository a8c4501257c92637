/*
 * Builds the smallest scene in which the upgrade buttons work: service fixture, test settings,
 * controller, coin wallet and a panel filled by UpgradeSetup. The constructor wires everything
 * under an inactive root, activates it and returns once play can start and a rewarded video is
 * ready. From then on tests change coins with SetCoins, press with Tap and read the buttons
 * through the static helpers. Dispose must run, as ABTest.instance is static and would carry over
 * into the next test.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.Economy;

/// <summary>A session controller past its start routine, a coin wallet and the three real upgrade buttons.</summary>
sealed class UpgradeRig : IDisposable
{
    public ServicesFixture Fx { get; }
    public GameManager Gm { get; }
    public CurrencyManager Coins { get; }
    public ABTest Ab { get; }
    /// <summary>
    /// The three buttons are read from the controller, where UpgradeSetup.Build puts them, so they
    /// are usable after the constructor has run.
    /// </summary>
    public IncrementalUpgrade Timer => Gm.timerUpgrade!;
    public IncrementalUpgrade Size => Gm.sizeUpgrade!;
    public IncrementalUpgrade Power => Gm.powerUpgrade!;
    public List<AnalyticsEvent> Events { get; } = new();
    public List<string> VideoRequests { get; } = new();

    /// <param name="storedLevels">Levels written to the store before the scene is built.</param>
    /// <param name="beforeStart">Changes to the controller before it becomes active.</param>
    public UpgradeRig(IEnumerable<(string key, int level)>? storedLevels = null, Action<GameManager>? beforeStart = null)
    {
        Log.ToConsole = false;
        ABTest.instance = null;
        Fx = new ServicesFixture();
        Fx.Host.FrameTime = 0.02f;
        // Subscribed before the scene exists, so events sent while it starts are in the list too.
        GameServices.Analytics!.EventRecorded += Events.Add;
        Ab = new SceneObject("ABTest").AddComponent<ABTest>();
        // The levels have to be in the store before the buttons are built, or they would start
        // without them.
        foreach (var (key, level) in storedLevels ?? Array.Empty<(string, int)>()) SaveManager.SaveInt(key, level);

        var root = new SceneObject("Scene");
        root.SetActive(false);
        Gm = new SceneObject("GameManager", root.Transform).AddComponent<GameManager>();
        Coins = new SceneObject("Coins", root.Transform).AddComponent<CurrencyManager>();
        Gm.coinManager = Coins;
        var canvas = Canvas.Create("Hud");
        // Placing the canvas under the root keeps the buttons inactive along with the controller
        // until everything is wired.
        canvas.SceneObject.Transform.SetParent(root.Transform, keepWorld: false);
        var panel = UiRect.Create("UpgradePanel", canvas.Rect);
        panel.SceneObject.Layer = GameLayers.UpgradeButton;
        Gm.upgradePanel = panel.SceneObject;
        UpgradeSetup.Build(new GameSceneContext(root, Gm, Gm.attempt));
        // The last chance to change the controller before activation runs its start code.
        beforeStart?.Invoke(Gm);
        root.SetActive(true);
        Assert.True(Fx.Host.RunUntil(() => Gm.canStartGameplay, 300));

        // Replaces the controller's way of showing a video after its start routine is over.
        // Requests are now just noted by name, and nothing is paid out until a test calls the
        // success callback.
        Gm.ShowRewardedAdFor = VideoRequests.Add;
        Assert.True(Fx.Host.RunUntil(() => GameServices.Ads!.IsRewardedVideoReady(), 300));
    }

    /// <summary>Sets the coin balance (the wallet refreshes the buttons).</summary>
    public void SetCoins(long coins) => Coins.UpdateCurrency(coins - Coins.GetTotalCurrencyOwned(), true, false);

    /// <summary>A tap through the press feedback, then enough frames for its squeeze and a refresh.</summary>
    public void Tap(IncrementalUpgrade u)
    {
        // Goes through the animator instead of calling UpgradeClicked, so a button that can't be
        // clicked refuses the tap as it does in play.
        u.buttonAnimator!.OnClick();
        Fx.Host.RunFrames(12);
    }

    public static string Price(IncrementalUpgrade u) => u.upgradeCostText!.Text;
    public static string Gain(IncrementalUpgrade u) => u.upgradeValueText!.Text;
    public static string LevelText(IncrementalUpgrade u) => u.upgradeLevelText!.Text;
    public static bool CanClick(IncrementalUpgrade u) => u.buttonAnimator!.canBeClicked;
    public static bool Greyed(IncrementalUpgrade u) => u._greyOverlay!.ActiveSelf;
    /// <summary>
    /// Both halves count: the ad text takes the place of the price, so a button showing both isn't
    /// an offer.
    /// </summary>
    public static bool VideoOffered(IncrementalUpgrade u) => u.adText!.ActiveSelf && !u.upgradeCostText!.SceneObject.ActiveSelf;

    public void Dispose()
    {
        Fx.Dispose();
        ABTest.instance = null;
    }
}
