using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Economy;

/// <summary>The real game scene on the home screen of a regular level, with its three upgrade buttons.</summary>
sealed class UpgradeRig : IDisposable
{
    public GameTestHost T { get; }
    public HeadlessHost Host => T.Host;
    public GameManager Gm { get; }
    public CurrencyManager Coins => Gm.coinManager!;
    public ABTest Ab => ABTest.instance!;
    public IncrementalUpgrade Timer => Gm.timerUpgrade!;
    public IncrementalUpgrade Size => Gm.sizeUpgrade!;
    public IncrementalUpgrade Power => Gm.powerUpgrade!;
    public List<AnalyticsEvent> Events { get; } = new();
    public List<string> VideoRequests { get; } = new();

    /// <param name="storedLevels">Levels written to the store before the scene is built.</param>
    /// <param name="beforeStart">Changes to the controller before its start routine runs.</param>
    public UpgradeRig(IEnumerable<(string key, int level)>? storedLevels = null, Action<GameManager>? beforeStart = null)
    {
        T = new GameTestHost();
        T.Host.FrameTime = 0.02f;
        foreach (var (key, level) in storedLevels ?? Array.Empty<(string, int)>()) SaveManager.SaveInt(key, level);
        if (beforeStart != null)
            T.Host.Loop.Scenes.SceneLoaded += s => { if (s.Name == GameScene.Name && T.Gm is { } g) beforeStart(g); };
        GameServices.Analytics!.EventRecorded += Events.Add;
        Assert.True(T.RunToHomeScreen());
        Gm = T.Gm!;

        Gm.ShowRewardedAdFor = VideoRequests.Add;
        Assert.True(T.Host.RunUntil(() => GameServices.Ads!.IsRewardedVideoReady(), 300));
    }

    /// <summary>Sets the coin balance (the wallet refreshes the buttons).</summary>
    public void SetCoins(long coins) => Coins.UpdateCurrency(coins - Coins.GetTotalCurrencyOwned(), true, false);

    /// <summary>A tap through the press feedback, then enough frames for its squeeze and a refresh.</summary>
    public void Tap(IncrementalUpgrade u)
    {
        u.buttonAnimator!.OnClick();
        T.Host.RunFrames(12);
    }

    public static string Price(IncrementalUpgrade u) => u.upgradeCostText!.Text;
    public static string Gain(IncrementalUpgrade u) => u.upgradeValueText!.Text;
    public static string LevelText(IncrementalUpgrade u) => u.upgradeLevelText!.Text;
    public static bool CanClick(IncrementalUpgrade u) => u.buttonAnimator!.canBeClicked;
    public static bool Greyed(IncrementalUpgrade u) => u._greyOverlay!.ActiveSelf;
    public static bool VideoOffered(IncrementalUpgrade u) => u.adText!.ActiveSelf && !u.upgradeCostText!.SceneObject.ActiveSelf;

    public void Dispose() => T.Dispose();
}
