namespace Sinkhole.Game.Economy;

/// <summary>How a skin is unlocked (stored as its number in the saved records).</summary>
public enum ShopItemType
{
    /// <summary>Unlocked once the current level is above <see cref="ShopItemData.unlocksAtLevel"/>.</summary>
    LevelUnlockable = 0,
    /// <summary>Bought with gems for <see cref="ShopItemData.unlockCost"/>.</summary>
    CurrencyUnlockable = 1,
    /// <summary>Unlocked after <see cref="ShopItemData.RVsNeededToUnlock"/> rewarded videos.</summary>
    RvUnlockable = 2,
    /// <summary>Unlocked once "UnlockPlays" reaches <see cref="ShopItemData.playsToUnlock"/>.</summary>
    PlaysUnlockable = 3,
}
