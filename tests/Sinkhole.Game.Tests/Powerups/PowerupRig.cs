using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Powerups;

/// <summary>A real game scene on the home screen of a regular level, past the tutorial and the onboarding.</summary>
sealed class PowerupRig : IDisposable
{
    public GameTestHost T { get; }
    public GameManager Gm => T.Gm!;
    public int MagnetOns;
    public float? SpeedFactor;

    public PowerupRig(int level = 2, Action? beforeStart = null, params string[] args)
    {
        T = new GameTestHost(args);
        SaveManager.SaveInt("level", level);
        SaveManager.SaveInt("IsFirstLaunch", 0);
        // enough earlier starts for the powerup panel to show
        SaveManager.SaveInt("GameSessions", 10);
        beforeStart?.Invoke();
        Assert.True(T.RunToHomeScreen());
        // no hole on this branch: count what the powerups ask of it
        Gm.SwitchMagnetOn = () => MagnetOns++;
        Gm.SetHoleSpeedMultiplier = f => SpeedFactor = f;
    }

    /// <summary>Starts play as the first tap does.</summary>
    public void StartPlay()
    {
        Gm.started = true;
        Gm.Play();
        T.Host.RunFrames(5);
    }

    /// <summary>Lets the clock run out and waits for the revive offer's buttons.</summary>
    public void RunOutOfTimeToOffer()
    {
        Gm.time = 0f;
        Assert.True(T.Host.RunUntil(() => Gm.reviveButton is { ActiveInHierarchy: true }, 60 * 5));
    }

    /// <summary>Plays the open rewarded video to its end and closes it, as a player who watches it does.</summary>
    public void WatchVideo()
    {
        var ads = GameServices.SimulatedAds!;
        Assert.True(ads.IsAdOpen, "no video is playing");
        Assert.True(T.Host.RunUntil(() => ads.OpenAdFinished, 60 * 30));
        ads.CloseCurrentAd();
        Assert.True(T.Host.RunUntil(() => Engine.Runtime.Clock.TimeScale > 0f, 60));
    }

    public void Dispose() => T.Dispose();
}
