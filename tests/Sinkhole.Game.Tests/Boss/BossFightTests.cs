/*
 * Plays boss levels from the handover to the fight through to the end screen, stepping the
 * headless host until the battle reports each stage. BossLevel prepares a level that is won or
 * lost by its power, and Arsenal supplies the weapons. A test then calls InitBattle, waits until
 * the player can interact, fires and releases weapons, and checks the giant, the panels and the
 * rewards. The last test plays no fight and checks that the scene check reports missing
 * collaborators.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Boss;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Tests.Flow;
using Xunit;

namespace Sinkhole.Game.Tests.Boss;

/// <summary>Whole boss levels in the headless host, from the end of play to the end screen.</summary>
public sealed class BossFightTests
{
    // a boss level about to be handed to the fight: the level asks for 100 power, the hole reached it or not
    static (GameTestHost host, GameManager gm, BossBattle battle) BossLevel(bool win, int[]? counts = null, float[]? damage = null,
        params string[] args)
    {
        // The home screen has to be reached first, because the game manager and its battle are
        // taken from the loaded scene. The caller owns the returned host and must dispose it.
        var host = new GameTestHost(args);
        Assert.True(host.RunToHomeScreen());
        var gm = host.Gm!;
        var battle = gm.bossBattleManager!;
        Assert.NotNull(battle);
        gm.isBossLevel = true;
        gm.bossLevelClaimPanel?.SetActive(false);
        gm.attempt.PowerRequired = 100;
        // Against the 100 required, 150 makes a won level and 40 a lost one.
        gm.attempt.Power = win ? 150 : 40;
        // Copies into the attempt's own arrays rather than replacing them. Leaving out the
        // argument keeps the stock as the home screen left it.
        if (counts != null) Array.Copy(counts, gm.attempt.WeaponCounts, counts.Length);
        if (damage != null) Array.Copy(damage, gm.attempt.WeaponDamage, damage.Length);
        return (host, gm, battle);
    }

    // 30 bullets worth 60 and 4 grenades worth 80: the giant gets 120 health
    static (int[] counts, float[] damage) Arsenal()
    {
        // The index is the weapon type, 0 for bullets and 3 for grenades, and both arrays must use
        // the same one. Damage is the total for the type, not per piece: 60 + 80 - 20 gives the
        // 120 health.
        var counts = new int[11];
        counts[0] = 30; counts[3] = 4;
        var damage = new float[11];
        damage[0] = 60; damage[3] = 80;
        return (counts, damage);
    }

    /// <summary>
    /// Leaves out height, so only movement along the ground counts as walking.
    /// </summary>
    static float FlatDistance(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
        => System.Numerics.Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    static bool EndScreenOpened(GameManager gm) => gm.isRoundDone;

    [Fact]
    public void No_weapon_swallowed_and_not_to_win_walks_kicks_and_loses()
    {
        var (host, gm, battle) = BossLevel(win: false);
        using var _ = host;
        battle.InitBattle();
        Assert.True(host.Host.RunUntil(() => battle._hasFightEnded, 60 * 10));
        Assert.False(battle._hasBossDied);
        // the walk to the goal takes 0.5 s once the fight is ready
        var goal = battle._bossTarget!.LocalPosition;
        // Slightly longer than the 0.5 second walk, so the giant has arrived but the kick has just
        // begun.
        host.Host.RunSeconds(0.55f);
        Assert.True(System.Numerics.Vector3.Distance(battle._boss!.Transform.LocalPosition, goal) < 0.01f);
        // During a blend the kick is still the next state, so that is looked at first; the current
        // state counts when no blend is running.
        Assert.Equal("Kick", battle._bossAnimator!.NextState?.Name ?? battle._bossAnimator.CurrentState?.Name);
        Assert.True(host.Host.RunUntil(() => EndScreenOpened(gm), 60 * 6));
        Assert.False(gm.isWin);
        // the weapon row is gone from under the end screen
        host.Host.RunSeconds(0.5f);
        Assert.DoesNotContain(((BossWeaponButtons)battle.weaponPanel!).buttons, b => b.SceneObject.ActiveInHierarchy);
        Assert.True(battle.FetchPercentDamage() <= 99);
    }

    [Fact]
    public void A_player_to_win_with_weapons_fires_defeats_eats_and_reaches_the_won_end()
    {
        var (counts, damage) = Arsenal();
        var (host, gm, battle) = BossLevel(win: true, counts, damage);
        using var _ = host;
        battle.InitBattle();
        // Weapons are fired only once the battle accepts input, and the health is checked at that
        // point too.
        Assert.True(host.Host.RunUntil(() => battle._canInteract, 60 * 10));
        // health is raised to the damage on offer minus 20
        Assert.Equal(120f, battle._currentHp);
        var panel = (BossWeaponButtons)battle.weaponPanel!;
        Assert.True(panel.Button(0)!.SceneObject.ActiveInHierarchy);
        // Type 1 has no stock in this arsenal, so its button must stay hidden.
        Assert.False(panel.Button(1)!.SceneObject.ActiveInHierarchy);
        // the fight hangs under the player's hole
        Assert.Same(gm.pc!.visuals, battle._boss!.Transform.Parent);

        // The count is taken before firing, so that bullets already in the pool's tally can't
        // satisfy the check below.
        int spawnedBefore = Runtime.Pool.SpawnedCount("Bullet");
        battle.FireWeapon(0);
        host.Host.RunFrames(2);
        Assert.True(battle._hasFightStarted);
        Assert.True(Runtime.Pool.SpawnedCount("Bullet") > spawnedBefore);
        // The weapon stays held until its whole stock is used, then it is released before the next
        // type is fired. The attempt's count must have reached 0 by then.
        Assert.True(host.Host.RunUntil(() => battle.isWeaponUsed[0], 60 * 10));
        battle.OnWeaponUp();
        Assert.Equal(0, gm.attempt.WeaponCounts[0]);

        battle.FireWeapon(3);
        Assert.True(host.Host.RunUntil(() => battle._hasBossDied, 60 * 10));
        battle.OnWeaponUp();
        // The animator must be off and the bodies no longer kinematic, otherwise the animation
        // would keep holding the pose and the giant could not fall.
        Assert.False(battle._bossAnimator!.Enabled);
        Assert.All(battle._bossRbs, rb => Assert.False(rb.IsKinematic));
        Assert.True(battle._bossRbs.Count >= 3);

        // level 1 excluding bonus is 0 here, which has an unlock entry
        Assert.True(host.Host.RunUntil(() => battle._weaponUnlockedPanel!.ActiveInHierarchy, 60 * 8));
        host.Host.RunSeconds(1f);
        Assert.True(battle._weaponClaimButton!.ActiveInHierarchy);
        // The claim button comes up after the panel, hence the one second wait before it is
        // checked and clicked.
        battle.NewWeaponClaimClicked();
        Assert.True(host.Host.RunUntil(() => EndScreenOpened(gm), 60 * 4));
        Assert.True(gm.isWin);
        Assert.DoesNotContain(panel.buttons, b => b.SceneObject.ActiveInHierarchy);
        Assert.Equal(100, battle.FetchPercentDamage());
        // level 1 pays diamonds into the attempt, and the multiplier the runner layout derived is kept there
        Assert.Equal(gm.gemsReward, gm.attempt.GemsCollected);
        // Diamonds and multiplier must be stored in the attempt, not just held by the manager and
        // the battle.
        Assert.Equal(battle._multiplier, gm.attempt.Multiplier);
    }

    [Fact]
    public void With_new_bosses_off_the_scenes_own_giant_walks_is_hit_and_falls_as_a_ragdoll()
    {
        string file = Path.Combine(Path.GetTempPath(), "sinkhole-remote-" + Guid.NewGuid().ToString("N") + ".json");
        // The remote setting is handed over as a file at launch, so it must exist before the host
        // is created.
        File.WriteAllText(file, "{\"B_CAN_SHOW_NEW_BOSSES\": false}");
        try
        {
            var (counts, damage) = Arsenal();
            var (host, gm, battle) = BossLevel(win: true, counts, damage, "--remote-config", file);
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the file it was given.
            using var _ = host;
            Assert.False(ABTest.instance!.can_show_new_bosses);
            // Remembered before InitBattle, to prove that the fight keeps the giant already in the
            // scene and doesn't swap in another.
            var sceneGiant = battle._bossRefs;
            battle.InitBattle();
            Assert.True(host.Host.RunUntil(() => battle._canInteract, 60 * 10));
            Assert.Same(sceneGiant, battle._bossRefs);

            // it walks towards the hole once the first weapon is fired
            var hole = gm.pc!.visuals!;
            var giant = battle._boss!.Transform;
            // Three samples a second apart are compared in pairs: the first pair shows that the
            // giant sets off, the second that it keeps walking.
            float start = FlatDistance(giant.Position, hole.Position);
            battle.FireWeapon(0);
            host.Host.RunSeconds(1f);
            float later = FlatDistance(giant.Position, hole.Position);
            host.Host.RunSeconds(1f);
            float latest = FlatDistance(giant.Position, hole.Position);
            Assert.True(later < start - 0.05f, $"the giant stayed at {start} (then {later})");
            Assert.True(latest < later - 0.05f, $"the giant stopped at {later} (then {latest})");

            // the launched projectiles reach its aim points and the damage lands
            Assert.True(battle.projectileImpacts > 0);
            // 120 is the starting health that Arsenal leads to, so anything lower means a hit did
            // damage.
            Assert.True(battle._currentHp < 120f);

            Assert.True(host.Host.RunUntil(() => battle.isWeaponUsed[0], 60 * 10));
            battle.OnWeaponUp();
            battle.FireWeapon(3);
            Assert.True(host.Host.RunUntil(() => battle._hasBossDied, 60 * 10));
            battle.OnWeaponUp();

            // the end: the animator lets go and the bodies fall under physics
            Assert.False(battle._bossAnimator!.Enabled);
            Assert.True(battle._bossRbs.Count >= 3);
            Assert.All(battle._bossRbs, rb => Assert.False(rb.IsKinematic));
            // Switching off kinematic alone doesn't prove a fall, so one body's position is
            // compared half a second later.
            var head = battle._bossRbs[0].Transform;
            var before = head.Position;
            host.Host.RunSeconds(0.5f);
            Assert.True(System.Numerics.Vector3.Distance(before, head.Position) > 0.01f);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_fight_without_its_collaborators_is_named_by_the_scene_check()
    {
        using var host = new GameTestHost();
        Assert.True(host.RunToHomeScreen());
        var battle = host.Gm!.bossBattleManager!;
        var root = battle.SceneObject.Transform.Root.SceneObject;
        // The untouched scene must pass first, so the complaints below can only come from the two
        // references cleared next.
        Assert.Empty(Composition.Check(root));

        battle.environment = null;
        battle.runnerCourse = null;
        var missing = Composition.Check(root);
        Assert.Contains(missing, m => m.StartsWith("BossBattle") && m.EndsWith("lacks the environment handler"));
        Assert.Contains(missing, m => m.StartsWith("BossBattle") && m.EndsWith("lacks the runner course (EOLManager)"));
    }
}
