using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Boss;

/// <summary>
/// Connects the fight's session to the systems of the game scene once all of them are built: the level's
/// weapon tallies, the level manager, the environment and the runner course's multiplier.
/// </summary>
public static class BossWiring
{
    public static void Wire(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var battle = gm.bossBattleManager;
        if (battle == null) return;
        var s = battle.session;

        // the fight spends the swallowed weapons the level counted
        s.WeaponsCount = () => gm.weaponsCount;
        s.WeaponWiseDamage = () => gm.weaponWiseDamage;

        var lm = gm.levelManager;
        if (lm != null)
        {
            s.Level = () => lm.level;
            s.GetLevelNumberExcludingBonus = lm.GetLevelNumberExcludingBonus;
            s.WeaponToUnlockAtTheEol = () => RemoteAds.ABTest.instance?.slideLevels == true && lm.levelData != null ? (int)lm.levelData.weaponToUnlockAtTheEol : -1;
        }
        if (gm.environmentHandler is { } env) s.SeparateEnvironment = env.SeparateEnvironment;

        if (gm.eolManager is { } eol)
        {
            s.FetchMultiplierValue = eol.FetchMultiplierValue;
            s.SetStickmanMultiplier = v => { if (eol._playerStickman != null) eol._playerStickman.multiplierValue = v; };
            s.GemsCollected = () => eol._playerStickman?.gemsCollected ?? 0;
            s.SetGemsCollected = v => { if (eol._playerStickman != null) eol._playerStickman.gemsCollected = v; };
        }
    }
}
