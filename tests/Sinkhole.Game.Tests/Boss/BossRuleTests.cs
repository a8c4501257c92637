using Sinkhole.Game.Boss;
using Xunit;

namespace Sinkhole.Game.Tests.Boss;

/// <summary>The fight's arithmetic: volleys, unlock entries and diamonds.</summary>
public sealed class BossRuleTests
{
    // type, stock → projectiles per volley, weapons one projectile removes, damage units per projectile
    [Theory]
    [InlineData(0, 120, 3, 3, 3f)]   // 120 bullets: 9 spent, damage 9 weapons' worth
    [InlineData(0, 60, 3, 2, 2.5f)]  // 60 bullets: 6 spent, damage 7.5
    [InlineData(3, 30, 2, 1, 1f)]    // 30 grenades: u 2 is not below a 2
    [InlineData(0, 15, 8, 1, 1f)]    // 15 bullets: one each
    [InlineData(10, 200, 1, 1, 1f)]
    [InlineData(42, 5, 1, 1, 1f)]    // unknown type: one bullet
    public void Volley_plan(int type, int count, int projectiles, int removes, float units)
    {
        var (n, r, u) = BossBattle.VolleyPlan(type, count);
        Assert.Equal(projectiles, n);
        Assert.Equal(removes, r);
        Assert.Equal(units, u);
        Assert.Equal("Bullet", BossBattle.ProjectileName(type == 42 ? 42 : 0));
    }

    [Theory]
    [InlineData(0, false, false, 3, 0)]
    [InlineData(7, false, false, 3, 7)]
    [InlineData(0, true, false, 3, 0)]
    [InlineData(4, true, false, 3, 2)]
    [InlineData(18, true, false, 3, 9)]
    [InlineData(5, true, false, 3, -1)]
    [InlineData(20, true, false, 3, -1)]
    [InlineData(-2, true, false, 3, -1)]
    [InlineData(5, false, true, 6, 6)]
    public void Unlock_index_in_its_three_modes(int n, bool slower, bool slide, int eol, int expected)
        => Assert.Equal(expected, BossBattle.GetUnlockIndex(n, slower, slide, eol));

    [Theory]
    [InlineData(4, 10, false, false, false, true)]
    [InlineData(10, 10, false, false, false, false)]
    [InlineData(4, 10, true, false, false, true)]
    [InlineData(3, 10, true, false, false, false)]
    [InlineData(18, 5, true, false, false, false)] // entry 9 does not exist
    [InlineData(5, 10, false, true, false, true)]
    [InlineData(4, 10, false, true, false, false)]
    [InlineData(0, 10, false, false, true, false)] // custom levels never show it
    public void Unlock_panel_shows(int n, int entries, bool slower, bool slide, bool custom, bool shows)
        => Assert.Equal(shows, BossBattle.ShouldShowUnlock(n, entries, slower, slide, custom));

    [Fact]
    public void Diamonds_every_fourth_level_with_frequency_3_and_every_level_with_0()
    {
        var withThree = Enumerable.Range(1, 12).Where(l => BossBattle.AwardsDiamonds(l, 3));
        Assert.Equal(new[] { 1, 5, 9 }, withThree);
        Assert.All(Enumerable.Range(1, 12), l => Assert.True(BossBattle.AwardsDiamonds(l, 0)));
    }
}
