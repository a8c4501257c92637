/*
 * Checks how rich-text markup is split into a list of runs, each holding its text plus the size,
 * colour, bold flag, link or sprite in force there. Every test hands a tagged string to
 * RichTextParser.Parse and compares the returned runs, so no fonts or host are needed. Expected
 * runs are built with TextRun and compared by value, which makes a stray extra attribute fail as
 * well as a wrong text.
 */
using Sinkhole.Engine.Text;

namespace Sinkhole.Engine.Tests.Text;

public class RichTextParserTests
{
    [Fact]
    public void Reward_text_gives_a_sized_number_a_space_and_a_sprite()
    {
        // The space between the two tags is a run of its own with a null size, because the closing
        // tag has already ended the 90.
        var runs = RichTextParser.Parse("<size=90>+1</size> <sprite=0>");
        Assert.Equal(3, runs.Count);
        Assert.Equal(new TextRun("+1", 90, null, false, null), runs[0]);
        Assert.Equal(new TextRun(" ", null, null, false, null), runs[1]);
        Assert.True(runs[2].IsSprite);
        Assert.Equal(0, runs[2].SpriteIndex);
        Assert.Null(runs[2].Size);
    }

    [Fact]
    public void Nested_sizes_restore_the_enclosing_size_and_percent_is_relative()
    {
        // Sizes nest like a stack: 50, then 20, back to 50 for "c", then 200% of the enclosing 50
        // gives 100 for "d". After the last closer nothing is left, so "e" has a null size.
        var runs = RichTextParser.Parse("<size=50>a<size=20>b</size>c<size=200%>d</size></size>e");
        Assert.Equal(["a", "b", "c", "d", "e"], runs.Select(r => r.Text));
        Assert.Equal([50f, 20f, 50f, 100f, (float?)null], runs.Select(r => r.Size));

        // With no absolute size around it, a percentage can't be settled while parsing. It stays
        // relative until ResolveSize gets the label's size: 50% of 30 is 15.
        var relative = RichTextParser.Parse("<size=50%>x</size>");
        Assert.Equal(15f, relative[0].ResolveSize(30f));
    }

    [Theory]
    // an opening tag never closed runs to the end
    [InlineData("<size=40>abc", "abc", 40f)]
    // a tag without its '>' is text
    [InlineData("<size=40 abc", "<size=40 abc", null)]
    // unknown tags, bad values and stray closers are text
    [InlineData("<wave>hi</wave>", "<wave>hi</wave>", null)]
    [InlineData("<size=abc>x", "<size=abc>x", null)]
    [InlineData("<size=-5>x", "<size=-5>x", null)]
    [InlineData("<size=99999>x", "<size=99999>x", null)]
    [InlineData("a</size>b", "a</size>b", null)]
    [InlineData("<color=red>x</color>", "<color=red>x</color>", null)]
    [InlineData("<sprite=x>", "<sprite=x>", null)]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", null)]
    [InlineData("a\r\nb<br>c", "a\nb\nc", null)]
    public void Malformed_and_unclosed_tags(string input, string expectedText, float? expectedSize)
    {
        var runs = RichTextParser.Parse(input);
        // Runs are joined before comparing, so the parser may split literal text into several runs
        // as long as no character is lost.
        Assert.Equal(expectedText, string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.Equal(expectedSize, r.Size));
    }

    [Fact]
    public void Colour_link_and_bold_are_kept_on_their_runs()
    {
        var runs = RichTextParser.Parse("<b>Win</b> <color=#FF000080><link=\"shop\">Shop <sprite=2></link></color>!");
        Assert.Equal(5, runs.Count);
        Assert.True(runs[0].Bold);
        Assert.False(runs[1].Bold);
        Assert.Equal("Shop ", runs[2].Text);
        Assert.Equal("shop", runs[2].LinkId);
        var c = runs[2].Color!.Value;
        // The fourth hex pair is alpha: 0x80 is 128.
        Assert.Equal((255, 0, 0, 128), ((int)c.ToBytes().R, (int)c.ToBytes().G, (int)c.ToBytes().B, (int)c.ToBytes().A));
        Assert.True(runs[3].IsSprite);
        Assert.Equal(("shop", 2), (runs[3].LinkId, runs[3].SpriteIndex));
        Assert.Equal(new TextRun("!", null, null, false, null), runs[4]);
        Assert.Equal("Win Shop \uFFFC!", RichTextParser.PlainText(runs));
    }
}
