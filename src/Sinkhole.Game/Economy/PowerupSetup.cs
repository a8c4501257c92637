/*
 * Assembles the powerup interface of one scene in code and hands the pieces to the session
 * controller. Build works through three independent parts: the buttons with their dock, the texts
 * beside the timer, and the combo popup. A missing panel, timer or canvas skips only its own part.
 * BuildButton and BuildComboPanel create the widgets first and link them afterwards, because the
 * links need finished objects. Nothing built is remembered here; it is reached later through
 * fields of GameManager, which this code leaves untouched for a skipped part.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Economy;

/// <summary>
/// Builds the three powerup buttons (extra time, magnet, speed) in the home screen's powerup panel, the
/// floating "+time" text by the timer, the speed label and the combo offer, and wires them into the
/// session controller.
/// </summary>
public static class PowerupSetup
{
    /// <summary>Placement ids of the three buttons (their stored keys are "PowerupsOwned_" + id).</summary>
    public const string TimerId = "Timer", MagnetId = "Magnet", SpeedId = "Speed";

    /// <summary>Size of one button in canvas units.</summary>
    public static readonly Vector2 ButtonSize = new(320, 160);
    /// <summary>Centre distance between neighbouring buttons.</summary>
    public const float Spacing = 345f;

    /// <summary>
    /// Shared by the buttons and the discs of the combo popup, so a change here recolours both and
    /// keeps them matching.
    /// </summary>
    static readonly Color4 TimerColor = Color4.Hex("#7B61FF"), MagnetColor = Color4.Hex("#EF476F"), SpeedColor = Color4.Hex("#FFB020");

    /// <summary>Builds the powerups of one game scene (the buttons only when the scene has a powerup panel).</summary>
    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var panel = gm.powerupPanel;
        // Without the panel neither the buttons nor the dock exist, but the timer texts and the
        // combo popup below are still built.
        if (panel == null) Log.Warning("PowerupSetup: the scene has no powerup panel; the powerups are not offered");
        else
        {
            // The row is centred on the panel at x = -345, 0 and 345; with buttons 320 wide that
            // leaves gaps of 25 units.
            gm.timerPowerup = BuildButton(panel, "TimerPowerup", -Spacing, TimerColor, PowerupIcons.Clock, "PowerupTime", "EXTRA TIME", TimerId, gm.Powerup_Timer);
            gm.magnetPowerup = BuildButton(panel, "MagnetPowerup", 0, MagnetColor, PowerupIcons.Magnet, "PowerupMagnet", "MAGNET", MagnetId, gm.Powerup_Magnet);
            gm.speedPowerup = BuildButton(panel, "SpeedPowerup", Spacing, SpeedColor, PowerupIcons.Speed, "PowerupSpeed", "SPEED", SpeedId, gm.Powerup_Speed);
            var dock = panel.AddComponent<PowerupDock>();
            dock.gm = gm;
            dock.panel = panel.GetComponent<UiRect>();
            // The order of this array is the order of the docked column: with DockTop at y = 490
            // and a step of 130, the timer lands at 490, the magnet at 360 and speed at 230. The
            // list must be filled before the dock's OnStarted runs, which sizes its position
            // arrays from it.
            foreach (var p in new[] { gm.timerPowerup, gm.magnetPowerup, gm.speedPowerup }) dock.buttons.Add(p.SceneObject.GetComponent<UiRect>()!);
        }

        // The parent is needed because both texts become siblings of the timer, which lets their
        // positions be plain offsets from its AnchoredPosition.
        if (gm.timerTransform is { } timer && timer.Transform.Parent is { } hud)
        {
            // the floating "+10s" rises from the right of the timer
            var anchor = Rect(hud.SceneObject, "TimerUpgradeTextAnchor", Top, timer.AnchoredPosition + new Vector2(200, 0), new Vector2(260, 90));
            gm.timerUpgradeText = anchor;
            var speed = LocLabel(hud.SceneObject, "SpeedPowerupText", "SpeedUp", Top, timer.AnchoredPosition + new Vector2(0, -140), new Vector2(400, 60), 40f, Gold);
            speed.SceneObject.AddComponent<Heartbeat>();
            speed.SceneObject.SetActive(false);
            gm.speedPowerupText = speed.SceneObject;
        }

        if (ctx.PanelCanvas != null) BuildComboPanel(ctx.PanelCanvas, gm);

    }

    /// <summary>
    /// The badges share one spot under the title, and only the video offer starts visible. The
    /// effect is stored as the Powerup's callback and is not bound to the tap, which goes to
    /// PowerupClicked instead.
    /// </summary>
    static Powerup BuildButton(SceneObject panel, string name, float x, Color4 color, Sprite icon, string titleKey, string title, string id, Action effect)
    {
        var bg = Card(panel, name, Center, new Vector2(x, 0), ButtonSize, color, 40f);
        var o = bg.SceneObject;
        o.Layer = GameLayers.UpgradeButton;
        var button = o.AddComponent<UiButton>();
        button.TargetGraphic = bg;

        Image(o, "Icon", Center, new Vector2(-92, 0), new Vector2(104), Color4.White, icon);
        // The font size depends on the length of the title passed in, not on the text found for
        // titleKey: "EXTRA TIME" has 10 characters and gets 30, while "MAGNET" with exactly 6
        // still gets 38.
        Localize(Label(o, "Title", title, Center, new Vector2(52, 32), new Vector2(200, 60), title.Length > 6 ? 30f : 38f), titleKey);

        // badges under the title: the video offer, the owned count or the onboarding's free use
        var rv = Image(o, "RVText", Center, new Vector2(52, -34), new Vector2(170, 60), Green, UiArt.Pill);
        LocLabel(rv.SceneObject, "Text", "Free", Center, Vector2.Zero, new Vector2(165, 56), 32f, prefix: "<sprite=3> ");
        var cover = Image(rv.SceneObject, "LoadingCover", Center, Vector2.Zero, new Vector2(170, 60), Grey, UiArt.Pill);
        Label(cover.SceneObject, "Text", "...", Center, Vector2.Zero, new Vector2(165, 56), 36f);
        cover.SceneObject.SetActive(false);

        var owned = Image(o, "OwnedCount", Center, new Vector2(52, -34), new Vector2(170, 60), new Color4(0.08f, 0.1f, 0.16f, 0.55f), UiArt.Pill);
        var count = Label(owned.SceneObject, "Text", "x0", Center, Vector2.Zero, new Vector2(165, 56), 38f);
        count.UseCounterFont = true;
        owned.SceneObject.SetActive(false);

        var free = Image(o, "FreeText", Center, new Vector2(52, -34), new Vector2(170, 60), Gold, UiArt.Pill);
        LocLabel(free.SceneObject, "Text", "Free", Center, Vector2.Zero, new Vector2(165, 56), 36f, TextDark);
        free.SceneObject.SetActive(false);

        // once used, "Active" takes the badge's place; icon and title stay readable
        var used = Image(o, "UsedOverlay", Center, new Vector2(52, -34), new Vector2(190, 64), new Color4(0.1f, 0.11f, 0.15f, 0.92f), UiArt.Pill);
        LocLabel(used.SceneObject, "Text", "Active", Center, Vector2.Zero, new Vector2(180, 58), 34f, Gold);
        // At 190 × 64 against the badges' 170 × 60, this pill reaches past them by 10 units at the
        // sides and 2 above and below, so no badge edge shows around it.
        used.SceneObject.SetActive(false);

        var animator = o.AddComponent<ButtonAnimator>();
        var overlay = o.AddComponent<RVLoadingOverlay>();
        overlay._loadingOverlay = cover.SceneObject;
        overlay._transformToShake = o.Transform;

        // The id is set in the initializer so that it is already present when the component is
        // attached; the remaining fields are filled in only after that.
        var p = o.AddComponent(new Powerup { placementID = id }) as Powerup;
        p!.callback = effect;
        p.ownedCountTextObject = owned.SceneObject;
        p.ownedCountText = count;
        p.rvText = rv.SceneObject;
        p.freeText = free.SceneObject;
        p.rvLoadingOverlay = overlay;
        p.buttonOverlay = used.SceneObject;
        p.buttonAnimator = animator;
        // Assigned last because the handler belongs to the Powerup, which is created after the
        // animator.
        animator._onClickEvents = p.PowerupClicked;
        return p;
    }

    /// <summary>
    /// Builds the popup hidden and stores its parts in the controller passed in. The two buttons
    /// instead look up GameManager.gm at the moment of the tap, so a tap does nothing when there is
    /// no controller then.
    /// </summary>
    static void BuildComboPanel(SceneObject canvas, GameManager gm)
    {
        var panel = Fill(canvas, "PowerupComboPanel");
        panel.Layer = GameLayers.UpgradeButton;
        Dim(panel, "Dim", 0.6f);
        var card = Card(panel, "PowerupComboPopup", Center, new Vector2(0, 60), new Vector2(900, 900), CardColor);
        var c = card.SceneObject;
        LocLabel(c, "Title", "PowerCombo", Top, new Vector2(0, -100), new Vector2(800, 100), 76f, TextDark);
        LocLabel(c, "Body", "PowerComboBody", Top, new Vector2(0, -225), new Vector2(800, 130), 44f, TextDark, bold: false);
        var icons = new[] { (PowerupIcons.Clock, TimerColor), (PowerupIcons.Magnet, MagnetColor), (PowerupIcons.Speed, SpeedColor) };
        // The middle icon sits at x = 0 and its neighbours at -250 and 250; discs 190 wide leave
        // 60 units between them.
        for (int i = 0; i < icons.Length; i++)
        {
            // below the body, which takes two lines in most languages
            var disc = Image(c, "Icon" + i, Center, new Vector2((i - 1) * 250, -20), new Vector2(190), icons[i].Item2, UiArt.Circle);
            Image(disc.SceneObject, "Glyph", Center, Vector2.Zero, new Vector2(120), Color4.White, icons[i].Item1);
        }
        var claim = LocButton(c, "ClaimButton", "GetAll", Bottom, new Vector2(0, 170), new Vector2(600, 150), Green, null, 60f, prefix: "<sprite=3> ");
        claim.SceneObject.AddComponent<ButtonAnimator>()._onClickEvents = () => GameManager.gm?.Powerup_Combo();
        var close = LocButton(c, "CloseButton", "NoThanks", Bottom, new Vector2(0, 55), new Vector2(300, 70), Grey, null, 36f);
        close.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        close.Clicked += () => GameManager.gm?.PowerupComboClosed();
        // Hidden separately from the panel, so showing the panel alone does not reveal it; the
        // controller receives its own reference to it below.
        close.SceneObject.SetActive(false);
        panel.SetActive(false);

        gm.powerupComboPanel = panel;
        gm.powerupComboPopup = c;
        gm.powerupComboCloseButton = close.SceneObject;
        // Runs after the controller's combo fields are set, so the popup is complete and reachable
        // by then.
        PowerupComboAutoplay.Install();
    }
}
