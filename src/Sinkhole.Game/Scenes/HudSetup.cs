using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Scenes;

/// <summary>
/// The home screen and the level HUD: level and attempt labels, the round timer, fuel widgets, the attack
/// and best-score bars, restart and zoom buttons, the start cue, the first-tutorial panel, the tutorial
/// hint, the bonus-level text, the transition screen and the floating joystick.
/// </summary>
public static class HudSetup
{
    /// <summary>Sort order of the HUD canvas (panels draw over it from 20 up).</summary>
    public const int HudSortOrder = 10;

    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var hud = Canvas(ctx.Root, "HudCanvas", HudSortOrder);
        var panels = Canvas(ctx.Root, "PanelCanvas", 20);
        var popups = Canvas(ctx.Root, "PopupCanvas", 30);
        ctx.HudCanvas = hud; ctx.PanelCanvas = panels; ctx.PopupCanvas = popups;

        var menu = hud.AddComponent<MenuManager>();
        var uiManager = hud.AddComponent<UIManager>();

        // joystick first so every button is drawn over it
        var joyObj = Fill(hud, "FloatingJoystick");
        var joy = joyObj.AddComponent<Joystick>();
        var baseImg = Image(joyObj, "Base", Center, Vector2.Zero, new Vector2(300), new Color4(1, 1, 1, 0.22f), UiArt.Ring);
        var handleImg = Image(baseImg.SceneObject, "Handle", Center, Vector2.Zero, new Vector2(130), new Color4(1, 1, 1, 0.55f), UiArt.Circle);
        joy.Base = baseImg.Rect;
        joy.Handle = handleImg.Rect;
        joy.Radius = 130f;
        gm.floatingJoystick = joyObj;
        ctx.Joystick = joy;

        // top: level and attempt labels
        ctx.LevelLabel = Loc.Bind(Label(hud, "LevelLabel", "", Top, new Vector2(0, -120), new Vector2(600, 90), 72f), () => Loc.T("Level") + " 1");
        ctx.AttemptLabel = Loc.Bind(Label(hud, "AttemptLabel", "", Top, new Vector2(0, -195), new Vector2(600, 60), 40f, new Color4(1, 1, 1, 0.85f)),
            () => Loc.T("Attempt") + ": 1");
        var bonus = Label(hud, "BonusLevelText", "", Top, new Vector2(0, -260), new Vector2(800, 80), 64f, Gold);
        bonus.SceneObject.SetActive(false);
        gm.bonusLevelText = bonus;

        // the round timer with its fill and text
        var timerRoot = Rect(hud, "Timer", Top, new Vector2(0, -360), new Vector2(190, 190));
        Image(timerRoot, "Back", Center, Vector2.Zero, new Vector2(190), new Color4(0.1f, 0.12f, 0.2f, 0.75f), UiArt.Circle);
        var fill = Image(timerRoot, "Fill", Center, Vector2.Zero, new Vector2(170), TimerGreenish, UiArt.Ring);
        fill.Fill = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillClockwise = true;
        fill.FillAmount = 1f;
        var timerText = Label(timerRoot, "TimerText", "0:30", Center, Vector2.Zero, new Vector2(180, 90), 58f);
        timerText.UseCounterFont = true;
        gm.timerTransform = timerRoot.GetComponent<UiRect>();
        gm.timerFillImage = fill;
        gm.levelTimerText = timerText;
        gm.timerFillBar = fill.SceneObject;
        gm.timerImages.Add(fill.SceneObject);
        uiManager.levelTimerText = timerText;
        uiManager.levelTimerFillImage = fill;
        menu.timerText = timerText;

        // fuel mode widgets (hidden unless the level burns fuel)
        var fuelRoot = Rect(hud, "FuelBar", Top, new Vector2(0, -360), new Vector2(520, 70));
        var fuelSlider = Bar(fuelRoot, "FuelSlider", Center, Vector2.Zero, new Vector2(520, 56), new Color4(0.1f, 0.12f, 0.2f, 0.75f), Orange);
        var fuelText = Label(fuelRoot, "FuelText", "30.0", Center, Vector2.Zero, new Vector2(300, 56), 44f);
        fuelText.UseCounterFont = true;
        gm.fuelSlider = fuelSlider;
        gm.fuelText = fuelText;
        gm.fuelFillBar = fuelRoot;
        gm.fuelImages.Add(fuelRoot);
        fuelRoot.SetActive(false);

        // attack power bar with its value and the best-score marker
        var attack = Bar(hud, "AttackPowerBar", Top, new Vector2(0, -560), new Vector2(700, 46), new Color4(0.1f, 0.12f, 0.2f, 0.7f), Red);
        attack.MaxValue = 100; attack.Value = 0;
        gm.attackPowerSlider = attack;
        ctx.AttackPowerValue = Label(attack.SceneObject, "Value", "0<sprite=1>", Center, Vector2.Zero, new Vector2(500, 46), 36f);
        ctx.AttackPowerValue.UseCounterFont = true; // changes on every swallow
        var best = Bar(hud, "BestScoreBar", Top, new Vector2(0, -608), new Vector2(700, 14), new Color4(0, 0, 0, 0.25f), new Color4(1, 1, 1, 0.7f));
        gm.bestAttackPowerSlider = best;
        ctx.BestAttackPowerValue = Label(best.SceneObject, "BestValue", "", Right, new Vector2(130, 0), new Vector2(240, 40), 28f);
        best.SceneObject.SetActive(false);

        // restart, zoom and settings buttons
        var restart = IconButton(hud, "RestartButton", UiArt.Restart, TopLeft, new Vector2(90, -300), 110, new Color4(0.2f, 0.25f, 0.38f, 0.85f),
            () => GameManager.gm?.RestartGameClicked());
        restart.SceneObject.SetActive(false);
        gm.restartButton = restart.SceneObject;
        var zoom = IconButton(hud, "ZoomButton", UiArt.Zoom, TopRight, new Vector2(-90, -300), 110, new Color4(0.2f, 0.25f, 0.38f, 0.85f));
        gm.zoomButton = zoom.SceneObject;
        ctx.ZoomButton = zoom;
        // the gear opens the settings panel; on the "UpgradeButton" layer its tap never starts play
        var settings = IconButton(hud, "SettingsButton", UiArt.Gear, TopRight, new Vector2(-80, -170), 100, new Color4(0.2f, 0.25f, 0.38f, 0.85f));
        settings.SceneObject.Layer = GameLayers.UpgradeButton;
        // it turns when the panel opens: about its centre, in the corner beside the gem counter and above
        // the opened panel, so it stays on screen and can close the panel again
        var gearRect = settings.SceneObject.GetComponent<UiRect>()!;
        gearRect.Pivot = Center;
        gearRect.AnchoredPosition = new Vector2(-70, -90);
        ctx.SettingsButton = settings;

        // home-screen containers the economy systems fill (their taps never start play)
        var upgrade = Rect(hud, "UpgradePanel", Bottom, new Vector2(0, 260), new Vector2(1040, 300));
        upgrade.Layer = GameLayers.UpgradeButton;
        gm.upgradePanel = upgrade;
        var powerups = Rect(hud, "PowerupPanel", Bottom, new Vector2(0, 600), new Vector2(1040, 180));
        powerups.Layer = GameLayers.UpgradeButton;
        powerups.SetActive(false);
        gm.powerupPanel = powerups;

        // the start cue: "TAP TO PLAY" above the hole, where the field is clear (the hole, the powerup row
        // and the upgrades are below it), with a pulsing hand tapping on the hole's top edge
        var start = Rect(hud, "StartPanel", Bottom, new Vector2(0, 940), new Vector2(900, 300));
        // narrow enough to pass between the next-weapon card and the LEVELS button: long languages shrink
        var cue = Localize(Label(start, "TapToPlay", "TAP TO PLAY", Center, new Vector2(0, 60), new Vector2(480, 110), 84f), "TapToPlay");
        var hand = Image(start, "Hand", Center, new Vector2(60, -90), new Vector2(130), Color4.White, UiArt.Hand);
        hand.SceneObject.AddComponent<Heartbeat>();
        cue.SceneObject.AddComponent<Heartbeat>();
        gm.startPanel = start;
        menu.mainMenu = start;

        // the tutorial hint shown while the tutorial level is played
        var tutorial = Rect(hud, "TutorialHint", Bottom, new Vector2(0, 520), new Vector2(1000, 260));
        // decoration only: a press on it must still steer
        Card(tutorial, "Back", Center, Vector2.Zero, new Vector2(960, 220), new Color4(0.08f, 0.1f, 0.16f, 0.6f), 60f).RaycastTarget = false;
        LocLabel(tutorial, "Hint", "DragToMove", Center, new Vector2(0, 55), new Vector2(1000, 100), 60f);
        LocLabel(tutorial, "Hint2", "SwallowToGrow", Center, new Vector2(0, -55), new Vector2(1000, 100), 60f);
        tutorial.SetActive(false);
        gm._tutorialCanvas = tutorial;
        BuildTutorialGuide(ctx, hud, tutorial);

        // the first-tutorial panel with its OK button
        var first = Fill(panels, "FirstTutorial");
        var group = first.AddComponent<CanvasGroup>();
        Dim(first, "Dim", 0.55f);
        var card = Card(first, "Card", Center, new Vector2(0, 80), new Vector2(880, 1080), CardColor);
        LocLabel(card.SceneObject, "Title", "HowToPlay", Top, new Vector2(0, -80), new Vector2(800, 100), 72f, TextDark);
        // the looping demonstration of a swallow; it runs while the panel is up
        gm._firstTutorialSetup = Tutorial.Build(card.SceneObject, new Vector2(0, 175)).SceneObject;
        LocLabel(card.SceneObject, "Body", "HowToPlayBody", Center, new Vector2(0, -150), new Vector2(780, 250), 46f, TextDark, bold: false);
        LocButton(card.SceneObject, "OkButton", "Ok", Bottom, new Vector2(0, 110), new Vector2(420, 130), Green, () => GameManager.gm?.FirstTutorialOkayClicked(), 64f);
        first.SetActive(false);
        gm._firstTutorialCanvas = first;
        gm._firstTutorialCanvasGroup = group;

        // the full-screen transition image, over everything until the level is ready
        var transition = Fill(popups, "TransitionScreen");
        TitleCard.Build(transition);
        gm._transitionScreen = transition;

        PausePanelSetup.Build(ctx);
    }

    // the tutorial's weapons-left counter (where the timer would be) and the arrow towards the nearest weapon;
    // the level and the hole are handed to the guide by the onboarding set-up
    static void BuildTutorialGuide(GameSceneContext ctx, SceneObject hud, SceneObject hint)
    {
        // top-left under the labels (the restart button's place, unused here): the middle stays free for the far field
        var panel = Rect(hud, "WeaponsLeft", TopLeft, new Vector2(200, -330), new Vector2(340, 150));
        Card(panel, "Back", Center, Vector2.Zero, new Vector2(340, 150), new Color4(0.1f, 0.12f, 0.2f, 0.72f), 44f).RaycastTarget = false;
        var count = Label(panel, "Count", "0", Center, new Vector2(0, 20), new Vector2(320, 90), 80f, Gold);
        count.UseCounterFont = true;
        Localize(Label(panel, "Caption", "WEAPONS LEFT", Center, new Vector2(0, -46), new Vector2(320, 44), 30f), "WeaponsLeft");

        var arrow = Image(hud, "WeaponPointer", Center, Vector2.Zero, new Vector2(130), Gold, Content.Art.OnboardingArt.Arrow);
        arrow.SceneObject.AddComponent<Heartbeat>();

        var guide = hud.AddComponent<TutorialGuide>();
        guide.gm = ctx.Gm;
        guide.weaponsLeftPanel = panel;
        guide.weaponsLeftText = count;
        guide.arrow = arrow.Rect;
        guide.hint = hint;
        guide.hintGroup = hint.AddComponent<CanvasGroup>();
        ctx.TutorialGuide = guide;
    }

    static readonly Color4 TimerGreenish = new(0f, 1f, 0f, 1f);
}
