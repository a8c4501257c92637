using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Levels;

/// <summary>
/// One authored level layout, as loaded from its data file: everything the level manager spawns. Groups of the
/// file are already expanded into single placements.
/// </summary>
public sealed class LevelPattern
{
    /// <summary>Resource path it was loaded from, e.g. "levelPatterns/Level_3".</summary>
    public required string ResourcePath { get; init; }

    /// <summary>Readable name of the layout ("Firing Range").</summary>
    public required string Name { get; init; }

    /// <summary>Seconds a good player needs to reach the target; a design note for tuning the timer.</summary>
    public float TimeHint { get; init; }

    /// <summary>Lowest size upgrade level for this level in the slide set.</summary>
    public int MiniSizeUpgrade { get; init; } = 1;

    /// <summary>Scale of every spawned weapon (the tutorial's are bigger so a newcomer sees them at the smallest hole).</summary>
    public float WeaponScale { get; init; } = 1f;

    /// <summary>Weapon unlocked at the end of this level in the slide set, when the file names one.</summary>
    public Weapons? WeaponToUnlockAtTheEol { get; init; }

    /// <summary>Weapon spawners.</summary>
    public IReadOnlyList<WeaponPlacement> Weapons { get; init; } = Array.Empty<WeaponPlacement>();

    /// <summary>Plain props.</summary>
    public IReadOnlyList<PropPlacement> Props { get; init; } = Array.Empty<PropPlacement>();

    /// <summary>Coin items (bonus levels).</summary>
    public IReadOnlyList<BonusItemPlacement> BonusItems { get; init; } = Array.Empty<BonusItemPlacement>();

    /// <summary>Sum of the weapons' power (<c>CollectibleScore</c>): the level's <c>maxLevelPower</c>.</summary>
    public int TotalPower => Weapons.Sum(w => WeaponKinds.Get(w.Type).CollectibleScore);

    /// <summary>Sum of the coin items' coins.</summary>
    public int TotalBonusCoins => BonusItems.Sum(b => b.BonusScore);
}
