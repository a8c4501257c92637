using Sinkhole.Game.Economy;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Content.Tables;

/// <summary>
/// The weapon skin shop's content: one set per weapon kind with its default, realistic and crazy cards.
/// The default look is everyone's; the realistic one is sold for gems (dearer for the big kinds), the
/// crazy one takes videos, and a few crazy cards are sold for 3 gems instead. The bullet's crazy look is
/// given to every player, so a new player has a second look to try at once. Keys are saved: never rename.
/// </summary>
public static class WeaponSkinTable
{
    /// <summary>Gem price of the realistic look of each kind (index = kind).</summary>
    static readonly int[] RealisticPrice = { 10, 15, 20, 25, 30, 40, 50, 60, 80, 100, 150 };

    /// <summary>Videos for the crazy look of each kind.</summary>
    static readonly int[] CrazyVideos = { 1, 2, 2, 2, 3, 3, 3, 3, 4, 4, 5 };

    /// <summary>Kinds whose crazy look is sold for 3 gems instead of videos.</summary>
    static readonly HashSet<WeaponType> GemSoldCrazy = new() { WeaponType.Grenade, WeaponType.Uzi };

    /// <summary>The set whose card is granted, and which card.</summary>
    public const int GrantedSet = 0, GrantedCard = 2;

    /// <summary>The persistent-store key of a kind's chosen look.</summary>
    public static string ActiveKey(WeaponType kind) => "WeaponSkin_" + kind;

    /// <summary>The three authoring records of <paramref name="kind"/>'s set.</summary>
    public static ShopItemData[] Cards(WeaponType kind)
    {
        int k = (int)kind;
        string uid = "weapon_" + kind.ToString().ToLowerInvariant();
        return new[]
        {
            new ShopItemData { itemType = ShopItemType.LevelUnlockable, isUnlocked = true, UID = uid + "_default", version = 1f },
            new ShopItemData { itemType = ShopItemType.CurrencyUnlockable, UID = uid + "_realistic", unlockCost = RealisticPrice[k], version = 1f },
            new ShopItemData { itemType = ShopItemType.RvUnlockable, UID = uid + "_crazy", RVsNeededToUnlock = CrazyVideos[k], version = 1f },
        };
    }

    /// <summary>Whether <paramref name="kind"/>'s crazy card is sold for 3 gems.</summary>
    public static bool CrazyIsGemSold(WeaponType kind) => GemSoldCrazy.Contains(kind);
}
