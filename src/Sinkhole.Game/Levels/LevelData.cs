using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Levels;

/// <summary>The level record loaded by resource path: the layout to spawn and its slide-set values.</summary>
public sealed class LevelData
{
    /// <summary>The level layout to spawn.</summary>
    public required LevelPattern levelTemplate { get; init; }

    /// <summary>Lowest size upgrade level for this level in the slide set (1 when the file says nothing).</summary>
    public int miniSizeUpgrade { get; init; } = 1;

    /// <summary>Weapon unlocked at the end of this level in the slide set.</summary>
    public Weapons weaponToUnlockAtTheEol { get; init; }

    /// <summary>Wraps a loaded pattern.</summary>
    public static LevelData From(LevelPattern pattern) => new()
    {
        levelTemplate = pattern,
        miniSizeUpgrade = pattern.MiniSizeUpgrade,
        weaponToUnlockAtTheEol = pattern.WeaponToUnlockAtTheEol ?? default,
    };
}
