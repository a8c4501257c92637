using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Runner;

/// <summary>One weapon-unlock entry shown after a won end-of-level phase: what fills and what is revealed.</summary>
public struct WeaponUnlockData
{
    /// <summary>String-table key of the weapon's name, shown in capitals above "UNLOCKED" when the weapon completes.</summary>
    public string weaponName;
    /// <summary>The entry's icon (its images get the weapon's sprite).</summary>
    public SceneObject? icon;
    /// <summary>The revealed model of the weapon.</summary>
    public SceneObject? model;
    /// <summary>Glow behind the revealed model.</summary>
    public SceneObject? glow;
    /// <summary>Effect shown at the reveal.</summary>
    public SceneObject? unlockVFX;
    /// <summary>Image whose fill shows the progress.</summary>
    public UiImage? fillImage;
    /// <summary>Fill before this level.</summary>
    public float startValue;
    /// <summary>Fill after this level; 1 means the weapon is complete.</summary>
    public float endValue;
}
