using Sinkhole.Game.Economy;

namespace Sinkhole.Game.Flow;

// The three home-screen upgrade buttons and the start routine's use of them.
public sealed partial class GameManager
{
    /// <summary>The timer (or fuel) upgrade button.</summary>
    public IncrementalUpgrade? timerUpgrade;
    /// <summary>The starting hole size upgrade button.</summary>
    public IncrementalUpgrade? sizeUpgrade;
    /// <summary>The power upgrade button.</summary>
    public IncrementalUpgrade? powerUpgrade;

    /// <summary>A video upgrade was taken in this attempt.</summary>
    public bool rvUpgradeUsed;

    /// <summary>Runs after the timer upgrade steps up (the in-level side adds the time).</summary>
    public Action? TimerUpgradeBought;
    /// <summary>Runs after the size upgrade steps up (the hole grows to the new scale).</summary>
    public Action? SizeUpgradeBought;
    /// <summary>Runs after the power upgrade steps up (the power bonus and its effect).</summary>
    public Action? PowerUpgradeBought;
    /// <summary>Hides the onboarding's pointing hand.</summary>
    public Action? HideOnboardingHand;
    /// <summary>A free onboarding step was taken: moves the tutorial on.</summary>
    public Action? IncrementOnboarding;

    /// <summary>Refreshes the three upgrade buttons (after a wallet or price change).</summary>
    public void updateUpgradeVisuals()
    {
        timerUpgrade?.UpdateVisuals();
        sizeUpgrade?.UpdateVisuals();
        powerUpgrade?.UpdateVisuals();
    }
}
