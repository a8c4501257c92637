using System.Numerics;

namespace Sinkhole.Game.Hole;

/// <summary>
/// The values shared by every weapon of one kind: what it scores, pays and needs, and how it is shown and fired.
/// Field names follow the weapon component they feed.
/// </summary>
public sealed record WeaponKindInfo
{
    /// <summary>The kind.</summary>
    public required WeaponType Type { get; init; }

    /// <summary>The kind as a 1-based number (<see cref="Type"/> + 1).</summary>
    public int level => (int)Type + 1;

    /// <summary>Name shown in shops and unlock panels.</summary>
    public required string DisplayName { get; init; }

    /// <summary>Power it gives when swallowed.</summary>
    public required int CollectibleScore { get; init; }

    /// <summary>Strength on the runner course.</summary>
    public required float killPower { get; init; }

    /// <summary>Coins it pays at the end of the level.</summary>
    public required int collectibleCoinsValue { get; init; }

    /// <summary>Smallest hole scale whose opening takes it; the size checker greys the kind below it.</summary>
    public required float minHoleSize { get; init; }

    /// <summary>Hole scale needed before the magnet pulls it.</summary>
    public required float minHoleSizeForMagnet { get; init; }

    /// <summary>Pooled floating-text object shown when it scores.</summary>
    public required string powerTextName { get; init; }

    /// <summary>Power bonus in percent for each look (default, realistic, crazy).</summary>
    public required float[] skinPowerPerk { get; init; }

    /// <summary>Pose of the model during the end-of-level phase (carried or stacked, pointing forward).</summary>
    public required WeaponPose battleTransform { get; init; }

    /// <summary>Aim point on the model, local to the weapon (what enemies and the giant look at).</summary>
    public required Vector3 aiTarget { get; init; }

    /// <summary>Object pool item fired for it (the projectile template).</summary>
    public required string weaponTrailTemplate { get; init; }

    /// <summary>The model shrinks as it is fired (thrown kinds keep their size).</summary>
    public required bool scaleDownOnFiring { get; init; }

    /// <summary>Scale factor applied to spawned weapons in the new-item-sizes progression.</summary>
    public required float NewItemsSizeFactor { get; init; }

    /// <summary>Smallest allowed largest dimension of its models, in world units.</summary>
    public required float MinModelSize { get; init; }

    /// <summary>Largest allowed largest dimension of its models, in world units.</summary>
    public required float MaxModelSize { get; init; }

    /// <summary>The matching unlockable kind, or null for <see cref="WeaponType.Bullet"/>.</summary>
    public Weapons? Unlockable => Type == WeaponType.Bullet ? null : (Weapons)((int)Type - 1);
}
