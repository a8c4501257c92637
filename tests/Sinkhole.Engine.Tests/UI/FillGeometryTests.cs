/*
 * Checks the shapes used to draw partly filled images, first as pure geometry and then through a
 * UiImage. Radial writes a triangle fan into a list, FanArea measures it, and Strip returns the
 * box of a straight fill. Areas are compared where the share matters, and exact corner points
 * where direction matters.
 */
using System.Numerics;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class FillGeometryTests
{
    /// <summary>
    /// 100 by 100, so an amount of 0.25 is an area of 2500.
    /// </summary>
    static readonly UiBox Square = new(0, 0, 100, 100);

    /// <summary>
    /// An amount of zero must give an empty list, not a fan with no area.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2500f)]
    [InlineData(1f, 10000f)]
    public void Radial_CoversItsShareOfTheRectangle(float amount, float area)
    {
        var fan = new List<Vector2>();
        FillGeometry.Radial(Square, FillOrigin.Top, clockwise: true, amount, fan);
        Assert.Equal(area, FillGeometry.FanArea(fan), 1);
        if (amount == 0) Assert.Empty(fan);
    }

    /// <summary>
    /// The fan starts at the centre, goes to the origin edge and then round the outline through the
    /// corner. The same list is passed to each call, and the exact comparison holds because Radial
    /// replaces its contents.
    /// </summary>
    [Fact]
    public void Radial_QuarterFromTop_SweepsTheTopRightQuadrant_ClockwiseOrNot()
    {
        var fan = new List<Vector2>();
        FillGeometry.Radial(Square, FillOrigin.Top, clockwise: true, 0.25f, fan);
        Assert.Equal(new[] { new Vector2(50, 50), new Vector2(50, 100), new Vector2(100, 100), new Vector2(100, 50) }, fan);
        FillGeometry.Radial(Square, FillOrigin.Top, clockwise: false, 0.25f, fan);
        Assert.Equal(new[] { new Vector2(50, 50), new Vector2(50, 100), new Vector2(0, 100), new Vector2(0, 50) }, fan);
        // a wide rectangle: a quarter is still a quarter of the area
        FillGeometry.Radial(new UiBox(0, 0, 300, 100), FillOrigin.Bottom, true, 0.25f, fan);
        // The whole is 300 * 100 = 30000, so a quarter is 7500.
        Assert.Equal(7500, FillGeometry.FanArea(fan), 1);
    }

    /// <summary>
    /// A fill from the right keeps its right edge fixed: at 0.25 the strip is 25 wide and starts at
    /// 100 - 25 = 75. The height stays full throughout.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0f, 0f, 0f)]
    [InlineData(FillOrigin.Left, 0.25f, 0f, 25f)]
    [InlineData(FillOrigin.Left, 1f, 0f, 100f)]
    [InlineData(FillOrigin.Right, 0.25f, 75f, 25f)]
    [InlineData(FillOrigin.Right, 1f, 0f, 100f)]
    public void Horizontal_GrowsFromItsOrigin(FillOrigin origin, float amount, float x, float width)
    {
        var strip = FillGeometry.Strip(Square, FillMethod.Horizontal, origin, amount);
        Assert.Equal(new UiBox(x, 0, width, 100), strip);
    }

    /// <summary>
    /// Out-of-range amounts are accepted and limited: 1.7 reads back as 1 and covers all 10000
    /// units, while -1 draws nothing, like zero.
    /// </summary>
    [Fact]
    public void Image_FillAmount_IsClamped_AndFillsItsRectangle()
    {
        using var host = new HeadlessHost();
        var img = Canvas.Create("C").Rect.CreateChild("Timer").Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero).Add<UiImage>();
        img.Fill = FillMethod.Radial360; img.FillOrigin = FillOrigin.Top;
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        Assert.Equal(10000f, FillGeometry.FanArea(img.BuildOutline(img.Rect.LocalRect)), 1);
        img.FillAmount = -1f;
        Assert.Empty(img.BuildOutline(img.Rect.LocalRect));
    }
}
