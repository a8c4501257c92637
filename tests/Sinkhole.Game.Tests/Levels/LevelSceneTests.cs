/*
 * Checks how the game scene turns a saved level, start arguments and pattern files into a loaded
 * pattern, spawned items and home screen labels. Boot saves the level, runs the host to the home
 * screen and waits for the level manager to be ready. Tests that need further saved values or
 * another resource folder repeat these steps by hand, because such settings must be in place
 * before the scene loads. The last test works differently: it keeps one scene and spawns the
 * layout of each pattern into it in turn.
 */
using Sinkhole.Game.Content.Tables;
using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;
using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.Levels;

/// <summary>The level manager in the real game scene: which file a saved level loads, what it spawns, custom levels, bad files.</summary>
public class LevelSceneTests
{
    /// <summary>
    /// The level is saved between creating the host and running it, as the scene picks its level on
    /// the way to the home screen. The caller disposes the host.
    /// </summary>
    static GameTestHost Boot(int savedLevel, params string[] args)
    {
        var t = new GameTestHost(args);
        SaveManager.SaveInt("level", savedLevel);
        Assert.True(t.RunToHomeScreen());
        Assert.True(t.Host.RunUntil(() => t.Gm!.levelManager!.IsReady, 10));
        return t;
    }

    [Theory]
    // saved level, the best power kept by the runner (-1: none) → what the home screen's labels read
    [InlineData(2, 42, "LEVEL 3", null, "<sprite=1> 42")]
    [InlineData(8, -1, "LEVEL 9", "BONUS LEVEL", null)]
    public void Home_screen_labels_name_the_level_once_and_the_best_power_with_the_power_icon(int saved, int best, string title, string? bonus, string? bestLabel)
    {
        // Boot saves only the level; the best power has to be stored before the run as well, so
        // the steps are written out here.
        using var t = new GameTestHost();
        SaveManager.SaveInt("level", saved);
        SaveManager.SaveInt(LevelManager.KEY_BESTSCOREVALUE, best);
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        var lm = gm.levelManager!;
        Assert.Equal(title, lm.levelLabel!.Text);
        // A null in the test data means that the label must be hidden. The active state is checked
        // in both directions, the text only where something is shown.
        Assert.Equal(bonus != null, gm.bonusLevelText!.SceneObject.ActiveSelf);
        if (bonus != null) Assert.Equal(bonus, gm.bonusLevelText.Text);
        Assert.Equal(bestLabel != null, gm.bestAttackPowerSlider!.SceneObject.ActiveSelf);
        if (bestLabel != null) Assert.Equal(bestLabel, lm.bestAttackPowerValue!.Text);
    }

    /// <summary>
    /// Bonus levels use up a saved number but no numbered pattern, so the two drift apart. Level 7
    /// has one bonus level (3) before it and loads pattern 6; level 13 has three (3, 8 and 12) and
    /// loads pattern 10.
    /// </summary>
    [Theory]
    [InlineData(1, "levelPatterns/Level_1", false)]
    [InlineData(7, "levelPatterns/Level_6", false)]
    [InlineData(8, "levelPatterns/Level_bonus", true)]
    [InlineData(13, "levelPatterns/Level_10", false)]
    public void SavedLevel_LoadsItsFile_AndSpawnsKinematicSwallowableItems(int saved, string path, bool bonus)
    {
        using var t = Boot(saved);
        var gm = t.Gm!;
        var lm = gm.levelManager!;
        Assert.Equal(saved, lm.level);
        Assert.Equal(saved, gm.LevelNumber);
        Assert.Equal(saved + 1, gm.visualLevelNumber);
        Assert.Equal(bonus, gm.isBonusLevel);
        Assert.Equal(path, lm.LoadedPath);
        var pattern = lm.levelData!.levelTemplate;

        var weapons = lm.spawnedLevelPattern!.SceneObject.GetComponentsInChildren<Weapon>();
        // Weapons and bonus items both spawn as Weapon components, so the expected number is the
        // sum of the two lists. The same number must then appear in the level manager's list and
        // in the game manager's remaining count.
        Assert.Equal(pattern.Weapons.Count + pattern.BonusItems.Count, weapons.Count);
        Assert.Equal(weapons.Count, lm.weapons.Count);
        Assert.Equal(weapons.Count, gm.RemainingWeaponCount());
        foreach (var w in weapons)
        {
            Assert.NotNull(w.SceneObject.GetComponent<SuckableItem>());
            Assert.True(w.rb is { IsKinematic: true });
            Assert.NotNull(w.col);
            Assert.Equal(GameLayers.Default, w.SceneObject.Layer);
            // The flag must agree for each item: set throughout on a bonus level, on none of the
            // others.
            Assert.Equal(bonus, w.isBonusItem);
        }
        if (bonus) Assert.Equal(pattern.TotalBonusCoins, weapons.Sum(w => w.bonusScore));
        else
        {
            Assert.Equal(pattern.TotalPower, gm.maxLevelPower);
            // The target is recomputed with the table function from the values the scene holds, so
            // the test follows changes to the list. The slider must end at that same target.
            Assert.Equal(LevelTables.PowerTarget(lm.levelIndex, pattern.TotalPower, false, gm.powerRequiredList), gm.powerRequiredForThisLevel);
            Assert.Equal(gm.powerRequiredForThisLevel, gm.attackPowerSlider!.MaxValue);
            // only the kinds on the field get a button
            var kinds = pattern.Weapons.Select(w => (int)w.Type).ToHashSet();
            // Buttons are indexed by the numeric value of WeaponType, which is why the kinds were
            // collected as ints above.
            for (int i = 0; i < gm.weaponButtons.Count; i++) Assert.Equal(kinds.Contains(i), gm.weaponButtons[i].SceneObject.ActiveSelf);
        }

        // Loading the level has added a statistics entry for the attempt. The newest one must
        // describe this level, so the last is taken.
        var detail = RunStats.Current.AttemptsDetail.Last();
        Assert.Equal(saved, detail["level"]);
        Assert.Equal(lm.levelIndex, detail["levelIndex"]);
        Assert.Equal("levelPatterns", detail["patternSet"]);
        Assert.Equal(bonus, detail["isBonus"]);
    }

    [Fact]
    public void Level14_LoadsTheSameRandomPattern_OnEveryLoad()
    {
        // Only the path string is kept, since each host is disposed before the next step needs it.
        string first;
        using (var t = Boot(14)) first = t.Gm!.levelManager!.LoadedPath;
        // The second host runs with another seed. The same path shows that the pick for level 14
        // depends on the level and not on the state of the run's generator.
        using (var t = new GameTestHost("--seed", "99"))
        {
            SaveManager.SaveInt("level", 14);
            Assert.True(t.RunToHomeScreen());
            Assert.Equal(first, t.Gm!.levelManager!.LoadedPath);
        }
        Assert.StartsWith("levelPatterns/Level_", first);
        // The random pick is limited to numbered patterns and must not land on the bonus file.
        Assert.NotEqual("levelPatterns/Level_bonus", first);
    }

    /// <summary>
    /// The last two rows set two flags at once and so fix the precedence: the slower progression
    /// wins over the new item sizes, and the slide levels win over the slower progression.
    /// </summary>
    public static TheoryData<string, string> Sets => new()
    {
        { "{}", "levelPatterns" },
        { "{\"B_NEW_ITEMS_SIZES_PROGRESSION\": true}", "LevelPatternsNewItemsSizes" },
        { "{\"B_LEVEL_PROGRESSION_SLOW\": true, \"B_NEW_ITEMS_SIZES_PROGRESSION\": true}", "levelPatterns Slower" },
        { "{\"B_LEVELS_SLIDE\": true, \"B_LEVEL_PROGRESSION_SLOW\": true}", "LevelPatternsSlide" },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void ProgressionValues_ChooseThePatternFolder(string remote, string folder)
    {
        // Each case writes its own uniquely named file, so cases cannot read each other's values.
        // The host is disposed at the end of the try block, before finally deletes the file.
        string file = Path.Combine(Path.GetTempPath(), "sinkhole-remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, remote);
        try
        {
            using var t = Boot(18, "--remote-config", file);
            var lm = t.Gm!.levelManager!;
            // Level 18 lies beyond the ten patterns of the other sets, which therefore use the
            // seeded pick. In the slower set the three early bonus levels are subtracted and 18 -
            // 3 = 15 is used directly.
            Assert.Equal(folder, lm.PatternSet.Folder);
            Assert.StartsWith(folder + "/Level_", lm.LoadedPath);
            // the slower set has twice the patterns: level 18 is still authored there
            Assert.Equal(folder == "levelPatterns Slower" ? 15 : LevelManager.RandomPattern(18, 10), lm.levelIndex);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void CustomLevel_PlaysOnce_WithoutTouchingTheSavedLevel()
    {
        using var t = new GameTestHost();
        SaveManager.SaveInt("level", 9);
        // Sets the choice through its save key before the scene loads, without the menu; 4 is
        // earlier than the saved 9.
        SaveManager.SaveInt(LevelMenuManager.KEY_CUSTOMLEVEL, 4);
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        Assert.Equal(4, gm.levelManager!.level);
        Assert.True(gm.levelMenuManager!.isCustomLevel);
        Assert.True(gm.attempt.IsCustom);
        // Loading the custom level has used up the choice and put the key back to -1, which is
        // what limits it to one load. The default of 0 makes a missing key fail here too.
        Assert.Equal(-1, SaveManager.LoadInt(LevelMenuManager.KEY_CUSTOMLEVEL, 0));
        // On a custom level the step to the next level must not write to the save: it stays at 9.
        gm.levelManager.IncreaseLevel();
        Assert.Equal(9, SaveManager.LoadInt("level", 0));

        gm.RestartGameForCustomLevel();
        Assert.True(t.Host.RunUntil(() => t.Gm != null && t.Gm != gm && t.Gm.canStartGameplay, 60 * 30));
        Assert.Equal(9, t.Gm!.levelManager!.level);
        Assert.False(t.Gm.levelMenuManager!.isCustomLevel);

        // choosing the saved level in the menu is no custom level
        SaveManager.SaveInt(LevelMenuManager.KEY_CUSTOMLEVEL, 9);
        // Asked of the running menu manager without a reload. The chosen 9 equals the saved 9, so
        // it does not count as custom.
        Assert.False(t.Gm.levelMenuManager.IsCustomLevel());
    }

    [Fact]
    public void FirstStart_PlaysTheTutorial_AndTheTestHookStartsAtItsLevel()
    {
        using (var t = new GameTestHost("--tutorial"))
        {
            Assert.True(t.RunToHomeScreen());
            Assert.True(t.Gm!.isLevel0);
            Assert.Equal(0, t.Gm.levelManager!.level);
            Assert.Equal("levelPatterns/Level_0", t.Gm.levelManager.LoadedPath);
            Assert.True(t.Gm.level0_unlockWeaponSprites!.SceneObject.ActiveSelf);
        }
        // The argument also writes its level to the save, as the check on the stored 12 shows.
        using (var t = new GameTestHost("--level", "12"))
        {
            Assert.True(t.RunToHomeScreen());
            Assert.Equal(12, t.Gm!.levelManager!.level);
            Assert.True(t.Gm.isBonusLevel);
            Assert.Equal(12, SaveManager.LoadInt("level", 0));
            // a later attempt of the same run is not forced back
            SaveManager.SaveInt("level", 13);
            var gm = t.Gm;
            // The reload happens within the same host, which still has the --level 12 argument.
            // Arriving at 13 shows that the argument acts on the first start only.
            gm.RestartGameForCustomLevel();
            Assert.True(t.Host.RunUntil(() => t.Gm != null && t.Gm != gm && t.Gm.canStartGameplay, 60 * 30));
            Assert.Equal(13, t.Gm!.levelManager!.level);
        }
    }

    [Fact]
    public void BrokenPatternFiles_LogOneLineNamingTheFile_AndFallBackToPattern1()
    {
        // The damaged files go into a private copy of the resources, so other tests keep reading
        // the intact ones.
        string root = Path.Combine(Path.GetTempPath(), "sinkhole-res-" + Guid.NewGuid().ToString("N"));
        CopyDir(Path.Combine(AppContext.BaseDirectory, "Resources"), root);
        // Three kinds of damage follow: text that breaks off and cannot be parsed, valid JSON with
        // an unknown weapon kind, and a file that is gone.
        File.WriteAllText(Path.Combine(root, "levelPatterns", "Level_4.json"), "{ \"name\": \"Broken\", \"weapons\": [ ");
        File.WriteAllText(Path.Combine(root, "levelPatterns", "Level_5.json"), "{ \"name\": \"Odd\", \"weapons\": [ { \"kind\": \"Banana\", \"x\": 1, \"z\": 1 } ] }");
        File.Delete(Path.Combine(root, "levelPatterns", "Level_6.json"));
        try
        {
            // Each saved level is one above the pattern it loads, because bonus level 3 comes
            // before it: 5 - 1 = 4, and so on.
            foreach (var (saved, file) in new[] { (5, "Level_4"), (6, "Level_5"), (7, "Level_6") })
            {
                // The capture is opened anew for each case and before the host, so it holds the
                // errors of this one start and the single-error check stays exact.
                using var log = new LogCapture();
                using var t = new GameTestHost();
                // The folder has to be switched before the run to the home screen, which is when
                // the pattern is loaded.
                t.Host.Loop.Services.Get<ResourceStore>().RootDirectory = root;
                SaveManager.SaveInt("level", saved);
                Assert.True(t.RunToHomeScreen());
                var lm = t.Gm!.levelManager!;
                Assert.Equal("levelPatterns/Level_1", lm.LoadedPath);
                Assert.True(lm.weapons.Count > 0);
                var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
                Assert.Single(errors);
                Assert.Contains("levelPatterns/" + file, errors[0]);
            }
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    [Fact]
    public void EveryPatternOfEverySet_Spawns()
    {
        using var t = Boot(1);
        var lm = t.Gm!.levelManager!;
        var loader = new LevelPatternLoader();
        foreach (var set in LevelPatternSets.All)
            foreach (var path in set.AllPaths())
            {
                var pattern = loader.Load(path).Data!.levelTemplate;
                var root = lm.SpawnLayout(pattern);
                var weapons = root.GetComponentsInChildren<Weapon>();
                Assert.True(pattern.Weapons.Count + pattern.BonusItems.Count == weapons.Count, path);
                // Pairs weapons and placements by order. Zip stops at the shorter side without
                // complaint, so the count check just before is what catches missing items.
                foreach (var (w, p) in weapons.Where(w => !w.isBonusItem).Zip(pattern.Weapons))
                    Assert.True(w.Type == p.Type && System.Numerics.Vector3.Distance(w.Transform.LocalPosition, p.Position) < 1e-4f, $"{path}: {w.Type} at {w.Transform.LocalPosition}, {p.Type} at {p.Position}");
                // Weapons carry a SuckableItem as well, so the props are what is left after taking
                // the weapons off.
                int props = root.GetComponentsInChildren<SuckableItem>().Count - weapons.Count;
                Assert.True(props == pattern.Props.Count, path);
                // Removed at once, so that the layouts of many patterns do not pile up in the one
                // shared scene.
                SceneObject.DestroyImmediate(root);
            }
    }

    /// <summary>
    /// Copies a folder with its subfolders by calling itself. File.Copy without overwrite throws
    /// when the target file exists, so the destination should be new.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
