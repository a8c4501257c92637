namespace Sinkhole.Game.Economy;

/// <summary>The stored form of every skin record: {"shopItems": [...]} under "ShopData".</summary>
public sealed class ShopSavedData
{
    /// <summary>All records, including those of skins no longer in the shop.</summary>
    public List<ShopItemData> shopItems = new();
}
