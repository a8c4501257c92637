using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Economy;

/// <summary>
/// Builds the three upgrade buttons (timer, size, power) in the home screen's upgrade panel and wires
/// them into the session controller: the values its start routine reads, the wallet refresh and the
/// reset after a won level.
/// </summary>
public static class UpgradeSetup
{
    /// <summary>Store key of the timer upgrade's level.</summary>
    public const string TimerKey = "TimerUpgradeLevel";
    /// <summary>Store key of the size upgrade's level.</summary>
    public const string SizeKey = "SizeUpgradeLevel";
    /// <summary>Store key of the power upgrade's level.</summary>
    public const string PowerKey = "PowerUpgradeLevel";

    /// <summary>Size of one button in canvas units.</summary>
    public static readonly Vector2 ButtonSize = new(320, 330);
    /// <summary>Centre distance between neighbouring buttons.</summary>
    public const float Spacing = 345f;

    static readonly Color4 TimerColor = Color4.Hex("#3B8BEB"), SizeColor = Color4.Hex("#1FB5A3"), PowerColor = Color4.Hex("#FF7A3D");
    static readonly Color4 PricePill = new(0.08f, 0.1f, 0.16f, 0.55f);

    /// <summary>Builds the buttons of one game scene (nothing when the scene has no upgrade panel).</summary>
    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var panel = gm.upgradePanel;
        if (panel == null)
        {
            Log.Warning("UpgradeSetup: the scene has no upgrade panel; upgrades stay at their base values");
            return;
        }

        var timer = BuildButton(panel, "TimerUpgrade", -Spacing, TimerColor, gm.isFuelBased ? "UpgradeFuel" : "UpgradeTimer",
            gm.isFuelBased ? "FUEL" : "TIME", UpgradeTables.Timer(), TimerKey, "Timer", gm.isFuelBased ? "UpgradeGainFuel" : "UpgradeGainTime");
        var size = BuildButton(panel, "SizeUpgrade", 0, SizeColor, "UpgradeSize", "SIZE", UpgradeTables.Size(), SizeKey, "Size", "UpgradeGainSize");
        size.isSizeUpgrade = true;
        var power = BuildButton(panel, "PowerUpgrade", Spacing, PowerColor, "UpgradePower", "POWER", UpgradeTables.Power(), PowerKey, "Power", "UpgradeGainPower");
        power.isPowerUpgrade = true;

        Wire(gm, timer, size, power);
    }

    /// <summary>Connects three buttons to the session controller (scene building and tests).</summary>
    public static void Wire(GameManager gm, IncrementalUpgrade timer, IncrementalUpgrade size, IncrementalUpgrade power)
    {
        gm.timerUpgrade = timer;
        gm.sizeUpgrade = size;
        gm.powerUpgrade = power;

        // the buttons re-check what is affordable on every balance change
        foreach (var wallet in new[] { gm.coinManager, gm.diamondManager })
            if (wallet != null) wallet.BalanceChanged += gm.updateUpgradeVisuals;

        // what a bought step does in the level: the clock gains the step, the hole grows or gets stronger
        timer.upgradeCallback = gm.UpgradeTimer;
        size.upgradeCallback = gm.pc!.UpgradeScale;
        var hole = gm.pc;
        power.upgradeCallback = () => { gm.UpgradePowerOnClick(); hole.PowerUpgrade(); };
    }

    static void Play(AudioType type) => AudioManager.instance?.PlayAudio(type);

    static IncrementalUpgrade BuildButton(SceneObject panel, string name, float x, Color4 color, string titleKey, string title,
        UpgradeSO table, string key, string upgradeName, string gainKey)
    {
        var bg = Card(panel, name, Center, new Vector2(x, 0), ButtonSize, color, 44f);
        var o = bg.SceneObject;
        o.Layer = GameLayers.UpgradeButton;
        var button = o.AddComponent<UiButton>();
        button.TargetGraphic = bg;

        // a soft flash behind the content on every step up
        var vfx = Image(o, "UpgradeVFX", Center, Vector2.Zero, ButtonSize + new Vector2(80), new Color4(1f, 1f, 0.85f, 0.8f), UiArt.Glow);
        vfx.SceneObject.SetActive(false);

        Localize(Label(o, "Title", title, Top, new Vector2(0, -40), new Vector2(300, 60), 44f), titleKey);
        var level = Label(o, "Level", Loc.T("Lvl") + " 1", Top, new Vector2(0, -88), new Vector2(300, 40), 30f, new Color4(1f, 1f, 1f, 0.85f));
        var gain = Label(o, "Gain", "", Bottom, new Vector2(0, 158), new Vector2(300, 56), 54f);
        gain.UseCounterFont = true;
        // what the number means ("bigger hole"), under it in the gain's old box
        LocLabel(o, "GainMeaning", gainKey, Bottom, new Vector2(0, 128), new Vector2(300, 32), 28f, new Color4(1f, 1f, 1f, 0.9f));

        var pricePill = Image(o, "PricePill", Bottom, new Vector2(0, 52), new Vector2(270, 76), PricePill, UiArt.Pill);
        var price = Label(pricePill.SceneObject, "Price", "", Center, Vector2.Zero, new Vector2(260, 70), 44f);

        // the video badge takes the price's place
        var ad = Image(o, "AdText", Bottom, new Vector2(0, 52), new Vector2(270, 76), Green, UiArt.Pill);
        LocLabel(ad.SceneObject, "Text", "Free", Center, Vector2.Zero, new Vector2(260, 70), 42f, prefix: "<sprite=3> ");
        var cover = Image(ad.SceneObject, "LoadingCover", Center, Vector2.Zero, new Vector2(270, 76), Grey, UiArt.Pill);
        Label(cover.SceneObject, "Text", "...", Center, Vector2.Zero, new Vector2(260, 70), 44f);
        cover.SceneObject.SetActive(false);
        ad.SceneObject.SetActive(false);

        var grey = Image(o, "GreyOverlay", Center, Vector2.Zero, ButtonSize, new Color4(0.12f, 0.13f, 0.17f, 0.45f));
        grey.CornerRadius = 44f;
        var veil = Image(grey.SceneObject, "Veil", Center, Vector2.Zero, ButtonSize, new Color4(0.6f, 0.62f, 0.66f, IncrementalUpgrade.OfferAlpha));
        veil.CornerRadius = 44f;
        grey.SceneObject.SetActive(false);

        var animator = o.AddComponent<ButtonAnimator>();
        var overlay = o.AddComponent<RVLoadingOverlay>();
        overlay._loadingOverlay = cover.SceneObject;
        overlay._transformToShake = o.Transform;

        var upgrade = o.AddComponent<IncrementalUpgrade>();
        upgrade.KEY_UPGRADE_LEVEL = key;
        upgrade.upgradeName = upgradeName;
        upgrade.data = table;
        upgrade.headerTextPrefix = title + " ";
        upgrade.alternateHeaderTextPrefix = Loc.T("UpgradeFuel") + " ";
        upgrade.upgradeCostText = price;
        upgrade.upgradeValueText = gain;
        upgrade.upgradeLevelText = level;
        upgrade.adText = ad.SceneObject;
        upgrade.rvLoadingOverlay = overlay;
        upgrade.upgradeVFX = vfx.SceneObject;
        upgrade.buttonAnimator = animator;
        upgrade._greyOverlay = grey.SceneObject;
        animator._onClickEvents = upgrade.UpgradeClicked;
        return upgrade;
    }
}
