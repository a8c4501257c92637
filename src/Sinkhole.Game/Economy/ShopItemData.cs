namespace Sinkhole.Game.Economy;

/// <summary>
/// One skin's unlock record, saved as JSON inside "ShopData". Field names and order are the stored form,
/// so they are never renamed.
/// </summary>
public sealed class ShopItemData
{
    /// <summary>How the skin is unlocked.</summary>
    public ShopItemType itemType;
    /// <summary>Owned.</summary>
    public bool isUnlocked;
    /// <summary>Unique key matching saved records to shop items.</summary>
    public string UID = "";
    /// <summary>Level type: unlocked once the current level is above this.</summary>
    public int unlocksAtLevel;
    /// <summary>Level type: first level of the progress bar.</summary>
    public int unlockStartsFromLevel;
    /// <summary>Gem price (currency type).</summary>
    public long unlockCost;
    /// <summary>Videos watched so far (video type).</summary>
    public int RVsWatched;
    /// <summary>Videos needed (video type).</summary>
    public int RVsNeededToUnlock;
    /// <summary>Plays type: value of "UnlockPlays" at which the skin unlocks.</summary>
    public int playsToUnlock;
    /// <summary>Plays type: first play of the progress bar.</summary>
    public int unlockStartsFromPlay;
    /// <summary>Authoring version; a changed version re-applies the authoring values to a locked saved record.</summary>
    public float version;

    /// <summary>A field-by-field copy (authoring records are never shared with the saved list by accident).</summary>
    public ShopItemData Clone() => (ShopItemData)MemberwiseClone();

    /// <summary>A level or plays skin follows the saved progress (the other kinds are bought or earned).</summary>
    public void UnlockByProgress()
    {
        switch (itemType)
        {
            case ShopItemType.LevelUnlockable:
                isUnlocked = unlocksAtLevel < Services.SaveManager.LoadInt("level", 1);
                break;
            case ShopItemType.PlaysUnlockable:
                isUnlocked = Services.SaveManager.LoadInt(ShopManager.KEY_UNLOCKPLAYS, 0) >= playsToUnlock;
                break;
        }
    }
}
