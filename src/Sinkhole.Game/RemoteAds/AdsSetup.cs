using Sinkhole.Engine;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The ads of the game: the boot scene's persistent controller and revenue subscriber, and the hand-over of
/// each game scene to that controller.
/// </summary>
public static class AdsSetup
{
    /// <summary>Creates the "Ads" object over the loop's A/B values, which the boot scene builds first.</summary>
    public static SceneObject Build()
        => Build(ABTest.instance ?? throw new InvalidOperationException("the A/B values are built before the ads"),
            RatingManager.instance ?? throw new InvalidOperationException("the rating prompt is built before the ads"));

    /// <summary>Creates the "Ads" object in the active scene; a duplicate made by a later boot removes itself.</summary>
    public static SceneObject Build(ABTest ab, RatingManager rating)
    {
        var obj = new SceneObject("Ads");
        obj.AddComponent(new advert(ab, GameCalendar.Of(Runtime.Loop), rating));
        obj.AddComponent<adRevenueSubscriber>();
        return obj;
    }

    /// <summary>
    /// Fetches the A/B values for the game scene being built (once per scene; the controller takes its tuning
    /// from that fetch) and hands the scene's session controller to the advertising controller.
    /// </summary>
    public static void Build(GameSceneContext ctx)
    {
        var ab = ABTest.instance;
        var ads = advert.instance;
        var gm = ctx.Gm;
        var link = new SceneObject("Ads", ctx.Root.Transform).AddComponent(new GameSceneAds(ads, ab, gm));
        // the composition check names what is missing
        if (ab == null || ads == null) return;

        ab.LoadABTests();
        ads.AttachGame(gm);
        gm.OnRVAvailabiltyChanged += ads.RaiseRVAvailabilityChanged;
        gm.ads = ads;
    }

    /// <summary>Lives as long as one game scene: states what the scene needs of the ads and lets go of the scene when it ends.</summary>
    sealed class GameSceneAds : Component, IComposed
    {
        readonly advert? _ads;
        readonly ABTest? _ab;
        readonly IAdvertGame _game;

        public GameSceneAds(advert? ads, ABTest? ab, IAdvertGame game)
        {
            _ads = ads;
            _ab = ab;
            _game = game;
        }

        public void DeclareNeeds(Needs needs) => needs
            .Have(_ads, "the advertising controller (built by the boot scene)")
            .Have(_ab, "the A/B values (built by the boot scene)");

        protected override void OnDestroyed() => _ads?.DetachGame(_game);
    }
}
