using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;

namespace Sinkhole.Game.Flow;

public sealed partial class GameManager
{
    /// <summary>Number of weapon kinds: the length of every per-kind array.</summary>
    public const int WeaponKindCount = 11;

    /// <summary>The level manager of this attempt.</summary>
    public LevelManager? levelManager;
    /// <summary>The level environment (sky, fog, arena scenery).</summary>
    public EnvironmentHandler? environmentHandler;
    /// <summary>Greys out the weapon kinds too big for the hole.</summary>
    public WeaponSizeChecker? weaponSizeChecker;
    /// <summary>The level menu (custom levels).</summary>
    public LevelMenuManager? levelMenuManager;

    /// <summary>Weapon templates by kind.</summary>
    public WeaponData[] weaponData = Array.Empty<WeaponData>();
    /// <summary>Weapons still standing on the level, by kind name (<see cref="Weapon.KindName"/>).</summary>
    public Dictionary<string, List<Weapon>> weaponsOnLevel = new();
    /// <summary>Weapons swallowed, by kind name.</summary>
    public Dictionary<string, List<Weapon>> weaponsEaten = new(WeaponKindCount);

    // lists for weaponsEaten made before play: the first swallow of a kind takes one instead of allocating
    readonly Stack<List<Weapon>> _spareEatenLists = MakeEatenLists();

    const int EatenListCapacity = 128;

    static Stack<List<Weapon>> MakeEatenLists()
    {
        var s = new Stack<List<Weapon>>(WeaponKindCount);
        for (int i = 0; i < WeaponKindCount; i++) s.Push(new List<Weapon>(EatenListCapacity));
        return s;
    }

    /// <summary>The list of swallowed weapons of kind <paramref name="kindName"/>, made (from the spares) at its first swallow.</summary>
    public List<Weapon> EatenListFor(string kindName)
    {
        if (weaponsEaten.TryGetValue(kindName, out var list)) return list;
        list = _spareEatenLists.Count > 0 ? _spareEatenLists.Pop() : new List<Weapon>(EatenListCapacity);
        // room for every weapon of the kind still standing, so the list does not grow during play
        if (weaponsOnLevel.TryGetValue(kindName, out var standing)) list.EnsureCapacity(standing.Count);
        weaponsEaten[kindName] = list;
        return list;
    }

    // the attempt's eaten lists go back to the spares once reported
    void ClearWeaponsEaten()
    {
        foreach (var list in weaponsEaten.Values)
        {
            list.Clear();
            _spareEatenLists.Push(list);
        }
        weaponsEaten.Clear();
    }
    /// <summary>Swallowed weapons per kind (index = level − 1).</summary>
    public int[] weaponsCount => attempt.WeaponCounts;
    /// <summary>Power scored per kind.</summary>
    public float[] weaponWiseDamage => attempt.WeaponDamage;
    /// <summary>The weapon buttons of the end-of-level phase, per kind.</summary>
    public List<UiButton> weaponButtons = new();
    /// <summary>The count label of each weapon button.</summary>
    public List<UiLabel> weaponCount = new();
    /// <summary>The icon of each weapon button.</summary>
    public List<UiImage> weaponButtonIcons = new();
    /// <summary>The home screen's "next weapon" images, per slot.</summary>
    public List<UiImage> unlockWeaponSprites = new();
    /// <summary>The tutorial level's "next weapon" image.</summary>
    public UiImage? level0_unlockWeaponSprites;

    /// <summary>The template path of the first <see cref="weaponData"/> record of <paramref name="type"/>, or null.</summary>
    public string? FetchWeaponByType(WeaponType type)
    {
        foreach (var d in weaponData)
            if (d.type == type) return d.template;
        return null;
    }

    /// <summary>Counts one swallowed weapon of kind <paramref name="weaponLevel"/> and refreshes every count label.</summary>
    public void WeaponsOfEachType(int weaponLevel)
    {
        int i = weaponLevel - 1;
        if (i < 0 || i >= weaponsCount.Length)
        {
            Log.Warning($"WeaponsOfEachType: no weapon kind {weaponLevel}");
            return;
        }
        weaponsCount[i] += 1;
        for (int k = 0; k < weaponCount.Count && k < weaponsCount.Length; k++) weaponCount[k].Text = weaponsCount[k].ToString();
    }

    /// <summary>Shows the buttons of exactly the weapon kinds the level started with.</summary>
    public void DetermineAvailableWeapons()
    {
        var present = new HashSet<int>();
        if (levelManager != null)
            foreach (var w in levelManager.totalWeapons) present.Add(w.level - 1);
        for (int i = 0; i < weaponButtons.Count; i++) weaponButtons[i].SceneObject.SetActive(present.Contains(i));
    }

    /// <summary>
    /// Shows the weapon panel for the end-of-level phase: every kind with a swallowed weapon gets an
    /// interactable button without its lock cover, and each icon shows the kind's chosen weapon skin.
    /// </summary>
    public void EnableWeaponsButtons()
    {
        weaponsPanel?.SetActive(true);
        var shop = weaponShopManager!;
        for (int i = 0; i < weaponButtons.Count; i++)
        {
            var button = weaponButtons[i];
            if (i < weaponsCount.Length && weaponsCount[i] != 0)
            {
                button.Interactable = true;
                var t = button.Transform;
                if (t.ChildCount > 4) t.GetChild(4).SceneObject.SetActive(false);
            }
            if (i >= weaponButtonIcons.Count) continue;
            var set = WeaponSpriteSets.ForSkinIndex(shop.ActiveLookOf(i));
            if (set == null) continue;
            var sprites = Runtime.Resources.Load<SpriteSet>(set.Name);
            if (sprites?[i] is { } sprite) weaponButtonIcons[i].Sprite = sprite;
            Runtime.Resources.Release(set.Name);
        }
    }

    /// <summary>Shows skin <paramref name="skinIndex"/> on every weapon of kind <paramref name="weaponLevel"/> the level started with.</summary>
    public void UpdateSkin(int weaponLevel, int skinIndex)
    {
        if (levelManager == null) return;
        foreach (var w in levelManager.totalWeapons)
            if (w.level == weaponLevel) w.AssignSkin(skinIndex);
    }
}
