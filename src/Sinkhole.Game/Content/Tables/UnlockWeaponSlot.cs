using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Content.Tables;

/// <summary>One slot of the home screen's "next weapon" display: the weapon it previews and its icon in the sprite set.</summary>
/// <param name="Weapon">The weapon shown.</param>
/// <param name="SpriteIndex">Icon index in the weapon sprite set (icons are indexed by <see cref="WeaponType"/>).</param>
public readonly record struct UnlockWeaponSlot(WeaponType Weapon, int SpriteIndex);
