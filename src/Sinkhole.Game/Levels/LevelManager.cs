using System.Collections;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Levels;

/// <summary>
/// Chooses the level of this attempt from the saved level number and spawns its layout: bonus levels at fixed
/// numbers, seeded random replays past the authored set. Then collects the level's weapons, sets the attack
/// bar's target, the ground material, the environment and the "next weapon" display.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Saved level number (0 the tutorial); its absence marks a player who has not finished the tutorial.</summary>
    public const string KEY_LEVEL = "level";
    /// <summary>1 once the pending bonus level has been cleared.</summary>
    public const string KEY_BONUSCLEARED = "BonusCleared";
    /// <summary>Runner best-score value (−1: none yet).</summary>
    public const string KEY_BESTSCOREVALUE = "BestScoreValue";
    /// <summary>The highest level number the game counts: its shown number (one more) still fits an int.</summary>
    public const int HighestLevel = int.MaxValue - 1;
    /// <summary>Added to the level number to seed the random replays and bonus grounds.</summary>
    public const int RandomSeedBase = 1121997;

    /// <summary>Saved level number of this attempt (0 is the tutorial level).</summary>
    public int level;
    /// <summary>Pattern number of this attempt (1-based); indexes the per-level tables.</summary>
    public int levelIndex = 1;
    /// <summary>Authored patterns in the standard set.</summary>
    public int _maxLevel = 10;
    /// <summary>Patterns in the slower-progression set.</summary>
    public int _maxLevelWhenSlowerProgression = 20;
    /// <summary>Patterns in the slide set.</summary>
    public int _maxLevelWhenSliderProgression = 10;
    /// <summary>The loaded level record.</summary>
    public LevelData? levelData;
    /// <summary>Root of the spawned layout.</summary>
    public Transform? spawnedLevelPattern;
    /// <summary>Weapons still on the level; the hole removes each one it swallows.</summary>
    public List<Weapon> weapons = new();
    /// <summary>All weapons the level started with.</summary>
    public List<Weapon> totalWeapons = new();
    /// <summary>Ground materials, chosen per level.</summary>
    public List<Material> groundMaterials = new();
    /// <summary>Runner course sections per level index.</summary>
    public int[] eolSectionData = Array.Empty<int>();
    /// <summary>Runner course sections of this attempt.</summary>
    public int eolSections;
    /// <summary>Mirror of "BonusCleared".</summary>
    public bool isBonusLevelCleared;
    /// <summary>Home-screen level label.</summary>
    public UiLabel? levelLabel;
    /// <summary>Home-screen attempt label.</summary>
    public UiLabel? levelAttemptLabel;
    /// <summary>Best-score text on the best-score bar.</summary>
    public UiLabel? bestAttackPowerValue;
    /// <summary>Test hook: force the saved level number to <see cref="testLevel"/>.</summary>
    public bool shouldTestLevels;
    /// <summary>Saved level number the test hook forces.</summary>
    public int testLevel;

    /// <summary>The pattern set of this attempt.</summary>
    public LevelPatternSet PatternSet { get; private set; } = LevelPatternSets.Standard;
    /// <summary>Resource path actually loaded (after any fallback).</summary>
    public string LoadedPath { get; private set; } = "";
    /// <summary>True once the layout is spawned and its weapons are collected.</summary>
    public bool IsReady { get; private set; }
    /// <summary>The ground material chosen for this attempt.</summary>
    public Material? LevelMaterial { get; private set; }

    bool IsBonus => GameManager.gm?.isBonusLevel ?? _isBonus;
    bool _isBonus;

    /// <summary>The number of patterns of the set the A/B values select.</summary>
    public int maxLevel
    {
        get
        {
            var ab = ABTest.instance;
            if (ab?.slideLevels == true) return _maxLevelWhenSliderProgression;
            if (ab?.slowerLevelProgression == true) return _maxLevelWhenSlowerProgression;
            return _maxLevel;
        }
    }

    protected override void OnStarted() => StartRoutine(StartBody());

    IEnumerator StartBody()
    {
        genLevel();
        GameManager.gm?.environmentHandler?.InitEnvironment();
        SetUnlockableWeaponSprite();
        yield return null;
        if (IsBonus)
        {
            if (spawnedLevelPattern != null)
                foreach (var w in spawnedLevelPattern.SceneObject.GetComponentsInChildren<Weapon>())
                    if (w.SceneObject.ActiveInHierarchy) weapons.Add(w);
            totalWeapons = new List<Weapon>(weapons);
        }
        else
        {
            FetchAllActiveWeapons();
            var gm = GameManager.gm;
            gm?.DetermineAvailableWeapons();
            // the field opens with the kinds too big for the starting hole greyed out; the hole's growth takes it from here
            if (gm != null) gm.weaponSizeChecker?.CheckWeaponStatus(gm.SizeUpgradeCurrentValue());
        }
        IsReady = true;
    }

    // ---- level numbers ----

    /// <summary>
    /// The level number without the bonus levels before it: −3 above 12, −2 from 9 to 12, −1 from 3 to 8,
    /// unchanged below 3.
    /// </summary>
    public static int LevelNumberExcludingBonus(int levelNumber)
    {
        if (levelNumber > 12) return levelNumber - 3;
        if (levelNumber >= 9) return levelNumber - 2;
        if (levelNumber >= 3) return levelNumber - 1;
        return levelNumber;
    }

    /// <summary>See <see cref="LevelNumberExcludingBonus"/>.</summary>
    public int GetLevelNumberExcludingBonus(int levelNumber) => LevelNumberExcludingBonus(levelNumber);

    /// <summary>The saved level number ("level", default 1).</summary>
    public static int GetMaxUnlockedLevel() => SaveManager.LoadInt(KEY_LEVEL, 1);

    /// <summary>True for the bonus level numbers: 3, and every multiple of 4 above 4.</summary>
    public static bool IsBonusLevelNumber(int level) => level == 3 || (level > 4 && level % 4 == 0);

    /// <summary>Advances the saved level number, unless a custom level is being played.</summary>
    public void IncreaseLevel()
    {
        if (GameManager.gm?.levelMenuManager?.isCustomLevel == true) return;
        if (level >= HighestLevel)
        {
            // said once a run: every later win would say it again
            var services = Runtime.Loop.Services;
            if (!services.Has<AtHighestLevelSaid>())
            {
                services.Set(new AtHighestLevelSaid());
                Log.Info($"level {HighestLevel} is the highest the game counts; later wins keep it");
            }
            level = HighestLevel;
            SaveManager.SaveInt(KEY_LEVEL, level);
            return;
        }
        level += 1;
        SaveManager.SaveInt(KEY_LEVEL, level);
    }

    sealed class AtHighestLevelSaid { }

    /// <summary>Marks the pending bonus level cleared.</summary>
    public void MarkBonusLevelComplete()
    {
        isBonusLevelCleared = true;
        SaveManager.SaveInt(KEY_BONUSCLEARED, 1);
    }

    /// <summary>
    /// The level table: whether saved level <paramref name="level"/> is a bonus level, whether it resets
    /// "BonusCleared" (every bonus level, level 0 and the multiples of 5), and its pattern number. Level 3 is a
    /// bonus level that still takes the general rule's number; the later bonus levels (multiples of 4 above 4)
    /// take their own level number; the rest follow <see cref="GeneralPatternIndex"/>.
    /// </summary>
    public static int ChooseLevel(int level, int maxLevelCount, out bool isBonus, out bool resetsBonusCleared)
    {
        isBonus = IsBonusLevelNumber(level);
        resetsBonusCleared = isBonus || level == 0 || level % 5 == 0;
        if (level > 4 && level % 4 == 0) return level;
        return GeneralPatternIndex(level, maxLevelCount);
    }

    /// <summary>
    /// The pattern number of a level by the general rule (no bonus handling): a seeded random pattern past
    /// <paramref name="maxLevelCount"/> + 3, else the level minus the bonus levels before it.
    /// </summary>
    public static int GeneralPatternIndex(int level, int maxLevelCount)
    {
        if (level > maxLevelCount + 3) return RandomPattern(level, maxLevelCount);
        if (level >= 13) return level - 3;
        if (level >= 9) return level - 2;
        if (level >= 3) return level - 1;
        return level;
    }

    /// <summary>A pattern from 1 to <see cref="maxLevel"/> seeded by this attempt's level: the same level always gets the same one.</summary>
    public int GenerateRandomLevel() => RandomPattern(level, maxLevel);

    /// <summary>
    /// A draw from 1 to <paramref name="maxLevelCount"/> with the engine's generator seeded by the level; the
    /// generator's state is restored, so other draws are not disturbed.
    /// </summary>
    public static int RandomPattern(int level, int maxLevelCount)
    {
        var random = Runtime.Random;
        var saved = random.CurrentState;
        random.InitState(level + RandomSeedBase);
        int draw = random.Range(1, Math.Max(1, maxLevelCount) + 1);
        random.CurrentState = saved;
        return draw;
    }

    /// <summary>
    /// The ground material of a level: entry <paramref name="levelNumber"/> − 1 (a seeded pick on a bonus level),
    /// clamped to the list and wrapped, so levels past the list use the first material.
    /// </summary>
    public Material? GetLevelMaterial(int levelNumber)
    {
        int index = GroundMaterialIndex(level, levelNumber, IsBonus, groundMaterials.Count);
        return index < 0 ? null : groundMaterials[index];
    }

    /// <summary>The index rule of <see cref="GetLevelMaterial"/>; −1 when there are no materials.</summary>
    public static int GroundMaterialIndex(int seedLevel, int levelNumber, bool bonus, int count)
    {
        if (count <= 0) return -1;
        var random = Runtime.Random;
        var saved = random.CurrentState;
        random.InitState(seedLevel + RandomSeedBase);
        int n = bonus ? random.Range(1, 100) : levelNumber - 1;
        random.CurrentState = saved;
        return Math.Clamp(n, 0, count) % count;
    }

    // ---- choosing and spawning ----

    /// <summary>Chooses the level of this attempt and spawns it.</summary>
    public void genLevel()
    {
        var gm = GameManager.gm;
        var ab = ABTest.instance;
        if (shouldTestLevels) SaveManager.SaveInt(KEY_LEVEL, testLevel);
        level = SaveManager.LoadInt(KEY_LEVEL, 1);

        var menu = gm?.levelMenuManager;
        bool custom = false;
        if (menu != null && menu.IsCustomLevel())
        {
            menu.isCustomLevel = custom = true;
            level = menu.FetchCustomLevel();
            SaveManager.SaveInt(LevelMenuManager.KEY_CUSTOMLEVEL, -1);
        }
        // an editor level is played whole or not at all: a file that broke since it was chosen plays the saved level
        LevelData? customFile = null;
        if (menu?.FetchCustomLevelFile() is { } file)
        {
            menu.ResetCustomLevelFile();
            var entry = menu.library!.Load(file);
            if (entry.IsPlayable)
            {
                customFile = entry.Data;
                menu.isCustomLevel = custom = true;
                menu.playingFile = file;
            }
            else Log.Warning($"custom level '{file}' is not played: {entry.Error}");
        }
        if (custom) RunStats.CountFlow("customLevel");

        bool tutorial = false;
        if (SaveManager.LoadInt(GameManager.KEY_LEVEL0, 0) == 0 && !SaveManager.KeyExists(KEY_LEVEL))
        {
            level = 0;
            tutorial = true;
        }
        if (gm != null)
        {
            gm.isLevel0 = tutorial;
            gm.visualLevelNumber = level + 1;
            gm.LevelNumber = level;
            gm.attempt.IsCustom = custom;
        }
        if (levelLabel != null) Loc.Bind(levelLabel, () => Loc.T("Level") + " " + (level + 1));
        if (levelAttemptLabel != null)
        {
            int attempt = custom ? 1 : SaveManager.LoadInt(GameManager.KEY_LEVELATTEMPTS, 1);
            Loc.Bind(levelAttemptLabel, () => Loc.T("Attempt") + ": " + attempt);
        }

        // an editor level is shown by its own name (the player's text, in no table)
        if (customFile != null && levelLabel != null) { string name = customFile.levelTemplate.Name; Loc.Bind(levelLabel, () => name); }

        isBonusLevelCleared = SaveManager.LoadInt(KEY_BONUSCLEARED, 0) == 1;
        levelIndex = ChooseLevel(level, maxLevel, out bool bonus, out bool resetsBonus);
        if (customFile != null)
        {
            levelIndex = CustomLevelLibrary.PatternIndex;
            bonus = CustomLevelLibrary.IsCoinLevel(customFile.levelTemplate);
            resetsBonus = false;
        }
        if (resetsBonus) SaveManager.SaveInt(KEY_BONUSCLEARED, 0);
        if (bonus) isBonusLevelCleared = false;
        _isBonus = bonus;
        if (gm != null)
        {
            gm.isBonusLevel = bonus;
            gm.attempt.LevelIndex = levelIndex;
        }

        gm?.fightGround?.SetActive(false);

        PatternSet = LevelPatternSets.Select(ab?.slideLevels == true, ab?.slowerLevelProgression == true, ab?.newItemsSizesProgression == true);
        string path = bonus ? PatternSet.BonusPath : PatternSet.PathOf(levelIndex);
        if (customFile != null)
        {
            LoadedPath = customFile.levelTemplate.ResourcePath;
            levelData = customFile;
        }
        else
        {
            var loader = new LevelPatternLoader(Runtime.Resources.RootDirectory);
            var result = loader.LoadOrFallback(PatternSet, path);
            LoadedPath = result.Success ? result.Data!.levelTemplate.ResourcePath : path;
            levelData = result.Data ?? LevelData.From(new LevelPattern { ResourcePath = path, Name = "Empty field" });
        }
        spawnedLevelPattern = SpawnLayout(levelData.levelTemplate).Transform;

        LevelMaterial = GetLevelMaterial(level);
        if (LevelMaterial != null)
        {
            foreach (var ground in new[] { gm?.levelGround, gm?.fightGround })
                if (ground?.GetComponent<GroundRenderer>() is { } g) g.Material = LevelMaterial;
        }

        if (!bonus && eolSectionData.Length > 0) eolSections = eolSectionData[Math.Clamp(levelIndex - 1, 0, eolSectionData.Length - 1)];

        var detail = RunStats.Current.CurrentAttempt;
        detail["level"] = level;
        detail["levelIndex"] = levelIndex;
        detail["patternSet"] = PatternSet.Folder;
        detail["isBonus"] = bonus;
        detail["pattern"] = levelData.levelTemplate.Name;
        detail["patternPath"] = LoadedPath;
        detail["isCustomLevel"] = custom;
        Log.Info($"level {level} (visual {level + 1}): {(bonus ? "bonus" : "pattern " + levelIndex)} from '{LoadedPath}' ({levelData.levelTemplate.Name})");
    }

    /// <summary>
    /// Spawns a layout under the level manager: a weapon spawner per weapon, the props and the coin items.
    /// Returns its root.
    /// </summary>
    public SceneObject SpawnLayout(LevelPattern pattern)
    {
        var root = new SceneObject("LevelPattern " + pattern.Name, Transform);
        var resources = Runtime.Resources;
        int i = 0;
        foreach (var w in pattern.Weapons)
        {
            var marker = new SceneObject("WeaponSpawner" + i++, root.Transform);
            marker.SetActive(false); // the spawner spawns when created: give it its kind first
            marker.Transform.LocalPosition = w.Position;
            marker.Transform.LocalEulerAngles = new Vector3(0, w.RotY, 0);
            var spawner = marker.AddComponent<WeaponSpawner>();
            spawner.type = w.Type;
            marker.SetActive(true);
            if (pattern.WeaponScale != 1f && spawner.Spawned is { } spawned) spawned.Transform.LocalScale *= pattern.WeaponScale;
        }
        foreach (var p in pattern.Props)
        {
            var o = resources.Instantiate(PropModels.TemplateName(p.Kind), root.Transform);
            if (o == null) continue;
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalEulerAngles = new Vector3(0, p.RotY, 0);
            o.Transform.LocalScale = new Vector3(p.Scale);
        }
        foreach (var b in pattern.BonusItems)
        {
            var o = resources.Instantiate(BonusItemModels.TemplateName(b.Kind), root.Transform);
            if (o == null) continue;
            o.Transform.LocalPosition = b.Position;
            o.Transform.LocalEulerAngles = new Vector3(0, b.RotY, 0);
            if (o.GetComponent<Weapon>() is { } weapon) weapon.bonusScore = b.BonusScore;
        }
        var layout = root.AddComponent<Level>();
        layout.objectsParent = root.Transform;
        return root;
    }

    /// <summary>
    /// Collects the active weapons of the layout into <see cref="weapons"/> and <see cref="totalWeapons"/>, and
    /// sets the level's power, the attack bar's target (the required share times the whole hundreds of the
    /// power; all of it on the tutorial) and the best-score bar.
    /// </summary>
    public void FetchAllActiveWeapons()
    {
        var gm = GameManager.gm;
        int sum = 0;
        if (spawnedLevelPattern != null)
            foreach (var w in spawnedLevelPattern.SceneObject.GetComponentsInChildren<Weapon>())
            {
                if (!w.SceneObject.ActiveInHierarchy) continue;
                weapons.Add(w);
                sum += w.CollectibleScore;
            }
        totalWeapons = new List<Weapon>(weapons);
        if (gm == null) return;

        gm.maxLevelPower = sum;
        gm.powerRequiredForThisLevel = LevelTables.PowerTarget(levelIndex, sum, gm.isLevel0, gm.powerRequiredList);
        if (gm.attackPowerSlider is { } bar)
        {
            bar.MinValue = 0;
            bar.MaxValue = gm.powerRequiredForThisLevel;
            bar.Value = 0;
        }
        int best = SaveManager.LoadInt(KEY_BESTSCOREVALUE, -1);
        if (gm.bestAttackPowerSlider is { } bestBar)
        {
            if (best == -1) bestBar.SceneObject.SetActive(false);
            else
            {
                bestBar.SceneObject.SetActive(true);
                bestBar.MinValue = 0;
                bestBar.MaxValue = gm.powerRequiredForThisLevel;
                bestBar.Value = best;
                if (bestAttackPowerValue != null) bestAttackPowerValue.Text = "<sprite=1> " + best; // a power, so the power icon only (1 is the bolt, 0 the coin)
            }
        }
    }

    /// <summary>Shows which weapon this level unlocks on the home screen.</summary>
    public void SetUnlockableWeaponSprite()
    {
        var gm = GameManager.gm;
        if (gm == null) return;
        int n = LevelNumberExcludingBonus(level);
        if (n > gm.unlockWeaponSprites.Count) return;
        bool slide = ABTest.instance?.slideLevels == true;
        int slot = slide ? (int)(levelData?.weaponToUnlockAtTheEol ?? 0) - 1 : level == 0 ? 0 : n - 1;
        string setPath = WeaponSpriteSets.Default.Name;
        var set = Runtime.Resources.Load<SpriteSet>(setPath);
        if (gm.isLevel0)
        {
            if (gm.level0_unlockWeaponSprites is { } img) Show(img, set?[1]);
        }
        else if (slot >= 0 && slot < gm.unlockWeaponSprites.Count)
            Show(gm.unlockWeaponSprites[slot], set?[slot + 2]);
        Runtime.Resources.Release(setPath);
    }

    static void Show(UiImage image, Sprite? sprite)
    {
        if (sprite != null) image.Sprite = sprite;
        image.SceneObject.SetActive(true);
        // the display's frame is the image's parent: show it with its first image
        image.Transform.Parent?.SceneObject.SetActive(true);
    }
}
