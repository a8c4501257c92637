using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Runner;

namespace Sinkhole.Game.Flow;

// The runner course's handle and the seams through which it reads the hole and the weapon buttons.
// A null seam means that system is not in the scene; the course then falls back as documented.
public sealed partial class GameManager
{
    /// <summary>The runner course of this attempt.</summary>
    public EOLManager? eolManager;

    /// <summary>The hole's collected weapons; null: the level's weapons no longer on the field.</summary>
    public Func<IReadOnlyList<Weapon>>? CollectedWeapons;
    /// <summary>World point the camera dives to at the start of the course; null: just above the hole.</summary>
    public Func<Vector3>? CameraTransitionPoint;
    /// <summary>The hole's world position (the camera's dive target when no transition point is given).</summary>
    public Func<Vector3>? HolePosition;
    /// <summary>Hides the hole's magnet effect.</summary>
    public Action? HideMagnetVfx;
    /// <summary>Shows the weapon buttons of the swallowed types.</summary>
    public Action? ShowWeaponButtons;
    /// <summary>The weapon button of a type index (0 … 10), or null.</summary>
    public Func<int, UiButton?>? WeaponButton;
    /// <summary>The count label of a type index (0 … 10), or null.</summary>
    public Func<int, UiLabel?>? WeaponCountLabel;
    /// <summary>Number of runner sections of this level; null: the level table's value.</summary>
    public Func<int>? EolSectionCount;
    /// <summary>The ground material of a level number; null: the built-in ground colours.</summary>
    public Func<int, Material?>? LevelMaterial;
    /// <summary>The level number without bonus levels; null: the level number itself.</summary>
    public Func<int, int>? LevelNumberExcludingBonus;
}
