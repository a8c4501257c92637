namespace Sinkhole.Game.Hole;

/// <summary>The size check of one weapon kind: the hole size it needs and the materials that show it.</summary>
public sealed class WeaponRefs
{
    /// <summary>Object name of the kind's weapons.</summary>
    public required string weaponName { get; init; }
    /// <summary>Smallest hole size that takes the kind.</summary>
    public required float minHoleSizeRequired { get; init; }
    /// <summary>The kind's shared materials.</summary>
    public required IReadOnlyList<WeaponMats> weaponMats { get; init; }
}
