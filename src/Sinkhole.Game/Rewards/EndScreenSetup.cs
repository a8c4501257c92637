/*
 * Composes the widget trees of the win and lose end screens in code and hands the pieces to the
 * components that drive them. Build is the entry: it makes both screens through BuildScreen, then
 * copies the session controller's managers onto them, so those managers must already be set on the
 * controller. BuildScreen lays out what the two screens share and branches on isWin for the skin
 * progress, multiplier, claim offer and confetti, or for the retry button. Many widgets start in a
 * hidden pose (zero scale, zero alpha or an inactive object) and are left for EndScreen and
 * RewardMultiplier to bring up.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// Builds the hole-skin shop's records, the end screen (win mode, with the skin progress, its claim offer
/// and the reward multiplier) and its fail-mode twin on the panel canvas, and wires them into the session
/// controller so that every attempt ends on the end screen.
/// </summary>
public static class EndScreenSetup
{
    static readonly Color4 Ribbon = Color4.Hex("#FF4D6D"), RibbonDark = Color4.Hex("#B8324E"), FailRibbon = Color4.Hex("#5C6B8A"),
        FailRibbonDark = Color4.Hex("#3C465C"), EarningsBack = new(0.08f, 0.1f, 0.16f, 0.8f), SkinGrey = new(0.25f, 0.27f, 0.32f, 1f);

    /// <summary>
    /// Backing field of GemIcons, filled on the first read and shared by both screens. It must be
    /// touched only through the property, since it is null until then; if two threads race,
    /// EnsureInitialized publishes a single set.
    /// </summary>
    static SpriteSet? _gemIcons;
    /// <summary>Icons of the gems label: its "&lt;sprite=0&gt;" is the gem.</summary>
    static SpriteSet GemIcons => LazyInitializer.EnsureInitialized(ref _gemIcons, () => new SpriteSet("GemIcons", new[] { UiArt.Gem }));

    /// <summary>Builds the end screens and the shop of one game scene.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var panels = ctx.PanelCanvas ?? Canvas(ctx.Root, "PanelCanvas", 20);
        // A shop or win canvas the controller already holds is kept, whereas the two screens below
        // are built and assigned anew on each call.
        gm.shopManager ??= ShopManager.Create(ctx.Root.Transform);
        gm.winCanvas ??= panels.GetComponent<Canvas>();

        var win = BuildScreen(panels, "WinScreen", isWin: true);
        var lose = BuildScreen(panels, "LoseScreen", isWin: false);
        gm.winPanel = win;
        gm.losePanel = lose;
        // The click handlers bound inside BuildScreen are only delegates, so these references can
        // be filled in afterwards, as long as it happens before a screen is used. Without an
        // eolManager the tutorial hint stays null.
        foreach (var screen in new[] { win, lose })
        {
            screen.gm = gm;
            screen.attempt = ctx.Attempt;
            screen.eolManager = gm.eolManager;
            screen.bossBattle = gm.bossBattleManager;
            screen.swerveTutorialHint = gm.eolManager?.swerveTutorial;
        }

        // Brains belongs to the type, not to this scene, so it outlives a rebuild. The check keeps
        // a second Build from adding another bot brain that would act on the same screen.
        if (!AutoplayBot.Brains.OfType<EndScreenAutoplay>().Any()) AutoplayBot.Brains.Add(new EndScreenAutoplay());
    }

    static EndScreen BuildScreen(SceneObject canvas, string name, bool isWin)
    {
        // the component's object stays active so its routines run; the panel under it is what shows
        var root = Fill(canvas, name);
        var screen = root.AddComponent<EndScreen>();
        screen.isWinScreen = isWin;

        var panel = Fill(root, "Panel");
        var group = panel.AddComponent<CanvasGroup>();
        // Two switches hide the screen: the panel is inactive and its group is fully transparent.
        // Activating the panel alone shows nothing until the alpha is raised too.
        group.Alpha = 0f;
        Dim(panel, "Dim", 0.8f);
        screen.panel = panel.Transform;
        screen.rootCanvasGroup = group;

        // glow and banner
        var glow = Image(panel, "Glow", Center, new Vector2(0, 640), new Vector2(1100, 760),
            isWin ? new Color4(1f, 0.85f, 0.3f, 0.55f) : new Color4(0.55f, 0.65f, 0.9f, 0.3f), UiArt.Glow);
        screen.glow = glow.SceneObject;
        // The win banner starts in place. The fail banner starts off to the left: its right edge
        // is at -1500 + 480 = -1020, well past the -540 edge of a 1080 wide layout, so it has to
        // be moved in.
        var banner = Rect(panel, "Banner", Center, new Vector2(isWin ? 0 : -1500, 660), new Vector2(960, 240));
        var bannerGroup = banner.AddComponent<CanvasGroup>();
        // The tails are made before the ribbon so that it covers their inner ends: the left tail
        // spans -520 to -320 and the ribbon reaches out to -430, leaving 90 units of tail in view.
        Card(banner, "TailLeft", Center, new Vector2(-420, -40), new Vector2(200, 150), isWin ? RibbonDark : FailRibbonDark, 24f).RaycastTarget = false;
        Card(banner, "TailRight", Center, new Vector2(420, -40), new Vector2(200, 150), isWin ? RibbonDark : FailRibbonDark, 24f).RaycastTarget = false;
        var ribbon = Card(banner, "Ribbon", Center, Vector2.Zero, new Vector2(860, 220), isWin ? Ribbon : FailRibbon, 44f);
        ribbon.RaycastTarget = false;
        // The clip keeps the shine inside the ribbon. Its sweep starts and ends at 620 from the
        // centre, beyond the ribbon's half width of 430, so the jump back at each restart is out
        // of sight.
        var clip = Fill(ribbon.SceneObject, "ShineClip", 6);
        clip.GetComponent<UiRect>()!.ClipChildren = true;
        var shine = Image(clip, "ScrollingShine", Center, new Vector2(-620, 0), new Vector2(90, 320), new Color4(1, 1, 1, 0.28f));
        shine.Rect.Rotation = -20f;
        // Runs without end from the moment of building. The target is set so that the tween can be
        // found and killed through the shine.
        shine.Rect.MoveAnchoredTo(new Vector2(620, 0), 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.Restart).SetTarget(shine);
        screen.scrollingShine = shine.SceneObject;
        // Starting text only, read from Loc once at build time. The label goes to the screen as
        // bannerText, and the real level number arrives later through EndScreen.ShowBanner.
        var bannerText = Label(banner, "BannerText", isWin ? Loc.T("Level") + " 1\n" + Loc.T("Complete") : Loc.T("TryAgain"), Center, new Vector2(0, 4), new Vector2(840, 210), 76f);
        bannerText.LineSpacing = 0.95f;
        screen.banner = banner.GetComponent<UiRect>();
        screen.bannerText = bannerText;
        screen.bannerCanvasGroup = bannerGroup;

        // Groups the earnings, skin progress and retry button so they can be scaled together. The
        // glow, banner, multiplier and claim offer hang from the panel instead and are not touched
        // by that scale.
        var container = Rect(panel, "ScaleContainer", Center, Vector2.Zero, new Vector2(1080, 1920));
        screen.scaleContainer = container.Transform;

        // earnings: level bonus, counter, coins and gems on one card
        if (isWin) Card(container, "EarningsCard", Center, new Vector2(0, 355), new Vector2(760, 380), new Color4(0.1f, 0.12f, 0.2f, 0.88f), 44f).RaycastTarget = false;
        var earnings = Rect(container, "Earnings", Center, new Vector2(0, 325), new Vector2(900, 300));
        var bonus = Rect(earnings, "LevelBonus", Center, new Vector2(0, 120), new Vector2(700, 110));
        LocLabel(bonus, "Caption", "LevelBonus", Center, new Vector2(0, 52), new Vector2(600, 40), 32f, new Color4(1, 1, 1, 0.8f));
        var bonusText = Label(bonus, "LevelBonusText", "<sprite=0>0", Center, new Vector2(0, -10), new Vector2(700, 80), 64f, Gold);
        // Zero scale hides the row while keeping it active, so a scale tween is enough to reveal
        // it. The multiplier, boss damage and money rows below start the same way.
        bonus.Transform.LocalScale = Vector3.Zero;
        screen.levelBonusTransform = bonus.Transform;
        screen.levelBonusText = bonusText;

        var mult = Rect(container, "MultiplierParent", Center, new Vector2(0, 250), new Vector2(420, 150));
        var multText = Label(mult, "MultiplierText", "x1.0", Center, Vector2.Zero, new Vector2(420, 150), 120f, Gold);
        multText.UseCounterFont = true;
        mult.Transform.LocalScale = Vector3.Zero;
        screen.multiplierParent = mult.Transform;
        screen.multiplierText = multText;

        // Takes the same spot as the multiplier, y 250 in the container, so showing both at once
        // would overlap them.
        var boss = Rect(container, "BossDamageParent", Center, new Vector2(0, 250), new Vector2(520, 170));
        LocLabel(boss, "Caption", "BossDamage", Center, new Vector2(0, 70), new Vector2(520, 40), 32f, new Color4(1, 1, 1, 0.8f));
        var bossText = Label(boss, "BossDamageText", "0%", Center, new Vector2(0, -15), new Vector2(420, 130), 110f, Color4.Hex("#FF7B54"));
        bossText.UseCounterFont = true;
        boss.Transform.LocalScale = Vector3.Zero;
        screen.bossDamageParent = boss.Transform;
        screen.bossDamageText = bossText;

        var money = Rect(container, "MoneyEarned", Center, new Vector2(0, 100), new Vector2(660, 180));
        var moneyBg = Card(money, "EarningsBg", Center, Vector2.Zero, new Vector2(660, 110), EarningsBack, 40f);
        moneyBg.RaycastTarget = false;
        var moneyText = Label(money, "MoneyEarnedText", "+ <sprite=0>0", Center, Vector2.Zero, new Vector2(640, 90), 72f);
        var gemsText = Label(money, "GemsEarnedText", "", Center, new Vector2(0, -40), new Vector2(640, 70), 56f, Color4.Hex("#7FDBFF"));
        // Sprite tags are indexes into the label's own set. Index 0 is already used for money in
        // the labels with the default set, so the gems label needs this set for its tag 0 to draw
        // a gem.
        gemsText.SpriteSet = GemIcons;
        gemsText.SceneObject.SetActive(false);
        money.Transform.LocalScale = Vector3.Zero;
        screen.moneyEarnedTransform = money.GetComponent<UiRect>();
        screen.moneyEarnedText = moneyText;
        screen.gemsEarnedText = gemsText;
        screen.earningsBg = moneyBg.Rect;

        if (isWin)
        {
            BuildSkinProgress(container, screen);
            // Built before the claim offer so that the offer, a later sibling, and its dim layer
            // lie over the multiplier.
            var multiplier = BuildRewardMultiplier(panel);
            screen.rewardMultiplier = multiplier;
            BuildClaimOffer(panel, screen);
        }
        else
        {
            var again = LocButton(container, "InteractionButton", "TryAgain", Center, new Vector2(0, -520), new Vector2(520, 150), Green, null, 64f);
            // The button has no click handler yet, and it is also disabled and scaled to zero.
            // Whatever takes it over through interactionButton has to wire it, enable it and scale
            // it up.
            again.Interactable = false;
            again.Transform.LocalScale = Vector3.Zero;
            screen.interactionButton = again.Transform;
        }

        // confetti on top of the screen, thrown when the screen opens in win mode
        if (isWin)
        {
            var confetti = Fill(panel, "UiConfetti");
            confetti.AddComponent<UiConfetti>();
            confetti.SetActive(false);
            screen.uiConfetti = confetti;
        }

        // Goes last, once the tree is complete. An active panel is also how EndScreenAutoplay
        // tells that the end screen is up, so it must not be left on here.
        panel.SetActive(false);
        return screen;
    }

    static void BuildSkinProgress(SceneObject container, EndScreen screen)
    {
        var p = Card(container, "SkinUnlockPanel", Center, new Vector2(0, -80), new Vector2(620, 210), EarningsBack, 40f);
        p.RaycastTarget = false;
        var glow = Image(p.SceneObject, "SkinUnlockGlow", Center, new Vector2(-190, 0), new Vector2(330), new Color4(1f, 0.9f, 0.35f, 0.8f), UiArt.Glow);
        glow.SceneObject.SetActive(false);
        // The icon is drawn twice at the same place and size: a grey one below and a full-colour
        // one above that is revealed from the bottom. A FillAmount of 0.4 colours the lower 40
        // percent. Both need the same sprite for the effect to line up, and neither gets one here.
        var icon = Image(p.SceneObject, "CurrentSkinImage", Center, new Vector2(-190, 0), new Vector2(170), SkinGrey);
        var fill = Image(p.SceneObject, "CurrentSkinFill", Center, new Vector2(-190, 0), new Vector2(170), Color4.White);
        fill.Fill = FillMethod.Vertical;
        fill.FillOrigin = FillOrigin.Bottom;
        fill.FillAmount = 0f;
        var fillLabel = Label(p.SceneObject, "CurrentSkinFillLabel", "0%", Center, new Vector2(-190, 0), new Vector2(170, 70), 48f);
        fillLabel.UseCounterFont = true;
        var caption = LocLabel(p.SceneObject, "SkinUnlockText", "NewSkin", Center, new Vector2(100, 0), new Vector2(360, 90), 56f);
        screen.skinUnlockPanel = p.SceneObject;
        screen.skinUnlockGlow = glow.SceneObject;
        screen.currentSkinImage = icon;
        screen.currentSkinFill = fill;
        screen.currentSkinFillLabel = fillLabel;
        screen.skinUnlockText = caption;
    }

    static void BuildClaimOffer(SceneObject panel, EndScreen screen)
    {
        var offer = Fill(panel, "ClaimPanel");
        var group = offer.AddComponent<CanvasGroup>();
        Dim(offer, "Dim", 0.7f);
        var card = Card(offer, "Card", Center, new Vector2(0, 60), new Vector2(860, 980), CardColor);
        LocLabel(card.SceneObject, "Title", "NewSkin", Top, new Vector2(0, -90), new Vector2(780, 110), 84f, TextDark);
        var containerObj = Rect(offer, "SkinContainer", Center, new Vector2(0, 160), new Vector2(420, 420));
        Image(containerObj, "Glow", Center, Vector2.Zero, new Vector2(520), new Color4(1f, 0.85f, 0.3f, 0.9f), UiArt.Glow);
        var icon = Image(containerObj, "ClaimSkinIcon", Center, Vector2.Zero, new Vector2(340), Color4.White);
        // The button's own text stays empty; the localized label laid over it carries the sprite
        // tag as a prefix, which keeps the icon out of the translated word. Both answer buttons
        // start inactive, and EndScreenAutoplay taps them only once they are active.
        var claim = Button(offer, "SkinClaimButton", "", Center, new Vector2(0, -220), new Vector2(560, 160), Green, screen.Skin_ClaimClicked);
        LocLabel(claim.SceneObject, "Text", "Claim", Center, Vector2.Zero, new Vector2(540, 140), 70f, prefix: "<sprite=3> ");
        claim.SceneObject.AddComponent<ButtonAnimator>();
        claim.SceneObject.SetActive(false);
        var noThanks = LocButton(offer, "SkinNoThanksButton", "NoThanks", Center, new Vector2(0, -380), new Vector2(320, 90), Grey, screen.Skin_NoThanksClicked, 40f);
        noThanks.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        noThanks.SceneObject.SetActive(false);
        offer.SetActive(false);

        // the shop button the claimed skin flies into
        var shop = IconButton(panel, "ShopButton", UiArt.Lock, Center, new Vector2(-420, -760), 150, Color4.Hex("#8338EC"));
        // For show only, as it takes no clicks. It hangs from the panel rather than the offer, so
        // it lies above the offer's dim and does not vanish when the offer is switched off.
        shop.Interactable = false;
        // Shows the first skin of the table until told otherwise, so HoleSkins.All must hold at
        // least one entry.
        Image(shop.SceneObject, "SkinIcon", Center, Vector2.Zero, new Vector2(110), Color4.White, SkinIcons.For(HoleSkins.All[0]));
        shop.SceneObject.SetActive(false);

        screen.claimPanel = offer;
        screen.claimPanelCanvasGroup = group;
        screen.claimSkinIcon = icon;
        screen.skinClaimButton = claim.SceneObject;
        screen.skinNoThanksButton = noThanks.SceneObject;
        screen.skinContainer = containerObj.GetComponent<UiRect>();
        screen.skinContainerTarget = shop.SceneObject.GetComponent<UiRect>();
        screen.shopButton = shop.SceneObject;
    }

    static RewardMultiplier BuildRewardMultiplier(SceneObject panel)
    {
        var root = Fill(panel, "RewardMultiplier");
        var rm = root.AddComponent<RewardMultiplier>();

        var superUi = LocLabel(root, "SuperMultiplierUI", "SuperMultiplier", Center, new Vector2(0, -218), new Vector2(800, 70), 54f, Gold);
        superUi.SceneObject.SetActive(false);

        // The number of waypoint angles sets the number of segments. The colour and value tables
        // read in the loop must be at least as long, or indexing them throws.
        int n = MultiplierBar.WayPointAngles.Length;
        const float segW = 156f, barY = -320f;
        var bar = Card(root, "Bar", Center, new Vector2(0, barY), new Vector2(segW * n + 24, 134), new Color4(0.08f, 0.1f, 0.16f, 0.85f), 30f);
        bar.RaycastTarget = false;
        var normal = new List<SceneObject>();
        var super = new List<SceneObject>();
        for (int i = 0; i < n; i++)
        {
            // Centres the row on the bar. With n = 5 the centres are -312, -156, 0, 156 and 312;
            // segments are 148 wide at a pitch of 156, which leaves gaps of 8.
            float x = (i - (n - 1) / 2f) * segW;
            normal.Add(Segment(bar.SceneObject, "Segment" + i, x, Color4.Hex(MultiplierBar.SegmentColors[i]), MultiplierBar.Clockwise[i]));
            // Each super segment lies exactly over its normal one and starts hidden, so switching
            // modes means turning one array off and the other on.
            var s = Segment(bar.SceneObject, "SuperSegment" + i, x, Color4.Hex(MultiplierBar.SuperSegmentColors[i]), MultiplierBar.SuperClockwise[i]);
            s.SetActive(false);
            super.Add(s);
        }

        // the hand hangs from a pivot well below the bar so a small turn sweeps the whole bar
        var pivot = Rect(root, "HandPivot", Center, new Vector2(0, -720), new Vector2(10, 10));
        // Sits 320 above the pivot, so a turn of 30 degrees moves it 320 * sin 30 = 160 units
        // sideways, about one segment.
        var handImg = Image(pivot, "Hand", Center, new Vector2(0, 320), new Vector2(120, 150), Color4.White, UiArt.Hand);
        _ = handImg;
        var wayPoints = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            // Waypoints carry nothing but a rotation. They are angles for the hand's pivot, not
            // places on the bar, and the pivot starts at the first of them.
            var wp = new SceneObject("WayPoint" + i, root.Transform);
            wp.Transform.LocalEulerAngles = new Vector3(0, 0, MultiplierBar.WayPointAngles[i]);
            wayPoints[i] = wp.Transform;
        }
        pivot.Transform.LocalEulerAngles = new Vector3(0, 0, MultiplierBar.WayPointAngles[0]);

        var claim = Button(root, "ClaimButton", "", Center, new Vector2(0, -600), new Vector2(600, 180), Green, rm.ClaimClicked);
        var value = Label(claim.SceneObject, "RewardValue", "<sprite=0> 0", Center, new Vector2(0, 28), new Vector2(580, 90), 76f);
        LocLabel(claim.SceneObject, "Text", "Claim", Center, new Vector2(0, -48), new Vector2(580, 60), 44f, prefix: "<sprite=3> ");
        claim.SceneObject.AddComponent<ButtonAnimator>();
        var gem = Image(claim.SceneObject, "GemReward", TopRight, new Vector2(-10, 10), new Vector2(170, 74), Color4.Hex("#8338EC"), UiArt.Pill);
        Label(gem.SceneObject, "Text", "+1 <sprite=2>", Center, Vector2.Zero, new Vector2(160, 64), 40f);
        gem.SceneObject.SetActive(false);

        var noThanks = LocButton(root, "NoThanksButton", "NoThanks", Center, new Vector2(0, -790), new Vector2(320, 90), Grey, rm.NoThanksClicked, 40f);
        noThanks.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        noThanks.SceneObject.SetActive(false);

        var blocker = Fill(root, "TouchBlocker");
        // A fully transparent image still catches taps because RaycastTarget is on. Being the last
        // child, it covers both buttons while it is active.
        var bi = blocker.AddComponent<UiImage>();
        bi.Color = new Color4(0, 0, 0, 0);
        bi.RaycastTarget = true;
        blocker.SetActive(false);

        // The pivot is handed over, not the hand image: turning the image would spin it on the
        // spot instead of sweeping it along the bar.
        rm.hand = pivot.Transform;
        rm.wayPoints = wayPoints;
        rm.rewardValue = value;
        rm.claimButton = claim.Transform;
        rm.noThanksButton = noThanks.SceneObject;
        rm.touchBlocker = blocker;
        rm.gemReward = gem.SceneObject;
        rm.superMultiplierUI = superUi.SceneObject;
        rm.normalMultiplierUIElements = normal.ToArray();
        rm.superMultiplierUIElements = super.ToArray();
        // Copies, so that changing the values on this instance leaves the shared tables alone. The
        // segment labels were printed from the tables above and do not follow such a change.
        rm.multiplierValues_clockwise = (float[])MultiplierBar.Clockwise.Clone();
        rm.multiplierValues_counterClockwise = (float[])MultiplierBar.CounterClockwise.Clone();
        rm.superMultiplierValues_clockwise = (float[])MultiplierBar.SuperClockwise.Clone();
        rm.superMultiplierValues_counterClockwise = (float[])MultiplierBar.SuperCounterClockwise.Clone();
        // Here the component's own object goes inactive, unlike the end screen's root.
        // EndScreenAutoplay takes it being active as the sign that the multiplier is on offer.
        root.SetActive(false);
        return rm;
    }

    static SceneObject Segment(SceneObject bar, string name, float x, Color4 color, float value)
    {
        var seg = Card(bar, name, Center, new Vector2(x, 0), new Vector2(148, 110), color, 22f);
        seg.RaycastTarget = false;
        // The invariant culture keeps the decimal point: 1.5 reads "x1.5" even where the system
        // would write a comma.
        Label(seg.SceneObject, "Value", "x" + value.ToString(System.Globalization.CultureInfo.InvariantCulture), Center, Vector2.Zero, new Vector2(140, 100), 56f);
        return seg.SceneObject;
    }
}
