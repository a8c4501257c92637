/*
 * Checks how a label handles text that changes often, such as counters and clocks. One part splits
 * a string into plain runs and sprite icons; the others set the text from a number or from
 * characters and compare it with the ordinary string form. They also check that unchanged text
 * keeps its string instance and causes no new render.
 */
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class CounterTextTests
{
    /// <summary>
    /// Collects the runs into one readable string, with icons as [index] and a bar between parts.
    /// NextCounterRun shortens the span it gets by reference, and the loop ends when nothing is
    /// left; a sprite of zero or more marks an icon, and otherwise the returned run is text.
    /// </summary>
    static string Split(string text)
    {
        var parts = new List<string>();
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            var run = UiLabel.NextCounterRun(ref rest, out int sprite);
            parts.Add(sprite >= 0 ? $"[{sprite}]" : run.ToString());
        }
        return string.Join("|", parts);
    }

    /// <summary>
    /// Spaces next to an icon stay in the text run. A tag without a number, with a letter for its
    /// number or without its closing bracket stays whole in a single run with the text around it.
    /// </summary>
    [Theory]
    [InlineData("189.0<sprite=1>", "189.0|[1]")]
    [InlineData("<sprite=0> 1,250", "[0]| 1,250")]
    [InlineData("+2.1<sprite=1>x<sprite=12>", "+2.1|[1]|x|[12]")]
    [InlineData("0:30", "0:30")]
    // what is no icon tag is drawn as written
    [InlineData("a<b", "a<b")]
    [InlineData("<sprite=x>5", "<sprite=x>5")]
    [InlineData("<sprite=>", "<sprite=>")]
    [InlineData("<sprite=3", "<sprite=3")]
    public void CounterText_SplitsIntoRunsAndIcons(string text, string expected) => Assert.Equal(expected, Split(text));

    /// <summary>
    /// The expected strings use the invariant culture, so the result must not depend on the
    /// machine's number format.
    /// </summary>
    [Fact]
    public void SetCounter_GivesTheTextOfItsStringForm_AcrossChangesAndPlainTexts()
    {
        var label = new UiLabel();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (float v in new[] { 0f, 2.1f, 189.05f, 1234567.5f, -3f })
        {
            label.SetCounter("+", v, "F1", "<sprite=1>");
            Assert.Equal("+" + v.ToString("F1", inv) + "<sprite=1>", label.Text);
            Assert.Same(label.Text, label.Text); // made once per change
        }
        label.SetCounter("", 7f, "", "");
        Assert.Equal("7", label.Text);
        label.Text = "x";
        // The same arguments as two calls earlier, but the text in between was replaced, so
        // SetCounter must not skip its work because its own last value matches.
        label.SetCounter("", 7f, "", ""); // back from a plain text
        Assert.Equal("7", label.Text);
        // A 46-character prefix, 31 digits and a 10-character suffix make 87 characters, which
        // forces the buffer to grow.
        label.SetCounter("a longer prefix than the buffer held at first ", 1e30f, "F0", "<sprite=0>");
        Assert.Equal("a longer prefix than the buffer held at first " + 1e30f.ToString("F0", inv) + "<sprite=0>", label.Text);
    }

    /// <summary>
    /// Uses Assert.Same on the string instance to tell a text left alone from an equal one built
    /// again, and RenderCount to see whether the next read of Rendered did new work.
    /// </summary>
    [Fact]
    public void SetText_FromCharacters_ChangesOnlyWhenTheTextDoes_AndRendersOnlyThen()
    {
        using var host = new HeadlessHost();
        var label = Canvas.Create("C").Rect.CreateChild("Clock").Add<UiLabel>();
        label.Text = "0:30";
        _ = label.Rendered;
        string shown = label.Text;

        label.SetText("0:30".AsSpan());
        Assert.Same(shown, label.Text); // equal characters: nothing changed
        _ = label.Rendered;
        Assert.Equal(1, label.RenderCount);

        label.SetText("0:29".AsSpan());
        Assert.Equal("0:29", label.Text);
        _ = label.Rendered;
        Assert.Equal(2, label.RenderCount);
        // 55 characters, followed by an empty text: growing and then shrinking must leave no old
        // characters behind.
        label.SetText("a text longer than the thirty-two characters first held");
        Assert.Equal("a text longer than the thirty-two characters first held", label.Text);
        label.SetText("");
        Assert.Equal("", label.Text);
    }
}
