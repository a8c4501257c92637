/*
 * Assembles the currency side of a game scene in code and hands the results to the session
 * controller in the context. Build is the entry point: it picks the canvases, has private helpers
 * create each subtree with its component references filled in, and stores what they return in the
 * controller's fields. Both wallets come from one helper and differ by save key, icon and corner,
 * and they share one layer for flying rewards. The reward objects themselves are created later,
 * through factory delegates stored on each wallet. ReportValues needs no scene, because it reads
 * the same save keys directly.
 */
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Economy;

/// <summary>
/// Builds the two wallets with their HUD pills (coins top-left, gems top-right), the layer the reward
/// coins fly on, the not-enough-gems popup, the end label, the confetti and the interim end panel, and
/// wires them into the session controller together with the level reward values.
/// </summary>
public static class EconomySetup
{
    /// <summary>Saved-balance key of the coin wallet.</summary>
    public const string CoinsKey = "CoinsOwned";
    /// <summary>Saved-balance key of the gem wallet.</summary>
    public const string GemsKey = "GemsOwned";
    /// <summary>Coins a new player starts with.</summary>
    public const long StartingCoins = 0;
    /// <summary>Gems a new player starts with.</summary>
    public const long StartingGems = 0;

    static readonly Color4 PillColor = new(0.08f, 0.1f, 0.16f, 0.7f);
    static readonly Color4 CoinGold = Color4.Hex("#FFC93C");

    /// <summary>Builds the economy's objects of one game scene.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        // Canvases already in the context are reused. The fallbacks get 10, 20 and 30, all below
        // the 40 of the reward layer.
        var hud = ctx.HudCanvas ?? Canvas(ctx.Root, "HudCanvas", 10);
        var panels = ctx.PanelCanvas ?? Canvas(ctx.Root, "PanelCanvas", 20);
        var popups = ctx.PopupCanvas ?? Canvas(ctx.Root, "PopupCanvas", 30);

        // rewards fly over every panel and never catch a tap
        var flyCanvas = Canvas(ctx.Root, "RewardFlyCanvas", 40);
        // Has to exist before the pills are built, since each wallet keeps this layer's transform
        // as the parent for its flying icons.
        var flyLayer = Fill(flyCanvas, "FlyLayer");

        // pivots sit at the anchors: the coin pill hangs from the top-left corner, the gem pill from the
        // top-right, left of the settings button, both clear of the centred level label
        var coins = Pill(hud, "CoinDisplay", TopLeft, new Vector2(30, -36), UiArt.Coin, CoinsKey, StartingCoins, flyLayer);
        var gems = Pill(hud, "DiamondDisplay", TopRight, new Vector2(-150, -36), UiArt.Gem, GemsKey, StartingGems, flyLayer);
        // Upgrade buttons read the coin balance through this field. While it is null they count 0
        // coins, so a step costing more than 0 goes to the video path instead of a purchase.
        gm.coinManager = coins;
        gm.diamondManager = gems;
        gm.coinDisplay = coins.SceneObject;
        gm.diamondDisplay = gems.SceneObject;

        gm.gemRVPopup = BuildGemPopup(popups);
        BuildEndLabel(hud, gm);
        gm.winCanvas = panels.GetComponent<Canvas>();

        // Parented to the camera so the burst stays in view as the camera moves. With no camera
        // object, the same offset applies from the scene root.
        var confetti = new SceneObject("Confetti", ctx.CameraObject?.Transform ?? ctx.Root.Transform);
        confetti.Transform.LocalPosition = new Vector3(0, 0.35f, 1.2f);
        var fx = confetti.AddComponent<ParticleEmitter>();
        ParticlePresets.Confetti(fx, count: 90, speed: 1.6f, size: 0.03f);
        fx.GravityModifier = 0.25f;
        confetti.SetActive(false);
        gm.confettiFx = fx;

        // Array.Clone gives the controller its own copy, so writing to its list cannot alter the
        // shared reward table.
        gm.rewardsList = (int[])LevelRewards.RewardsList.Clone();
        gm.level0_reward = LevelRewards.Level0Reward;
        gm.level0_multiplier = LevelRewards.Level0Multiplier;
        // Fills the text only when it is null or empty, so a value set earlier wins. Without an
        // ABTest instance the step is skipped.
        if (ABTest.instance is { } ab && string.IsNullOrEmpty(ab.levelwise_rewards))
            ab.levelwise_rewards = LevelRewards.LevelwiseRewardsText;
    }

    /// <summary>The run report's balances, read back from the saved wallets.</summary>
    public static IEnumerable<(string key, object? value)> ReportValues()
    {
        // Being an iterator, this loads each balance when the caller enumerates, not when the
        // method is called.
        yield return ("coins", SavedBalance(CoinsKey, StartingCoins));
        yield return ("gems", SavedBalance(GemsKey, StartingGems));
    }

    /// <summary>
    /// Balances are saved as text and parsed as long, independent of the device culture. "-5"
    /// yields -5, while "1,000", "12.5", an empty text or a number too large for long yields the
    /// fallback.
    /// </summary>
    static long SavedBalance(string key, long fallback)
        => long.TryParse(SaveManager.LoadString(key, fallback.ToString(CultureInfo.InvariantCulture)),
            NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    static CurrencyManager Pill(SceneObject hud, string name, Vector2 anchor, Vector2 pos, Sprite icon, string key, long start, SceneObject flyLayer)
    {
        var bg = Image(hud, name, anchor, pos, new Vector2(240, 88), PillColor, UiArt.Pill);
        var iconImg = Image(bg.SceneObject, "Icon", Left, new Vector2(4, 0), new Vector2(84), Color4.White, icon);
        var label = Label(bg.SceneObject, "Amount", "0", Center, new Vector2(36, 0), new Vector2(150, 76), 48f);
        label.UseCounterFont = true;
        var wallet = bg.SceneObject.AddComponent<CurrencyManager>();
        wallet.KEY_CURRENCY_OWNED = key;
        wallet._defaultValue = start;
        wallet._currencyText = label;
        wallet._currencyIcon = iconImg.Transform;
        // The icon is also the landing point, so rewards fly to the picture rather than to the
        // pill's centre.
        wallet._currencyTarget = iconImg.Transform;
        wallet._2DObjectParent = flyLayer.Transform;
        // A factory, not a shared object: each call builds a new icon under the parent passed in.
        wallet._currency2DTemplate = parent => FlyingIcon(parent, icon);
        // Every key other than CoinsKey gets the gem model, so a third currency would need its own
        // branch here.
        wallet._currency3DTemplate = parent => key == CoinsKey ? FlyingCoin3D(parent) : FlyingGem3D(parent);
        return wallet;
    }

    static SceneObject FlyingIcon(Transform? parent, Sprite icon)
    {
        var o = new SceneObject("FlyingReward", parent) { Layer = 5 };
        o.AddComponent<UiRect>().Place(Center, Vector2.Zero, new Vector2(84));
        var img = o.AddComponent<UiImage>();
        img.Sprite = icon;
        // Keeps an icon in flight from swallowing taps meant for the controls beneath it.
        img.RaycastTarget = false;
        o.AddComponent<Move2DObjectToUI>();
        return o;
    }

    static SceneObject FlyingCoin3D(Transform? parent)
    {
        var o = new SceneObject("FlyingCoin3D", parent);
        // The small y scale flattens the cylinder into a disc, and the 90 degree turn about x then
        // points its round face along z.
        o.Transform.LocalScale = new Vector3(0.08f, 0.012f, 0.08f);
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        o.AddComponent<MeshRenderer>().Set(Meshes.Cylinder(), new Material("FlyingCoin", CoinGold, lit: false));
        o.AddComponent<Move3DObjectToUI>();
        return o;
    }

    static SceneObject FlyingGem3D(Transform? parent)
    {
        var o = new SceneObject("FlyingGem3D", parent);
        o.Transform.LocalScale = new Vector3(0.07f);
        o.AddComponent<MeshRenderer>().Set(Meshes.Sphere(), new Material("FlyingGem", Color4.Hex("#4CC9F0"), lit: false));
        o.AddComponent<Move3DObjectToUI>();
        return o;
    }

    static CurrencyRVPopup BuildGemPopup(SceneObject popups)
    {
        var panel = Fill(popups, "GemRVPopup");
        // Added before the buttons because they bind this component's methods as click handlers;
        // its references are filled in at the end.
        var popup = panel.AddComponent<CurrencyRVPopup>();
        Dim(panel, "Dim", 0.6f);
        var card = Card(panel, "Card", Center, new Vector2(0, 60), new Vector2(820, 720), CardColor);
        LocLabel(card.SceneObject, "Title", "NotEnoughGems", Top, new Vector2(0, -90), new Vector2(760, 100), 66f, TextDark);
        Image(card.SceneObject, "GemIcon", Center, new Vector2(0, 90), new Vector2(170), Color4.White, UiArt.Gem);
        var offer = Label(card.SceneObject, "Offer", "", Center, new Vector2(0, -60), new Vector2(600, 110), 60f, TextDark);
        var claim = Button(card.SceneObject, "ClaimButton", "", Bottom, new Vector2(0, 120), new Vector2(460, 140), Green, popup.RVPopupClaimClicked);
        LocLabel(claim.SceneObject, "Text", "Free", Center, Vector2.Zero, new Vector2(440, 120), 62f, prefix: "<sprite=3> ");
        claim.SceneObject.AddComponent<ButtonAnimator>();
        var close = LocButton(panel, "CloseButton", "NoThanks", Bottom, new Vector2(0, 330), new Vector2(320, 90), Grey, popup.CloseButtonClicked, 40f);
        close.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        // Hidden separately from the panel, so activating the panel alone does not reveal it. The
        // popup receives the object as _closeButton.
        close.SceneObject.SetActive(false);
        var blocker = Fill(panel, "TouchBlocker");
        var bi = blocker.AddComponent<UiImage>();
        // Fully transparent yet still a raycast target, so once activated it catches taps unseen.
        // It is the panel's last child and therefore lies over the card and the close button.
        bi.Color = new Color4(0, 0, 0, 0);
        bi.RaycastTarget = true;
        blocker.SetActive(false);
        popup._RVPanel = panel;
        // Only the card is passed, so moving or scaling it leaves the dim, the close button and
        // the blocker in place.
        popup._RVPopup = card.Transform;
        popup._RVPopupText = offer;
        popup._touchBlocker = blocker;
        popup._closeButton = close.SceneObject;
        panel.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Builds the label inactive and parked 3000 units right of centre; at 900 wide, its left edge
    /// starts at 2550. Showing it takes both activating the object and moving its rect, which is
    /// why the controller receives the rect as well as the text.
    /// </summary>
    static void BuildEndLabel(SceneObject hud, Flow.GameManager gm)
    {
        // below the attack and best-score bars, which stay up while it shows
        var slide = Rect(hud, "TimeUpText", Center, new Vector2(3000, 250), new Vector2(900, 170));
        // Created before the text so that the text draws on top of it.
        Image(slide, "Ribbon", Center, Vector2.Zero, new Vector2(900, 170), Orange, UiArt.Pill);
        var text = LocLabel(slide, "Text", "TimeUp", Center, Vector2.Zero, new Vector2(860, 150), 88f);
        slide.SetActive(false);
        gm.timeUpText = slide.GetComponent<UiRect>();
        gm.timeUpLabel = text;
        gm.timeUpLocalization = text.SceneObject.GetComponent<LocalizedText>();
    }
}
