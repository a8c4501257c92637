using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Economy;

/// <summary>
/// The table of one upgrade kind: row k belongs to level k + 1. The authoring fields describe how the
/// rows were made; the game only reads the rows.
/// </summary>
public sealed class UpgradeSO
{
    /// <summary>The rows, one per level.</summary>
    public UpgradeInfo[] upgradeInfo = Array.Empty<UpgradeInfo>();

    /// <summary>Authoring only: number of rows.</summary>
    public int count;
    /// <summary>Authoring only: cost of the first paid step.</summary>
    public float baseCost;
    /// <summary>Authoring only: value at level 1.</summary>
    public float baseValue;
    /// <summary>Authoring only: cost added per row.</summary>
    public float costIncrement;
    /// <summary>Authoring only: value added per row.</summary>
    public float valueIncrement;

    static bool Slide => ABTest.instance?.slideLevels ?? false;

    /// <summary>Number of rows (the maximum level).</summary>
    public int Length => upgradeInfo.Length;

    /// <summary>The row's cost, or its sliding-levels cost in that mode when it is set.</summary>
    public float GetCost(int index) => GetCost(index, Slide);

    /// <summary>The row's cost in the given mode.</summary>
    public float GetCost(int index, bool slide)
    {
        if (!TryRow(index, out var row)) return 0f;
        return slide && row.slideLevelsCost != 0f ? row.slideLevelsCost : row.cost;
    }

    /// <summary>The row's value, or its sliding-levels value in that mode when it is set.</summary>
    public float GetValue(int index) => GetValue(index, Slide);

    /// <summary>The row's value in the given mode.</summary>
    public float GetValue(int index, bool slide)
    {
        if (!TryRow(index, out var row)) return 0f;
        return slide && row.slideLevelsValues != 0f ? row.slideLevelsValues : row.value;
    }

    // indices past either end read the nearest row: the last level's value stays the value beyond it
    bool TryRow(int index, out UpgradeInfo row)
    {
        if (upgradeInfo.Length == 0) { row = default; return false; }
        row = upgradeInfo[Math.Clamp(index, 0, upgradeInfo.Length - 1)];
        return true;
    }
}
