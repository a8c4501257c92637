/*
 * Runs the autoplay bot on the whole game and checks that it can pause with Escape, resume and
 * still finish its attempts.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Tests.Autoplay;

public class BotPauseTests
{
    [Fact]
    public void TheBot_PausesPlayWithEscape_AndResumes_WithoutLosingTheAttempt()
    {
        using var run = new BotRun(7, "--attempts", "2", "--level", "5", "--date", "2026-03-10T09:30");
        // The pause skill exists once the scene has installed it, so the test must wait before
        // fetching it.
        Assert.True(run.Host.RunUntil(() => AutoplayBot.Brains.OfType<PauseAutoplay>().Any(), 60 * 60), "the scene installs the pause skill");
        var skill = AutoplayBot.Brains.OfType<PauseAutoplay>().Single();
        // Makes the pause certain instead of leaving it to the random draw.
        skill.pauseChance = 1f;

        Assert.True(run.Host.RunUntil(() => GameManager.gm?.desktopInput?.pause is { IsOpen: true }, 60 * 60 * 3), "an Escape press in play opens the pause panel");
        // Frames still step while the panel is open, but the game clock must stand still.
        double frozen = Runtime.Clock.Time;
        run.Host.RunFrames(5);
        Assert.Equal(frozen, Runtime.Clock.Time);

        // The limit counts frames from the start of the run, including those already spent above.
        Assert.True(run.Run(60L * 60 * 20), "the bot resumes and plays on to its attempts");
        Assert.True(RunStats.Current.Flows["pause"] >= 1);
        Assert.Equal(0, (int)run.Report()["errors"]!);
    }
}
