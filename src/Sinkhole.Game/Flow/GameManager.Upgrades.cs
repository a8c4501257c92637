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

    /// <summary>Refreshes the three upgrade buttons (after a wallet or price change).</summary>
    public void updateUpgradeVisuals()
    {
        timerUpgrade?.UpdateVisuals();
        sizeUpgrade?.UpdateVisuals();
        powerUpgrade?.UpdateVisuals();
    }
}
