using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>
/// One hole skin of the shop: its unlock record, icon and tab, and the progress measures the end screen
/// fills its bar with. After the shop has loaded, <see cref="data"/> is the very record held in the saved
/// list, so a change here is a change to what is saved.
/// </summary>
public sealed class ShopItem : Component
{
    /// <summary>The unlock record (authoring values until the shop loads the saved one).</summary>
    public ShopItemData data = new();
    /// <summary>Shop tab the card lies on.</summary>
    public int tabIndex;
    /// <summary>The authored skin: name (its "HoleSkins/" model), rim and accent colours.</summary>
    public HoleSkin? look;
    /// <summary>The skin's icon.</summary>
    public Sprite? icon;
    /// <summary>The card's image of the icon (none until the shop panel exists).</summary>
    public UiImage? itemImage;
    /// <summary>Shown on the equipped card.</summary>
    public SceneObject? activeOutline;
    /// <summary>Available to every player without being unlocked; its record is never changed for it.</summary>
    public bool isAlwaysUnlocked;

    ShopManager? _manager;

    /// <summary>Owned: unlocked or always unlocked.</summary>
    public bool IsOwned => data.isUnlocked || isAlwaysUnlocked;

    /// <summary>Position in the shop order (−1 before the shop has taken the card).</summary>
    public int Index => _manager?.shopItems.IndexOf(this) ?? -1;

    /// <summary>Refreshes the card: remembers the shop, equips itself when it is the active item, re-derives its unlock.</summary>
    public void InitItem(ShopManager manager)
    {
        _manager = manager;
        if (manager.activeItemIndex == Index) manager.SetActiveItem(this);
        InitLevelUnlock();
        if (itemImage != null && icon != null) itemImage.Sprite = icon;
    }

    /// <summary>Level and plays skins are unlocked exactly while their rule holds; the stored flag follows it.</summary>
    public void InitLevelUnlock()
    {
        switch (data.itemType)
        {
            case ShopItemType.LevelUnlockable:
                data.isUnlocked = data.unlocksAtLevel < SaveManager.LoadInt("level", 1);
                break;
            case ShopItemType.PlaysUnlockable:
                data.isUnlocked = SaveManager.LoadInt(ShopManager.KEY_UNLOCKPLAYS, 0) >= data.playsToUnlock;
                break;
        }
    }

    /// <summary>
    /// Progress towards the unlock on a 0–100 scale (not clamped): by level, by videos (0 until complete)
    /// or by plays ("UnlockPlays" as it is now); gem skins have none. A bar of no length gives 0.
    /// </summary>
    public float FetchCompletionPercent(int currentLevel)
    {
        switch (data.itemType)
        {
            case ShopItemType.LevelUnlockable:
            {
                int span = data.unlocksAtLevel + 1 - data.unlockStartsFromLevel;
                return span == 0 ? 0f : (float)(currentLevel - data.unlockStartsFromLevel) / span * 100f;
            }
            case ShopItemType.RvUnlockable:
                return data.RVsNeededToUnlock == 0 ? 0f : data.RVsWatched / data.RVsNeededToUnlock * 100f;
            case ShopItemType.PlaysUnlockable:
            {
                int plays = SaveManager.LoadInt(ShopManager.KEY_UNLOCKPLAYS, 0);
                int span = data.playsToUnlock - (data.unlockStartsFromPlay - 1);
                return span == 0 ? 0f : (float)(plays - (data.unlockStartsFromPlay - 1)) / span * 100f;
            }
            default:
                return 0f;
        }
    }

    /// <summary>Percent one level or one play adds to the bar, in whole numbers (0 for other types or a bar of no length).</summary>
    public float FetchIncrementPercent()
    {
        int span = data.itemType switch
        {
            ShopItemType.LevelUnlockable => data.unlocksAtLevel - data.unlockStartsFromLevel + 1,
            ShopItemType.PlaysUnlockable => data.playsToUnlock - data.unlockStartsFromPlay + 1,
            _ => 0,
        };
        return span == 0 ? 0f : 100 / span;
    }
}
