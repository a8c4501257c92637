using Sinkhole.Engine;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Hole;

/// <summary>
/// A swallowable weapon: its kind, the power and coins it gives, its skins and the poses it takes in the
/// end-of-level phase. While enabled it stands in the session controller's registry of weapons on the level,
/// under its object's name.
/// </summary>
public sealed class Weapon : Component
{
    /// <summary>The weapon's visual skins; one is shown.</summary>
    public List<SceneObject> _skins = new();
    /// <summary>Power bonus in percent per skin.</summary>
    public float[] skinPowerPerk = Array.Empty<float>();
    /// <summary>Index of the skin shown.</summary>
    public int _currentSkinIndex;
    /// <summary>A bonus-level coin item: scores coins, shows a coin text.</summary>
    public bool isBonusItem;
    /// <summary>Coins of a bonus item.</summary>
    public int bonusScore;
    /// <summary>Minimum hole size (kept with the template).</summary>
    public float minHoleSize;
    /// <summary>Hole size needed before the magnet pulls it.</summary>
    public float minHoleSizeForMagnet;
    /// <summary>Name of the pooled floating-text object used when it scores.</summary>
    public string powerTextName = WeaponKinds.PowerText;
    /// <summary>Kind, 1 to 11 (<see cref="WeaponType"/> + 1).</summary>
    public int level = 1;
    /// <summary>Power it gives when swallowed.</summary>
    public int CollectibleScore;
    /// <summary>Strength on the runner course.</summary>
    public float killPower;
    /// <summary>Coins it gives at the end of the level.</summary>
    public int collectibleCoinsValue;
    /// <summary>Pool name of the projectile used when it is fired.</summary>
    public string weaponTrailTemplate = "";
    /// <summary>Kept with the template: the model shrinks as it is fired.</summary>
    public bool scaleDownOnFiring;
    /// <summary>The visible model.</summary>
    public Transform? model;
    /// <summary>Pose of the model for the end-of-level phase.</summary>
    public Transform? battleTransform;
    /// <summary>Aim point.</summary>
    public Transform? aiTarget;
    /// <summary>The weapon's (shared) materials.</summary>
    public List<Engine.Rendering.Material> mats = new();

    /// <summary>Runtime: used by the end-of-level phase.</summary>
    public int stackOffset;
    /// <summary>Runtime: used by the runner course.</summary>
    public bool hasAssignedSection;
    /// <summary>Runtime: the weapon has been fired.</summary>
    public bool isFired;
    /// <summary>First rigid body in its children, found when first active.</summary>
    public RigidBody? rb;
    /// <summary>First collider in its children, found when first active.</summary>
    public Collider? col;

    /// <summary>The kind as an enum value.</summary>
    public WeaponType Type => (WeaponType)(level - 1);

    /// <summary>The kind's full name ("Pistol", "C4"): what the per-kind analytics events report it under.</summary>
    public string KindName => (uint)(level - 1) < (uint)KindNames.Length ? KindNames[level - 1] : Type.ToString();

    // every swallow asks for the name: made once per kind (a level out of range keeps the number form)
    static readonly string[] KindNames = Enum.GetValues<WeaponType>().Select(static t => t.ToString()).ToArray();

    // the name the weapon registered under: a later rename must still remove it from the right list
    string? _registeredName;

    protected override void OnCreated()
    {
        rb = SceneObject.GetComponentInChildren<RigidBody>(includeInactive: true);
        col = SceneObject.GetComponentInChildren<Collider>(includeInactive: true);
        Register();
    }

    protected override void OnEnabled() => Register();

    protected override void OnDisabled()
    {
        var gm = GameManager.gm;
        if (gm == null || _registeredName == null) return;
        if (gm.weaponsOnLevel.TryGetValue(_registeredName, out var list)) list.Remove(this);
        _registeredName = null;
    }

    protected override void OnDestroyed() => Runtime.Tweens.KillTarget(Transform);

    void Register()
    {
        var gm = GameManager.gm;
        if (gm == null || _registeredName != null) return;
        _registeredName = KindName;
        if (!gm.weaponsOnLevel.TryGetValue(_registeredName, out var list)) gm.weaponsOnLevel[_registeredName] = list = new List<Weapon>();
        if (!list.Contains(this)) list.Add(this);
    }

    /// <summary>The shown skin's power bonus in percent: the perk at the skin index clamped to the array, 0 when there is none.</summary>
    public float FetchSkinPowerPerk()
        => skinPowerPerk.Length == 0 ? 0f : skinPowerPerk[Math.Clamp(_currentSkinIndex, 0, skinPowerPerk.Length - 1)];

    /// <summary>
    /// Stores the skin index and, when it is 0 to the number of skins, shows exactly that skin (the count itself
    /// hides them all). Any other index is only stored.
    /// </summary>
    public void AssignSkin(int index)
    {
        _currentSkinIndex = index;
        if (index < 0 || index > _skins.Count) return;
        for (int i = 0; i < _skins.Count; i++) _skins[i].SetActive(i == index);
    }

    /// <summary>Hides the weapon and puts its model in the battle pose (called when the hole swallows it).</summary>
    public void AlignForBattle()
    {
        SceneObject.SetActive(false);
        if (model == null || battleTransform == null) return;
        model.LocalPosition = battleTransform.LocalPosition;
        model.LocalEulerAngles = battleTransform.LocalEulerAngles;
    }
}
