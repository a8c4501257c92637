using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class CounterTextTests
{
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
}
