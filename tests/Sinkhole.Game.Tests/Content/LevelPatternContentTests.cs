/*
 * Runs the level files on disk through the real loader and the content check. LevelPatternSets
 * supplies the expected paths, and the theories turn them into one case per pattern or per set.
 * Further tests compare levels within a set: names must differ, targets must rise, and the slide
 * set's start size and unlocks must not fall back.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Levels;

namespace Sinkhole.Game.Tests.Content;

/// <summary>The shipped level files: every pattern of every set loads and is playable.</summary>
public class LevelPatternContentTests
{
    /// <summary>
    /// Shared by all tests here; without an argument the loader uses its default resource root,
    /// which the stray-file test reads back through ResourceRoot.
    /// </summary>
    static readonly LevelPatternLoader Loader = new();

    public static TheoryData<string, string> AllPatterns()
    {
        // The rows hold plain strings rather than set objects, so the runner can list each pattern
        // as its own case; SetOf turns the folder back into its set.
        var data = new TheoryData<string, string>();
        foreach (var set in LevelPatternSets.All)
            foreach (var path in set.AllPaths())
                data.Add(set.Folder, path);
        return data;
    }

    public static TheoryData<string> AllSets()
    {
        var data = new TheoryData<string>();
        foreach (var set in LevelPatternSets.All) data.Add(set.Folder);
        return data;
    }

    /// <summary>
    /// Single throws if no set or more than one has this folder, so folder names must stay unique.
    /// </summary>
    static LevelPatternSet SetOf(string folder) => LevelPatternSets.All.Single(s => s.Folder == folder);

    [Theory]
    [MemberData(nameof(AllPatterns))]
    public void Pattern_LoadsAndPassesTheContentCheck(string folder, string path)
    {
        Log.ToConsole = false;
        var result = Loader.Load(path);
        Assert.True(result.Success, result.Error);
        var set = SetOf(folder);
        // The check needs the pattern's index as well as its data, so it is recovered from the
        // path. Data is read only after Success has been asserted.
        var problems = LevelContentCheck.CheckPattern(set, LevelContentCheck.IndexOf(set, path), result.Data!.levelTemplate);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(AllSets))]
    public void Set_TargetsRiseWithThePatternNumber_AndHoldNoStrayFiles(string folder)
    {
        Log.ToConsole = false;
        var set = SetOf(folder);
        Assert.Empty(LevelContentCheck.CheckSet(Loader, set));

        // a file the level manager never asks for is a mistake (a misnamed or extra level)
        var expected = set.AllPaths().Select(p => p[(p.IndexOf('/') + 1)..] + ".json").ToHashSet();
        // Both sides are bare file names: "folder/Level_3" is cut after its first slash and
        // becomes "Level_3.json". GetFiles does not look into subfolders.
        var actual = Directory.GetFiles(Path.Combine(Loader.ResourceRoot, set.Folder)).Select(Path.GetFileName).ToHashSet();
        // Sets have no order, so both are sorted before the comparison; a missing file fails here
        // just as an extra one does.
        Assert.Equal(expected.OrderBy(x => x), actual.OrderBy(x => x));
    }

    [Fact]
    public void PatternsOfASet_AreDistinctLayouts()
    {
        Log.ToConsole = false;
        foreach (var set in LevelPatternSets.All)
        {
            // Pattern numbers start at 1, not 0. A pattern that fails to load has no Data and ends
            // this test with an exception.
            var names = Enumerable.Range(1, set.Count).Select(i => Loader.Load(set.PathOf(i)).Data!.levelTemplate.Name).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());
        }
    }

    [Fact]
    public void SlideSet_StartsBiggerAndUnlocksANewWeaponEachLevel()
    {
        Log.ToConsole = false;
        var set = LevelPatternSets.Slide;
        var levels = Enumerable.Range(1, set.Count).Select(i => Loader.Load(set.PathOf(i)).Data!).ToList();
        // Starts at 1 because each level is compared with the one before it. Equal neighbours
        // pass, so the check after the loop is what demands real growth from first to last.
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].miniSizeUpgrade >= levels[i - 1].miniSizeUpgrade);
            Assert.True(levels[i].weaponToUnlockAtTheEol >= levels[i - 1].weaponToUnlockAtTheEol);
        }
        Assert.True(levels[^1].miniSizeUpgrade > levels[0].miniSizeUpgrade);
        // every unlock lands on a slot of the "next weapon" display (slot = value - 1)
        Assert.All(levels, l => Assert.InRange((int)l.weaponToUnlockAtTheEol - 1, 0, UnlockWeaponSprites.unlockWeaponSprites.Count - 1));
    }
}
