using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Boss;

/// <summary>
/// Hands the fight the systems built after it or beside it, once all of them are in the scene: the level
/// manager, the environment and the runner course. The scene build checks that none is missing.
/// </summary>
public static class BossWiring
{
    public static void Wire(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var battle = gm.bossBattleManager ?? throw new InvalidOperationException("BossWiring: the boss fight is not built");
        battle.levelManager = gm.levelManager;
        battle.environment = gm.environmentHandler;
        battle.runnerCourse = gm.eolManager;
    }
}
