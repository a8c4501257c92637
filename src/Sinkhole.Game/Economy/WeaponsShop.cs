using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>
/// The weapon skin shop: one set of three looks per weapon kind, their saved records ("WeaponShopData"),
/// and the panel. The three icon sets are held only while the panel is open (or for a moment while the
/// weapon buttons read their icons) and given back after.
/// </summary>
public sealed class WeaponsShop : Component, IComposed
{
    public const string KEY_SHOP_DATA = "WeaponShopData";
    public const string EarnGemsPlacement = "ShopWeapons_EarnDiamonds";

    static readonly JsonSerializerOptions Json = SaveJson.Fields;

    // ---- collaborators ----
    public GameManager? gm;
    public CurrencyManager? gems;
    public CurrencyRVPopup? gemPopup;

    // ---- records and sets ----
    public List<WeaponSkinSet> skinSets = new();
    public ShopSavedData _shopSavedData = new();
    int _rvCoinsValue;
    bool _loaded;

    // ---- panel ----
    public SceneObject? _shopButton, _shopPanel, _touchBlocker, confetti;
    public CanvasGroup? _canvasGroup, holeShopCanvas;
    public List<CanvasGroup> overlayCanvas = new();
    public UiLabel? _rvCoinsButtonText, _gemBalanceText;

    /// <summary>The loaded icon sets (default, realistic, crazy); all null while unloaded.</summary>
    public SpriteSet?[] LoadedSets { get; } = new SpriteSet?[3];

    public bool IsOpen => _shopPanel is { ActiveSelf: true };

    /// <inheritdoc />
    public void DeclareNeeds(Needs n)
        => n.Have(gm, "the session controller").Have(gems, "the gem wallet").Have(gemPopup, "the not-enough-gems popup").Have(_shopPanel, "its panel");

    protected override void OnCreated() => EnsureLoaded();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveShopData();
    }

    protected override void OnDestroyed()
    {
        if (_loaded) SaveShopData();
        UnloadSets();
    }

    /// <summary>Loads the records and prepares every set for the saved level (once).</summary>
    public void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        LoadData();
        if (WeaponSkinTable.GrantedSet < skinSets.Count && WeaponSkinTable.GrantedCard < skinSets[WeaponSkinTable.GrantedSet].setItems.Count)
            skinSets[WeaponSkinTable.GrantedSet].setItems[WeaponSkinTable.GrantedCard].data.isUnlocked = true;
        InitSets();
    }

    void LoadData()
    {
        skinSets.RemoveAll(s => s == null || s.IsDestroyed);
        var cards = skinSets.SelectMany(s => s.setItems).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool duplicateLogged = false;
        void CheckKey(ShopItemData d)
        {
            if (string.IsNullOrEmpty(d.UID)) Log.Error("Shop item key is null");
            else if (!seen.Add(d.UID) && !duplicateLogged) { duplicateLogged = true; Log.Error("Shop item has duplicate key"); }
        }
        var saved = SaveManager.KeyExists(KEY_SHOP_DATA)
            ? ShopRecords.Read(SaveManager.LoadString(KEY_SHOP_DATA, ""), KEY_SHOP_DATA, cards.Select(c => c.data))
            : null;
        if (saved == null)
        {
            _shopSavedData = new ShopSavedData();
            foreach (var c in cards) { CheckKey(c.data); _shopSavedData.shopItems.Add(c.data); }
        }
        else
        {
            _shopSavedData = saved;
            foreach (var c in cards) c.data = ShopRecords.Match(_shopSavedData, c.data, CheckKey);
        }
        SaveShopData();
    }

    /// <summary>Sets up every set: its chosen look, and whether the player's level makes it available.</summary>
    public void InitSets()
    {
        int level = SaveManager.LoadInt("level", 1);
        for (int i = 0; i < skinSets.Count; i++)
        {
            skinSets[i].Init();
            skinSets[i].InitSetForLevel(level >= i);
        }
        _rvCoinsValue = gm?.rvGems ?? 0;
        if (_rvCoinsButtonText != null) _rvCoinsButtonText.Text = "+ <sprite=2>" + _rvCoinsValue.ToString(CultureInfo.InvariantCulture);
        RefreshBalance();
    }

    /// <summary>Writes every record to "WeaponShopData".</summary>
    public void SaveShopData() => SaveManager.SaveString(KEY_SHOP_DATA, JsonSerializer.Serialize(_shopSavedData, Json));

    /// <summary>The chosen look of weapon kind <paramref name="kindIndex"/> (0 when there is no such set).</summary>
    public int ActiveLookOf(int kindIndex) => kindIndex >= 0 && kindIndex < skinSets.Count ? skinSets[kindIndex].activeItemIndex : 0;

    /// <summary>Puts every kind's chosen look on the level's weapons (once the level has spawned them).</summary>
    public void ApplyLooksToLevel()
    {
        foreach (var set in skinSets) gm!.UpdateSkin(set._weaponLevel, set.activeItemIndex);
    }

    // ---- icon sets ----

    /// <summary>Takes a hold of the three icon sets; with <paramref name="setSprites"/> the cards show them.</summary>
    public void LoadSets(bool setSprites)
    {
        for (int i = 0; i < LoadedSets.Length; i++)
            LoadedSets[i] ??= Runtime.Resources.Load<SpriteSet>(WeaponSpriteSets.All[i].Name);
        if (!setSprites) return;
        for (int i = 0; i < skinSets.Count; i++) skinSets[i].SetWeaponSprites(i);
    }

    /// <summary>Empties the card images and gives the three icon sets back.</summary>
    public void UnloadSets()
    {
        foreach (var s in skinSets) if (!s.IsDestroyed) s.ResetWeaponSprites();
        for (int i = 0; i < LoadedSets.Length; i++)
        {
            if (LoadedSets[i] is { } set) Runtime.Resources.Release(set);
            LoadedSets[i] = null;
        }
    }

    // ---- buying ----

    /// <summary>Spends <paramref name="price"/> gems when the wallet holds them; otherwise opens the gem popup.</summary>
    internal bool TrySpend(long price)
    {
        if (gems!.GetTotalCurrencyOwned() < price)
        {
            gemPopup!.EnableRVPopup("Weapons");
            return false;
        }
        gems.UpdateCurrency(-price, true, false, false);
        gm!.TrackResourceEvent(Engine.ResourceFlow.Sink, GameManager.KEY_DIAMONDS, price, "Shop", "Skin");
        RefreshBalance();
        return true;
    }

    internal void RequestVideo(Action onPaid, string placement) => gm!.ShowRV(onPaid, placement);

    internal void PlayConfetti()
    {
        confetti?.SetActive(false);
        confetti?.SetActive(true);
    }

    void RefreshBalance()
    {
        if (_gemBalanceText != null && gems != null) _gemBalanceText.Text = "<sprite=2> " + CurrencyFormat.FormatNumber(gems.GetTotalCurrencyOwned());
    }

    /// <summary>Gems for a video.</summary>
    public void GrantRVCoins() => RequestVideo(() =>
    {
        gems!.SpawnCoins2D(new Vector3(0, -500, 0), _rvCoinsValue);
        gm!.TrackResourceEvent(Engine.ResourceFlow.Source, GameManager.KEY_DIAMONDS, _rvCoinsValue, "ShopWeapons", "RV");
        GameServices.Analytics?.SuggestedRewardedVideo(EarnGemsPlacement);
        Schedule("RefreshBalance", 1.2f, RefreshBalance);
    }, EarnGemsPlacement);

    // ---- panel ----

    public void OpenShop()
    {
        if (IsOpen) return;
        LoadSets(true);
        InitSets();
        _shopButton?.SetActive(false);
        _touchBlocker?.SetActive(true);
        _shopPanel?.SetActive(true);
        foreach (var g in overlayCanvas.Append(holeShopCanvas)) Fade(g, false);
        ShopPanels.FadeIn(_canvasGroup, _touchBlocker);
        GameServices.Analytics?.SuggestedRewardedVideo(EarnGemsPlacement);
        RunStats.CountFlow("weaponShop");
    }

    public void CloseShop()
    {
        if (!IsOpen) return;
        _touchBlocker?.SetActive(true);
        foreach (var g in overlayCanvas) Fade(g, true);
        if (gm?.canShopShop == true) Fade(holeShopCanvas, true);
        void Done()
        {
            _shopPanel?.SetActive(false);
            _touchBlocker?.SetActive(false);
            _shopButton?.SetActive(true);
            UnloadSets();
            SaveShopData();
        }
        if (_canvasGroup is { } cg)
        {
            Runtime.Tweens.KillTarget(cg);
            cg.FadeTo(0f, 0.25f).SetEase(Ease.Linear).SetTarget(cg).OnComplete(Done);
        }
        else Done();
    }

    static void Fade(CanvasGroup? g, bool show)
    {
        if (g == null) return;
        Runtime.Tweens.KillTarget(g);
        if (show)
        {
            g.SceneObject.SetActive(true);
            g.Interactable = true;
            g.FadeTo(1f, 0.25f).SetEase(Ease.Linear).SetTarget(g);
        }
        else
        {
            g.Interactable = false;
            g.FadeTo(0f, 0.25f).SetEase(Ease.Linear).SetTarget(g).OnComplete(() => g.SceneObject.SetActive(false));
        }
    }
}
