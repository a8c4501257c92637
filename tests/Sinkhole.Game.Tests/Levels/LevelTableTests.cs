/*
 * Pins the static rules that turn a level number into a pattern number, a ground material and an
 * attack target, without loading a game scene. The tests with seeded picks first create a
 * HeadlessHost, and two of them compare its generator's state before and after, so that a pick
 * cannot shift other random results of a run. The remaining tests are plain number checks and need
 * no host.
 */
using Sinkhole.Game.Content.Tables;
using Sinkhole.Engine;
using Sinkhole.Game.Levels;

namespace Sinkhole.Game.Tests.Levels;

/// <summary>The saved-level table: bonus levels, pattern numbers, seeded replays, level numbers without bonus levels, ground materials.</summary>
public class LevelTableTests
{
    /// <summary>
    /// The number of numbered patterns in the set. Level 13 takes the last one, 10; from 14 on the
    /// level is either a bonus level or a seeded pick.
    /// </summary>
    const int MaxLevel = 10;
    /// <summary>
    /// Both markers are negative, so they cannot be mistaken for a pattern number, which starts at
    /// 0.
    /// </summary>
    const int Random = -1; // a seeded random pattern
    const int Bonus = -2;

    // saved level → pattern number, Bonus or Random
    static readonly int[] Expected =
    {
        0, 1, 2, Bonus, 3, 4, 5, 6, Bonus, 7,             // 0-9
        8, 9, Bonus, 10, Random, Random, Bonus, Random, Random, Random, // 10-19
        Bonus, Random, Random, Random, Bonus, Random, Random, Random, Bonus, Random, // 20-29
        Random,                                             // 30
    };

    [Fact]
    public void SavedLevels0To30_MapToBonusOrPattern_WithMaxLevel10()
    {
        using var host = new HeadlessHost(seed: 5);
        for (int level = 0; level <= 30; level++)
        {
            int index = LevelManager.ChooseLevel(level, MaxLevel, out bool bonus, out bool resets);
            int expected = Expected[level];
            Assert.True(bonus == (expected == Bonus), $"level {level}: bonus {bonus}");
            // Only real pattern numbers are compared. For bonus levels the returned index is left
            // open here, and for seeded ones only its range and repeatability are checked.
            if (expected >= 0) Assert.True(index == expected, $"level {level}: pattern {index}, expected {expected}");
            if (expected == Random)
            {
                Assert.InRange(index, 1, MaxLevel);
                Assert.Equal(index, LevelManager.ChooseLevel(level, MaxLevel, out _, out _)); // same on every load
            }
            // bonus levels, level 0 and the multiples of 5 reset "BonusCleared"
            Assert.Equal(bonus || level == 0 || level % 5 == 0, resets);
        }
        // level 3 is a bonus level that still takes the general rule's number
        Assert.Equal(2, LevelManager.ChooseLevel(3, MaxLevel, out _, out _));
    }

    [Fact]
    public void RandomReplays_AreSpreadOverTheSet_AndLeaveTheGeneratorAlone()
    {
        using var host = new HeadlessHost(seed: 5);
        var random = host.Loop.Random;
        var before = random.CurrentState;
        // Covers levels 14 to 213 without the bonus levels. ToList forces the lazy query to run
        // now; otherwise the picks would happen after the state comparison and prove nothing.
        var picks = Enumerable.Range(14, 200).Where(l => !LevelManager.IsBonusLevelNumber(l))
            .Select(l => LevelManager.RandomPattern(l, MaxLevel)).ToList();
        Assert.Equal(before, random.CurrentState);
        Assert.All(picks, p => Assert.InRange(p, 1, MaxLevel));
        Assert.True(picks.Distinct().Count() >= 8, "replays should visit most of the set");
    }

    /// <summary>
    /// Levels 3, 8 and 12 are left out of the count: 9 gives 9 - 2 = 7 and 13 gives 13 - 3 = 10.
    /// Level 3 already subtracts itself, while 8 and 12 do not (8 gives 7, 12 gives 10). After 13
    /// the difference stays at 3, so later bonus levels such as 16 are not subtracted and 30 gives
    /// 27.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] [InlineData(1, 1)] [InlineData(2, 2)] [InlineData(3, 2)] [InlineData(5, 4)] [InlineData(8, 7)]
    [InlineData(9, 7)] [InlineData(11, 9)] [InlineData(12, 10)] [InlineData(13, 10)] [InlineData(14, 11)]
    [InlineData(16, 13)] [InlineData(25, 22)] [InlineData(30, 27)]
    public void LevelNumberExcludingBonus(int level, int expected)
        => Assert.Equal(expected, LevelManager.LevelNumberExcludingBonus(level));

    [Fact]
    public void GroundMaterial_IsLevelMinusOne_ClampedThenWrapped_AndSeededOnBonusLevels()
    {
        using var host = new HeadlessHost(seed: 5);
        const int count = 8;
        // With 8 materials, level 9 gives 8, which wraps to 0. Level 10 would give 1 by wrapping
        // alone; the clamp to 8 comes first, so it and later levels stay at 0. Level 0 is lifted
        // from -1 to 0.
        var cases = new (int level, int expected)[] { (0, 0), (1, 0), (2, 1), (8, 7), (9, 0), (10, 0), (27, 0) };
        foreach (var (level, expected) in cases)
            Assert.True(LevelManager.GroundMaterialIndex(level, level, bonus: false, count) == expected, $"level {level}");

        var random = host.Loop.Random;
        var before = random.CurrentState;
        int a = LevelManager.GroundMaterialIndex(16, 16, bonus: true, count);
        Assert.Equal(before, random.CurrentState);
        Assert.Equal(a, LevelManager.GroundMaterialIndex(16, 16, bonus: true, count));
        Assert.InRange(a, 0, count - 1);
        var bonusPicks = new[] { 3, 8, 12, 16, 20, 24, 28, 32, 36, 40 }.Select(l => LevelManager.GroundMaterialIndex(l, l, true, count)).Distinct().Count();
        Assert.True(bonusPicks > 1, "bonus grounds should vary");
        // With no materials there is no valid index, so the result is -1.
        Assert.Equal(-1, LevelManager.GroundMaterialIndex(1, 1, false, 0));
    }

    [Fact]
    public void AttackTarget_UsesWholeHundredsOfThePower()
    {
        // The level index counts from 1: index 3 reads the third entry, 60. A power of 250 has two
        // whole hundreds, so 2 × 60 = 120; a power of 99 has none and gives 0.
        int[] list = { 45, 50, 60 };
        Assert.Equal(120, LevelTables.PowerTarget(3, 250, false, list));
        Assert.Equal(0, LevelTables.PowerTarget(3, 99, false, list));
        Assert.Equal(250, LevelTables.PowerTarget(3, 250, true, list)); // the tutorial asks for everything
        Assert.Equal(120, LevelTables.PowerTarget(40, 250, false, list)); // index clamped to the list
    }
}
