/*
 * Pins down the easing curves by known points. A table lists progress and expected result for each
 * curve, one test evaluates the rows, and another makes sure that no member of Ease is missing
 * from the table. The last test covers progress outside the 0 to 1 range.
 */
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// The in-out curves have a second row at 0.25 because they pass through 0.5 at the midpoint,
    /// where they can't be told apart. For instance, InOutQuad at 0.25 gives 2 × 0.25² = 0.125,
    /// while InOutQuart gives 8 × 0.25⁴ = 0.03125.
    /// </summary>
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0.5f, 0.5f },
        { Ease.InSine, 0.5f, 0.2928932f },
        { Ease.OutSine, 0.5f, 0.7071068f },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InOutSine, 0.25f, 0.1464466f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.Default, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.5f, 0.5f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuart, 0.5f, 0.5f },
        { Ease.InOutQuart, 0.25f, 0.03125f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.5f, 0.5f },
        { Ease.InOutBack, 0.25f, -0.0996818f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InOutBounce, 0.5f, 0.5f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Curve_HasExactEnds_AndItsKnownInnerPoint(Ease ease, float t, float expected)
    {
        // The ends are compared exactly, so a finished tween lands on its end value; inner points
        // need only agree to five decimals.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void EveryCurve_IsCoveredByTheTable()
    {
        var covered = new HashSet<Ease>();
        foreach (var row in Points) covered.Add((Ease)row[0]);
        // A set is used because some curves have two rows.
        Assert.Equal(Enum.GetValues<Ease>().Length, covered.Count);
    }

    [Fact]
    public void ProgressOutsideZeroToOne_IsClamped()
    {
        // It is the progress that is clamped, not the result: the back curves still go below 0 and
        // above 1 in between. NaN counts as 0.
        Assert.Equal(0f, Easing.Evaluate(Ease.OutBack, -2f));
        Assert.Equal(1f, Easing.Evaluate(Ease.InBack, 3f));
        Assert.Equal(0f, Easing.Evaluate(Ease.Linear, float.NaN));
    }
}
