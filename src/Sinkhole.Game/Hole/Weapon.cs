using Sinkhole.Engine;

namespace Sinkhole.Game.Hole;

/// <summary>
/// A swallowable weapon: its kind, the power and coins it gives, its skins and the poses it takes in the
/// end-of-level phase.
/// </summary>
public sealed class Weapon : Component
{
    /// <summary>The weapon's visual skins; one is shown.</summary>
    public List<SceneObject> _skins = new();
    /// <summary>Power bonus in percent per skin.</summary>
    public float[] skinPowerPerk = Array.Empty<float>();
    public int _currentSkinIndex;
    /// <summary>A bonus-level coin item: scores coins, shows a coin text.</summary>
    public bool isBonusItem;
    public int bonusScore;
    public float minHoleSize;
    public float minHoleSizeForMagnet;
    /// <summary>Name of the pooled floating-text object used when it scores.</summary>
    public string powerTextName = WeaponKinds.PowerText;
    /// <summary>Kind, 1 to 11 (<see cref="WeaponType"/> + 1).</summary>
    public int level = 1;
    public int CollectibleScore;
    public float killPower;
    public int collectibleCoinsValue;
    /// <summary>Pool name of the projectile used when it is fired.</summary>
    public string weaponTrailTemplate = "";
    public bool scaleDownOnFiring;
    public Transform? model;
    public Transform? battleTransform;
    public Transform? aiTarget;
    public List<Engine.Rendering.Material> mats = new();

    // runtime
    public int stackOffset;
    public bool hasAssignedSection;
    public bool isFired;
    public RigidBody? rb;
    public Collider? col;

    /// <summary>The kind as an enum value.</summary>
    public WeaponType Type => (WeaponType)(level - 1);
}
