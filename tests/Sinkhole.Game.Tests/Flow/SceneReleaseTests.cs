using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Flow;

public class SceneReleaseTests
{
    // the language manager outlives every game scene: labels of a finished attempt (shown or never shown)
    // must stop listening to it, or each attempt's whole scene stays in memory
    [Fact]
    public void Labels_of_finished_attempts_stop_listening_to_the_language_manager()
    {
        using var t = new GameTestHost("--autoplay", "--ads", "never", "--seed", "11");
        Assert.True(t.Host.RunUntil(() => RunStats.Current.Attempts >= 1 && t.Gm is { canStartGameplay: true }, 60 * 60 * 30));
        int afterOne = LocalizationManager.Instance!.LanguageListenerCount;
        Assert.True(t.Host.RunUntil(() => RunStats.Current.Attempts >= 4 && t.Gm is { canStartGameplay: true }, 60 * 60 * 60), "the bot did not play four attempts");
        int afterFour = LocalizationManager.Instance!.LanguageListenerCount;
        // one scene's worth of labels, give or take what differs between levels (before the fix it grew ~50 per attempt)
        Assert.InRange(afterFour, 1, afterOne + 30);
    }
}
