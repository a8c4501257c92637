using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The store rating prompt, the connectivity popup and the attribution events: persistent objects built by
/// the boot scene, each with its own canvas above the game's popups, and the hand-over of every game scene.
/// </summary>
public static class PromptsSetup
{
    /// <summary>Sort order of the rating popup's canvas (over the game scene's popups).</summary>
    public const int RatingSortOrder = 60;
    /// <summary>Sort order of the connectivity popup's canvas (over everything of the game).</summary>
    public const int ConnectivitySortOrder = 80;

    /// <summary>Creates the three persistent objects unless they exist; returns the live rating prompt.</summary>
    public static RatingManager Ensure(ABTest ab)
    {
        var loop = Runtime.Loop;
        var services = loop.Services;
        var rating = RatingManager.instance ?? BuildRating(ab, services.Find<StoreReview>() ?? throw new InvalidOperationException("the rating prompt needs the store review service"));
        if (ConnectivityManager.instance == null) BuildConnectivity(ab, NetworkState.Of(loop));
        if (AttributionAnalytics.instance == null)
        {
            var attribution = new AttributionAnalytics(
                GameCalendar.Of(loop),
                services.Find<PreferenceStore>() ?? throw new InvalidOperationException("attribution needs the preference store"),
                services.Find<IAnalyticsService>() ?? throw new InvalidOperationException("attribution needs the analytics service"));
            new SceneObject("AttributionAnalytics").AddComponent(attribution);
        }
        return rating;
    }

    /// <summary>The rating prompt on its own canvas: stars, a line, "rate" and "later".</summary>
    public static RatingManager BuildRating(ABTest ab, StoreReview review)
    {
        var canvas = Engine.UI.Canvas.Create("RatingCanvas", RatingSortOrder).SceneObject;
        var panel = Fill(canvas, "RatingPanel");
        Blocker(Dim(panel, "Dim", 0.65f));
        var card = Card(panel, "RatingPopup", Center, new Vector2(0, 40), new Vector2(880, 800), CardColor);
        var c = card.SceneObject;
        Localize(Label(c, "Title", "Enjoying the game?", Top, new Vector2(0, -100), new Vector2(800, 110), 68f, TextDark), "RateTitle");
        for (int i = 0; i < 5; i++)
            Image(c, "Star" + i, Center, new Vector2((i - 2) * 140, 130), new Vector2(120), Gold, PromptArt.Star);
        Localize(Label(c, "Message", "Your rating in the store helps us make the game better.", Center, new Vector2(0, -40), new Vector2(760, 160), 44f, TextDark, bold: false), "RateMessage");

        var manager = new RatingManager(ab, review) { _ratingPanel = panel, _ratingPopup = card.Transform };
        var rate = Button(c, "RateButton", "", Bottom, new Vector2(0, 150), new Vector2(520, 140), Green, manager.RateUsClicked);
        Localize(FillLabel(rate.SceneObject, "Label", "Rate now", 60f), "RateNow");
        rate.SceneObject.AddComponent<ButtonAnimator>();
        var later = Button(c, "NoThanksButton", "", Bottom, new Vector2(0, 40), new Vector2(300, 80), Grey, manager.NoThanksClicked);
        later.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        Localize(FillLabel(later.SceneObject, "Label", "Later", 40f), "Later");
        canvas.AddComponent(manager);
        return manager;
    }

    /// <summary>The "no internet" popup on its own canvas with the reconnect button.</summary>
    public static ConnectivityManager BuildConnectivity(ABTest ab, NetworkState network)
    {
        var canvas = Engine.UI.Canvas.Create("ConnectivityCanvas", ConnectivitySortOrder).SceneObject;
        var panel = Fill(canvas, "NetworkConnectivityPanel");
        Blocker(Dim(panel, "Dim", 0.75f));
        var card = Card(panel, "NetworkConnectivityPopup", Center, new Vector2(0, 40), new Vector2(860, 860), CardColor);
        var c = card.SceneObject;
        Localize(Label(c, "Title", "No internet", Top, new Vector2(0, -70), new Vector2(800, 110), 72f, TextDark), "NoInternet");
        var badge = Image(c, "IconBack", Center, new Vector2(0, 120), new Vector2(180), Orange, UiArt.Circle);
        Image(badge.SceneObject, "Icon", Center, new Vector2(0, 6), new Vector2(120), Color4.White, PromptArt.NoWifi);
        Localize(Label(c, "Message", "Check your connection and try again.", Center, new Vector2(0, -70), new Vector2(760, 130), 46f, TextDark, bold: false), "NoInternetMessage");

        var manager = new ConnectivityManager(ab, network) { _networkConnectivityPanel = panel, _networkConnectivityPopup = card.Transform };
        var retry = Button(c, "ReconnectButton", "", Bottom, new Vector2(0, 100), new Vector2(540, 140), Green, manager.ReconnectClicked);
        Localize(FillLabel(retry.SceneObject, "Label", "Reconnect", 60f), "Reconnect");
        retry.SceneObject.AddComponent<ButtonAnimator>();
        canvas.AddComponent(manager);
        return manager;
    }

    // a press on the dimmed back belongs to the popup: the session controller's "is the pointer on UI" sees a button
    static void Blocker(UiImage dim) => dim.SceneObject.AddComponent<UiButton>();

    /// <summary>Hands the game scene to the rating prompt and gives the session controller its prompt.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var rating = RatingManager.instance;
        var gm = ctx.Gm;
        new SceneObject("Prompts", ctx.Root.Transform).AddComponent(new GameScenePrompts(rating, ConnectivityManager.instance, gm));
        if (rating != null)
        {
            rating.AttachGame(gm);
            gm.rating = rating;
        }
    }

    /// <summary>Lives as long as one game scene: states what it needs of the prompts and lets go of the scene when it ends.</summary>
    sealed class GameScenePrompts : Component, IComposed
    {
        readonly RatingManager? _rating;
        readonly ConnectivityManager? _connectivity;
        readonly IRatingGame _game;

        public GameScenePrompts(RatingManager? rating, ConnectivityManager? connectivity, IRatingGame game)
        {
            _rating = rating;
            _connectivity = connectivity;
            _game = game;
        }

        public void DeclareNeeds(Needs needs) => needs
            .Have(_rating, "the store rating prompt (built by the boot scene)")
            .Have(_connectivity, "the connectivity popup (built by the boot scene)");

        protected override void OnDestroyed() => _rating?.DetachGame(_game);
    }
}
