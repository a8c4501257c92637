/*
 * Checks that LaunchOptions.Parse collects bad numbers as lines in Errors, takes values at the
 * limits, and that output paths can be tested before a run. The tests parse short argument lists
 * and read the result; the output test also needs a real folder from TempDataDir.
 */
namespace Sinkhole.Engine.Tests.Core;

public class LaunchOptionsTests
{
    /// <summary>
    /// Some values are chosen to slip through careless checks. Cut to 32 bits, 4294967297 becomes 1
    /// and 4294967296 becomes 0, which --attempts and --level would accept. NaN compares false with
    /// both limits, so a test for too low or too high would miss it.
    /// </summary>
    [Theory]
    // option, value, the range the refusal names
    [InlineData("--attempts", "4294967297", "from 1 to 1000000")]
    [InlineData("--attempts", "4294967296", "from 1 to 1000000")]
    [InlineData("--attempts", "0", "from 1 to 1000000")]
    [InlineData("--level", "4294967296", "from 0 to 1000000")]
    [InlineData("--level", "-1", "from 0 to 1000000")]
    [InlineData("--frames", "abc", "from 1 to 1000000000")]
    [InlineData("--screenshot-every", "2147483648", "from 1 to 2147483647")]
    [InlineData("--screenshot-frames", "5,99999999999", "from 0 to 1000000000")]
    [InlineData("--seed", "99999999999", "from 0 to 2147483647")]
    [InlineData("--width", "2147483648", "from 160 to 8192")]
    [InlineData("--height", "10", "from 160 to 8192")]
    [InlineData("--ad-seconds", "Infinity", "from 0 to 600")]
    [InlineData("--ad-seconds", "1e30", "from 0 to 600")]
    [InlineData("--ad-seconds", "NaN", "from 0 to 600")]
    [InlineData("--ad-seconds", "-1", "from 0 to 600")]
    public void ANumberOutsideItsOptionsRangeIsRefusedWithOneLineNamingOptionAndRange(string option, string value, string range)
    {
        var o = LaunchOptions.Parse(new[] { option, value });
        string line = Assert.Single(o.Errors);
        Assert.StartsWith(option, line);
        Assert.Contains(range, line);
        // For a list, the refusal quotes the bad item alone: '99999999999' and not the whole of
        // 5,99999999999.
        Assert.Contains($"'{value.Split(',').Last()}'", line);
    }

    [Fact]
    public void TheEndsOfEachRangeAreTaken()
    {
        var o = LaunchOptions.Parse(new[] { "--attempts", "1000000", "--level", "0", "--seed", "2147483647", "--width", "8192",
            "--height", "160", "--ad-seconds", "600", "--frames", "1000000000", "--screenshot-frames", "0,7" });
        Assert.Empty(o.Errors);
        Assert.Equal((1000000, 0, 2147483647, 8192, 160, 600f, 1000000000L), (o.Attempts, o.Level, o.Seed, o.Width, o.Height, o.AdSeconds, o.Frames));
        Assert.Equal(new long[] { 0, 7 }, o.ScreenshotFrames);
    }

    [Fact]
    public void OutputFilesThatCannotBeWrittenAreNamedBeforeTheRun()
    {
        using var dir = new TempDataDir();
        // The report path is an existing folder and must be named; the log path is a new file in a
        // usable folder and must not be.
        var o = LaunchOptions.Parse(new[] { "--report", dir.Path, "--analytics-log", dir.File("events.jsonl") });
        var problems = o.UnwritableOutputs();
        Assert.Equal($"--report: {dir.Path} is a folder, not a file", Assert.Single(problems));
        Assert.False(File.Exists(dir.File("events.jsonl"))); // the check leaves nothing behind
    }
}
