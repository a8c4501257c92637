namespace Sinkhole.Game.Content.Tables;

/// <summary>Per-level tables of the game scene, indexed by level index − 1 (the caller clamps the index).</summary>
public static class LevelTables
{
    /// <summary>
    /// Percent of a level's total weapon power the attack bar asks for. Starts forgiving so a new player wins
    /// without upgrades, then climbs to where the later fields must be nearly cleared.
    /// </summary>
    public static readonly int[] powerRequiredList =
    {
        45, 50, 55, 58, 60, 62, 64, 66, 68, 70,
        72, 73, 74, 75, 76, 77, 78, 79, 80, 80,
    };

    /// <summary>Number of sections of the runner course per level index: longer runs as levels get richer.</summary>
    public static readonly int[] eolSectionData =
    {
        3, 3, 3, 4, 4, 4, 4, 5, 5, 5,
        5, 6, 6, 6, 6, 7, 7, 7, 7, 8,
    };

    /// <summary>The required share for <paramref name="levelIndex"/> (1-based, clamped to the table).</summary>
    public static int PowerRequiredPercent(int levelIndex) => powerRequiredList[Math.Clamp(levelIndex - 1, 0, powerRequiredList.Length - 1)];

    /// <summary>
    /// The attack bar's target: the level's share from <paramref name="shares"/> (this table when null; index
    /// clamped) times the whole hundreds of the level's power, or all of it on the tutorial level and when
    /// the list is empty.
    /// </summary>
    public static int PowerTarget(int levelIndex, int totalPower, bool tutorial, int[]? shares = null)
    {
        shares ??= powerRequiredList;
        if (tutorial || shares.Length == 0) return totalPower;
        return shares[Math.Clamp(levelIndex - 1, 0, shares.Length - 1)] * (totalPower / 100);
    }
}
