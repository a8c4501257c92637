using Sinkhole.Engine;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Boss;

/// <summary>
/// What the fight reads of the rest of the attempt (the hole, the level's weapons, the runner course's
/// verdict). Each entry has a stand-in so a fight runs even while a system is missing from the scene.
/// </summary>
public sealed class BossSession
{
    /// <summary>Remaining weapons per type: the session's own array, so spending shows everywhere.</summary>
    public Func<int[]> WeaponsCount = () => Fallback.Counts;
    /// <summary>Power credited by the swallowed weapons of each type.</summary>
    public Func<float[]> WeaponWiseDamage = () => Fallback.Damage;
    /// <summary>The weapon buttons.</summary>
    public Func<IBossWeaponPanel?> WeaponPanel = () => null;
    /// <summary>Whether the player wins the end-of-level phase (the hole reached the level's power).</summary>
    public Func<bool> ShouldPlayerWin = DefaultShouldWin;
    /// <summary>The level's reward multiplier (the runner course lays its path out invisibly to derive it).</summary>
    public Func<float> FetchMultiplierValue = () => 1f;
    /// <summary>Hands the multiplier to the runner stickman, which the end screen reads.</summary>
    public Action<float> SetStickmanMultiplier = _ => { };
    /// <summary>Diamonds the stickman collected so far.</summary>
    public Func<int> GemsCollected = () => Fallback.Gems;
    /// <summary>Sets the stickman's diamonds.</summary>
    public Action<int> SetGemsCollected = v => Fallback.Gems = v;
    /// <summary>The hole's visuals (the fight hangs under them).</summary>
    public Func<Transform?> HoleVisuals = () => null;
    /// <summary>The hole's collider sets, re-parented under its visuals during the fight.</summary>
    public Func<IEnumerable<SceneObject>> HoleColliderSets = () => Array.Empty<SceneObject>();
    /// <summary>The weapons the level started with.</summary>
    public Func<IEnumerable<SceneObject>> LevelWeapons = DefaultLevelWeapons;
    /// <summary>Switches the scenery to the boss arena.</summary>
    public Action EnableEnvironmentForBoss = () => { };
    /// <summary>Lets the scenery part from the fight while the giant is eaten.</summary>
    public Action SeparateEnvironment = () => { };
    /// <summary>Hides the runner course.</summary>
    public Action DeactivateRunnerCourse = () => { };
    /// <summary>The level number excluding bonus levels of a raw level number.</summary>
    public Func<int, int> GetLevelNumberExcludingBonus = l => Math.Max(0, l);
    /// <summary>Raw level number of the attempt.</summary>
    public Func<int> Level = DefaultLevel;
    /// <summary>Weapon unlocked by the level record in the sliding set (an unlock entry index).</summary>
    public Func<int> WeaponToUnlockAtTheEol = () => -1;
    /// <summary>True on a special boss level (coins burst out of the giant).</summary>
    public Func<bool> IsSpecialBoss = () => false;
    /// <summary>True while a custom level from the level menu is played.</summary>
    public Func<bool> IsCustomLevel = () => GameManager.gm?.attempt.IsCustom ?? false;

    /// <summary>Arrays used while the levels' weapon tally is not in the scene.</summary>
    public static class Fallback
    {
        /// <summary>Counts per type.</summary>
        public static int[] Counts = new int[11];
        /// <summary>Damage per type.</summary>
        public static float[] Damage = new float[11];
        /// <summary>Diamonds.</summary>
        public static int Gems;
        /// <summary>Clears the arrays (a new attempt).</summary>
        public static void Reset() { Counts = new int[11]; Damage = new float[11]; Gems = 0; }
    }

    static bool DefaultShouldWin()
    {
        var gm = GameManager.gm;
        if (gm == null) return false;
        return gm.isLevel0 || gm.attempt.Power >= gm.powerRequiredForThisLevel;
    }

    static int DefaultLevel() => SceneObject.FindFirst<Levels.LevelManager>()?.level ?? 1;

    static IEnumerable<SceneObject> DefaultLevelWeapons()
    {
        var lm = SceneObject.FindFirst<Levels.LevelManager>();
        if (lm == null) yield break;
        foreach (var w in lm.totalWeapons) if (!w.IsDestroyed) yield return w.SceneObject;
    }
}
