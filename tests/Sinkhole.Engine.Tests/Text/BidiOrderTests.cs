using Sinkhole.Engine.Text;

namespace Sinkhole.Engine.Tests.Text;

public class BidiOrderTests
{
    [Theory]
    // Hebrew with a number, a reward and a sprite: the digits and "+1" keep their order
    [InlineData("שלום 12 +1 \uFFFC", false, "\uFFFC +1 12 םולש")]
    [InlineData("קבל +50% עכשיו", false, "וישכע +50% לבק")]
    [InlineData("+1", true, "+1")]
    [InlineData("1,000 מטבעות", false, "תועבטמ 1,000")]
    // left-to-right text is untouched, with a Hebrew word inside it reversed in place
    [InlineData("Level 12 done", false, "Level 12 done")]
    [InlineData("abc שלום def", false, "abc םולש def")]
    // a left-to-right word inside Hebrew stays readable
    [InlineData("שלום Coins 5", false, "Coins 5 םולש")]
    public void Visual_order(string logical, bool defaultRtl, string visual)
        => Assert.Equal(visual, BidiOrder.ToVisual(logical, defaultRtl));

    [Fact]
    public void Paragraphs_take_their_own_direction()
    {
        var levels = BidiOrder.ResolveLevels("abc\nשלום", false, out var para);
        Assert.Equal(0, para[0]);
        Assert.Equal(1, para[5]);
        Assert.Equal(1, levels[5]);
    }

    [Fact]
    public void Runs_reorder_by_level()
    {
        Assert.Equal([0, 1, 2], BidiOrder.VisualOrder([0, 0, 0]));
        Assert.Equal([2, 1, 0], BidiOrder.VisualOrder([1, 1, 1]));
        // right-to-left around a number: the number run stays one unit
        Assert.Equal([2, 1, 0], BidiOrder.VisualOrder([1, 2, 1]));
        Assert.Equal([0, 2, 1, 3], BidiOrder.VisualOrder([0, 1, 1, 0]));
    }
}
