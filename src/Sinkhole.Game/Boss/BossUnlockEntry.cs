using Sinkhole.Engine;

namespace Sinkhole.Game.Boss;

/// <summary>One weapon presented by the unlock panel after a won fight.</summary>
public sealed class BossUnlockEntry
{
    /// <summary>The unlocked weapon's picture on the panel's stage.</summary>
    public SceneObject? model;
    /// <summary>The weapon's type (for its fallback name).</summary>
    public Hole.WeaponType weapon;
}
