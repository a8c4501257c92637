using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Content.Tables;

/// <summary>
/// Scene values of the boss fight. Distances are in the hole visuals' space (the giant, the camera anchor
/// and the walk goals hang under the hole while it fights), so one unit is <see cref="HoleScale"/> world units.
/// </summary>
public static class BossTables
{
    /// <summary>Number of giant models registered as "BossGiant/Boss_" + n.</summary>
    public const int MaxBossesAvailable = 5;

    /// <summary>Seconds the full walk from the landing spot to the goal takes.</summary>
    public const float WalkDuration = 14f;

    /// <summary>Uniform scale of the giant under the hole's visuals (a model is about 3.5 units tall).</summary>
    public const float BossScale = 0.9f;

    /// <summary>Scale of the hole's visuals while fighting (opening radius 0.25 world units).</summary>
    public const float HoleScale = 0.5f;

    /// <summary>Field of view of the fight camera.</summary>
    public const float CamFov = 62f;

    /// <summary>Scale of the hole's visuals while it eats the giant: wide enough for a lying body.</summary>
    public const float HoleEatScale = 6.5f;

    /// <summary>Camera anchor of the fight: behind and above the hole, looking at the landing spot.</summary>
    public static readonly Vector3 CamPosition = new(0f, 1.9f, -2.6f);
    /// <summary>Camera anchor's local angles.</summary>
    public static readonly Vector3 CamAngles = new(14f, 0f, 0f);

    /// <summary>Where the giant lands (local to the hole's visuals).</summary>
    public static readonly Vector3 LandingSpot = new(0f, 0f, 10f);

    /// <summary>Walk goal per animation variant: the heavy stomper stops further away than the striker.</summary>
    public static readonly Vector3[] WalkTargets = { new(0f, 0f, 2.3f), new(0f, 0f, 2.8f) };

    /// <summary>Where projectiles leave from (just above the hole, local to its visuals).</summary>
    public static readonly Vector3 WeaponSpawnPoint = new(0f, 0.15f, 0.2f);

    /// <summary>Seconds between two held volleys, per weapon type: small arms rattle, big ones thump.</summary>
    public static readonly float[] FireRates = { 0.12f, 0.15f, 0.16f, 0.3f, 0.3f, 0.22f, 0.32f, 0.2f, 0.45f, 0.5f, 0.6f };

    /// <summary>Tints of giants past the last model, in order.</summary>
    public static readonly Color4[] RainbowSequence =
    {
        Color4.Hex("#FF595E"), Color4.Hex("#FF924C"), Color4.Hex("#FFCA3A"), Color4.Hex("#8AC926"),
        Color4.Hex("#52A675"), Color4.Hex("#1982C4"), Color4.Hex("#4267AC"), Color4.Hex("#6A4C93"),
    };

    /// <summary>The weapon each unlock entry presents (entry i = level number i excluding bonus levels).</summary>
    public static readonly WeaponType[] UnlockWeapons =
    {
        WeaponType.ShotgunShell, WeaponType.Shuriken, WeaponType.Grenade, WeaponType.CherryBomb, WeaponType.Pistol,
        WeaponType.Landmine, WeaponType.Uzi, WeaponType.JerryCan, WeaponType.C4, WeaponType.Nuke,
    };

    /// <summary>Localization key of each unlock entry's weapon name.</summary>
    public static readonly string[] UnlockWeaponTextLocalizationKeys =
        Array.ConvertAll(UnlockWeapons, w => "Weapon_" + w);

    /// <summary>Coins flown in after a special boss level.</summary>
    public const long SpecialBossCoins = 500;
}
