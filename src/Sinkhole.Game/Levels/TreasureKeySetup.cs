using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Levels;

/// <summary>Builds the hidden chest key of the game scene and hands it to the session controller.</summary>
public static class TreasureKeySetup
{
    /// <summary>Runs after the level set-up (the key keeps clear of the level's layout).</summary>
    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var placement = TreasureKeyPlacement.Build(ctx.World.Transform, gm.levelManager!);
        gm.treasureKey = placement.SceneObject;
        gm.treasureKeyPlacement = placement;
    }
}
