using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Content.Tables;

/// <summary>
/// The "next weapon" display of the home screen. Level n (excluding bonus levels) previews slot n − 1, whose icon
/// is sprite slot + 2; the tutorial previews the shotgun shell (sprite 1). So the tutorial unlocks the shell,
/// level 1 the shuriken … level 9 the nuke, and later levels show nothing.
/// </summary>
public static class UnlockWeaponSprites
{
    /// <summary>The slots, index = level number excluding bonus − 1.</summary>
    public static readonly IReadOnlyList<UnlockWeaponSlot> unlockWeaponSprites =
        Enumerable.Range(0, 9).Select(slot => new UnlockWeaponSlot((WeaponType)(slot + 2), slot + 2)).ToArray();

    /// <summary>The tutorial level's slot.</summary>
    public static readonly UnlockWeaponSlot level0_unlockWeaponSprites = new(WeaponType.ShotgunShell, 1);
}
