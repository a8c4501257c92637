namespace Sinkhole.Game.Economy;

/// <summary>One level's row of an upgrade table.</summary>
/// <param name="cost">Coins to go from this row's level to the next.</param>
/// <param name="slideLevelsCost">The same in the sliding-levels mode; 0 means "use <paramref name="cost"/>".</param>
/// <param name="value">The upgraded quantity at this row's level.</param>
/// <param name="slideLevelsValues">The same in the sliding-levels mode; 0 means "use <paramref name="value"/>".</param>
public readonly record struct UpgradeInfo(float cost, float slideLevelsCost, float value, float slideLevelsValues);
