using Sinkhole.Game.Economy;

namespace Sinkhole.Game.Content.Tables;

/// <summary>
/// The three home-screen upgrade tables. Upgrades last one level, so the first steps cost a fraction of
/// an early level's reward (800 coins) and later ones climb past what one level pays. In the
/// sliding-levels mode upgrades are kept between levels, so the steps there cost more.
/// </summary>
public static class UpgradeTables
{
    /// <summary>Seconds on the clock: 30 at level 1, two more per level.</summary>
    public static UpgradeSO Timer() => Build(
        costs: new float[] { 0, 100, 150, 220, 300, 400, 520, 660, 820, 1000, 1200, 1450, 1750, 2100, 2500, 3000, 3600, 4300, 5100, 6000 },
        values: Steps(30f, 2f, 20),
        slideCostFactor: 2.5f);

    /// <summary>Starting hole scale: the hole's own scale table, then one size-up (0.08) per level.</summary>
    public static UpgradeSO Size() => Build(
        costs: new float[] { 0, 150, 250, 400, 600, 850, 1150, 1500, 1900, 2400, 3000, 3700 },
        values: new[] { 0.12f, 0.16f, 0.25f, 0.35f, 0.43f, 0.51f, 0.59f, 0.67f, 0.75f, 0.83f, 0.91f, 0.99f },
        slideCostFactor: 2.5f);

    /// <summary>Percent added to the hole's power: 0 at level 1, five more per level.</summary>
    public static UpgradeSO Power() => Build(
        costs: new float[] { 0, 100, 160, 240, 340, 460, 600, 760, 940, 1140, 1360, 1600, 1860, 2140, 2440, 2760, 3100, 3460, 3840, 4240 },
        values: Steps(0f, 5f, 20),
        slideCostFactor: 2.5f);

    static float[] Steps(float first, float step, int count)
    {
        var v = new float[count];
        for (int i = 0; i < count; i++) v[i] = first + step * i;
        return v;
    }

    static UpgradeSO Build(float[] costs, float[] values, float slideCostFactor)
    {
        if (costs.Length != values.Length) throw new ArgumentException("an upgrade table needs one cost per value");
        var rows = new UpgradeInfo[costs.Length];
        // row 0's cost is never charged, so its sliding cost stays 0 ("use cost")
        for (int i = 0; i < rows.Length; i++)
            rows[i] = new UpgradeInfo(costs[i], i == 0 ? 0f : MathF.Round(costs[i] * slideCostFactor / 10f) * 10f, values[i], 0f);
        return new UpgradeSO
        {
            upgradeInfo = rows,
            count = rows.Length,
            baseCost = costs.Length > 1 ? costs[1] : 0f,
            baseValue = values[0],
            costIncrement = costs.Length > 2 ? costs[2] - costs[1] : 0f,
            valueIncrement = values.Length > 1 ? values[1] - values[0] : 0f,
        };
    }
}
