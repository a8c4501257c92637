using System.Numerics;

namespace Sinkhole.Game.Hole;

/// <summary>
/// The per-kind values of the eleven weapons, indexed by <see cref="WeaponType"/>.
/// Score, coins and strength climb steeply so that a few big weapons matter as much as a field of bullets;
/// the hole size each kind needs follows the hole's scale table (0.12, 0.16, 0.25, 0.35, then +0.08).
/// </summary>
public static class WeaponKinds
{
    /// <summary>Floating-text pool item every weapon uses when it scores.</summary>
    public const string PowerText = "PowerText";

    /// <summary>Hole scale table (hole levels 1 to 4), then <see cref="SizeUpStep"/> per size-up.</summary>
    public static readonly float[] HoleScales = { 0.12f, 0.16f, 0.25f, 0.35f };

    /// <summary>Scale added by each size-up past the table.</summary>
    public const float SizeUpStep = 0.08f;

    /// <summary>Hole scale after <paramref name="sizeUps"/> size-ups from the smallest table size.</summary>
    public static float HoleScaleAfter(int sizeUps)
        => sizeUps < HoleScales.Length ? HoleScales[Math.Max(0, sizeUps)] : HoleScales[^1] + SizeUpStep * (sizeUps - HoleScales.Length + 1);

    static readonly float[] SmallPerks = { 0f, 5f, 10f };
    static readonly float[] MidPerks = { 0f, 10f, 20f };
    static readonly float[] BigPerks = { 0f, 15f, 30f };

    /// <summary>All kinds, index = <see cref="WeaponType"/> value.</summary>
    public static readonly IReadOnlyList<WeaponKindInfo> All = new[]
    {
        Kind(WeaponType.Bullet, "Bullet", score: 1, kill: 1f, coins: 1, hole: 0.12f, magnet: 0.12f, perks: SmallPerks,
            pose: Upright(0.018f, 0f), aim: 0.017f, projectile: "Bullet", shrink: true, factor: 1f, min: 0.02f, max: 0.04f),
        Kind(WeaponType.ShotgunShell, "Shotgun Shell", 2, 1.5f, 1, 0.12f, 0.12f, SmallPerks,
            Upright(0.018f, 0f), 0.017f, "Shotgun", true, 1f, 0.025f, 0.04f),
        Kind(WeaponType.Shuriken, "Shuriken", 3, 2f, 2, 0.12f, 0.12f, SmallPerks,
            Upright(0.024f, 90f), 0.006f, "Shuriken", false, 0.73f, 0.035f, 0.055f),
        Kind(WeaponType.Grenade, "Grenade", 5, 4f, 3, 0.16f, 0.16f, MidPerks,
            Upright(0.03f, 0f), 0.03f, "Grenade", false, 0.78f, 0.05f, 0.075f),
        Kind(WeaponType.CherryBomb, "Cherry Bomb", 6, 4.5f, 3, 0.16f, 0.16f, MidPerks,
            Upright(0.03f, 0f), 0.028f, "CherryBomb", false, 0.8f, 0.05f, 0.075f),
        Kind(WeaponType.Pistol, "Pistol", 8, 5f, 4, 0.25f, 0.25f, MidPerks,
            Upright(0.04f, 0f), 0.035f, "Pistol", true, 0.645f, 0.08f, 0.11f),
        Kind(WeaponType.Landmine, "Landmine", 10, 6f, 5, 0.25f, 0.25f, MidPerks,
            Upright(0.02f, -70f), 0.015f, "Landmine", false, 0.58f, 0.08f, 0.11f),
        Kind(WeaponType.Uzi, "Uzi", 14, 8f, 7, 0.35f, 0.35f, MidPerks,
            Upright(0.05f, 0f), 0.045f, "SMG", true, 0.6f, 0.11f, 0.15f),
        Kind(WeaponType.JerryCan, "Jerry Can", 20, 12f, 10, 0.43f, 0.51f, BigPerks,
            Upright(0.09f, 0f), 0.09f, "Jerrycan", false, 0.7f, 0.15f, 0.2f),
        Kind(WeaponType.C4, "C4", 30, 18f, 15, 0.43f, 0.51f, BigPerks,
            Upright(0.04f, 0f), 0.035f, "C4", false, 0.85f, 0.15f, 0.2f),
        Kind(WeaponType.Nuke, "Nuke", 50, 30f, 25, 0.51f, 0.59f, BigPerks,
            Upright(0.07f, 0f), 0.07f, "Nuke", false, 0.975f, 0.22f, 0.3f),
    };

    /// <summary>The values of one kind.</summary>
    public static WeaponKindInfo Get(WeaponType type) => All[(int)type];

    /// <summary>The values of the kind with 1-based number <paramref name="level"/> (1 to 11).</summary>
    public static WeaponKindInfo ForLevel(int level) => All[Math.Clamp(level, 1, All.Count) - 1];

    /// <summary>The <see cref="WeaponType"/> of an unlockable kind.</summary>
    public static WeaponType ToWeaponType(Weapons weapon) => (WeaponType)((int)weapon + 1);

    /// <summary>Parses a kind name as written in level files ("Grenade", "JerryCan"; case ignored).</summary>
    public static bool TryParse(string? name, out WeaponType type)
    {
        type = default;
        if (string.IsNullOrWhiteSpace(name) || int.TryParse(name, out _)) return false; // numbers are not names
        return Enum.TryParse(name.Trim(), ignoreCase: true, out type) && Enum.IsDefined(type);
    }

    // Models rest on the ground with their forward along +z; the battle pose lifts them into the carrier's hands
    // and stands the flat ones (shuriken, landmine) up so they face the target.
    static WeaponPose Upright(float lift, float pitch) => new(new Vector3(0f, lift, 0f), new Vector3(pitch, 0f, 0f));

    static WeaponKindInfo Kind(WeaponType type, string name, int score, float kill, int coins, float hole, float magnet,
        float[] perks, WeaponPose pose, float aim, string projectile, bool shrink, float factor, float min, float max)
        => new()
        {
            Type = type,
            DisplayName = name,
            CollectibleScore = score,
            killPower = kill,
            collectibleCoinsValue = coins,
            minHoleSize = hole,
            minHoleSizeForMagnet = magnet,
            powerTextName = PowerText,
            skinPowerPerk = (float[])perks.Clone(), // own copy: a shop tweak to one kind must not leak into its neighbours
            battleTransform = pose,
            aiTarget = new Vector3(0f, aim, 0f),
            weaponTrailTemplate = projectile,
            scaleDownOnFiring = shrink,
            NewItemsSizeFactor = factor,
            MinModelSize = min,
            MaxModelSize = max,
        };
}
