/*
 * Expands named layouts around the point (0.2, -0.4) and checks the geometry that comes back:
 * centring, radius, spacing and repeatability by seed. The tests of known layouts go through the
 * Expand helper, which fixes the centre and supplies defaults, so that each test names just the
 * values it depends on. The unknown-layout test calls GroupLayouts.Expand directly, because there
 * the null result is the thing under test.
 */
using System.Numerics;
using Sinkhole.Game.Levels;

namespace Sinkhole.Game.Tests.Content;

/// <summary>Group layouts put items where a level author expects them.</summary>
public class GroupLayoutsTests
{
    /// <summary>
    /// The trailing ! only silences the nullable warning; a layout name that gives null would
    /// surface as a failure at first use of the list.
    /// </summary>
    static IReadOnlyList<(Vector3 Position, float RotY)> Expand(string layout, int count, float spacing = 0.1f, float radius = 0.5f, float rotY = 0, int columns = 3, int seed = 1)
        => GroupLayouts.Expand(layout, 0.2f, -0.4f, count, spacing, radius, rotY, columns, 0, 180, seed)!;

    [Fact]
    public void Row_IsCentredOnThePoint_AndRunsAlongItsTurn()
    {
        // An odd count puts one item exactly on the centre: index 2 of 5.
        var row = Expand("row", 5, rotY: 90);
        Assert.Equal(0.2f, row[2].Position.X, 4);
        Assert.Equal(-0.4f, row[2].Position.Z, 4);
        // turned 90 degrees the row runs along z, one spacing apart
        Assert.All(row, p => Assert.Equal(0.2f, p.Position.X, 4));
        // Five items have four gaps of 0.1, hence 0.4 from end to end; Abs leaves open which end
        // comes first.
        Assert.Equal(0.4f, MathF.Abs(row[4].Position.Z - row[0].Position.Z), 4);
    }

    [Theory]
    [InlineData("ring", 12)]
    [InlineData("arc", 7)]
    public void RingAndArc_StayOnTheRadius(string layout, int count)
    {
        var points = Expand(layout, count);
        Assert.Equal(count, points.Count);
        Assert.All(points, p => Assert.Equal(0.5f, Vector2.Distance(new(p.Position.X, p.Position.Z), new(0.2f, -0.4f)), 4));
    }

    [Theory]
    [InlineData("pile", 19)]
    [InlineData("grid", 10)]
    [InlineData("scatter", 15)]
    public void PackedLayouts_KeepTheirSpacing(string layout, int count)
    {
        var points = Expand(layout, count);
        Assert.Equal(count, points.Count);
        // Starting j at i + 1 visits each pair once. The 1e-4 slack absorbs float rounding between
        // neighbours placed exactly one spacing apart.
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
                Assert.True(Vector3.Distance(points[i].Position, points[j].Position) >= 0.1f - 1e-4f, $"{layout} items {i} and {j} too close");
    }

    [Fact]
    public void Scatter_IsTheSameForTheSameSeed()
    {
        Assert.Equal(Expand("scatter", 10, seed: 4).Select(p => p.Position), Expand("scatter", 10, seed: 4).Select(p => p.Position));
        Assert.NotEqual(Expand("scatter", 10, seed: 4).Select(p => p.Position), Expand("scatter", 10, seed: 5).Select(p => p.Position));
    }

    [Fact]
    public void UnknownLayout_GivesNull()
        => Assert.Null(GroupLayouts.Expand("spiral", 0, 0, 3, 0.1f, 0.3f, 0, 2, 0, 180, 1));
}
