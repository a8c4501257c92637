/*
 * Builds the object trees of the two skin shops in code and connects them to their managers by
 * filling in fields. Build runs first: it makes the hole-skin shop, the weapon shop and the trial
 * pickup, and publishes them on gm; Wire runs later and reads gm.shopManager and gm.winPanel for
 * the claim popup. SideButton, PanelFrame and Banner give both shops the same parts and return the
 * ones a caller must keep. Panels, side buttons, badges and banners are left inactive here, so
 * showing them is up to the managers. Several lists are matched purely by index, so their order
 * matters.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Economy;

/// <summary>
/// Builds the two skin shops of one game scene: their home-screen buttons (hole skins on the left under
/// the chest, weapon looks on the right under the daily rewards), their panels, the trial skin's pickup on
/// the level and, once the end screen exists, the trial skin's claim popup; and hands each its
/// collaborators. Everything the player taps sits on the "UpgradeButton" layer, so no tap starts play.
/// </summary>
public static class ShopSetup
{
    static readonly Color4 ShopPurple = Color4.Hex("#8338EC"), WeaponOrange = Color4.Hex("#F77F00"), BadgeRed = Color4.Hex("#FF3B30"),
        CardBack = Color4.Hex("#F4F6FB"), LevelBlue = Color4.Hex("#3B8BEB"), GemViolet = Color4.Hex("#7B2CBF"), VideoGreen = Color4.Hex("#2DB84D"),
        PanelNight = Color4.Hex("#1D2440"), BarBack = new(0.1f, 0.12f, 0.2f, 0.35f);

    /// <summary>Background of each tab: common, rare, epic.</summary>
    public static readonly Color4[] TabColors = { Color4.Hex("#2B3A67"), Color4.Hex("#2D2A6E"), Color4.Hex("#5A2363") };
    /// <summary>
    /// Read with the same index as TabNames and TabColors. The tab loop runs to HoleSkins.TabCount,
    /// so raising that count above 3 without extending all three arrays throws an index error while
    /// the shop is being built.
    /// </summary>
    static readonly string[] TabKeys = { "ShopCommon", "ShopRare", "ShopEpic" };
    static readonly string[] TabNames = { "COMMON", "RARE", "EPIC" };

    /// <summary>Where the trial skin's pickup lies on the field (clear of the hole's start).</summary>
    public static readonly Vector3 TrialSpot = new(0.55f, 0f, 0.8f);

    /// <summary>Builds both shops; runs after the HUD, the hole, the wallets and the home-screen extras.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        // A canvas made as the fallback stays in this local variable and is not written back to
        // ctx.
        var hud = ctx.HudCanvas ?? Canvas(ctx.Root, "HudCanvas", 10);
        var panels = ctx.PanelCanvas ?? Canvas(ctx.Root, "PanelCanvas", 20);
        var buttons = Fill(hud, "ShopButtons");
        // Set before any child exists, so that whatever copies its parent's layer at creation gets
        // this one, as the hand-made Strip, Page and List objects do.
        buttons.Layer = GameLayers.UpgradeButton;
        var panelRoot = Fill(panels, "ShopPanels");
        panelRoot.Layer = GameLayers.UpgradeButton;

        // The builder makes the parts and attaches the tap handlers, but the links to the rest of
        // the scene are assigned only after it returns. Code inside BuildHoleShop must therefore
        // not read gm, hole or gems.
        var shop = BuildHoleShop(ctx.Root, buttons, panelRoot);
        shop.gm = gm;
        shop.hole = gm.pc;
        shop.gems = gm.diamondManager;
        shop.gemPopup = gm.gemRVPopup;
        shop.dailyRewards = gm.dailyRewardHandler;
        gm.shopManager = shop;
        gm.holeSkinShopButton = shop._shopButton;
        // The link goes both ways, shop.hole and pc.shop. A scene without a player hole leaves
        // shop.hole null and skips the way back.
        if (gm.pc != null) gm.pc.shop = shop;

        var weapons = BuildWeaponShop(ctx.Root, buttons, panelRoot);
        weapons.gm = gm;
        weapons.gems = gm.diamondManager;
        weapons.gemPopup = gm.gemRVPopup;
        gm.weaponShopManager = weapons;
        gm.weaponShopButton = weapons._shopButton;

        // each shop fades the other's button while it is open
        shop.weaponShopCanvas = weapons._shopButton!.GetComponent<CanvasGroup>();
        // Both lookups rely on _shopButton being the holder made by SideButton, which carries the
        // CanvasGroup. They must wait until both shops are built, since each one takes a part of
        // the other.
        weapons.holeShopCanvas = shop._shopButton!.GetComponent<CanvasGroup>();

        // Needs the finished hole shop, because the pickup keeps a reference to it; gm.pc may be
        // null here and is passed on as it is.
        gm.trialSkin = BuildTrialPickup(ctx.World.Transform, shop, gm.pc);
        // The bot's lists are static and outlive the scene, while Build runs once per scene.
        // Without this check each new scene would add another ShopBrain. Testing Brains alone is
        // enough for what is added here, because both lists receive the brain together.
        if (!Autoplay.AutoplayBot.Brains.OfType<Autoplay.ShopBrain>().Any())
        {
            var brain = new Autoplay.ShopBrain();
            Autoplay.AutoplayBot.HomeBrains.Add(brain);
            // Goes to the front, ahead of the brains already listed, whereas HomeBrains takes it
            // at the end.
            Autoplay.AutoplayBot.Brains.Insert(0, brain);
        }
    }

    /// <summary>Builds the trial skin's claim popup over the end screen; runs after the end screen's set-up.</summary>
    public static void Wire(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var popups = ctx.PopupCanvas ?? Canvas(ctx.Root, "PopupCanvas", 30);
        var panel = Fill(popups, "TrialSkinClaimPanel");
        // Added before the buttons because they take the popup's methods as their click handlers.
        // Its fields are filled only at the end of Wire, once the parts they refer to exist.
        var popup = panel.AddComponent<TrialSkinClaimPopup>();
        TrialSkinClaimAutoplay.Install();
        Dim(panel, "Dim", 0.65f);
        var card = Card(panel, "Card", Center, new Vector2(0, 80), new Vector2(860, 1000), CardColor, 48f);
        Localize(Label(card.SceneObject, "Title", "KEEP THIS SKIN?", Top, new Vector2(0, -100), new Vector2(800, 110), 70f, TextDark), "TrialKeepSkin");
        Image(card.SceneObject, "Glow", Center, new Vector2(0, 90), new Vector2(560), new Color4(1f, 0.85f, 0.3f, 0.75f), UiArt.Glow);
        var image = Image(card.SceneObject, "TrialSkinImage", Center, new Vector2(0, 90), new Vector2(400), Color4.White);
        // The caption is left empty because a separate label is added below, shifted 50 to the
        // right to leave room for the video icon.
        var claim = Button(card.SceneObject, "ClaimButton", "", Bottom, new Vector2(0, 120), new Vector2(560, 160), Green, popup.TrialSkinClaimClicked);
        Image(claim.SceneObject, "Video", Left, new Vector2(90, 0), new Vector2(96, 64), Color4.White, UiArt.Video);
        Localize(Label(claim.SceneObject, "Text", "KEEP IT", Center, new Vector2(50, 0), new Vector2(380, 130), 64f), "TrialKeepIt");
        claim.SceneObject.AddComponent<ButtonAnimator>();
        // Hangs from the panel and not from the card, so moving or scaling the card, which the
        // popup holds as trialHoleSkinClaimPopup, leaves this button where it is.
        var noThanks = Button(panel, "NoThanksButton", "No thanks", Bottom, new Vector2(0, 250), new Vector2(340, 100), Grey, popup.TrialSkinNoThanksClicked, 42f);
        noThanks.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        // The search includes inactive objects, and the null-forgiving mark relies on Button
        // having made a label for its non-empty caption.
        Localize(noThanks.SceneObject.GetComponentInChildren<UiLabel>(true)!, "NoThanks");
        // Starts hidden separately from the panel, so activating the panel does not reveal it; the
        // popup holds it as trialHoleSkinNoThanksButton to switch it on by itself.
        noThanks.SceneObject.SetActive(false);
        panel.SetActive(false);
        popup.gm = gm;
        // Null unless Build has already run for this scene, so Wire must come after it.
        popup.shop = gm.shopManager;
        popup.endScreen = gm.winPanel;
        popup.trialHoleSkinClaimPanel = panel;
        popup.trialHoleSkinClaimPopup = card.Rect;
        popup.trialHoleSkinImage = image;
        popup.trialHoleSkinNoThanksButton = noThanks.SceneObject;
        popup.claimButton = claim.SceneObject;
        gm.trialSkinPopup = popup;
    }

    // ---- the home-screen buttons ----

    static UiButton SideButton(SceneObject parent, string name, Sprite icon, Color4 color, bool right, float y, string caption, string key, out UiImage iconImage, out SceneObject badge)
    {
        // x is the distance from the nearer side edge. The holder flips its sign with the anchor:
        // right gives -110 from the right edge, left gives +110 from the left edge.
        const float size = 150f, x = 110f;
        var holder = Rect(parent, name, right ? TopRight : TopLeft, new Vector2(right ? -x : x, y), new Vector2(size));
        // The group belongs on the holder and not on the round button inside it, because Build
        // looks for it on _shopButton, which is the button's parent. Fading it covers the circle,
        // icon, caption and badge together.
        holder.AddComponent<CanvasGroup>();
        // Only this circle is asked to take raycasts, and it is the graphic of the button added to
        // it; the ring, icon and caption are its children.
        var bg = Image(holder, "Back", Center, Vector2.Zero, new Vector2(size), color, UiArt.Circle, raycast: true);
        var b = bg.SceneObject.AddComponent<UiButton>();
        b.TargetGraphic = bg;
        Image(bg.SceneObject, "Ring", Center, Vector2.Zero, new Vector2(size), new Color4(1, 1, 1, 0.85f), UiArt.Ring);
        iconImage = Image(bg.SceneObject, "Icon", Center, new Vector2(0, 8), new Vector2(size * 0.64f), Color4.White, icon);
        var pill = Image(bg.SceneObject, "CaptionBack", Bottom, new Vector2(0, -22), new Vector2(150, 46), new Color4(0.08f, 0.1f, 0.16f, 0.85f), UiArt.Pill);
        Localize(Label(pill.SceneObject, "Caption", caption, Center, Vector2.Zero, new Vector2(146, 44), 30f), key);
        var badgeImg = Image(bg.SceneObject, "Badge", TopRight, new Vector2(-14, -14), new Vector2(54), BadgeRed, UiArt.Circle);
        Label(badgeImg.SceneObject, "Mark", "!", Center, Vector2.Zero, new Vector2(54), 40f);
        badge = badgeImg.SceneObject;
        badge.SetActive(false);
        // Hidden until the shop's owner decides the player may see it. The badge has its own
        // switch, so showing the holder does not bring up the badge.
        holder.SetActive(false);
        return b;
    }

    /// <summary>
    /// Makes the shell both shops share and returns it inactive. The close button comes back
    /// without a handler, so the caller must attach one. The caller also finds the blocker by the
    /// name "TouchBlocker"; renaming it here breaks both builders.
    /// </summary>
    static SceneObject PanelFrame(SceneObject parent, string name, string title, string titleKey, Color4 back, out UiImage bg, out UiLabel balance, out UiButton close)
    {
        var panel = Fill(parent, name);
        panel.AddComponent<CanvasGroup>();
        bg = panel.AddComponent<UiImage>();
        bg.Color = back;
        // The background takes taps itself, so those that miss a button stop at the panel and do
        // not reach what lies beneath it.
        bg.RaycastTarget = true;
        // the title's box ends where the gem pill and the close button begin
        Localize(Label(panel, "Title", title, Top, new Vector2(0, -150), new Vector2(540, 110), 84f), titleKey);
        var pill = Image(panel, "GemBalance", TopLeft, new Vector2(40, -150), new Vector2(220, 84), new Color4(0.05f, 0.06f, 0.1f, 0.6f), UiArt.Pill);
        balance = Label(pill.SceneObject, "Amount", "<sprite=2> 0", Center, Vector2.Zero, new Vector2(210, 78), 44f);
        close = IconButton(panel, "CloseButton", MetaArt.Cross, TopRight, new Vector2(-100, -150), 110, Red);
        close.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        var blocker = Fill(panel, "TouchBlocker");
        var bi = blocker.AddComponent<UiImage>();
        // Fully transparent, yet it still takes raycasts while active, so it can swallow taps
        // during a fade without being seen. ShopPanels.FadeIn switches off the blocker it is given
        // when the fade completes.
        bi.Color = new Color4(0, 0, 0, 0);
        bi.RaycastTarget = true;
        blocker.SetActive(false);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes one hidden pill with an empty label and stores both in the given ShopItemBanner,
    /// through which the item later sets the text and shows it.
    /// </summary>
    static UiLabel Banner(SceneObject card, string name, Color4 color, Vector2 pos, Vector2 size, ShopItemBanner banner, float fontSize = 38f)
    {
        var pill = Image(card, name, Center, pos, size, color, UiArt.Pill);
        // The text box is inset by 5 at each side and 3 above and below: a 250 by 66 pill gets a
        // 240 by 60 label.
        var label = Label(pill.SceneObject, "Text", "", Center, Vector2.Zero, size - new Vector2(10, 6), fontSize);
        banner.bannerObject = pill.SceneObject;
        banner.bannerText = label;
        pill.SceneObject.SetActive(false);
        return label;
    }

    // ---- the hole-skin shop ----

    static ShopManager BuildHoleShop(SceneObject root, SceneObject buttons, SceneObject panelRoot)
    {
        var o = new SceneObject("HoleSkinShop", root.Transform);
        var shop = o.AddComponent<ShopManager>();

        // The first skin's icon is only a starting picture; the image is kept in _shopButtonIcon
        // so that the shop can change it.
        var button = SideButton(buttons, "HoleSkinShopButton", SkinIcons.For(HoleSkins.All[0]), ShopPurple, false, -690, "SKINS", "Skins", out var icon, out var badge);
        button.Clicked += shop.OpenShop;
        // SideButton returns the inner circle's button, while visibility and fading belong to the
        // holder above it, so the parent is what gets stored.
        shop._shopButton = button.Transform.Parent!.SceneObject;
        shop._shopButtonIcon = icon;
        shop._newItemBadge = badge;

        var panel = PanelFrame(panelRoot, "HoleSkinShopPanel", "SKINS", "Skins", TabColors[0], out var bg, out var balance, out var close);
        close.Clicked += shop.CloseShop;
        shop._shopPanel = panel;
        shop._shopBg = bg;
        shop._canvasGroup = panel.GetComponent<CanvasGroup>();
        shop._touchBlocker = panel.Transform.Find("TouchBlocker")!.SceneObject;
        shop._gemBalanceText = balance;
        // Copied in tab order, so an entry's index in this list is the tab number.
        shop._rarityBasedColors.AddRange(TabColors);

        var cardsView = Fill(panel, "CardsView");
        shop._cardsView = cardsView;
        for (int t = 0; t < HoleSkins.TabCount; t++)
        {
            // A for loop has one t for all its passes, and the click handler runs long after the
            // loop. Capturing t itself would make every tab ask for index TabCount; this copy
            // gives each handler its own number.
            int tab = t;
            var tb = Button(cardsView, "Tab" + t, "", Top, new Vector2(-330 + 330 * t, -300), new Vector2(300, 110), Color4.Lerp(TabColors[t], Color4.White, 0.25f), () => shop.SwitchShopTab(tab));
            // Made before the label so that the text is drawn over the gold cover.
            var cover = Image(tb.SceneObject, "Cover", Center, Vector2.Zero, new Vector2(300, 110), Gold, UiArt.Pill);
            Localize(Label(tb.SceneObject, "Label", TabNames[t], Center, Vector2.Zero, new Vector2(290, 100), 46f), TabKeys[t]);
            cover.SceneObject.SetActive(false);
            shop.tabs.Add(tb);
            shop.tabCovers.Add(cover.SceneObject);
            // the cards start under the tab row
            var content = Rect(cardsView, "Content" + t, Center, new Vector2(0, 110), new Vector2(1000, 860));
            content.SetActive(false);
            // tabs, tabCovers, content and contentCards each grow by one entry per pass, so one
            // tab number indexes all four.
            shop.content.Add(content);
            shop.contentCards.Add(new List<UiRect>());
        }

        var skins = HoleSkins.All;
        var perTab = new int[HoleSkins.TabCount];
        for (int i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            // An out-of-range tab goes to the nearest one instead of failing: with three tabs, 5
            // becomes 2 and -1 becomes 0.
            int tab = Math.Clamp(skin.TabIndex, 0, HoleSkins.TabCount - 1);
            int slot = perTab[tab]++;
            // Fills three columns, then starts a new row. Slot 4 is column 1, row 1, which gives x
            // 0 and y -215. Two rows take up the 860 high content, so a seventh card in one tab
            // would land at y -645, below that area.
            var pos = new Vector2(-330 + 330 * (slot % 3), 215 - 430 * (slot / 3));
            var cardObj = Rect(shop.content[tab], skin.Name, Center, pos, new Vector2(300, 400));
            // Made before the card back and 26 larger each way, so only a green rim of 13 shows
            // around the card.
            var outline = Image(cardObj, "ActiveOutline", Center, Vector2.Zero, new Vector2(326, 426), Green);
            outline.CornerRadius = 44f;
            outline.SceneObject.SetActive(false);
            var back = Card(cardObj, "Back", Center, Vector2.Zero, new Vector2(300, 400), CardBack, 36f);
            var cardButton = back.SceneObject.AddComponent<UiButton>();
            cardButton.TargetGraphic = back;
            // The item must exist before the lines below, which attach its click handler, read its
            // icon and fill its banners.
            var item = ShopManager.NewItem(cardObj, skin);
            cardButton.Clicked += item.ItemClicked;
            item.cardTransform = cardObj.GetComponent<UiRect>();
            item.activeOutline = outline.SceneObject;
            item.itemImage = Image(cardObj, "Icon", Center, new Vector2(0, 45), new Vector2(230), Color4.White, item.icon);
            // Bound through a function, so the name can be looked up again when the texts change.
            // skin is declared inside the loop body, so each binding keeps its own skin.
            Loc.Bind(Label(cardObj, "Name", ShopText.SkinName(skin.Name), Center, new Vector2(0, 158), new Vector2(280, 56), 40f, TextDark), () => ShopText.SkinName(skin.Name));
            item.perkText = Label(cardObj, "Perk", "", Center, new Vector2(0, -162), new Vector2(290, 44), 26f, Color4.Hex("#5C6378"));
            // The three banners share one position, so no more than one should be visible at a
            // time; the item makes that choice.
            Banner(cardObj, "LevelBanner", LevelBlue, new Vector2(0, -100), new Vector2(250, 66), item._banner_levelUnlockable);
            Banner(cardObj, "CurrencyBanner", GemViolet, new Vector2(0, -100), new Vector2(250, 66), item._banner_currencyUnlockable);
            Banner(cardObj, "RvBanner", VideoGreen, new Vector2(0, -100), new Vector2(250, 66), item._banner_rvUnlockable);
            var bar = Card(cardObj, "Progress", Center, new Vector2(0, -52), new Vector2(230, 22), BarBack, 11f);
            // The bar lies over the card, so it must not take taps meant for the card's button.
            bar.RaycastTarget = false;
            var fill = Image(bar.SceneObject, "Fill", Center, Vector2.Zero, new Vector2(226, 18), Gold);
            fill.Fill = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            item.progressBar = bar.SceneObject;
            item.progressFill = fill;
            bar.SceneObject.SetActive(false);
            // Added in the order of HoleSkins.All across all tabs, the same order as the pages of
            // the single view, so one index names the same skin in both. contentCards, by
            // contrast, is split by tab.
            shop.shopItems.Add(item);
            shop.contentCards[tab].Add(item.cardTransform!);
        }

        // bottom row: gems for a video, and the trial candidate for a video
        var earn = Button(cardsView, "EarnGemsButton", "", Bottom, new Vector2(-250, 200), new Vector2(420, 150), VideoGreen, shop.GrantRVCoins);
        Image(earn.SceneObject, "Video", Left, new Vector2(80, 0), new Vector2(96, 64), Color4.White, UiArt.Video);
        shop._rvCoinsButtonText = Label(earn.SceneObject, "Text", "+ <sprite=2>2", Center, new Vector2(50, 0), new Vector2(280, 130), 60f);
        var candidate = Button(cardsView, "TrialCandidateButton", "", Bottom, new Vector2(250, 200), new Vector2(420, 150), Orange, shop.SkinRVButtonClicked);
        shop.rvSkinImage = Image(candidate.SceneObject, "Skin", Left, new Vector2(75, 0), new Vector2(115), Color4.White);
        Image(candidate.SceneObject, "Video", Left, new Vector2(180, 0), new Vector2(72, 48), Color4.White, UiArt.Video);
        Localize(Label(candidate.SceneObject, "Text", "FREE", Right, new Vector2(-85, 0), new Vector2(160, 120), 48f), "Free");
        shop.rvSkinButton = candidate.SceneObject;
        candidate.SceneObject.SetActive(false);

        // Sits on the panel and not inside the cards view, so it stays available whichever of the
        // two views is showing.
        IconButton(panel, "ViewToggle", ShopArt.Single, TopRight, new Vector2(-240, -150), 110, LevelBlue, shop.ToggleView);

        BuildSingleView(shop, panel);

        var confetti = Fill(panel, "Confetti");
        confetti.AddComponent<UiConfetti>();
        confetti.SetActive(false);
        shop._confetti = confetti;
        return shop;
    }

    /// <summary>
    /// Builds the view that shows one skin at a time: a clipped viewport over a long strip with one
    /// page per skin, and below it the name, the perk and a set of action buttons stacked in one
    /// place.
    /// </summary>
    static void BuildSingleView(ShopManager shop, SceneObject panel)
    {
        var view = Fill(panel, "SingleView");
        shop._singleView = view;
        const float page = 900f;
        // Tied to the page width, so that one step moves the strip by exactly one page.
        shop._swipeDistance = page;
        var viewport = Rect(view, "Viewport", Center, new Vector2(0, 200), new Vector2(page, 820));
        viewport.GetComponent<UiRect>()!.ClipChildren = true;
        var hit = viewport.AddComponent<UiImage>();
        hit.Color = new Color4(1, 1, 1, 0.06f);
        hit.CornerRadius = 60f;
        var swipe = viewport.AddComponent<ShopSwipeDetector>();
        swipe.shop = shop;
        var strip = new SceneObject("Strip", viewport.Transform) { Layer = viewport.Layer };
        var sr = strip.AddComponent<UiRect>();
        // Anchor and pivot are both at the left middle edge, so position 0 shows the first page
        // and -900 times i shows page i.
        sr.AnchorMin = new Vector2(0, 0.5f);
        sr.AnchorMax = new Vector2(0, 0.5f);
        sr.Pivot = new Vector2(0, 0.5f);
        sr.SizeDelta = new Vector2(page * HoleSkins.All.Count, 820);
        sr.AnchoredPosition = Vector2.Zero;
        shop._content = sr;
        for (int i = 0; i < HoleSkins.All.Count; i++)
        {
            var skin = HoleSkins.All[i];
            var p = new SceneObject("Page" + i, strip.Transform) { Layer = strip.Layer };
            var pr = p.AddComponent<UiRect>();
            pr.AnchorMin = pr.AnchorMax = new Vector2(0, 0.5f);
            pr.Pivot = new Vector2(0.5f, 0.5f);
            pr.SizeDelta = new Vector2(page, 820);
            // Places the page by its centre. Page 2 is centred at 2250; with the strip at -1800
            // that becomes 450, the middle of the 900 wide viewport.
            pr.AnchoredPosition = new Vector2(page * (i + 0.5f), 0);
            Image(p, "Glow", Center, Vector2.Zero, new Vector2(760), new Color4(1f, 1f, 1f, 0.18f), UiArt.Glow);
            shop._pageImages.Add(Image(p, "Icon", Center, Vector2.Zero, new Vector2(600), Color4.White, SkinIcons.For(skin)));
        }
        shop._itemSprite = Image(view, "CurrentIcon", Top, new Vector2(0, -300), new Vector2(110), Color4.White);
        shop._itemNameLabel = Label(view, "Name", "", Center, new Vector2(0, -270), new Vector2(800, 100), 76f);
        shop._itemPerkLabel = Label(view, "Perk", "", Center, new Vector2(0, -350), new Vector2(900, 60), 40f, Gold);
        // The arrows reuse the swipe handlers, which are named after the finger's direction: a
        // swipe to the right brings back the previous page, so this arrow calls SwipeRight.
        var prev = IconButton(view, "PreviousButton", ShopArt.ArrowLeft, Center, new Vector2(-450, 200), 120, new Color4(0.05f, 0.06f, 0.1f, 0.6f), shop.SwipeRight);
        var next = IconButton(view, "NextButton", ShopArt.ArrowRight, Center, new Vector2(450, 200), 120, new Color4(0.05f, 0.06f, 0.1f, 0.6f), shop.SwipeLeft);
        shop._previousButton = prev.SceneObject;
        shop._nextButton = next.SceneObject;
        var at = new Vector2(0, -500);
        var size = new Vector2(600, 150);
        var select = Button(view, "SelectButton", "EQUIP", Center, at, size, Green, shop.ButtonClicked_Select, 64f);
        Localize(select.SceneObject.GetComponentInChildren<UiLabel>(true)!, "Equip");
        // Shows a state and does nothing: it has no handler and cannot be pressed.
        var equipped = Button(view, "EquippedButton", "EQUIPPED", Center, at, size, Grey, null, 64f);
        equipped.Interactable = false;
        Localize(equipped.SceneObject.GetComponentInChildren<UiLabel>(true)!, "Equipped");
        var level = Button(view, "LevelButton", "", Center, at, size, LevelBlue, shop.ButtonClicked_Card);
        shop._levelUnlockLabel = FillLabel(level.SceneObject, "Label", "", 50f);
        var gem = Button(view, "GemButton", "", Center, at, size, GemViolet, shop.ButtonClicked_CurrencyUnlock);
        shop._currencyUnlockLabel = FillLabel(gem.SceneObject, "Label", "", 60f);
        var rv = Button(view, "VideoButton", "", Center, at, size, VideoGreen, shop.ButtonClicked_Card);
        shop._rvUnlockLabel = FillLabel(rv.SceneObject, "Label", "", 60f);
        // The order is select, equipped, level, gem, video. The shop receives them as a plain
        // list, so treat each position as fixed. They occupy the same spot, and all start hidden
        // so that one can be shown at a time.
        shop._buttons.AddRange(new[] { select.SceneObject, equipped.SceneObject, level.SceneObject, gem.SceneObject, rv.SceneObject });
        foreach (var b in shop._buttons) b.SetActive(false);
        view.SetActive(false);
    }

    // ---- the weapon skin shop ----

    const float RowHeight = 300f;

    /// <summary>
    /// Builds the weapon shop as one scrolling list with a row for each weapon kind and three look
    /// cards in each row. Each row is a WeaponSkinSet that knows the shop, and the shop collects
    /// the rows in skinSets.
    /// </summary>
    static WeaponsShop BuildWeaponShop(SceneObject root, SceneObject buttons, SceneObject panelRoot)
    {
        var o = new SceneObject("WeaponSkinShop", root.Transform);
        // Kept inactive while the panel and the rows are put together and switched on just before
        // returning. Keep that switch last, or the shop goes live with half-filled lists. The gm,
        // gems and gemPopup links come later still, from Build.
        o.SetActive(false);
        var shop = o.AddComponent<WeaponsShop>();

        var button = SideButton(buttons, "WeaponShopButton", ShopArt.Crosshair, WeaponOrange, true, -680, "WEAPONS", "Weapons", out _, out _);
        button.Clicked += shop.OpenShop;
        shop._shopButton = button.Transform.Parent!.SceneObject;

        var panel = PanelFrame(panelRoot, "WeaponShopPanel", "WEAPONS", "Weapons", PanelNight, out _, out var balance, out var close);
        close.Clicked += shop.CloseShop;
        shop._shopPanel = panel;
        shop._canvasGroup = panel.GetComponent<CanvasGroup>();
        shop._touchBlocker = panel.Transform.Find("TouchBlocker")!.SceneObject;
        shop._gemBalanceText = balance;

        var viewport = Rect(panel, "Viewport", Center, new Vector2(0, 20), new Vector2(1040, 1360));
        viewport.GetComponent<UiRect>()!.ClipChildren = true;
        var hit = viewport.AddComponent<UiImage>();
        hit.Color = new Color4(0, 0, 0, 0.15f);
        hit.CornerRadius = 40f;
        var scroll = viewport.AddComponent<UiScrollStrip>();
        scroll.Vertical = true;
        var kinds = WeaponKinds.All;
        var list = new SceneObject("List", viewport.Transform) { Layer = viewport.Layer };
        var lr = list.AddComponent<UiRect>();
        // Anchored and pivoted at the top centre, so the list hangs down from the viewport's top
        // edge and extra rows only lengthen it downwards. The viewport is 1360 high and shows
        // about four and a half rows of 300.
        lr.AnchorMin = new Vector2(0.5f, 1f);
        lr.AnchorMax = new Vector2(0.5f, 1f);
        lr.Pivot = new Vector2(0.5f, 1f);
        lr.SizeDelta = new Vector2(1040, RowHeight * kinds.Count + 20);
        scroll.Content = lr;

        // Text keys, matched by column with lookNames below and with the records from
        // WeaponSkinTable.Cards: 0 default, 1 realistic, 2 crazy.
        string[] looks = { "LookDefault", "LookRealistic", "LookCrazy" };
        string[] lookNames = { "DEFAULT", "REALISTIC", "CRAZY" };
        for (int k = 0; k < kinds.Count; k++)
        {
            // The position in WeaponKinds.All is cast straight to the enum, so that list must
            // follow the enum's numeric order from 0. Otherwise a row would combine one kind's
            // name with another kind's cards and saved key.
            var kind = (WeaponType)k;
            var info = kinds[k];
            // Places rows by their middle: row 0 at y -160, row 1 at y -460. Each is 284 high,
            // which leaves a gap of 16.
            var row = Rect(list, "Set_" + kind, Top, new Vector2(0, -10 - RowHeight * (k + 0.5f)), new Vector2(1000, RowHeight - 16));
            var rowBack = Card(row, "Back", Center, Vector2.Zero, new Vector2(1000, RowHeight - 16), new Color4(1, 1, 1, 0.08f), 30f);
            rowBack.RaycastTarget = false;
            var name = Label(row, "Name", info.DisplayName.ToUpperInvariant(), TopLeft, new Vector2(30, -28), new Vector2(500, 46), 36f, align: Engine.Text.TextAlign.Left);
            // With the pivot at the left edge, the text box starts at x 30 and grows to the right.
            name.Rect.Pivot = new Vector2(0, 0.5f);
            Localize(name, "Weapon_" + kind);
            var set = row.AddComponent<WeaponSkinSet>();
            set._manager = shop;
            // Each kind has its own key, so equipping a look for one weapon does not overwrite the
            // choice made for another.
            set.KEY_ACTIVE_ITEM = WeaponSkinTable.ActiveKey(kind);
            // Rows count from 0 and levels from 1, so the third row belongs to level 3. The locked
            // text below uses the same k + 1 and must change along with it.
            set._weaponLevel = k + 1;
            var records = WeaponSkinTable.Cards(kind);
            for (int c = 0; c < 3; c++)
            {
                var cardObj = Rect(row, kind + "_" + lookNames[c], Center, new Vector2(-320 + 320 * c, -38), new Vector2(290, 210));
                var outline = Image(cardObj, "ActiveOutline", Center, Vector2.Zero, new Vector2(312, 232), Green);
                outline.CornerRadius = 36f;
                outline.SceneObject.SetActive(false);
                var back = Card(cardObj, "Back", Center, Vector2.Zero, new Vector2(290, 210), CardBack, 30f);
                var b = back.SceneObject.AddComponent<UiButton>();
                b.TargetGraphic = back;
                var item = cardObj.AddComponent<WeaponShopItem>();
                item.data = records[c];
                // The default look needs no unlocking; just the crazy look can be sold for gems,
                // and only for the kinds the table names.
                item.isAlwaysUnlocked = c == 0;
                item._isTemporarilyGemBased = c == 2 && WeaponSkinTable.CrazyIsGemSold(kind);
                item.button = b;
                b.Clicked += item.ItemClicked;
                item.cardTransform = cardObj.GetComponent<UiRect>();
                item.activeOutline = outline.SceneObject;
                item.itemImage = Image(cardObj, "Icon", Center, new Vector2(0, 18), new Vector2(160), Color4.White);
                item.itemImage.PreserveAspect = true;
                Localize(Label(cardObj, "Look", lookNames[c], Top, new Vector2(0, -4), new Vector2(280, 40), 28f, Color4.Hex("#5C6378")), looks[c]).Rect.Pivot = new Vector2(0.5f, 1f);
                var holder = Rect(cardObj, "Banners", Center, Vector2.Zero, new Vector2(290, 210));
                // The three banners hang from one holder, so the item can hide them all with a
                // single switch.
                item.bannerHolder = holder;
                Banner(holder, "LevelBanner", LevelBlue, new Vector2(0, -72), new Vector2(220, 56), item._banner_levelUnlockable, 34f);
                Banner(holder, "CurrencyBanner", GemViolet, new Vector2(0, -72), new Vector2(220, 56), item._banner_currencyUnlockable, 34f);
                Banner(holder, "RvBanner", VideoGreen, new Vector2(0, -72), new Vector2(220, 56), item._banner_rvUnlockable, 34f);
                set.setItems.Add(item);
            }
            var locked = Card(row, "AvailableAtLevel", Center, new Vector2(0, -24), new Vector2(600, 90), new Color4(0.05f, 0.06f, 0.1f, 0.85f), 45f);
            // This notice lies across the cards, so it must let taps through to them.
            locked.RaycastTarget = false;
            var lockLabel = Label(locked.SceneObject, "Text", "", Center, Vector2.Zero, new Vector2(580, 80), 40f);
            lockLabel.Text = ShopText.Get("UnlocksAtLevel", "UNLOCKS AT LEVEL") + " " + (k + 1);
            set._availableAtLevelText = locked.SceneObject;
            locked.SceneObject.SetActive(false);
            shop.skinSets.Add(set);
        }

        var earn = Button(panel, "EarnGemsButton", "", Bottom, new Vector2(0, 110), new Vector2(460, 140), VideoGreen, shop.GrantRVCoins);
        Image(earn.SceneObject, "Video", Left, new Vector2(80, 0), new Vector2(96, 64), Color4.White, UiArt.Video);
        shop._rvCoinsButtonText = Label(earn.SceneObject, "Text", "+ <sprite=2>2", Center, new Vector2(50, 0), new Vector2(300, 120), 58f);
        var confetti = Fill(panel, "Confetti");
        confetti.AddComponent<UiConfetti>();
        confetti.SetActive(false);
        shop.confetti = confetti;
        // the panel's touch blocker goes over everything
        panel.Transform.Find("TouchBlocker")!.SetAsLastSibling();
        o.SetActive(true);
        return shop;
    }

    // ---- the trial skin's pickup ----

    static readonly Material TrialDiscMaterial = new("TrialSkinDisc", new Color4(1f, 0.85f, 0.3f, 0.7f))
    { Lit = false, RenderQueue = RenderQueue.Transparent, ReceiveShadows = false };

    /// <summary>
    /// Builds the pickup at TrialSpot on the level: a physics body with a flat box, a glowing disc,
    /// and an empty point that marks where the skin is to appear. It is returned inactive.
    /// </summary>
    static TrialSkin BuildTrialPickup(Transform world, ShopManager shop, PlayerController? hole)
    {
        var o = new SceneObject("TrialSkin", world) { Tag = "SkinTrial" };
        o.Transform.LocalPosition = TrialSpot;
        var rb = o.AddComponent<RigidBody>();
        // A kinematic body is not moved by gravity or collisions, so the pickup stays where it is
        // placed until code changes that.
        rb.IsKinematic = true;
        var box = o.AddComponent<BoxCollider>();
        // The centre is half the box's height of 0.03, so the bottom of the box rests exactly at
        // the pickup's own ground level.
        box.Center = new Vector3(0, 0.015f, 0);
        box.Size = new Vector3(0.08f, 0.03f, 0.08f);
        var disc = new SceneObject("Disc", o.Transform);
        disc.Transform.LocalPosition = new Vector3(0, 0.003f, 0);
        disc.Transform.LocalScale = new Vector3(0.11f, 0.004f, 0.11f);
        disc.AddComponent<MeshRenderer>().Set(Meshes.Cylinder(), TrialDiscMaterial).CastShadows = false;
        var point = new SceneObject("SkinPoint", o.Transform);
        point.Transform.LocalPosition = new Vector3(0, 0.012f, 0);
        // Whatever is placed under this point takes on its scale and is shown at 0.075 of its
        // size.
        point.Transform.LocalScale = new Vector3(0.075f);
        o.AddComponent<SuckableItem>();
        var pickup = o.AddComponent<TrialSkin>();
        pickup.shop = shop;
        pickup.hole = hole;
        pickup._spawnPoint = point.Transform;
        // Switched off only after shop, hole and spawn point are set, so whoever activates it
        // later finds it fully connected, though hole can still be null.
        o.SetActive(false);
        return pickup;
    }
}
