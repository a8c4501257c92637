using System.Numerics;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;

namespace Sinkhole.Game.Tests.Content;

/// <summary>The content check itself flags each kind of broken layout, and the growth estimate follows the hole's rules.</summary>
public class LevelContentCheckTests
{
    static LevelPattern Pattern(IEnumerable<WeaponPlacement> weapons, params PropPlacement[] props) => new()
    {
        ResourcePath = "test/Level_3",
        Name = "Fixture",
        Weapons = weapons.ToList(),
        Props = props,
    };

    // a clean field of 120 bullets in rows on both sides of the start
    static IEnumerable<WeaponPlacement> Rows(WeaponType type = WeaponType.Bullet, int count = 120)
        => Enumerable.Range(0, count).Select(i => new WeaponPlacement(type, new Vector3(-1f + (i % 12) * 0.05f + (i / 60) * 1.3f, 0, -1.5f + (i / 12 % 5) * 0.1f), 0));

    [Fact]
    public void CleanFixture_HasNoProblems()
        => Assert.Empty(LevelContentCheck.CheckPattern(LevelPatternSets.Standard, 3, Pattern(Rows())));

    public static TheoryData<string, PropPlacement, string> Faults => new()
    {
        { "on the start", new PropPlacement(PropKind.Crate, new Vector3(0.1f, 0, 0.1f), 0, 1), "hole's start" },
        { "off the field", new PropPlacement(PropKind.Car, new Vector3(1.22f, 0, 0.5f), 0, 1), "off the field" },
        { "inside a weapon row", new PropPlacement(PropKind.Crate, new Vector3(-0.9f, 0, -1.4f), 0, 1), "overlaps" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void BadPlacement_IsReported(string _, PropPlacement prop, string expected)
    {
        var problems = LevelContentCheck.CheckPattern(LevelPatternSets.Standard, 3, Pattern(Rows(), prop));
        Assert.Contains(problems, p => p.Contains(expected));
    }

    [Fact]
    public void TargetOutOfReach_IsReported()
    {
        // 60 power of bullets cannot grow the hole to 0.51, so the nukes that make up most of the target (110) stay put
        var weapons = Rows(count: 60).Concat(new[] { (0.8f, 1.2f), (-0.8f, 1.2f), (0.8f, 0.7f), (-0.8f, 0.7f) }
            .Select(p => new WeaponPlacement(WeaponType.Nuke, new Vector3(p.Item1, 0, p.Item2), 0)));
        var problems = LevelContentCheck.CheckPattern(LevelPatternSets.Standard, 3, Pattern(weapons));
        Assert.Contains(problems, p => p.Contains("out of reach"));
    }

    [Fact]
    public void PowerUnderAHundred_IsReported_BecauseTheTargetWouldBeZero()
    {
        var problems = LevelContentCheck.CheckPattern(LevelPatternSets.Standard, 3, Pattern(Rows(count: 99)));
        Assert.Contains(problems, p => p.Contains("target is 0"));
    }

    [Theory]
    [InlineData(56, 0.12f, 1)]   // 56 is not more than the first requirement (56): no size-up, the grenade stays
    [InlineData(57, 0.16f, 0)]   // 57 passes it: the hole reaches 0.16 and eats the grenade
    public void GrowthEstimate_SizesUpOnlyPastTheRequirement(int bullets, float finalScale, int left)
    {
        var outcome = HoleGrowthEstimate.Run(Enumerable.Repeat(WeaponType.Bullet, bullets).Append(WeaponType.Grenade));
        Assert.Equal(finalScale, outcome.FinalScale, 3);
        Assert.Equal(left, outcome.Left);
        Assert.Equal(bullets + (left == 0 ? 5 : 0), outcome.Power);
    }

    [Fact]
    public void GrowthEstimate_PastTheTable_GrowsByTheStep()
    {
        // 57 + 84 + 117 + 154 power of bullets takes the hole from 0.12 through 0.16, 0.25, 0.35 to 0.43
        var outcome = HoleGrowthEstimate.Run(Enumerable.Repeat(WeaponType.Bullet, 57 + 84 + 117 + 154));
        Assert.Equal(0.43f, outcome.FinalScale, 3);
    }
}
