using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Powerups;

/// <summary>A real game scene on the home screen of a regular level, past the tutorial and the onboarding.</summary>
sealed class PowerupRig : IDisposable
{
    public GameTestHost T { get; }
    public GameManager Gm => T.Gm!;
    /// <summary>The real hole's magnet and speed factor, which the powerups switch.</summary>
    public bool MagnetOn => Gm.pc!.isMagnetActive;
    public float SpeedFactor => Gm.pc!.speedMultiplier;

    public PowerupRig(int level = 2, Action? beforeStart = null, params string[] args)
    {
        T = new GameTestHost(args);
        SaveManager.SaveInt("level", level);
        SaveManager.SaveInt("IsFirstLaunch", 0);
        // enough earlier starts for the powerup panel to show
        SaveManager.SaveInt("GameSessions", 10);
        beforeStart?.Invoke();
        Assert.True(T.RunToHomeScreen());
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

    public void Dispose() => T.Dispose();
}
