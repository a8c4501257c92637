using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>
/// The hole-skin shop: the skins in shop order, their saved unlock records ("ShopData"), the equipped skin
/// ("ActiveItem"), the new-item badge ("NewItem"), the trial-skin candidate, and the shop panel with its
/// tabs of cards and its single-item view. It loads when created so that every component of the scene sees
/// the saved records, and writes them back when the app pauses and when the scene goes.
/// </summary>
public sealed class ShopManager : Component, IComposed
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
    /// <summary>Ad placement of the gems-for-a-video button.</summary>
    public const string EarnGemsPlacement = "Shop_EarnDiamonds";
    /// <summary>Ad placement of the trial-candidate button.</summary>
    public const string CandidatePlacement = "ShopSkin";

    /// <summary>Tint of a locked skin's icon.</summary>
    public static readonly Color4 LockedTint = new(0.55f, 0.56f, 0.62f, 1f);

    static readonly JsonSerializerOptions Json = SaveJson.Fields;

    // ---- collaborators (handed over by the shop set-up) ----
    /// <summary>The session controller: videos, resource events, the trial skin on the level.</summary>
    public GameManager? gm;
    /// <summary>The hole that wears the equipped skin.</summary>
    public PlayerController? hole;
    /// <summary>The gem wallet skins are bought from.</summary>
    public CurrencyManager? gems;
    /// <summary>The not-enough-gems popup.</summary>
    public CurrencyRVPopup? gemPopup;
    /// <summary>The daily rewards, whose skin cards change once a skin is owned.</summary>
    public DailyRewardsHandler? dailyRewards;

    // ---- records ----
    /// <summary>The skins in shop order.</summary>
    public List<ShopItem> shopItems = new();
    /// <summary>The records as saved; each item's <see cref="ShopItem.data"/> is an entry of this list after loading.</summary>
    public ShopSavedData shopSavedData = new();
    /// <summary>Index of the equipped skin.</summary>
    public int activeItemIndex;
    /// <summary>Index of the trial-skin candidate, −1 when there is none.</summary>
    public int trialSkinIndex = -1;
    /// <summary>The trial-skin candidate.</summary>
    public ShopItem? rvSkinItem;

    // ---- panel ----
    public SceneObject? _shopButton, _shopPanel, _touchBlocker, _newItemBadge, _confetti;
    public CanvasGroup? _canvasGroup;
    /// <summary>Home-screen groups hidden while the shop is open (the weapon shop's button among them).</summary>
    public List<CanvasGroup> overlayCanvas = new();
    public CanvasGroup? weaponShopCanvas;
    public UiImage? _shopBg, _shopButtonIcon;
    public List<UiButton> tabs = new();
    public List<SceneObject> tabCovers = new(), content = new();
    public List<List<UiRect>> contentCards = new();
    public List<Color4> _rarityBasedColors = new();
    public UiLabel? _rvCoinsButtonText, _gemBalanceText;
    public SceneObject? rvSkinButton;
    public UiImage? rvSkinImage;

    // ---- single-item view ----
    public SceneObject? _singleView, _cardsView;
    public UiRect? _content;
    public float _swipeDistance = 900f;
    public List<SceneObject> _buttons = new();
    public SceneObject? _nextButton, _previousButton;
    public UiLabel? _levelUnlockLabel, _currencyUnlockLabel, _rvUnlockLabel, _itemNameLabel, _itemPerkLabel;
    public UiImage? _itemSprite;
    public List<UiImage> _pageImages = new();

    public int _currentItemIndex;
    public bool _canInteract = true;
    public int _activeTab = -1;
    bool _isFirstOpen, _viewShown;
    bool _loaded, _isInit;
    int _rvCoinsValue;

    /// <summary>The equipped skin's item, or none when the shop has no skins.</summary>
    public ShopItem? ActiveItem => activeItemIndex >= 0 && activeItemIndex < shopItems.Count ? shopItems[activeItemIndex] : null;

    /// <summary>The panel is open.</summary>
    public bool IsOpen => _shopPanel is { ActiveSelf: true };

    /// <summary>The single-item view is shown instead of the cards.</summary>
    public bool SingleViewShown => _singleView is { ActiveSelf: true };

    internal bool SkinsRvBased => ABTest.instance?.hole_hacker_skins_rv_based ?? false;
    internal int SkinsRvsRequired => Math.Max(1, ABTest.instance?.hole_hacker_skins_rvs_required ?? 1);
    internal bool IsFuelMode => gm?.isFuelBased ?? false;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n)
        => n.Have(gm, "the session controller").Have(hole, "the hole").Have(gems, "the gem wallet")
            .Have(gemPopup, "the not-enough-gems popup").Have(dailyRewards, "the daily rewards").Have(_shopPanel, "its panel");

    /// <inheritdoc />
    protected override void OnCreated() => EnsureLoaded();

    /// <inheritdoc />
    protected override void OnStarted() => InitRVSkin();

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

    /// <summary>Builds the shop object with one item per skin of <see cref="HoleSkins"/> under <paramref name="parent"/> (records only, no panel).</summary>
    public static ShopManager Create(Transform parent, IReadOnlyList<HoleSkin>? skins = null)
    {
        // built inactive so the shop loads once its items are in place
        var o = new SceneObject("HoleSkinShop", parent);
        o.SetActive(false);
        var manager = o.AddComponent<ShopManager>();
        foreach (var skin in skins ?? HoleSkins.All)
        {
            var card = new SceneObject(skin.Name, o.Transform);
            manager.shopItems.Add(NewItem(card, skin));
        }
        o.SetActive(true);
        return manager;
    }

    /// <summary>The card component of <paramref name="skin"/> on <paramref name="card"/>.</summary>
    public static ShopItem NewItem(SceneObject card, HoleSkin skin)
    {
        var item = card.AddComponent<ShopItem>();
        item.data = skin.CreateData();
        item.tabIndex = skin.TabIndex;
        item.isAlwaysUnlocked = skin.AlwaysUnlocked;
        item._canBeRVBased = skin.Type == ShopItemType.CurrencyUnlockable;
        item.icon = SkinIcons.For(skin);
        item.look = skin;
        item.skinPerks = skin.Perks;
        item.perkDescription = ShopText.Perks(skin.Perks, fuel: false);
        item.perkDescription_Fuel = ShopText.Perks(skin.Perks, fuel: true);
        return item;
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

        var saved = SaveManager.KeyExists(KEY_SHOPDATA)
            ? ShopRecords.Read(SaveManager.LoadString(KEY_SHOPDATA, ""), KEY_SHOPDATA, shopItems.Select(i => i.data))
            : null;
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
            foreach (var item in shopItems) item.data = ShopRecords.Match(shopSavedData, item.data, CheckKey);
        }
        Save();
    }

    /// <summary>Writes every record to "ShopData".</summary>
    public void Save() => SaveManager.SaveString(KEY_SHOPDATA, JsonSerializer.Serialize(shopSavedData, Json));

    void InitShopItems()
    {
        _newItemBadge?.SetActive(SaveManager.LoadInt(KEY_NEWITEM, 0) == 1);
        activeItemIndex = SaveManager.LoadInt(KEY_ACTIVEITEM, 0);
        if (activeItemIndex < 0 || activeItemIndex >= shopItems.Count || !shopItems[activeItemIndex].IsOwned)
        {
            // a stored index past the list, or a skin no longer owned: the default skin
            if (shopItems.Count > 0 && activeItemIndex != 0) Log.Warning($"ShopManager: equipped skin {activeItemIndex} is not available; wearing the default");
            activeItemIndex = 0;
        }
        _isInit = true;
        // twice: a card refreshed early may depend on the equip of a later one
        foreach (var item in shopItems) item.InitItem(this);
        foreach (var item in shopItems) item.InitItem(this);
        _isInit = false;
        _rvCoinsValue = gm?.rvGems ?? 0;
        if (_rvCoinsButtonText != null) _rvCoinsButtonText.Text = "+ <sprite=2>" + _rvCoinsValue.ToString(CultureInfo.InvariantCulture);
        RefreshBalance();
    }

    /// <summary>Refreshes every card (the derived unlocks, banners and outlines).</summary>
    public void RefreshCards()
    {
        _isInit = true;
        foreach (var item in shopItems) item.InitItem(this);
        _isInit = false;
        RefreshBalance();
    }

    void RefreshBalance()
    {
        if (_gemBalanceText != null && gems != null) _gemBalanceText.Text = "<sprite=2> " + CurrencyFormat.FormatNumber(gems.GetTotalCurrencyOwned());
    }

    // ---- equipping ----

    /// <summary>Equips <paramref name="newActiveItem"/>: stores its index, moves the outline, and (outside the card refresh) dresses the hole.</summary>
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
        if (_shopButtonIcon != null && newActiveItem.icon != null) _shopButtonIcon.Sprite = newActiveItem.icon;
        if (_isInit) return;
        hole!.InitPlayerSkin();
        hole.InitSkinPerks();
        if (_viewShown) RefreshView();
    }

    /// <summary>The equipped skin's perks.</summary>
    public SkinPerks FetchActiveSkinPerks() => ActiveItem?.skinPerks ?? SkinPerks.None;

    /// <summary>Unlocks and equips the skin at <paramref name="rewardIndex"/> (daily rewards).</summary>
    public void UnlockSkinAsReward(int rewardIndex)
    {
        if (rewardIndex < 0 || rewardIndex >= shopItems.Count) { Log.Warning($"ShopManager: there is no skin {rewardIndex}"); return; }
        var item = shopItems[rewardIndex];
        item.data.isUnlocked = true;
        SaveManager.SaveInt(KEY_ACTIVEITEM, rewardIndex);
        SetActiveItem(item);
        item.InitItem(this);
    }

    /// <summary>Whether the skin at <paramref name="rewardIndex"/> is owned.</summary>
    public bool IsSkinUnlocked(int rewardIndex) => rewardIndex >= 0 && rewardIndex < shopItems.Count && shopItems[rewardIndex].IsOwned;

    // ---- buying ----

    /// <summary>A gem skin's card was tapped: bought when the wallet holds its price, else the gem popup and a shake.</summary>
    public void BuyWithGems(ShopItem item)
    {
        long price = item.data.unlockCost;
        if (gems!.GetTotalCurrencyOwned() < price)
        {
            gemPopup!.EnableRVPopup("Skins");
            item.Shake();
            return;
        }
        gems.UpdateCurrency(-price, true, false, false);
        gm!.TrackResourceEvent(Engine.ResourceFlow.Sink, GameManager.KEY_DIAMONDS, price, "Shop", "Skin");
        item.data.isUnlocked = true;
        SetActiveItem(item);
        item.InitItem(this);
        SkinUnlocked(item);
        ShowUnlock(item);
        RunStats.CountFlow("holeSkinBought");
        RefreshBalance();
    }

    /// <summary>After any unlock here: the trial skin and the daily cards follow, and a new candidate is chosen if it was the candidate.</summary>
    internal void SkinUnlocked(ShopItem item)
    {
        bool wasCandidate = item == rvSkinItem;
        gm!.CheckTrialSkin();
        dailyRewards!.InitAllItems();
        if (wasCandidate) InitRVSkin();
        Save();
    }

    internal void RequestVideo(Action onPaid, string placement) => gm!.ShowRV(onPaid, placement);

    /// <summary>The unlock effect: confetti and a bounce of the card.</summary>
    public void ShowUnlock(ShopItem item)
    {
        _confetti?.SetActive(false);
        _confetti?.SetActive(true);
        AudioManager.instance?.PlayAudio(AudioType.Unlock);
        if (item.cardTransform is not { } r) return;
        BounceCard(r.Transform);
    }

    /// <summary>The unlocked card's bounce, the same in both shops.</summary>
    internal static void BounceCard(Transform t)
    {
        Runtime.Tweens.KillTarget(t);
        Runtime.Tweens.Sequence().SetTarget(t)
            .Append(t.ScaleTo(1.15f, 0.06f).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .Append(t.ScaleTo(0.9f, 0.06f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(1.1f, 0.06f).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .Append(t.ScaleTo(1f, 0.06f).SetEase(Ease.Linear));
    }

    /// <summary>Gems for a video: the video's payout flies the shop's video gems into the wallet.</summary>
    public void GrantRVCoins() => RequestVideo(() =>
    {
        gems!.SpawnCoins2D(new Vector3(0, -500, 0), _rvCoinsValue);
        gm!.TrackResourceEvent(Engine.ResourceFlow.Source, GameManager.KEY_DIAMONDS, _rvCoinsValue, "Shop", "RV");
        GameServices.Analytics?.SuggestedRewardedVideo(EarnGemsPlacement);
        Schedule("RefreshBalance", 1.2f, RefreshBalance);
    }, EarnGemsPlacement);

    // ---- trial skin ----

    /// <summary>Chooses the trial-skin candidate among the locked gem and video skins, uniformly on the loop's generator.</summary>
    public void InitRVSkin()
    {
        trialSkinIndex = -1;
        rvSkinItem = null;
        rvSkinButton?.SetActive(false);
        var candidates = shopItems.Where(i => !i.isAlwaysUnlocked && !i.data.isUnlocked
            && i.data.itemType is ShopItemType.CurrencyUnlockable or ShopItemType.RvUnlockable).ToList();
        if (candidates.Count == 0) return;
        rvSkinItem = candidates[Runtime.Random.Range(0, candidates.Count)];
        trialSkinIndex = shopItems.IndexOf(rvSkinItem);
        if (rvSkinImage != null) rvSkinImage.Sprite = rvSkinItem.icon;
        rvSkinButton?.SetActive(true);
    }

    /// <summary>Index of the trial-skin candidate (−1: none).</summary>
    public int FetchTrialSkinIndex() => trialSkinIndex;

    /// <summary>The trial skin was kept: unlocked and equipped.</summary>
    public void TrialSkinClaimed()
    {
        if (rvSkinItem == null) return;
        var item = rvSkinItem;
        item.data.isUnlocked = true;
        SaveManager.SaveInt(KEY_ACTIVEITEM, shopItems.IndexOf(item));
        SetActiveItem(item);
        item.InitItem(this);
        dailyRewards!.InitAllItems();
        Save();
        InitRVSkin();
    }

    /// <summary>The panel's candidate button: a video unlocks and equips the candidate.</summary>
    public void SkinRVButtonClicked() => RequestVideo(() =>
    {
        rvSkinButton?.SetActive(false);
        if (rvSkinItem is { } item)
        {
            item.data.isUnlocked = true;
            SetActiveItem(item);
            ShowUnlock(item);
            SkinUnlocked(item);
        }
        RefreshCards();
    }, CandidatePlacement);

    /// <summary>Stores "NewItem" = 1 and shows the badge.</summary>
    public void EnableNewItemBadge()
    {
        SaveManager.SaveInt(KEY_NEWITEM, 1);
        _newItemBadge?.SetActive(true);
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

    /// <summary>The icon of the skin at <paramref name="index"/>, or none.</summary>
    public Sprite? FetchSkinIcon(int index) => index >= 0 && index < shopItems.Count ? shopItems[index].icon : null;

    /// <summary>Index of the equipped skin.</summary>
    public int FetchCurrentSkinIndex() => activeItemIndex;

    /// <summary>Kept for callers of the plays skins; the end screen does the work.</summary>
    public void UpdatePlaysSkin() { }

    // ---- the panel ----

    /// <summary>Opens the panel on the equipped skin's tab.</summary>
    public void OpenShop()
    {
        if (IsOpen) return;
        _newItemBadge?.SetActive(false);
        SaveManager.SaveInt(KEY_NEWITEM, 0);
        _shopButton?.SetActive(false);
        _touchBlocker?.SetActive(true);
        _shopPanel?.SetActive(true);
        ShowCards();
        RefreshCards();
        _isFirstOpen = true;
        SwitchShopTab(ActiveItem?.tabIndex ?? 0);
        foreach (var g in overlayCanvas.Append(weaponShopCanvas)) FadeOut(g);
        ShopPanels.FadeIn(_canvasGroup, _touchBlocker);
        GameServices.Analytics?.SuggestedRewardedVideo(EarnGemsPlacement);
        RunStats.CountFlow("holeShop");
    }

    /// <summary>Closes the panel and brings the home screen back.</summary>
    public void CloseShop()
    {
        if (!IsOpen) return;
        _touchBlocker?.SetActive(true);
        foreach (var g in overlayCanvas) FadeIn(g);
        if (gm?.canShowWeaponShop == true) FadeIn(weaponShopCanvas);
        void Done()
        {
            _shopPanel?.SetActive(false);
            _touchBlocker?.SetActive(false);
            _shopButton?.SetActive(true);
            Save();
        }
        if (_canvasGroup is { } cg)
        {
            Runtime.Tweens.KillTarget(cg);
            cg.FadeTo(0f, 0.25f).SetEase(Ease.Linear).SetTarget(cg).OnComplete(Done);
        }
        else Done();
    }

    static void FadeOut(CanvasGroup? g)
    {
        if (g == null) return;
        g.Interactable = false;
        Runtime.Tweens.KillTarget(g);
        g.FadeTo(0f, 0.25f).SetEase(Ease.Linear).SetTarget(g).OnComplete(() => g.SceneObject.SetActive(false));
    }

    static void FadeIn(CanvasGroup? g)
    {
        if (g == null) return;
        g.SceneObject.SetActive(true);
        g.Interactable = true;
        Runtime.Tweens.KillTarget(g);
        g.FadeTo(1f, 0.25f).SetEase(Ease.Linear).SetTarget(g);
    }

    /// <summary>Shows the cards of <paramref name="tabIndex"/>, each scaling in after the one before.</summary>
    public void SwitchShopTab(int tabIndex)
    {
        if (tabIndex == _activeTab && !_isFirstOpen) return;
        _isFirstOpen = false;
        if (tabIndex < 0 || tabIndex >= content.Count) return;
        _activeTab = tabIndex;
        for (int i = 0; i < content.Count; i++)
        {
            content[i].SetActive(i == tabIndex);
            if (i < tabCovers.Count) tabCovers[i].SetActive(i == tabIndex);
        }
        if (tabIndex < contentCards.Count)
        {
            var cards = contentCards[tabIndex];
            for (int j = 0; j < cards.Count; j++)
            {
                var t = cards[j].Transform;
                Runtime.Tweens.KillTarget(t);
                t.LocalScale = Vector3.Zero;
                t.ScaleTo(1f, 0.15f).SetDelay(j * 0.05f).SetEase(Ease.OutBack).SetTarget(t);
            }
        }
        if (_shopBg != null && tabIndex < _rarityBasedColors.Count) _shopBg.Color = _rarityBasedColors[tabIndex];
    }

    // ---- the single-item view ----

    /// <summary>Switches the panel between the cards and the single-item view.</summary>
    public void ToggleView()
    {
        if (SingleViewShown) ShowCards();
        else ShowSingleView();
    }

    void ShowCards()
    {
        _singleView?.SetActive(false);
        _cardsView?.SetActive(true);
    }

    void ShowSingleView()
    {
        _cardsView?.SetActive(false);
        _singleView?.SetActive(true);
        if (!_viewShown)
        {
            // the first showing after a launch jumps to the equipped skin
            _viewShown = true;
            _currentItemIndex = activeItemIndex;
            SaveManager.SaveInt(KEY_CURRENTITEM, _currentItemIndex);
            UpdateScrollPosition(0f);
        }
        RefreshView();
    }

    /// <summary>Moves the strip to the current item in <paramref name="duration"/> seconds; taps wait until it is there.</summary>
    public void UpdateScrollPosition(float duration)
    {
        if (_content == null) return;
        var target = new Vector2(-_swipeDistance * _currentItemIndex, _content.AnchoredPosition.Y);
        var c = _content;
        Runtime.Tweens.KillTarget(c);
        if (duration <= 0f)
        {
            c.AnchoredPosition = target;
            _canInteract = true;
            return;
        }
        _canInteract = false;
        c.MoveAnchoredTo(target, duration).SetEase(Ease.OutQuad).SetTarget(c).OnComplete(() => _canInteract = true);
    }

    /// <summary>A drag to the left: the next item.</summary>
    public void SwipeLeft()
    {
        if (!_canInteract || _currentItemIndex >= shopItems.Count - 1) return;
        _currentItemIndex++;
        Moved();
    }

    /// <summary>A drag to the right: the previous item.</summary>
    public void SwipeRight()
    {
        if (!_canInteract || _currentItemIndex <= 0) return;
        _currentItemIndex--;
        Moved();
    }

    void Moved()
    {
        SaveManager.SaveInt(KEY_CURRENTITEM, _currentItemIndex);
        UpdateScrollPosition(0.2f);
        RefreshView();
    }

    /// <summary>The item shown in the single-item view.</summary>
    public ShopItem? CurrentViewItem => _currentItemIndex >= 0 && _currentItemIndex < shopItems.Count ? shopItems[_currentItemIndex] : null;

    /// <summary>Shows the current item's picture, name, perks and the one button that fits it.</summary>
    public void RefreshView()
    {
        foreach (var b in _buttons) b.SetActive(false);
        _previousButton?.SetActive(_currentItemIndex > 0);
        _nextButton?.SetActive(_currentItemIndex < shopItems.Count - 1);
        foreach (var i in shopItems) i.InitLevelUnlock();
        for (int p = 0; p < _pageImages.Count && p < shopItems.Count; p++)
            _pageImages[p].Color = shopItems[p].IsOwned ? Color4.White : LockedTint;
        var item = CurrentViewItem;
        if (item == null) return;
        if (_itemSprite != null) _itemSprite.Sprite = item.icon;
        if (_itemNameLabel != null) _itemNameLabel.Text = item.look != null ? ShopText.SkinName(item.look.Name) : item.Name;
        if (_itemPerkLabel != null) _itemPerkLabel.Text = IsFuelMode ? item.perkDescription_Fuel : item.perkDescription;
        if (item.IsOwned)
        {
            Button(item.Index == activeItemIndex ? 1 : 0);
            return;
        }
        switch (item.data.itemType)
        {
            case ShopItemType.LevelUnlockable:
                Button(2);
                if (_levelUnlockLabel != null) _levelUnlockLabel.Text = ShopText.Get("UnlocksAtLevel", "UNLOCKS AT LEVEL") + " " + item.data.unlocksAtLevel.ToString(CultureInfo.InvariantCulture);
                break;
            case ShopItemType.CurrencyUnlockable when !item._isTemporarilyRVBased:
                Button(3);
                if (_currencyUnlockLabel != null) _currencyUnlockLabel.Text = "<sprite=2> " + item.data.unlockCost.ToString(CultureInfo.InvariantCulture);
                break;
            case ShopItemType.CurrencyUnlockable:
            case ShopItemType.RvUnlockable:
                Button(4);
                if (_rvUnlockLabel != null) _rvUnlockLabel.Text = "<sprite=3> " + item.data.RVsWatched.ToString(CultureInfo.InvariantCulture) + "/" + item.data.RVsNeededToUnlock.ToString(CultureInfo.InvariantCulture);
                break;
            case ShopItemType.PlaysUnlockable:
                Button(2);
                if (_levelUnlockLabel != null) _levelUnlockLabel.Text = ShopText.PlaysLeft(item.data.playsToUnlock - SaveManager.LoadInt(KEY_UNLOCKPLAYS, 0));
                break;
        }
    }

    void Button(int i)
    {
        if (i < _buttons.Count) _buttons[i].SetActive(true);
    }

    /// <summary>The view's select button: equips the current item.</summary>
    public void ButtonClicked_Select()
    {
        if (CurrentViewItem is not { IsOwned: true } item) return;
        SaveManager.SaveInt(KEY_CURRENTITEM, _currentItemIndex);
        SaveManager.SaveInt(KEY_ACTIVEITEM, _currentItemIndex);
        SetActiveItem(item);
        RefreshView();
    }

    /// <summary>The view's gem button: the same purchase as the card's (the price in gems is paid).</summary>
    public void ButtonClicked_CurrencyUnlock()
    {
        if (CurrentViewItem is not { } item) return;
        BuyWithGems(item);
        RefreshView();
    }

    /// <summary>The view's video and lock buttons act as a tap on the item's card.</summary>
    public void ButtonClicked_Card()
    {
        CurrentViewItem?.ItemClicked();
        RefreshView();
    }
}
