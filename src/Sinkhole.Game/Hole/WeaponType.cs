namespace Sinkhole.Game.Hole;

/// <summary>
/// Every weapon kind of the game. A weapon's <c>level</c> is its kind + 1, and every per-kind array
/// (counts, buttons, icons, damage) is indexed by <c>level</c> − 1, that is by this value.
/// </summary>
public enum WeaponType
{
    Bullet = 0,
    ShotgunShell = 1,
    Shuriken = 2,
    Grenade = 3,
    CherryBomb = 4,
    Pistol = 5,
    Landmine = 6,
    Uzi = 7,
    JerryCan = 8,
    C4 = 9,
    Nuke = 10,
}
