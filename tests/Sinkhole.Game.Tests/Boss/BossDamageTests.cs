/*
 * Checks how the health left after a boss fight is shown, as a percentage of damage and as a
 * health bar. The first test sets health and outcome directly on the battle and asks for the
 * percentage; the second plays a lost fight and reads the bar. Both keep one rule: a lost fight
 * must not look like a complete victory.
 */
using Sinkhole.Game.Tests.Flow;
using Xunit;

namespace Sinkhole.Game.Tests.Boss;

/// <summary>The damage percentage the end screen counts up to after a fight.</summary>
public sealed class BossDamageTests
{
    /// <summary>
    /// With 126 of 200 left, 74 are gone, which is 37 percent. With 0.5 left it would be 99.75 and
    /// with 0 left 100, but both give 99 without a win. A win gives 100 even with 150 health left.
    /// </summary>
    [Theory]
    // max health, health left, won → percent
    [InlineData(200f, 200f, false, 0)]
    [InlineData(200f, 126f, false, 37)]
    [InlineData(200f, 0f, false, 99)]
    [InlineData(200f, 0.5f, false, 99)]
    [InlineData(200f, 150f, true, 100)]
    public void FetchPercentDamage_IsAHundredOnAWin_AtMost99Otherwise(float max, float left, bool won, int expected)
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        var battle = gm.bossBattleManager!;
        battle._bossHp!.MaxValue = max;
        battle._currentHp = left;
        gm.isWin = won;
        Assert.Equal(expected, battle.FetchPercentDamage());
    }

    [Fact]
    public void LostFight_LeavesTheBarAtLeastOnePercentFull()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        var battle = gm.bossBattleManager!;
        gm.isBossLevel = true;
        gm.attempt.PowerRequired = 100;
        // 40 power against the 100 required makes this a lost fight.
        gm.attempt.Power = 40;
        battle.InitBattle();
        Assert.True(t.Host.RunUntil(() => battle._hasFightEnded, 60 * 10));
        t.Host.RunSeconds(0.6f);
        var bar = battle._bossHp!;
        // One percent of the maximum is the floor; the small allowance absorbs float rounding.
        Assert.True(bar.Value >= bar.MaxValue / 100f - 1e-4f);
    }
}
