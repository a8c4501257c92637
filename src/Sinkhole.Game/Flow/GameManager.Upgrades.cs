using Sinkhole.Game.Economy;
using Sinkhole.Game.Services;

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

    /// <summary>The power upgrade's bonus on the hole: its current value, in percent (also applied when play starts).</summary>
    public void UpgradePower() => pc!.powerPercentModifier = powerUpgrade!.GetValue();

    /// <summary>The power upgrade bought on the home screen: applies the bonus and reports the level reached.</summary>
    public void UpgradePowerOnClick()
    {
        UpgradePower();
        GameServices.Design("Upgrade:Level_" + visualLevelNumber + ":Attempt_" + SaveManager.LoadInt(KEY_LEVELATTEMPTS, 1)
            + ":Power:UpgradeLevel_" + powerUpgrade!.GetLevel());
    }

    /// <summary>Refreshes the three upgrade buttons (after a wallet or price change).</summary>
    public void updateUpgradeVisuals()
    {
        timerUpgrade?.UpdateVisuals();
        sizeUpgrade?.UpdateVisuals();
        powerUpgrade?.UpdateVisuals();
    }
}
