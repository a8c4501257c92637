using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>
/// The three looks of one weapon kind (default, realistic, crazy) in the weapon skin shop. Choosing one
/// stores it under the set's key and switches every weapon of that kind on the level at once.
/// </summary>
public sealed class WeaponSkinSet : Component
{
    /// <summary>The three cards: default, realistic, crazy.</summary>
    public List<WeaponShopItem> setItems = new();
    public WeaponsShop? _manager;
    /// <summary>"Available at level n", shown while the set is not available.</summary>
    public SceneObject? _availableAtLevelText;
    /// <summary>Persistent-store key of the chosen look.</summary>
    public string KEY_ACTIVE_ITEM = "";
    /// <summary>The kind's weapon level (1-based).</summary>
    public int _weaponLevel;
    /// <summary>The set can be used at the player's level.</summary>
    public bool _isUnlocked;
    /// <summary>The chosen look, 0 to 2.</summary>
    public int activeItemIndex;

    public void Init()
    {
        activeItemIndex = Math.Clamp(SaveManager.LoadInt(KEY_ACTIVE_ITEM, 0), 0, Math.Max(0, setItems.Count - 1));
        if (activeItemIndex < setItems.Count && !setItems[activeItemIndex].IsOwned) activeItemIndex = 0;
        _initialising = true;
        foreach (var item in setItems) item.InitItem(this);
        foreach (var item in setItems) item.InitItem(this);
        _initialising = false;
    }

    bool _initialising;

    public void InitSetForLevel(bool isAvailable)
    {
        _isUnlocked = isAvailable;
        foreach (var item in setItems)
        {
            if (item.itemImage != null) item.itemImage.Color = isAvailable ? Color4.White : new Color4(0, 0, 0, 1);
            item.bannerHolder?.SetActive(isAvailable);
            if (item.button != null) item.button.Interactable = isAvailable;
            if (!isAvailable) item.activeOutline?.SetActive(false);
        }
        if (isAvailable && activeItemIndex < setItems.Count) setItems[activeItemIndex].activeOutline?.SetActive(true);
        _availableAtLevelText?.SetActive(!isAvailable);
    }

    /// <summary>Chooses <paramref name="newItem"/>'s look: stored, outlined, worn by the level's weapons of this kind, saved.</summary>
    public void SetActiveItem(WeaponShopItem newItem)
    {
        int index = setItems.IndexOf(newItem);
        if (index < 0) return;
        activeItemIndex = index;
        SaveManager.SaveInt(KEY_ACTIVE_ITEM, index);
        foreach (var item in setItems) item.activeOutline?.SetActive(_isUnlocked && item == newItem);
        if (_initialising) return;
        _manager!.gm!.UpdateSkin(_weaponLevel, activeItemIndex);
        _manager.SaveShopData();
    }

    /// <summary>The three card images show the kind's icon in each look (from the shop's loaded sets).</summary>
    public void SetWeaponSprites(int index)
    {
        var sets = _manager!.LoadedSets;
        for (int i = 0; i < setItems.Count && i < sets.Length; i++)
            if (setItems[i].itemImage is { } img) img.Sprite = sets[i]?[index];
    }

    /// <summary>Empties the three card images.</summary>
    public void ResetWeaponSprites()
    {
        foreach (var item in setItems)
            if (item.itemImage != null) item.itemImage.Sprite = null;
    }

    /// <summary>Confetti and a bounce of the card.</summary>
    public void ShowUnlock(WeaponShopItem item)
    {
        _manager?.PlayConfetti();
        AudioManager.instance?.PlayAudio(AudioType.Unlock);
        if (item.cardTransform is not { } r) return;
        ShopManager.BounceCard(r.Transform);
    }
}
