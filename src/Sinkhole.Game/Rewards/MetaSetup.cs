/*
 * Builds the fortune wheel, treasure chest and daily rewards of the home screen in code: a side
 * button and a panel for each, plus the handler that runs it. Build fetches the canvases, clock
 * and seed, lets BuildAll do the work and stores the returned Parts on the session controller.
 * BuildAll makes the handlers and panels first because the side buttons bind to their methods,
 * then passes parts of those buttons, such as badge and caption, back to the handlers. Handlers
 * sit on objects of their own beside their panels, so they stay active while the panels are
 * closed. Some links go by object name through FindDeep, so names like "Badge", "Caption", "Icon"
 * and "Card" must not change.
 */
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Sounds;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// Builds the home screen's three side buttons (fortune wheel, treasure chest, daily rewards) with their
/// badges on the HUD, the key row keys fly into, and the three panels on the panel canvas, and wires
/// them into the session controller. Everything sits on the "UpgradeButton" layer so its taps never
/// start play.
/// </summary>
public static class MetaSetup
{
    static readonly Color4 WheelBlue = Color4.Hex("#3B5BDB"), ChestBrown = Color4.Hex("#8B5A2B"), DailyPink = Color4.Hex("#E64980"),
        BadgeRed = Color4.Hex("#FF3B30"), SlotBack = new(0.08f, 0.1f, 0.16f, 0.55f), CardGrey = Color4.Hex("#E9ECF2"),
        CardGold = Color4.Hex("#FFE08A"), Frame = Color4.Hex("#3DCB5A"), PanelBlue = Color4.Hex("#2B3A67");

    /// <summary>The side buttons' centre distance from the left edge and their size.</summary>
    public const float SideX = 110f, SideSize = 150f;

    /// <summary>What one build made (tests reach the pieces through it).</summary>
    public sealed record Parts(ChestRewardHandler Chest, DailyRewardsHandler Daily, PickerWheel Wheel,
        UiButton WheelButton, UiButton ChestButton, UiButton DailyButton, SceneObject ChestPanel, SceneObject DailyPanel, SceneObject WheelPanel);

    /// <summary>Builds the extras of one game scene and wires them into its session controller.</summary>
    public static void Build(GameSceneContext ctx)
    {
        // Needs gm.pc to be set already, since the chest is handed to it near the end.
        var gm = ctx.Gm;
        var hud = ctx.HudCanvas ?? Canvas(ctx.Root, "HudCanvas", 10);
        var panels = ctx.PanelCanvas ?? Canvas(ctx.Root, "PanelCanvas", 20);
        var loop = Runtime.Loop;
        // The calendar has to be registered with the loop before the scene is built. Throwing here
        // brings a missing one to light at once instead of at the first look at the time.
        var calendar = loop.Services.Find<GameCalendar>()
            ?? throw new InvalidOperationException("the daily rewards and the wheel need the game calendar of the loop");
        // the wheel draws from its own generator, seeded from the run's so runs repeat
        var parts = BuildAll(hud, panels, () => calendar.UtcNow, loop.Random.Range(1, int.MaxValue));

        gm.chestRewardHandler = parts.Chest;
        gm.dailyRewardHandler = parts.Daily;
        gm.fortuneWheel = parts.Wheel;
        gm.fortuneWheelButton = parts.WheelButton.SceneObject;
        gm.chestRewardButton = parts.ChestButton.SceneObject;
        // Found by the name SideButton gives it. The lookup tolerates a miss, so renaming the
        // badge would leave this null without an error.
        gm.chestRewardButtonNewTag = parts.ChestButton.Transform.FindDeep("Badge")?.SceneObject;
        gm.dailyRewardButton = parts.DailyButton.SceneObject;
        // The panels are appended to the controller's list, not assigned, so another Build on the
        // same controller would add three more.
        gm.metaPanels.Add(parts.ChestPanel);
        gm.metaPanels.Add(parts.DailyPanel);
        gm.metaPanels.Add(parts.WheelPanel);
        gm.FortuneWheelAvailable = true;
        gm.pc!.chest = gm.chestRewardHandler;
        // HomeBrains belongs to the type and outlives the scene, so the check keeps rebuilt scenes
        // from stacking up chest brains.
        if (!Autoplay.AutoplayBot.HomeBrains.OfType<ChestAutoplay>().Any()) Autoplay.AutoplayBot.HomeBrains.Add(new ChestAutoplay());
    }

    /// <summary>
    /// Builds the buttons and panels under a HUD and a panel canvas (also used by tests); the daily rewards
    /// and the wheel read <paramref name="utcNow"/>, the wheel draws from a generator seeded with <paramref name="wheelSeed"/>.
    /// </summary>
    public static Parts BuildAll(SceneObject hud, SceneObject panels, Func<DateTime> utcNow, int wheelSeed)
    {
        // Two full-size parents, one per canvas, hold what is built here: the buttons and key row
        // on the HUD, the handlers and panels on the panel canvas.
        var side = Fill(hud, "MetaButtons");
        side.Layer = GameLayers.UpgradeButton;
        var panelRoot = Fill(panels, "MetaPanels");
        panelRoot.Layer = GameLayers.UpgradeButton;

        var wheel = BuildWheel(panelRoot, out var wheelPanel);
        var chest = BuildChest(side, panelRoot, out var chestPanel);
        var daily = BuildDaily(panelRoot, out var dailyPanel);
        // Both get the same clock as a function, not a fixed time, so each reading is current and
        // a test can move the time on between calls.
        wheel.Now = daily.Now = utcNow;
        // The same seed gives the same sequence of draws. Build takes the seed with one draw from
        // the run's generator, so moving that draw among others changes what later draws return.
        wheel.rand = new Random(wheelSeed);

        // The wheel's handler runs first and the panel opens after it. The chest and daily buttons
        // go straight to handler methods and do not use Open.
        var wheelButton = SideButton(side, "FortuneWheelButton", MetaArt.WheelIcon, WheelBlue, -330, "Spin", "Spin", () =>
        {
            wheel.FortuneWheelClicked();
            Open(wheelPanel);
        });
        wheel.alertIcon = wheelButton.Transform.FindDeep("Badge")?.SceneObject;
        // The side buttons start hidden. Build passes them to the session controller, so showing
        // them is left to later code.
        wheelButton.SceneObject.SetActive(false);

        // No caption key is given because the caption is a key count, not a word: a localized text
        // would fight with the handler, which gets this label as _keyCountText. Its y of -510 is
        // 180 below the wheel button, which leaves 30 between two buttons of 150.
        var chestButton = SideButton(side, "ChestRewardButton", MetaArt.Chest, ChestBrown, -510, "0/3", null, chest.ShowChestRewardPanel);
        // The animator goes on the picture alone, so the circle, badge and caption are not on the
        // object it animates. This lookup must succeed, as the animator has nowhere else to go.
        var chestIcon = chestButton.Transform.FindDeep("Icon")!.SceneObject;
        chest._collectKeyButton = chestIcon.AddComponent<TreasureChestAnimator>();
        chest._keyCountText = chestButton.Transform.FindDeep("Caption")?.SceneObject.GetComponent<UiLabel>();
        chestButton.SceneObject.SetActive(false);

        // Mirrored to the right edge. The same handler method is also bound to the panel's close
        // button, so it has to serve for both opening and closing.
        var dailyButton = SideButton(side, "DailyRewardsButton", MetaArt.Gift, DailyPink, -500, "Daily", "Daily", daily.OnOpenRewardPanelButtonClicked, right: true);
        daily._newRewardAlert = dailyButton.Transform.FindDeep("Badge")?.SceneObject;
        dailyButton.SceneObject.SetActive(false);

        return new Parts(chest, daily, wheel, wheelButton, chestButton, dailyButton, chestPanel, dailyPanel, wheelPanel);
    }

    /// <summary>
    /// Shows a panel and pops its card from nothing to full size, with a slight overshoot from
    /// OutBack. The dim layer is outside the card and appears at once. A panel without a child
    /// named "Card" is simply switched on.
    /// </summary>
    static void Open(SceneObject panel)
    {
        panel.SetActive(true);
        var card = panel.Transform.FindDeep("Card");
        if (card == null) return;
        card.LocalScale = Vector3.Zero;
        card.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetTarget(card);
    }

    static UiButton SideButton(SceneObject parent, string name, Sprite icon, Color4 color, float y, string caption, string? captionKey, Action onClick, bool right = false)
    {
        // Positions count from the top corner, so a y of -330 is 330 below the top edge, and the x
        // offset changes sign on the right side. The circle takes the taps, hence the raycast
        // flag.
        var bg = Image(parent, name, right ? TopRight : TopLeft, new Vector2(right ? -SideX : SideX, y), new Vector2(SideSize), color, UiArt.Circle, raycast: true);
        // With the pivot in the middle, SideX measures to the button's centre: 110 with a size of
        // 150 puts the circle between 35 and 185 from the edge.
        bg.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var b = bg.SceneObject.AddComponent<UiButton>();
        b.TargetGraphic = bg;
        b.Clicked += onClick;
        Image(bg.SceneObject, "Ring", Center, Vector2.Zero, new Vector2(SideSize), new Color4(1, 1, 1, 0.85f), UiArt.Ring);
        Image(bg.SceneObject, "Icon", Center, new Vector2(0, 8), new Vector2(SideSize * 0.62f), Color4.White, icon);
        var pill = Image(bg.SceneObject, "CaptionBack", Bottom, new Vector2(0, -22), new Vector2(140, 46), new Color4(0.08f, 0.1f, 0.16f, 0.85f), UiArt.Pill);
        var label = Label(pill.SceneObject, "Caption", caption, Center, Vector2.Zero, new Vector2(136, 44), 30f);
        // Without a key the caption keeps the text it was given, and its owner may change it
        // freely.
        if (captionKey != null) Localize(label, captionKey);
        var badge = Image(bg.SceneObject, "Badge", TopRight, new Vector2(-14, -14), new Vector2(54), BadgeRed, UiArt.Circle);
        Label(badge.SceneObject, "Mark", "!", Center, Vector2.Zero, new Vector2(54), 40f);
        // Starts hidden. The handlers or the controller find it by name and decide when there is
        // something to announce.
        badge.SceneObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// Makes the shell the three panels share: dim layer, card, title bar and close button. The
    /// close button has no action yet, so the caller must wire it. Header and title follow the
    /// card's width: a card of 940 gets a header of 860 and a title of 740.
    /// </summary>
    static SceneObject PanelRoot(SceneObject parent, string name, Vector2 cardSize, string title, string titleKey, out UiImage card, out UiButton close)
    {
        var panel = Fill(parent, name);
        Dim(panel, "Dim", 0.65f);
        card = Card(panel, "Card", Center, new Vector2(0, 40), cardSize, CardColor, 48f);
        var header = Card(card.SceneObject, "Header", Top, new Vector2(0, -70), new Vector2(cardSize.X - 80, 120), PanelBlue, 36f);
        header.RaycastTarget = false;
        Localize(Label(header.SceneObject, "Title", title, Center, Vector2.Zero, new Vector2(cardSize.X - 200, 110), 64f), titleKey);
        close = IconButton(card.SceneObject, "CloseButton", MetaArt.Cross, TopRight, new Vector2(-10, -10), 100, Red);
        close.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        // The shell is returned inactive, and callers go on adding their content to it in that
        // state.
        panel.SetActive(false);
        return panel;
    }

    // ---- treasure chest ----

    static ChestRewardHandler BuildChest(SceneObject side, SceneObject panelRoot, out SceneObject panel)
    {
        // Kept apart from the panel so that the handler lives on while the panel is inactive. An
        // object made with new is given the layer explicitly, here and in the templates, to keep
        // it on the same layer as its parent.
        var holderObj = new SceneObject("ChestRewardHandler", panelRoot.Transform) { Layer = panelRoot.Layer };
        var handler = holderObj.AddComponent<ChestRewardHandler>();

        // the key row keys fly into (shown while one does, and when the chest refuses to open)
        var row = Rect(side, "KeyRow", TopLeft, new Vector2(30, -680), new Vector2(260, 100), new Vector2(0f, 0.5f));
        // The row is what gets shown and hidden, while the flying keys are spawned under this
        // inner object, in the same coordinates as the slots.
        var slots = Rect(row, "Slots", Center, Vector2.Zero, new Vector2(260, 100));
        var slotBack = Card(slots, "Back", Center, Vector2.Zero, new Vector2(260, 100), SlotBack, 50f);
        slotBack.RaycastTarget = false;
        var rowKeys = new ChestKey[3];
        for (int i = 0; i < 3; i++) rowKeys[i] = KeySlot(slots, "Slot" + i, new Vector2(-80 + i * 80, 0), 72f, Color4.White);
        row.SetActive(false);
        handler._visualKeyHolder = row.GetComponent<UiRect>();
        handler._spawnParent = slots.Transform;
        handler._chestKeysWhileCollectingKeys = rowKeys;
        // A factory, so each call gives a new key under the parent it is passed. The offset fits
        // Slots as that parent: its centre is 160 from the left and 680 from the top, so adding
        // (380, -280) gives 540 and 960, the middle of a 1080 by 1920 screen. Moving the row means
        // changing the offset as well.
        handler._keyTemplate = parent =>
        {
            var o = new SceneObject("FlyingKey", parent) { Layer = GameLayers.UpgradeButton };
            // starts at the screen centre (the row sits near the top-left corner)
            o.AddComponent<UiRect>().Place(Center, new Vector2(380, -280), new Vector2(110));
            var img = o.AddComponent<UiImage>();
            img.Sprite = MetaArt.Key;
            o.AddComponent<Move2DObjectToUI>();
            return o;
        };

        panel = PanelRoot(panelRoot, "ChestRewardPanel", new Vector2(940, 980), "TREASURE CHEST", "TreasureChest", out var card, out var close);
        close.Clicked += handler.CloseChestRewardPanel;
        Localize(Label(card.SceneObject, "Subtitle", "Pick a chest!", Top, new Vector2(0, -185), new Vector2(800, 70), 48f, TextDark), "PickAChest");
        // A second set of three slots inside the panel, separate from the row on the HUD. The
        // handler gets both arrays and has to keep each in step with the key count.
        var keysBack = Card(card.SceneObject, "Keys", Top, new Vector2(0, -285), new Vector2(300, 100), new Color4(0.17f, 0.23f, 0.4f, 0.9f), 50f);
        keysBack.RaycastTarget = false;
        var panelKeys = new ChestKey[3];
        for (int i = 0; i < 3; i++) panelKeys[i] = KeySlot(keysBack.SceneObject, "Key" + i, new Vector2(-90 + i * 90, 0), 76f, Color4.White);
        var items = new ChestRewardItem[3];
        // Centres at -290, 0 and 290 with chests 260 wide leave gaps of 30.
        for (int i = 0; i < 3; i++) items[i] = ChestItem(card.SceneObject, "Chest" + i, new Vector2(-290 + i * 290, -120));
        // An invisible sheet that swallows taps while active. As the panel's last child it covers
        // the chests and the close button alike, so leaving it on would lock the panel.
        var blocker = Fill(panel, "TouchBlocker");
        var bi = blocker.AddComponent<UiImage>();
        bi.Color = new Color4(0, 0, 0, 0);
        bi.RaycastTarget = true;
        blocker.SetActive(false);

        handler._chestRewardPanel = panel.Transform;
        // Given separately from the panel so that the card can be scaled without the dim layer
        // shrinking along with it.
        handler._chestRewardCard = card.Transform;
        handler._chestKeysWhileCollectingRewards = panelKeys;
        handler._chestRewardItems = items;
        handler._rewardList = MetaTables.ChestRewards();
        // Entries are told apart only by their position: coin at 0, gem at 1, and no sprite at 2
        // and 3.
        handler._rewardIconSprites = new Sprite?[] { UiArt.Coin, UiArt.Gem, null, null };
        handler._touchBlocker = blocker;
        handler._closeButton = close.SceneObject;
        return handler;
    }

    /// <summary>
    /// A slot is a dark key with a bright one of the same size exactly on top. Switching the bright
    /// one on makes the slot look filled, and it starts empty.
    /// </summary>
    static ChestKey KeySlot(SceneObject parent, string name, Vector2 pos, float size, Color4 color)
    {
        var slot = Image(parent, name, Center, pos, new Vector2(size), new Color4(0, 0, 0, 0.35f), MetaArt.Key);
        var key = slot.SceneObject.AddComponent<ChestKey>();
        var icon = Image(slot.SceneObject, "ActiveKey", Center, Vector2.Zero, new Vector2(size), color, MetaArt.Key);
        icon.SceneObject.SetActive(false);
        key._activeKeyIcon = icon.Transform;
        return key;
    }

    static ChestRewardItem ChestItem(SceneObject parent, string name, Vector2 pos)
    {
        // The button is made without a click handler and passed to the item through its button
        // field, so the tap has to be wired from there.
        var b = Button(parent, name, "", Center, pos, new Vector2(260, 300), CardGrey);
        var item = b.SceneObject.AddComponent<ChestRewardItem>();
        item.button = b;
        // Two full-size groups stand for the two states, and only the closed one starts active.
        // Opening a chest means swapping them; icon and amount hold placeholders until then.
        var closed = Fill(b.SceneObject, "Closed");
        Image(closed, "Chest", Center, new Vector2(0, 10), new Vector2(220, 192), Color4.White, MetaArt.Chest);
        var open = Fill(b.SceneObject, "Opened");
        Image(open, "Glow", Center, new Vector2(0, 30), new Vector2(260), new Color4(1f, 0.85f, 0.3f, 0.7f), UiArt.Glow);
        Image(open, "Chest", Center, new Vector2(0, -40), new Vector2(200, 175), Color4.White, MetaArt.ChestOpen);
        var icon = Image(open, "RewardIcon", Center, new Vector2(0, 70), new Vector2(110), Color4.White, UiArt.Coin);
        var amount = Label(open, "Amount", "0", Bottom, new Vector2(0, 40), new Vector2(240, 70), 54f, TextDark);
        open.SetActive(false);
        item._notCollectedPanel = closed;
        item._collectedPanel = open;
        item._collectItemIcon = icon;
        item._collectedItemAmountText = amount;
        return item;
    }

    // ---- daily rewards ----

    static DailyRewardsHandler BuildDaily(SceneObject panelRoot, out SceneObject panel)
    {
        var holderObj = new SceneObject("DailyRewardsHandler", panelRoot.Transform) { Layer = panelRoot.Layer };
        var handler = holderObj.AddComponent<DailyRewardsHandler>();
        panel = PanelRoot(panelRoot, "DailyRewardsPanel", new Vector2(980, 1380), "DAILY REWARDS", "DailyRewards", out var card, out var close);
        // The method that opens the panel from the side button also closes it here.
        close.Clicked += handler.OnOpenRewardPanelButtonClicked;

        var table = MetaTables.DailyRewards();
        var items = new DailyRewardItem[table.Length];
        // One card per table entry. With seven entries, day 5 (i = 4) lands in row 1, column 1 at
        // (0, -15), and day 7 (i = 6) is alone in row 2, so it becomes the 840 wide card at (0,
        // -295). With eight entries the last row holds two normal cards, because 8 % 3 is 2.
        for (int i = 0; i < table.Length; i++)
        {
            // rows of three; the last day gets a wide card of its own
            bool last = i == table.Length - 1 && table.Length % 3 == 1;
            // Rows are 280 apart for cards 260 high, which leaves 20 between them.
            int row = i / 3, col = i % 3;
            // rows start higher than the card's middle so the wide last day clears the Collect button
            var pos = last ? new Vector2(0, 265 - row * 280) : new Vector2(-290 + col * 290, 265 - row * 280);
            var size = last ? new Vector2(840, 260) : new Vector2(270, 260);
            items[i] = DailyCard(card.SceneObject, i, pos, size, table[i], handler);
        }
        var claim = Button(card.SceneObject, "ClaimButton", "", Bottom, new Vector2(0, 110), new Vector2(520, 150), Green, null, 64f);
        Localize(FillLabel(claim.SceneObject, "Label", "Collect", 64f), "Collect");
        var claimAnim = claim.SceneObject.AddComponent<ButtonAnimator>();
        // The click action goes through the animator, which is why the button itself was made with
        // none. Giving it to both would collect twice.
        claimAnim._onClickEvents = handler.ClaimButtonClicked;
        // Lies in the same place as the claim button, so the two are meant to take turns. The
        // button is the one that starts visible.
        var claimed = Localize(Label(card.SceneObject, "ClaimedText", "Come back tomorrow!", Bottom, new Vector2(0, 110), new Vector2(860, 120), 54f, TextDark), "ComeBackTomorrow");
        claimed.SceneObject.SetActive(false);

        // Icons are paired with their reward type, so the order is free, but a table entry of
        // another type would find no icon here.
        handler.rewardIcons = new[] { new RewardIconData(RewardType.Coins, UiArt.Coin), new RewardIconData(RewardType.Gems, UiArt.Gem) };
        handler._rewardItems = items;
        handler._rewardsPanel = panel.Transform;
        handler._rewardsCard = card.Transform;
        handler._claimRewardButton = claim;
        handler._claimRewardButtonAnimator = claimAnim;
        handler._claimedText = claimed.SceneObject;
        return handler;
    }

    static DailyRewardItem DailyCard(SceneObject parent, int i, Vector2 pos, Vector2 size, MetaTables.DailyCard data, DailyRewardsHandler handler)
    {
        var root = Rect(parent, "Day" + (i + 1), Center, pos, size);
        // Drawn behind the card and 16 larger in both directions, so 8 show as a border on each
        // side. The highlight is its child and disappears whenever the frame is off, even if it
        // was switched on itself.
        var frame = Card(root, "ActiveFrame", Center, Vector2.Zero, size + new Vector2(16), Frame, 40f);
        frame.RaycastTarget = false;
        var glow = Image(frame.SceneObject, "Highlight", Center, Vector2.Zero, size + new Vector2(120), new Color4(1f, 0.9f, 0.4f, 0.55f), UiArt.Glow);
        glow.SceneObject.SetActive(false);
        var inactive = Card(root, "InactiveBg", Center, Vector2.Zero, size, CardGrey, 34f);
        // Covers the grey background exactly when active, so turning it on or off changes the
        // card's colour.
        var active = Card(root, "ActiveBg", Center, Vector2.Zero, size, CardGold, 34f);
        active.SceneObject.SetActive(false);
        var b = root.AddComponent<UiButton>();
        // The tap area is a transparent image of its own, so it stays the same whichever
        // background, frame or tick is showing.
        var hit = Image(root, "Hit", Center, Vector2.Zero, size, new Color4(0, 0, 0, 0), null, raycast: true);
        b.TargetGraphic = hit;
        var anim = root.AddComponent<ButtonAnimator>();
        // re-read on every language change: the first attempt after launch would otherwise keep the boot language
        int dayNumber = i + 1;
        Loc.Bind(Label(root, "DayLabel", "", Top, new Vector2(0, -34), new Vector2(size.X - 20, 56), 40f, TextDark),
            () => Loc.T("Day") + " " + dayNumber.ToString(CultureInfo.InvariantCulture));
        // between the day line and the amount, clear of both
        var icon = Image(root, "Icon", Center, new Vector2(0, -4), new Vector2(92), Color4.White, UiArt.Coin);
        var amount = Label(root, "Amount", "+0", Bottom, new Vector2(0, 45), new Vector2(size.X - 20, 64), 48f, TextDark);
        var tick = Image(root, "Tick", Center, Vector2.Zero, new Vector2(130), Green, UiArt.Circle);
        Image(tick.SceneObject, "Mark", Center, Vector2.Zero, new Vector2(100), Color4.White, MetaArt.Tick);
        tick.SceneObject.SetActive(false);
        frame.SceneObject.SetActive(false);

        var item = root.AddComponent<DailyRewardItem>();
        item._handler = handler;
        item._rewardData = data.Reward;
        item._alternateRewardData = data.Alternate;
        item._activeBg = active.SceneObject;
        item._inactiveBg = inactive.SceneObject;
        item._activeImage = frame.SceneObject;
        item._icon = icon;
        item._amountText = amount;
        item._tick = tick.SceneObject;
        item._buttonAnimator = anim;
        // Bound last because the action is a method of the item, which has to exist first. As with
        // the claim button, the click runs through the animator.
        anim._onClickEvents = item.RewardClicked;
        return item;
    }

    // ---- fortune wheel ----

    static PickerWheel BuildWheel(SceneObject panelRoot, out SceneObject panel)
    {
        var holderObj = new SceneObject("PickerWheel", panelRoot.Transform) { Layer = panelRoot.Layer };
        var wheel = holderObj.AddComponent<PickerWheel>();
        panel = PanelRoot(panelRoot, "FortuneWheelPanel", new Vector2(980, 1420), "FORTUNE WHEEL", "FortuneWheel", out var card, out var close);
        // A lambda cannot capture an out parameter, so the close handler below uses this local
        // copy.
        var panelObj = panel;
        // Closing is ignored while the wheel turns, so a spin cannot be hidden before it has
        // landed.
        close.Clicked += () => { if (!wheel.IsSpinning) panelObj.SetActive(false); };

        var sectors = MetaTables.WheelSectors();
        // Pieces keep the order of the table, and the disc below takes its colours from the same
        // array, so index i is one sector in both. Sorting or filtering one of them alone would
        // put prizes on the wrong colours. Anything that is not gems gets the coin icon.
        wheel.wheelPieces = sectors.Select(s => new WheelPiece
        {
            Icon = s.Type == RewardType.Gems ? UiArt.Gem : UiArt.Coin,
            Label = s.Label,
            rewardType = s.Type,
            Amount = s.Amount,
            Chance = s.Chance,
        }).ToArray();
        // Degrees per sector, 45 for eight of them. An empty table gives 0 instead of a division
        // by zero.
        float angle = sectors.Length == 0 ? 0 : 360 / sectors.Length;

        var area = Rect(card.SceneObject, "WheelArea", Center, new Vector2(0, 110), new Vector2(840, 840));
        Image(area, "Shadow", Center, new Vector2(0, -12), new Vector2(860), new Color4(0, 0, 0, 0.25f), UiArt.Circle);
        var disc = Image(area, "WheelCircle", Center, Vector2.Zero, new Vector2(840), Color4.White, MetaArt.Disc(sectors.Select(s => s.Color).ToArray(), angle));
        // Lines and pieces are children of the disc and turn with it. The hub and pin hang from
        // the area instead and stay still.
        var lines = Rect(disc.SceneObject, "Lines", Center, Vector2.Zero, Vector2.Zero);
        var pieces = Rect(disc.SceneObject, "Pieces", Center, Vector2.Zero, Vector2.Zero);
        UiDecoration.On(Image(area, "Hub", Center, Vector2.Zero, new Vector2(120), Color4.Hex("#FFD23F"), UiArt.Circle).SceneObject, "the hub sits over the sectors' inner ends");
        Image(area, "HubDot", Center, Vector2.Zero, new Vector2(60), Color4.White, UiArt.Circle);
        // the pin's head stays below the title bar
        var pointer = Image(area, "Indicator", Top, new Vector2(0, -20), new Vector2(96, 120), Color4.White, MetaArt.Pointer);
        UiDecoration.On(pointer.SceneObject, "the pin points into the wheel's top sector");
        // Turning the pin swings it around a point 70 percent of the way up, not around its
        // middle. Position and pivot work together, so changing one shifts the pin.
        pointer.Rect.Pivot = new Vector2(0.5f, 0.7f);

        wheel.wheelCircle = disc.Rect;
        wheel.wheelPiecesParent = pieces.Transform;
        wheel.linesParent = lines.Transform;
        wheel.indicator = pointer.Transform;
        wheel.PickerWheelTransform = area.Transform;
        // The line is a bar held off-centre by a pivot of zero size at the wheel's middle, so
        // turning the pivot swings the bar around the hub. It runs from 25 to 385 on a disc of
        // radius 420, with its inner end under the hub of radius 60.
        wheel.lineTemplate = parent =>
        {
            var pivot = new SceneObject("Line", parent) { Layer = GameLayers.UpgradeButton };
            pivot.AddComponent<UiRect>().Place(Center, Vector2.Zero, Vector2.Zero);
            var line = Image(pivot, "Bar", Center, new Vector2(0, 205), new Vector2(8, 360), new Color4(1, 1, 1, 0.9f));
            line.CornerRadius = 4f;
            return pivot;
        };
        // Same idea as the line: icon and texts sit at fixed distances above the pivot and are
        // carried to their sector by turning it. They come out empty for the caller to fill. Only
        // the width of size is used, as the icon is square.
        wheel.wheelPieceTemplate = (parent, size) =>
        {
            var pivot = new SceneObject("Piece", parent) { Layer = GameLayers.UpgradeButton };
            pivot.AddComponent<UiRect>().Place(Center, Vector2.Zero, Vector2.Zero);
            Image(pivot, "Icon", Center, new Vector2(0, 240), new Vector2(size.X), Color4.White);
            Label(pivot, "Amount", "", Center, new Vector2(0, 320), new Vector2(200, 60), 50f);
            Label(pivot, "Label", "", Center, new Vector2(0, 165), new Vector2(200, 44), 30f, Gold);
            return pivot;
        };

        var spin = Button(card.SceneObject, "SpinButton", "", Bottom, new Vector2(0, 150), new Vector2(520, 150), Green, wheel.Spin, 64f);
        Localize(FillLabel(spin.SceneObject, "Label", "SPIN", 64f), "Spin");
        spin.SceneObject.AddComponent<ButtonAnimator>();
        // Shares its place with the SPIN button, so just one of the two should be active; SPIN is
        // at the start. This one calls FreeSpinClicked instead of Spin.
        var rv = Button(card.SceneObject, "RVSpinButton", "", Bottom, new Vector2(0, 150), new Vector2(520, 150), Green, wheel.FreeSpinClicked, 64f);
        // The tag is passed as a prefix too, so that the icon survives when the word is replaced
        // by its translation.
        Localize(FillLabel(rv.SceneObject, "Label", "<sprite=3> SPIN", 64f), "Spin", prefix: "<sprite=3> ");
        rv.SceneObject.AddComponent<ButtonAnimator>();
        rv.SceneObject.SetActive(false);
        // its own band between the wheel and SPIN: a long line shrinks rather than running over the button
        var timer = Label(card.SceneObject, "TimerLabel", "", Bottom, new Vector2(0, 292), new Vector2(800, 76), 40f, TextDark);
        timer.SceneObject.SetActive(false);
        // Made after the card, so it covers the spin and close buttons while active. It starts
        // off.
        var blocker = Fill(panel, "TouchBlocker");
        var bi = blocker.AddComponent<UiImage>();
        bi.Color = new Color4(0, 0, 0, 0);
        bi.RaycastTarget = true;
        blocker.SetActive(false);

        // The sound source hangs from the handler's object, not from the panel, so closing the
        // panel does not deactivate it.
        var tick = new SceneObject("TickAudio", holderObj.Transform);
        wheel.audioSource = tick.AddComponent<AudioSource>();
        wheel.tickAudioClip = EffectSounds.Plop("wheel_tick", 1500f, 0.6f);
        wheel.spinButton = spin.SceneObject;
        wheel.rv_spinButton = rv.SceneObject;
        wheel.timerLabel = timer;
        wheel.touchBlocker = blocker;
        return wheel;
    }
}
