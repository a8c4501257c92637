using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>
/// The hole-skin shop's records: the skins in shop order, their saved unlock records ("ShopData"), the
/// equipped skin ("ActiveItem") and the new-item badge ("NewItem"). It loads when created so that every
/// component of the scene sees the saved records, and writes them back when the app pauses and when the
/// scene goes. The shop panel with its cards builds on this.
/// </summary>
public sealed class ShopManager : Component
{
    /// <summary>Saved records of every skin (JSON of <see cref="ShopSavedData"/>).</summary>
    public const string KEY_SHOPDATA = "ShopData";
    /// <summary>Index of the equipped skin in shop order.</summary>
    public const string KEY_ACTIVEITEM = "ActiveItem";
    /// <summary>Item shown in the single-item view.</summary>
    public const string KEY_CURRENTITEM = "CurrentItem";
    /// <summary>1 while the new-item badge is to be shown.</summary>
    public const string KEY_NEWITEM = "NewItem";
    /// <summary>Win-screen showings so far (owned by the end screen; plays skins are measured against it).</summary>
    public const string KEY_UNLOCKPLAYS = "UnlockPlays";

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The skins in shop order.</summary>
    public List<ShopItem> shopItems = new();
    /// <summary>The records as saved; each item's <see cref="ShopItem.data"/> is an entry of this list after loading.</summary>
    public ShopSavedData shopSavedData = new();
    /// <summary>Index of the equipped skin.</summary>
    public int activeItemIndex;
    /// <summary>The home screen's new-item badge (none until the shop button exists).</summary>
    public SceneObject? _newItemBadge;

    /// <summary>Raised when a skin is equipped outside the initial card refresh: the hole reloads its skin and perks.</summary>
    public event Action<ShopItem>? ActiveItemChanged;

    bool _loaded;
    bool _isInit;

    /// <summary>The equipped skin's item, or none when the shop has no skins.</summary>
    public ShopItem? ActiveItem => activeItemIndex >= 0 && activeItemIndex < shopItems.Count ? shopItems[activeItemIndex] : null;

    /// <inheritdoc />
    protected override void OnCreated() => EnsureLoaded();

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_loaded) Save();
    }

    /// <summary>Builds the shop object with one item per skin of <see cref="HoleSkins"/> under <paramref name="parent"/>.</summary>
    public static ShopManager Create(Transform parent, IReadOnlyList<HoleSkin>? skins = null)
    {
        // built inactive so the shop loads once its items are in place
        var o = new SceneObject("HoleSkinShop", parent);
        o.SetActive(false);
        var manager = o.AddComponent<ShopManager>();
        foreach (var skin in skins ?? HoleSkins.All)
        {
            var card = new SceneObject(skin.Name, o.Transform);
            var item = card.AddComponent<ShopItem>();
            item.data = skin.CreateData();
            item.tabIndex = skin.TabIndex;
            item.isAlwaysUnlocked = skin.AlwaysUnlocked;
            item.icon = SkinIcons.For(skin);
            item.look = skin;
            manager.shopItems.Add(item);
        }
        o.SetActive(true);
        return manager;
    }

    /// <summary>Loads the saved records and refreshes the items once (later calls do nothing).</summary>
    public void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        LoadData();
        InitShopItems();
    }

    void LoadData()
    {
        shopItems.RemoveAll(i => i == null || i.IsDestroyed);
        ShopSavedData? saved = null;
        if (SaveManager.KeyExists(KEY_SHOPDATA))
        {
            string text = SaveManager.LoadString(KEY_SHOPDATA, "");
            // one bad field costs that field only: every unlock that reads is kept
            saved = JsonRecords.Read<ShopSavedData>(KEY_SHOPDATA, text, Json);
            if (saved != null) saved.shopItems ??= new();
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool duplicateLogged = false;
        void CheckKey(ShopItemData d)
        {
            if (string.IsNullOrEmpty(d.UID)) Log.Error("Shop item key is null");
            else if (!seen.Add(d.UID) && !duplicateLogged)
            {
                duplicateLogged = true;
                Log.Error("Shop item has duplicate key");
            }
        }

        if (saved == null)
        {
            shopSavedData = new ShopSavedData();
            foreach (var item in shopItems)
            {
                CheckKey(item.data);
                shopSavedData.shopItems.Add(item.data);
            }
        }
        else
        {
            shopSavedData = saved;
            foreach (var item in shopItems) item.data = Match(item.data, CheckKey);
        }
        Save();
    }

    // the saved record for an authoring record; a changed version re-applies the authoring values while locked
    ShopItemData Match(ShopItemData authoring, Action<ShopItemData> checkKey)
    {
        var s = shopSavedData.shopItems.Find(d => d != null && string.Equals(d.UID, authoring.UID, StringComparison.Ordinal));
        if (s == null)
        {
            checkKey(authoring);
            shopSavedData.shopItems.Add(authoring);
            return authoring;
        }
        if (s.version != authoring.version)
        {
            if (!s.isUnlocked)
            {
                s.itemType = authoring.itemType;
                s.isUnlocked = authoring.isUnlocked;
                s.unlocksAtLevel = authoring.unlocksAtLevel;
                s.unlockStartsFromLevel = authoring.unlockStartsFromLevel;
                s.unlockCost = authoring.unlockCost;
                s.RVsWatched = authoring.RVsWatched;
                s.RVsNeededToUnlock = authoring.RVsNeededToUnlock;
                s.playsToUnlock = authoring.playsToUnlock;
                s.unlockStartsFromPlay = authoring.unlockStartsFromPlay;
            }
            s.version = authoring.version;
        }
        return s;
    }

    /// <summary>Writes every record to "ShopData".</summary>
    public void Save() => SaveManager.SaveString(KEY_SHOPDATA, JsonSerializer.Serialize(shopSavedData, Json));

    void InitShopItems()
    {
        _newItemBadge?.SetActive(SaveManager.LoadInt(KEY_NEWITEM, 0) == 1);
        activeItemIndex = SaveManager.LoadInt(KEY_ACTIVEITEM, 0);
        _isInit = true;
        foreach (var item in shopItems) item.InitItem(this);
        _isInit = false;
    }

    /// <summary>Equips <paramref name="newActiveItem"/> and stores its index as "ActiveItem".</summary>
    public void SetActiveItem(ShopItem newActiveItem)
    {
        int index = shopItems.IndexOf(newActiveItem);
        if (index < 0)
        {
            Log.Warning($"ShopManager: '{newActiveItem.Name}' is not an item of this shop; nothing is equipped");
            return;
        }
        activeItemIndex = index;
        SaveManager.SaveInt(KEY_ACTIVEITEM, index);
        foreach (var item in shopItems) item.activeOutline?.SetActive(item == newActiveItem);
        if (!_isInit) ActiveItemChanged?.Invoke(newActiveItem);
    }

    /// <summary>The locked plays skin needing the fewest plays (the earlier one on a tie), or none.</summary>
    public ShopItem? FetchPlaysUnlockableSkin()
    {
        EnsureLoaded();
        ShopItem? best = null;
        foreach (var item in shopItems)
        {
            if (item.data.itemType != ShopItemType.PlaysUnlockable || item.data.isUnlocked) continue;
            if (best == null || item.data.playsToUnlock < best.data.playsToUnlock) best = item;
        }
        return best;
    }

    /// <summary>Stores "NewItem" = 1 and shows the badge.</summary>
    public void EnableNewItemBadge()
    {
        SaveManager.SaveInt(KEY_NEWITEM, 1);
        _newItemBadge?.SetActive(true);
    }

    /// <summary>The icon of the skin at <paramref name="index"/>, or none.</summary>
    public Sprite? FetchSkinIcon(int index) => index >= 0 && index < shopItems.Count ? shopItems[index].icon : null;

    /// <summary>Index of the equipped skin.</summary>
    public int FetchCurrentSkinIndex() => activeItemIndex;

    /// <summary>Kept for callers of the plays skins; the end screen does the work.</summary>
    public void UpdatePlaysSkin() { }
}
