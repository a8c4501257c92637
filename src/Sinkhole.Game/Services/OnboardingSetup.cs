using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Scenes;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Services;

/// <summary>
/// Builds what teaches a new player: the home screen's onboarding (overlays and hands over the upgrade and
/// powerup panels), the stars on the progress bar, and hands the tutorial level's guide the level and the
/// hole. Runs after the HUD, the level, the hole, the upgrades and the powerups are built.
/// </summary>
public static class OnboardingSetup
{
    /// <summary>Big enough to cover the whole canvas from inside a panel at the bottom of the screen.</summary>
    static readonly Vector2 CoverSize = new(4000, 6000);
    static readonly Color4 OverlayColor = new(0.02f, 0.03f, 0.08f, 0.72f);

    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var onboarding = new SceneObject("OnboardingManager", ctx.Root.Transform).AddComponent<OnboardingManager>();
        onboarding.upgradePanel = gm.upgradePanel;
        onboarding.powerupPanel = gm.powerupPanel;
        onboarding.coinWallet = gm.coinManager;
        onboarding.levelManager = gm.levelManager;
        onboarding.abTest = RemoteAds.ABTest.instance;
        onboarding.magnetPowerup = gm.magnetPowerup;
        gm.onboardingManager = onboarding;

        if (gm.upgradePanel != null)
        {
            onboarding.onboardingOverlayPanel = Cover(gm.upgradePanel, "OnboardingOverlay");
            onboarding.onboardingOverlayPanelHand = Hand(gm.upgradePanel, "OnboardingHand");
        }
        if (gm.powerupPanel != null)
        {
            onboarding.powerupOverlayPanel = Cover(gm.powerupPanel, "PowerupOnboardingOverlay");
            onboarding.powerupOverlayPanelHand = Hand(gm.powerupPanel, "PowerupOnboardingHand");
        }

        // the guided order: timer, size, power; every step up of a button also tells the onboarding
        var buttons = new[] { gm.timerUpgrade, gm.sizeUpgrade, gm.powerUpgrade };
        if (buttons.All(b => b != null))
        {
            onboarding.upgradeButtons = buttons!;
            foreach (var b in onboarding.upgradeButtons)
            {
                var button = b;
                var effect = button.upgradeCallback ?? throw new InvalidOperationException($"upgrade button '{button.upgradeName}' has no effect wired");
                button.upgradeCallback = () => { effect(); onboarding.UpgradeBought(button); };
            }
        }
        if (gm.magnetPowerup is { } magnet)
        {
            var effect = magnet.callback ?? throw new InvalidOperationException("the magnet powerup has no effect wired");
            magnet.callback = () =>
            {
                if (onboarding.IsPowerupOnboardingShown) onboarding.HidePowerupOnboarding();
                effect();
            };
        }

        if (ctx.TutorialGuide is { } guide)
        {
            guide.levelManager = gm.levelManager;
            guide.hole = gm.pc;
        }

        if (gm.attackPowerSlider != null) gm.starSystem = BuildStars(ctx, gm.attackPowerSlider);

        if (!AutoplayBot.HomeBrains.OfType<OnboardingBrain>().Any()) AutoplayBot.HomeBrains.Insert(0, new OnboardingBrain());
    }

    static SceneObject Cover(SceneObject panel, string name)
    {
        var img = Image(panel, name, Center, Vector2.Zero, CoverSize, OverlayColor, raycast: true);
        img.SceneObject.Layer = GameLayers.UpgradeButton;
        img.SceneObject.SetActive(false);
        return img.SceneObject;
    }

    // pointing down at the button under it
    static UiRect Hand(SceneObject panel, string name)
    {
        var img = Image(panel, name, Center, new Vector2(0, OnboardingManager.HandY), new Vector2(150), Color4.White, UiArt.Hand);
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 180f);
        img.SceneObject.SetActive(false);
        return img.Rect;
    }

    static StarSystem BuildStars(GameSceneContext ctx, UiSlider bar)
    {
        var gm = ctx.Gm;
        var barRect = bar.SceneObject.GetComponent<UiRect>()!;
        // on its own object: the table gets its entry even where the bar is hidden (bonus levels)
        var stars = new SceneObject("StarSystem", ctx.Root.Transform).AddComponent<StarSystem>();
        int n = stars.percentForStars.Length;
        stars._starRects = new UiRect[n];
        stars._starSprites = new UiImage[n];
        for (int i = 0; i < n; i++)
        {
            // a dark star under a grey one; the grey one takes the lit colour
            var slot = Rect(bar.SceneObject, "Star" + i, Left, Vector2.Zero, new Vector2(70), pivot: Center);
            Image(slot, "Shadow", Center, new Vector2(0, -4), new Vector2(70), new Color4(0.05f, 0.06f, 0.12f, 0.6f), OnboardingArt.Star);
            var img = Image(slot, "Star", Center, Vector2.Zero, new Vector2(64), UnlitStar, OnboardingArt.Star);
            stars._starRects[i] = slot.GetComponent<UiRect>()!;
            stars._starSprites[i] = img;
        }
        stars._starParent = barRect;
        stars.levelManager = gm.levelManager;
        stars.attempt = gm.attempt;
        // the built-in table: the tutorial and the first level ask for nothing
        stars.levelStars = new LevelStars { starInfo = { new StarInfo(), new StarInfo() } };
        return stars;
    }

    static readonly Color4 UnlitStar = new(0.62f, 0.66f, 0.74f, 1f);
}
