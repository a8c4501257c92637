using Sinkhole.Engine;

namespace Sinkhole.Game.Boss;

/// <summary>One weapon presented by the unlock panel after a won fight.</summary>
public sealed class BossUnlockEntry
{
    /// <summary>The 3D model of the unlocked weapon shown in the panel.</summary>
    public SceneObject? model;
    /// <summary>The weapon's type (for its fallback name).</summary>
    public Hole.WeaponType weapon;
}
