using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// Counts the screens and flows a bot run reaches, for the report's <c>flows</c>: each screen once per game
/// scene it shows in, and each finished flow (boss fight, runner course, fail, multiplier claim) as the run's
/// counters move. Watching from the bot keeps the game's systems free of report bookkeeping.
/// </summary>
public sealed class FlowWatch
{
    GameManager? _for;
    readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    int _bossFights, _runners, _fails, _claims;
    int _upgradeLevels;
    bool _timerUsed, _magnetUsed, _speedUsed;

    /// <summary>Looks at the session controller once this frame.</summary>
    public void Observe(GameManager? gm)
    {
        Deltas();
        if (_for is { IsDestroyed: true }) _for = null; // the bot outlives scenes: let the old one go
        if (gm == null || gm.IsDestroyed) return;
        if (_for != gm)
        {
            _for = gm;
            _seen.Clear();
            _upgradeLevels = UpgradeLevels(gm);
            _timerUsed = _magnetUsed = _speedUsed = false;
        }
        if (gm.canStartGameplay && !gm.started) Once("home");
        if (gm.started) Once("play");
        if (gm.isReviveActive) Once("revive");
        if (gm.powerupComboPanel is { ActiveInHierarchy: true }) Once("comboOffer");
        if (gm.bossLevelClaimPanel is { ActiveInHierarchy: true }) Once("bossOffer");
        if (gm.winPanel?.panel is { } w && w.SceneObject.ActiveInHierarchy || gm.losePanel?.panel is { } l && l.SceneObject.ActiveInHierarchy) Once("endScreen");
        if (gm.chestRewardHandler is { IsPanelOpen: true }) Once("chest");
        if (gm.dailyRewardHandler is { IsPanelOpen: true }) Once("daily");
        if (gm.fortuneWheel is { } wheel && wheel.SceneObject.Transform.Parent is { } holder
            && holder.FindDeep("FortuneWheelPanel") is { } wp && wp.SceneObject.ActiveInHierarchy) Once("wheel");

        // only steps taken on the home screen are buys; the start routine may set levels too
        int levels = UpgradeLevels(gm);
        if (gm.canStartGameplay && !gm.started) for (; _upgradeLevels < levels; _upgradeLevels++) RunStats.CountFlow("upgradeBought");
        _upgradeLevels = levels;
        Used(gm.timerPowerup, ref _timerUsed);
        Used(gm.magnetPowerup, ref _magnetUsed);
        Used(gm.speedPowerup, ref _speedUsed);
    }

    void Deltas()
    {
        Count(RunStats.Current.BossFights, ref _bossFights, "bossFight");
        Count(RunStats.Current.RunnerCourses, ref _runners, "runner");
        Count(RunStats.Current.FailedLevels, ref _fails, "fail");
        Count(RunStats.Current.MultiplierClaims, ref _claims, "multiplierClaim");
    }

    static void Count(int now, ref int seen, string flow)
    {
        for (; seen < now; seen++) RunStats.CountFlow(flow);
    }

    static void Used(Economy.Powerup? p, ref bool seen)
    {
        if (p == null || seen || !p.isUpgradeUsed) return;
        seen = true;
        RunStats.CountFlow("powerupUsed");
    }

    void Once(string flow)
    {
        if (_seen.Add(flow)) RunStats.CountFlow(flow);
    }

    static int UpgradeLevels(GameManager gm)
        => (gm.timerUpgrade?.GetLevel() ?? 0) + (gm.sizeUpgrade?.GetLevel() ?? 0) + (gm.powerUpgrade?.GetLevel() ?? 0);
}
