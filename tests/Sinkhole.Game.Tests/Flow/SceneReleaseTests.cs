using System.Runtime.CompilerServices;
using Sinkhole.Engine;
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

    // the old scene must be garbage once the next attempt is built: anything long-lived that still points into
    // it (a pooled call, the main camera, a sorted canvas list) keeps thousands of objects alive and makes the
    // collection between attempts slow
    [Fact]
    public void A_finished_attempt_can_be_collected_once_the_next_one_is_built()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        t.Host.RunFrames(120); // let the home screen's tweens and scheduled calls run
        var old = WatchAndRestart(t);
        Assert.True(t.Host.RunUntil(() => t.Gm is { } gm && !old.Any(w => w.TryGetTarget(out var o) && ReferenceEquals(o, gm)), 60 * 10));
        t.Host.RunFrames(30);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = old.Where(w => w.TryGetTarget(out _)).Select(w => w.TryGetTarget(out var o) ? o.ToString() : "").ToList();

        Assert.Empty(alive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference<object>> WatchAndRestart(GameTestHost t)
    {
        // here, not in the test: a debug build keeps the test's temporaries alive to its end
        var gm = t.Gm!;
        var list = new List<WeakReference<object>> { new(gm), new(gm.SceneObject.Transform.Root.SceneObject) };
        var camera = t.Host.Loop.Services.Find<Sinkhole.Engine.Rendering.RenderSystem>()?.MainCamera;
        if (camera != null) list.Add(new(camera));
        gm.RestartGameForCustomLevel();
        return list;
    }
}
