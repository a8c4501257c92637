using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Runner;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Runner;

/// <summary>Whole runs of the runner course in the real game scene, from the finish hand-over to the end screen.</summary>
public class RunnerRunTests
{
    // a scene on a runner level with the given power against a requirement of 100 and a few swallowed weapons
    static (GameTestHost t, GameManager gm, EOLManager eol) Prepare(float power, params (WeaponType type, int count)[] weapons)
    {
        var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        var eol = gm.eolManager!;
        Assert.NotNull(eol);
        t.Tap(270, 400);
        Assert.True(gm.started);
        gm.isBossLevel = false;
        gm.isBonusLevel = false;
        gm.isLevel0 = false;
        gm.powerRequiredForThisLevel = 100;
        gm.attempt.Power = power;
        var list = new List<Weapon>();
        foreach (var (type, count) in weapons)
            for (int i = 0; i < count; i++)
            {
                var w = new SceneObject("W_" + type).AddComponent<Weapon>();
                w.level = (int)type + 1;
                w.CollectibleScore = WeaponKinds.Get(type).CollectibleScore;
                list.Add(w);
            }
        gm.pc!.collectedWeapons.Clear();
        foreach (var w in list) gm.pc.collectedWeapons.Add(w);
        return (t, gm, eol);
    }

    // the end screen once it has run its sequence: the banner, the counter and the coins the player sees
    static EndScreen EndScreenShown(GameTestHost t, GameManager gm)
    {
        var screen = gm.winPanel!;
        Assert.True(t.Host.RunUntil(() => screen.IsSequenceDone, 60 * 10));
        return screen;
    }

    static string Coins(GameManager gm)
    {
        var table = gm.LoadRewards();
        int entry = table[Math.Clamp(gm.attempt.LevelIndex - 1, 0, table.Length - 1)];
        return "+ <sprite=0>" + GameManager.RewardFor(gm.percentCompleted, entry);
    }

    static float LastWallPassed(EOLManager eol)
    {
        float last = 1f;
        foreach (var t in eol.allMultipliers)
            if (t.SceneObject.GetComponent<Multiplier>() is { isUsed: true } m) last = m.multiplierValue;
        return last;
    }

    // returns how far down the course the camera went before the run started
    static float RunCourse(GameTestHost t, GameManager gm, EOLManager eol)
    {
        gm.GameOver(false);
        float furthest = float.MinValue;
        bool ok = t.Host.RunUntil(() =>
        {
            if (eol.courseRoot is { ActiveSelf: true } && eol._mainCam is { } cam) furthest = Math.Max(furthest, cam.Transform.Position.Z);
            return eol._canPlayerMove;
        }, 60 * 20);
        Assert.True(ok, $"courses {Sinkhole.Game.Autoplay.RunStats.Current.RunnerCourses} done {gm.isGameplayDone} round {gm.isRoundDone} over {gm.gameOver} errors {string.Join('|', Log.FirstErrors)}");
        t.Tap(270, 500);
        Assert.True(eol.hasStarted);
        return furthest;
    }

    [Fact]
    public void WonRun_WalksToTheFinish_CrossesEveryWall_AndEndsWithTheLastWallsMultiplier()
    {
        var (t, gm, eol) = Prepare(150f, (WeaponType.Bullet, 20), (WeaponType.Grenade, 3), (WeaponType.Nuke, 1));
        using (t)
        {
            float furthest = RunCourse(t, gm, eol);
            // the look down the course keeps the finish ahead of the camera, never only the island behind it
            Assert.True(furthest < eol._endPoint!.Position.Z - 15f, $"camera went to z {furthest}, end point at {eol._endPoint.Position.Z}");
            // the boss's weapon slots (locks, count badges) have no use on the course
            Assert.False(gm.weaponsPanel!.ActiveInHierarchy);
            var stick = eol._playerStickman!;
            Assert.True(stick.shouldPlayerWin);
            Assert.Equal(eol._endPoint!.Position.Z, stick.finalTarget, 3);
            Assert.True(t.Host.RunUntil(() => eol.claimButton!.ActiveInHierarchy, 60 * 90));
            // the sky stays a sky at the finish line
            Assert.Equal(EOLManager.SkyColor, eol._mainCam!.BackgroundColor);
            Assert.Equal("SHURIKEN\nUNLOCKED", eol.weaponUnlockedText!.Text);
            eol.claimButton!.GetComponent<Sinkhole.Engine.UI.UiButton>()!.Click();
            var screen = EndScreenShown(t, gm);

            var walls = eol.allMultipliers.Select(m => m.SceneObject.GetComponent<Multiplier>()!).ToList();
            Assert.All(walls, w => Assert.True(w.isUsed));
            var last = walls[^1];
            Assert.Equal("LEVEL " + (gm.attempt.Level + 1) + "\nCOMPLETE!", screen.bannerText!.Text);
            // the course leaves the last wall's value in the attempt; the screen counts up to it and pays by it
            Assert.Equal(last.multiplierValue, gm.attempt.Multiplier);
            Assert.Equal(Multiplier.Label(last.multiplierValue), screen.multiplierText!.Text);
            Assert.Equal(GameManager.RoundedMultiplier(last.multiplierValue), gm.percentCompleted);
            Assert.Equal(Coins(gm), screen.moneyEarnedText!.Text);
            Assert.Equal(eol.targetMultValue, walls.Count);
            // every weapon was thrown on the way
            Assert.All(stick._weaponsCount, c => Assert.Equal(0, c));
            Assert.Equal(-1, SaveManager.LoadInt(EOLManager.KEY_BESTSCORE, 0));
            Assert.Equal(-1, SaveManager.LoadInt(EOLManager.KEY_BESTSCORE_VALUE, 0));
            // enemies before walls were all in reach of a stickman walking the middle
            Assert.DoesNotContain(SceneObject.FindAll<EnemyStickman>(), e => e.isAlive && Math.Abs(e.Transform.Position.X) < 1.5f);
        }
    }

    [Fact]
    public void LostRun_StopsEarly_ThrowsTheRest_AndEndsWithTheWallPassedByThen()
    {
        var (t, gm, eol) = Prepare(50f, (WeaponType.Bullet, 20), (WeaponType.Shuriken, 4), (WeaponType.C4, 2));
        using (t)
        {
            RunCourse(t, gm, eol);
            var stick = eol._playerStickman!;
            Assert.False(stick.shouldPlayerWin);
            // the end screen is asked for with the wall passed at that moment
            Assert.True(t.Host.RunUntil(() => gm.isRoundDone, 60 * 90));
            float passed = LastWallPassed(eol);
            Assert.True(passed > 1f);
            Assert.Equal(GameManager.RoundedMultiplier(passed), gm.percentCompleted);
            var screen = EndScreenShown(t, gm);
            Assert.Equal("WELL DONE!", screen.bannerText!.Text);
            Assert.Equal(Coins(gm), screen.moneyEarnedText!.Text);
            // the walk goes on to the stop point: the walls of every step are passed, none beyond
            t.Host.RunSeconds(5f);
            Assert.Equal(eol.targetMultValue, eol.allMultipliers.Count(m => m.SceneObject.GetComponent<Multiplier>()!.isUsed));
            Assert.Equal(eol.targetMultValue, SaveManager.LoadInt(EOLManager.KEY_BESTSCORE, -1));
            Assert.Equal(50, SaveManager.LoadInt(EOLManager.KEY_BESTSCORE_VALUE, -1));
            // enemies beyond the stop point are left standing
            Assert.Contains(SceneObject.FindAll<EnemyStickman>(), e => e.isAlive && e.Transform.Position.Z > stick.finalTarget + stick.finalTargetOffset);
        }
    }

    [Fact]
    public void ImmuneEnemyIsSweptOverWithoutBreaking_AndSteeringStaysWithinTheLimits()
    {
        var (t, gm, eol) = Prepare(150f, (WeaponType.Grenade, 2));
        using (t)
        {
            RunCourse(t, gm, eol);
            var stick = eol._playerStickman!;
            var model = stick._model!;
            var ahead = stick.Transform.Position + new System.Numerics.Vector3(0f, 0f, 4f);
            var immune = RunnerModels.Enemy(null, ahead, 180f);
            immune.isImmune = true;
            var plain = RunnerModels.Enemy(null, ahead + new System.Numerics.Vector3(0.8f, 0f, 0f), 180f);
            t.Host.RunSeconds(1.5f);
            Assert.True(plain.IsDestroyed);
            Assert.False(immune.IsDestroyed);
            Assert.True(immune.isAlive);

            // a long drag right ends at the limit; a finger held still steers nothing
            t.Host.PointerDown(270, 600);
            t.Host.Step();
            for (int i = 1; i <= 40; i++) { t.Host.PointerMove(new System.Numerics.Vector2(270 + 15 * i, 600)); t.Host.Step(); }
            Assert.Equal(stick.rightLimit, model.LocalPosition.X, 4);
            t.Host.PointerMove(new System.Numerics.Vector2(200, 600));
            t.Host.Step();
            float x = model.LocalPosition.X;
            Assert.True(x < stick.rightLimit);
            t.Host.RunFrames(30);
            Assert.Equal(x, model.LocalPosition.X, 5);
            for (int i = 1; i <= 60; i++) { t.Host.PointerMove(new System.Numerics.Vector2(200 - 10 * i, 600)); t.Host.Step(); }
            Assert.Equal(stick.leftLimit, model.LocalPosition.X, 4);
            t.Host.PointerUp();
        }
    }
}
