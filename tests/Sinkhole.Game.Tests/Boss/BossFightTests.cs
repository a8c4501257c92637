using Sinkhole.Engine;
using Sinkhole.Game.Boss;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Tests.Flow;
using Xunit;

namespace Sinkhole.Game.Tests.Boss;

/// <summary>Whole boss levels in the headless host, from the end of play to the end screen.</summary>
public sealed class BossFightTests
{
    static (GameTestHost host, GameManager gm, BossBattle battle) BossLevel(bool win, int[]? counts = null, float[]? damage = null)
    {
        var host = new GameTestHost();
        Assert.True(host.RunToHomeScreen());
        var gm = host.Gm!;
        var battle = gm.bossBattleManager!;
        Assert.NotNull(battle);
        gm.isBossLevel = true;
        gm.bossLevelClaimPanel?.SetActive(false);
        gm.powerRequiredForThisLevel = 100;
        battle.session.ShouldPlayerWin = () => win;
        if (counts != null) Array.Copy(counts, gm.weaponsCount, counts.Length);
        if (damage != null) Array.Copy(damage, gm.weaponWiseDamage, damage.Length);
        return (host, gm, battle);
    }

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
        host.Host.RunSeconds(0.55f);
        Assert.True(System.Numerics.Vector3.Distance(battle._boss!.Transform.LocalPosition, goal) < 0.01f);
        Assert.Equal("Kick", battle._bossAnimator!.NextState?.Name ?? battle._bossAnimator.CurrentState?.Name);
        Assert.True(host.Host.RunUntil(() => EndScreenOpened(gm), 60 * 6));
        Assert.False(gm.isWin);
        Assert.True(battle.FetchPercentDamage() <= 99);
    }

    [Fact]
    public void A_player_to_win_with_weapons_fires_defeats_eats_and_reaches_the_won_end()
    {
        var counts = new int[11];
        counts[0] = 30; counts[3] = 4;
        var damage = new float[11];
        damage[0] = 60; damage[3] = 80;
        var (host, gm, battle) = BossLevel(win: true, counts, damage);
        using var _ = host;
        battle.InitBattle();
        Assert.True(host.Host.RunUntil(() => battle._canInteract, 60 * 10));
        // health is raised to the damage on offer minus 20
        Assert.Equal(120f, battle._currentHp);
        var panel = (BossWeaponButtons)battle.session.WeaponPanel()!;
        Assert.True(panel.Button(0)!.SceneObject.ActiveInHierarchy);
        Assert.False(panel.Button(1)!.SceneObject.ActiveInHierarchy);

        int spawnedBefore = Runtime.Pool.SpawnedCount("Bullet");
        battle.FireWeapon(0);
        host.Host.RunFrames(2);
        Assert.True(battle._hasFightStarted);
        Assert.True(Runtime.Pool.SpawnedCount("Bullet") > spawnedBefore);
        Assert.True(host.Host.RunUntil(() => battle.isWeaponUsed[0], 60 * 10));
        battle.OnWeaponUp();
        Assert.Equal(0, gm.weaponsCount[0]);

        battle.FireWeapon(3);
        Assert.True(host.Host.RunUntil(() => battle._hasBossDied, 60 * 10));
        battle.OnWeaponUp();
        Assert.False(battle._bossAnimator!.Enabled);
        Assert.All(battle._bossRbs, rb => Assert.False(rb.IsKinematic));
        Assert.True(battle._bossRbs.Count >= 3);

        // level 1 excluding bonus is 0 here, which has an unlock entry
        Assert.True(host.Host.RunUntil(() => battle._weaponUnlockedPanel!.ActiveInHierarchy, 60 * 8));
        host.Host.RunSeconds(1f);
        Assert.True(battle._weaponClaimButton!.ActiveInHierarchy);
        battle.NewWeaponClaimClicked();
        Assert.True(host.Host.RunUntil(() => EndScreenOpened(gm), 60 * 4));
        Assert.True(gm.isWin);
        Assert.Equal(100, battle.FetchPercentDamage());
    }
}
