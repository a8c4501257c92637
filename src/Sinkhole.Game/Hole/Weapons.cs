namespace Sinkhole.Game.Hole;

/// <summary>
/// The unlockable weapon kinds: every <see cref="WeaponType"/> but <see cref="WeaponType.Bullet"/>,
/// so a value here + 1 is the matching <see cref="WeaponType"/> value.
/// </summary>
public enum Weapons
{
    ShotgunShell = 0,
    Shuriken = 1,
    Grenade = 2,
    CherryBomb = 3,
    Pistol = 4,
    Landmine = 5,
    Uzi = 6,
    JerryCan = 7,
    C4 = 8,
    Nuke = 9,
}
