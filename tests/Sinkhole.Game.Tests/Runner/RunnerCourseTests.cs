/*
 * Checks the runner course's arithmetic, first through static functions with worked numbers and
 * then in the real game scene. Scene starts a GameTestHost, runs it to the home screen and hands
 * back the host, the GameManager and its EOLManager; the caller disposes the host. Scene tests set
 * the power, level or sections on the manager first and then call the EOLManager step that reads
 * them. Best scores and the last reported level live in SaveManager, so they outlast a single
 * attempt.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Runner;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;
using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.Runner;

/// <summary>The course's worked numbers: steps, throws, multipliers, enemy placement and the best-score keys.</summary>
public class RunnerCourseTests
{
    [Theory]
    [InlineData(30f, 3)]
    [InlineData(29.9f, 2)]
    [InlineData(50f, 5)]
    [InlineData(9.99f, 0)]
    [InlineData(0f, 0)]
    public void StepsCountOnlyFullTenUnitStretches(float distance, int steps) => Assert.Equal(steps, EOLManager.StepsIn(distance));

    /// <summary>
    /// Throws are worked out for each index and added up, so the third case is 2 + 1 + 2. At
    /// indexes 4 to 10 each weapon is a throw of its own: 1 + 2 + 1 + 1 + 1 + 1 + 3 = 10.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20 }, 3)]
    [InlineData(new[] { 19 }, 2)]
    [InlineData(new[] { 0, 17, 3, 5 }, 2 + 1 + 2)]
    [InlineData(new[] { 0, 0, 0, 0, 1, 2, 1, 1, 1, 1, 3 }, 10)]
    [InlineData(new int[0], 0)]
    public void ThrowCountFollowsTheWeaponsSpentPerThrow(int[] counts, int throws) => Assert.Equal(throws, EOLManager.ThrowsFor(counts));

    [Fact]
    public void MultiplierIsTheSinglePrecisionSumOfTenths()
    {
        float sum = 1f;
        // Added one at a time, because 1 + 4 × 0.1 may differ in the last bit and the comparison
        // is exact.
        sum += 0.1f; sum += 0.1f; sum += 0.1f; sum += 0.1f;
        Assert.Equal(sum, EOLManager.MultiplierFor(4));
        Assert.Equal(1f, EOLManager.MultiplierFor(0));
    }

    /// <summary>
    /// Repeated additions of 0.1 do not land exactly on 1.3; the single decimal hides the
    /// difference, and a whole number keeps its zero.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "x1.5")]
    [InlineData(2f, "x2.0")]
    [InlineData(1.1f + 0.1f + 0.1f, "x1.3")]
    public void WallsShowXAndOneDecimal(float value, string text) => Assert.Equal(text, Multiplier.Label(value));

    /// <summary>
    /// Each percent is the upper end of its set, and the groups are named G0, G1 and so on by
    /// position.
    /// </summary>
    static EnemySet[] Sets(params float[] percents) => percents.Select((p, i) => new EnemySet(p, "G" + i)).ToArray();

    /// <summary>
    /// Wall n of N stands at n / N of the course, and a set's bound is inclusive: of ten walls the
    /// third, at 30 %, still gets set 0 and the fourth gets set 1. With bounds 10, 20 and 100 and
    /// two walls, the first at 50 % would belong to set 2 but moves only to 1.
    /// </summary>
    public static IEnumerable<object[]> Placements() => new[]
    {
        new object[] { Sets(30, 60, 100), 10, new[] { 0, 0, 0, 1, 1, 1, 2, 2, 2, 2 } },
        new object[] { Sets(100), 1, new[] { 0 } },
        new object[] { Sets(50, 100), 1, new[] { 1 } },
        // a list that jumps ahead still moves one set per wall
        new object[] { Sets(10, 20, 100), 2, new[] { 1, 2 } },
        // a list that runs out leaves the later walls without a group
        new object[] { Sets(40, 60), 4, new[] { 0, 1, -1, -1 } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void EnemySetsAdvanceByProgressAtMostOnePerWall(EnemySet[] sets, int walls, int[] expected)
        => Assert.Equal(expected, EOLManager.PlaceSets(sets, walls));

    /// <summary>
    /// The wider view begins at exactly 2.0; 1.9 still gets the normal 65.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 75f)]
    [InlineData(1.9f, 65f)]
    [InlineData(16f / 9f, 65f)]
    public void TallScreensGetTenMoreDegrees(float aspect, float fov) => Assert.Equal(fov, EOLManager.FieldOfViewFor(aspect));

    [Fact]
    public void EveryLevelIndexHasEnemySetsEndingAtTheFinish()
    {
        Assert.Equal(LevelTables.eolSectionData.Length, RunnerTables.levelWiseEnemySets.Length);
        foreach (var level in RunnerTables.levelWiseEnemySets)
        {
            // A last bound of 100 covers the final wall, so the game's own lists do not run out
            // before the finish.
            Assert.Equal(100f, level.sets[^1].maxPercent);
            Assert.All(level.sets, s => Assert.Contains(s.enemySet, RunnerTables.GroupSizes.Select(RunnerTables.GroupPath)));
        }
    }

    // ---- in the game scene ----

    static (GameTestHost t, GameManager gm, EOLManager eol) Scene()
    {
        // Not disposed here, since the returned managers live in its scene; callers wrap it in a
        // using block.
        var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        return (t, gm, gm.eolManager!);
    }

    [Fact]
    public void HalfThePowerOnAHundredUnitPath_WalksFifty_FiveSteps_AndSavesTheBest_AWinClearsIt()
    {
        var (t, gm, eol) = Scene();
        using (t)
        {
            var stick = eol._playerStickman!;
            float start = eol._startPoint!.Position.Z;
            // Stretches the path to exactly 100 units, so that power out of 100 reads directly as
            // distance.
            eol._endPoint!.Position = eol._endPoint.Position with { Z = start + 100f };
            gm.powerRequiredForThisLevel = 100;
            gm.attempt.Power = 50f;
            // An older best of 3, which the 5 steps of the first attempt have to beat.
            SaveManager.SaveInt(EOLManager.KEY_BESTSCORE, 3);

            eol.CheckDistanceToTravel();
            Assert.False(stick.shouldPlayerWin);
            Assert.Equal(50f, stick.distanceToMove, 4);
            Assert.Equal(5, eol.targetMultValue);
            Assert.Equal(start - stick.finalTargetOffset + 50f, stick.finalTarget, 4);
            Assert.Equal(5, SaveManager.LoadInt(EOLManager.KEY_BESTSCORE, -1));
            Assert.Equal(50, SaveManager.LoadInt(EOLManager.KEY_BESTSCORE_VALUE, -1));

            // a worse attempt keeps the best
            gm.attempt.Power = 20f;
            // 20 units make 2 steps, fewer than the stored 5, so the best stays.
            eol.CheckDistanceToTravel();
            Assert.Equal(5, SaveManager.LoadInt(EOLManager.KEY_BESTSCORE, -1));
            eol.SetupBestScoreWall();
            Assert.True(eol.bestScoreWall!.ActiveSelf);
            Assert.Equal(10f * 5 + 35f, eol.bestScoreWall.Transform.LocalPosition.Z);

            gm.attempt.Power = 100f;
            eol.CheckDistanceToTravel();
            Assert.True(stick.shouldPlayerWin);
            // A win aims at the end point itself, without the offset taken off a losing run's
            // target.
            Assert.Equal(eol._endPoint.Position.Z, stick.finalTarget);
            // A win stores -1 as no best; the load default of 0 tells that from a key that is
            // missing.
            Assert.Equal(-1, SaveManager.LoadInt(EOLManager.KEY_BESTSCORE, 0));
            Assert.Equal(-1, SaveManager.LoadInt(EOLManager.KEY_BESTSCORE_VALUE, 0));
            eol.SetupBestScoreWall();
            Assert.False(eol.bestScoreWall.ActiveSelf);
        }
    }

    [Fact]
    public void BossMultiplier_IsOnePlusATenthPerStepOfTheSameLayout()
    {
        var (t, gm, eol) = Scene();
        using (t)
        {
            gm.powerRequiredForThisLevel = 1000;
            // 4 full steps of whatever length the level's sections give
            gm.levelManager!.eolSections = 3;
            float length = RunnerTables.BaseEndZ - RunnerTables.StartZ + 3 * RunnerTables._pathLength;
            // Power is chosen so that the distance is 45 units whatever the length: 1000 × 45 /
            // length, over the 1000 required, times the length. That is 4 full steps, so 1.4.
            gm.attempt.Power = 1000f * 45f / length;
            float m = eol.FetchMultiplierValue();
            Assert.Equal(4, eol.targetMultValue);
            Assert.Equal(1f + 0.1f + 0.1f + 0.1f + 0.1f, m);
            Assert.Equal(length, eol._endPoint!.Position.Z - eol._startPoint!.Position.Z, 3);
            // the walls are numbered in path order from the first value
            var values = eol.allMultipliers.Select(w => w.SceneObject.GetComponent<Multiplier>()!.multiplierValue).ToList();
            Assert.Equal(12, values.Count);
            Assert.Equal(1.1f, values[0], 4);
            // Twelve walls at a tenth each, starting from 1.1, end at 1 + 12 × 0.1 = 2.2.
            Assert.Equal(2.2f, values[^1], 4);
        }
    }

    [Fact]
    public void LevelIndexWithoutEnemySets_LogsOneLineAndTheCourseGoesOn()
    {
        var (t, gm, eol) = Scene();
        using (t)
        using (var log = new LogCapture())
        {
            // One entry, which level index 1 picks; index 7 is beyond the list.
            eol.levelWiseEnemySets = new[] { new EOLEnemies(new EnemySet(50f, RunnerTables.GroupPath(2))) };
            gm.attempt.LevelIndex = 7;
            eol.InitEnemySets();
            Assert.Single(log.Matching("level index 7"));

            // a list that runs out: groups up to its end, one line
            gm.attempt.LevelIndex = 1;
            eol.SpawnPath();
            // Counted first, so that only the enemies added by the next call are measured.
            int before = SceneObject.FindAll<EnemyStickman>().Count;
            eol.InitEnemySets();
            Assert.Single(log.Matching("level index 1"));
            // walls up to 50 % of 6 get a group of two
            Assert.Equal(before + 3 * 2, SceneObject.FindAll<EnemyStickman>().Count);
        }
    }

    [Fact]
    public void ReachedEvent_IsSentOncePerLevelNumber()
    {
        var (t, gm, eol) = Scene();
        using (t)
        {
            var analytics = (AnalyticsService)GameServices.Analytics!;
            // The level number is part of the event name, so each level is counted apart.
            int Sent(int level) => analytics.Recent.Count(e => e.Name == "Runner_Levels:Reached:" + level);
            gm.attempt.Level = 4;
            eol.StartTransition();
            Assert.Equal(1, Sent(4));
            Assert.Equal(4, SaveManager.LoadInt(EOLManager.KEY_LASTRECORDEDRUNNERLEVEL, 0));

            var old = gm;
            gm.RestartGame();
            // Restarting brings in a new GameManager, so the wait needs a different instance that
            // is ready to play; the old gm and eol must not be used after it.
            Assert.True(t.Host.RunUntil(() => t.Gm is { canStartGameplay: true } g && g != old, 60 * 30));
            gm = t.Gm!;
            gm.attempt.Level = 4;
            gm.eolManager!.StartTransition();
            // Still one after the restart, because the last reported level is saved and not held
            // by the manager; the higher level 5 is then sent.
            Assert.Equal(1, Sent(4));
            gm.attempt.Level = 5;
            gm.eolManager!.StartTransition();
            Assert.Equal(1, Sent(5));
        }
    }
}
