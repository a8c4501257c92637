using Sinkhole.Engine;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Levels;

/// <summary>Chooses the level of this attempt from the saved level number and spawns its layout.</summary>
public sealed class LevelManager : Component
{
    /// <summary>Saved level number of this attempt (0 is the tutorial level).</summary>
    public int level;
    /// <summary>Pattern number of this attempt (1-based); indexes the per-level tables.</summary>
    public int levelIndex = 1;
    /// <summary>Weapons still on the level; the hole removes each one it swallows.</summary>
    public List<Weapon> weapons = new();
    /// <summary>All weapons the level started with.</summary>
    public List<Weapon> totalWeapons = new();
}
