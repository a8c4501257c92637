using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Scenes;

/// <summary>
/// The composition root of the game scene (one attempt). Each subsystem's set-up builds its own objects
/// under an inactive root and wires its references; the root is activated last so every component is
/// created with its references in place, the session controller first.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(Scene scene)
    {
        RunStats.Current.BeginAttempt();
        var root = new SceneObject("GameScene");
        root.SetActive(false);
        var gmObject = new SceneObject("GameManager", root.Transform);
        var gm = gmObject.AddComponent<GameManager>();
        var ctx = new GameSceneContext(root, gm, gm.attempt);
        gm.calendar = Runtime.Loop.Services.Find<Services.GameCalendar>();

        // first: the A/B values of this scene are fetched here, before any set-up reads them
        RemoteAds.AdsSetup.Build(ctx);
        RemoteAds.PromptsSetup.Build(ctx);
        WorldSetup.Build(ctx);
        HudSetup.Build(ctx);
        Levels.LevelSetup.Build(ctx);
        Levels.TreasureKeySetup.Build(ctx);
        HoleSetup.Build(ctx);
        Economy.EconomySetup.Build(ctx);
        Economy.UpgradeSetup.Build(ctx);
        Rewards.MetaSetup.Build(ctx);
        Economy.ShopSetup.Build(ctx);
        Economy.PowerupSetup.Build(ctx);
        ReviveSetup.Build(ctx);
        Services.SettingsSetup.Build(ctx);
        Runner.RunnerSetup.Build(ctx);
        Boss.BossSetup.Build(ctx);
        Rewards.EndScreenSetup.Build(ctx);
        Economy.ShopSetup.Wire(ctx);
        Boss.BossWiring.Wire(ctx);
        Services.OnboardingSetup.Build(ctx);
        Services.SaveNoticeSetup.Build(ctx);
        DevEventOverlaySetup.Build(ctx);

        // a system that lacks a collaborator fails here, before any of it runs
        Composition.Verify(Name, root);
        root.SetActive(true);
    }
}
