using System.Collections;
using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

/// <summary>
/// Lives in the boot scene: loads the game scene in the background at once and lets it in when the
/// publisher services are ready, or after <see cref="timeout"/> seconds of real time.
/// </summary>
public sealed class BootGame : Component
{
    /// <summary>Longest wait, in seconds of unscaled time, for the publisher services.</summary>
    public float timeout = 5f;

    /// <summary>Seconds waited so far (unscaled).</summary>
    public float time;

    /// <summary>The pending background load of the game scene.</summary>
    public SceneLoadOperation? gameLevel;

    /// <summary>Progress shown by the splash's loading bar, 0..1.</summary>
    public float Progress => gameLevel == null ? 0f : Math.Min(1f, 0.5f * gameLevel.Progress / 0.9f + 0.5f * Math.Min(1f, time / Math.Max(0.01f, timeout)));

    /// <summary>Overrides the services check (tests make services that never report ready).</summary>
    public Func<bool>? ServicesReady;

    protected override void OnStarted() => StartRoutine(Boot());

    IEnumerator Boot()
    {
        var clock = Runtime.Clock;
        clock.TargetFrameRate = 60;
        clock.VSync = false;
        time = 0f;
        GameServices.Design("FTUE:BeforeLoading");

        var scenes = Runtime.Scenes;
        gameLevel = scenes.LoadInBackground(scenes.ActiveScene.BuildIndex + 1);
        gameLevel.AllowActivation = false;

        Runtime.Tweens.SetCapacity(2000, 50);

        while (true)
        {
            if (time >= timeout || (ServicesReady ?? DefaultServicesReady)()) break;
            time += clock.UnscaledDeltaTime;
            yield return null;
        }

        GameServices.Design("FTUE:AfterLoading");
        gameLevel.AllowActivation = true;
        yield return gameLevel;
    }

    static bool DefaultServicesReady()
    {
        var ads = GameServices.Ads;
        var remote = GameServices.RemoteConfig;
        return ads != null && GameServices.Analytics != null && remote != null && remote.IsReady;
    }
}
