/*
 * Drives one card of the weapon skin shop, from its price or progress banner to the tap that
 * selects or unlocks it. The owning set must call InitItem first, since that stores the set
 * through which taps reach the shop's wallet and video calls. A tap on an owned card selects it;
 * otherwise the item type decides between a video, a gem payment and a shake. Unlocking changes
 * the shared record, then selects the card, which also saves the shop data, and redraws the
 * banners.
 */
using System.Globalization;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>
/// One look of one weapon kind in the weapon skin shop: its record (the hole skins' record type), its icon
/// slot, banners and outline. Tapping it chooses the look, watches a video, buys it or refuses with a shake.
/// </summary>
public sealed class WeaponShopItem : Component
{
    /// <summary>
    /// The shop replaces this at load with the matching saved record, so read it through the field
    /// instead of keeping an older reference.
    /// </summary>
    public ShopItemData data = new();
    public UiImage? itemImage;
    public SceneObject? activeOutline, bannerHolder;
    public UiButton? button;
    public readonly ShopItemBanner _banner_levelUnlockable = new(), _banner_currencyUnlockable = new(), _banner_rvUnlockable = new();
    /// <summary>Owned by every player.</summary>
    public bool isAlwaysUnlocked;
    /// <summary>A video card sold for 3 gems instead.</summary>
    public bool _isTemporarilyGemBased;
    public UiRect? cardTransform;

    /// <summary>Price of a video card sold for gems.</summary>
    public const int GemSoldPrice = 3;

    WeaponSkinSet? _manager;

    public bool IsOwned => data.isUnlocked || isAlwaysUnlocked;

    /// <summary>0 default, 1 realistic, 2 crazy.</summary>
    public int Index => _manager?.setItems.IndexOf(this) ?? -1;

    public void InitItem(WeaponSkinSet manager)
    {
        _manager = manager;
        if (manager.activeItemIndex == Index) manager.SetActiveItem(this);
        // Runs before ownership is read, so a record unlocked here shows no lock banner.
        InitLevelUnlock();
        _banner_levelUnlockable.Show(false);
        _banner_currencyUnlockable.Show(false);
        _banner_rvUnlockable.Show(false);
        bool locked = !IsOwned;
        switch (data.itemType)
        {
            case ShopItemType.LevelUnlockable:
                _banner_levelUnlockable.Show(locked, ShopText.Get("Lvl", "LVL") + " " + data.unlocksAtLevel.ToString(CultureInfo.InvariantCulture));
                break;
            case ShopItemType.CurrencyUnlockable:
                _banner_currencyUnlockable.Show(locked, "<sprite=2> " + data.unlockCost.ToString(CultureInfo.InvariantCulture));
                break;
            // The guarded case must stay above the plain video case, which would otherwise show a
            // video counter on a card sold for gems.
            case ShopItemType.RvUnlockable when _isTemporarilyGemBased:
                _banner_currencyUnlockable.Show(locked, "<sprite=2> " + GemSoldPrice.ToString(CultureInfo.InvariantCulture));
                break;
            case ShopItemType.RvUnlockable:
                _banner_rvUnlockable.Show(locked, "<sprite=3> " + data.RVsWatched.ToString(CultureInfo.InvariantCulture) + "/" + data.RVsNeededToUnlock.ToString(CultureInfo.InvariantCulture));
                break;
            case ShopItemType.PlaysUnlockable:
                // With 10 plays required and 4 stored, the text is built from 6.
                _banner_levelUnlockable.Show(locked, ShopText.PlaysLeft(data.playsToUnlock - SaveManager.LoadInt(ShopManager.KEY_UNLOCKPLAYS, 0)));
                break;
        }
        if (isAlwaysUnlocked)
        {
            _banner_levelUnlockable.Show(false);
            _banner_currencyUnlockable.Show(false);
            _banner_rvUnlockable.Show(false);
        }
    }

    public void InitLevelUnlock() => data.UnlockByProgress();

    public void ItemClicked()
    {
        var set = _manager;
        if (set == null || !set._isUnlocked) return;
        var shop = set._manager!;
        if (IsOwned)
        {
            set.SetActiveItem(this);
            return;
        }
        switch (data.itemType)
        {
            case ShopItemType.RvUnlockable when !_isTemporarilyGemBased:
                shop.RequestVideo(ShopRVCallback, "ShopSkin_" + SceneObject.Name);
                return;
            case ShopItemType.RvUnlockable:
                // On a short balance TrySpend opens the gem popup and takes nothing, so the card
                // stays locked and shakes.
                if (!shop.TrySpend(GemSoldPrice)) { Shake(); return; }
                break;
            case ShopItemType.LevelUnlockable:
            case ShopItemType.PlaysUnlockable:
                Shake();
                return;
            default:
                if (!shop.TrySpend(data.unlockCost)) { Shake(); return; }
                break;
        }
        // Set before SetActiveItem, because that call writes the records and would otherwise store
        // the card as still locked.
        data.isUnlocked = true;
        set.SetActiveItem(this);
        InitItem(set);
        set.ShowUnlock(this);
        set.SetActiveItem(this);
        Autoplay.RunStats.CountFlow("weaponSkinBought");
    }

    public void ShopRVCallback()
    {
        var set = _manager;
        if (set == null) return;
        data.RVsWatched = Counting.Next(data.RVsWatched);
        // With 3 videos needed, a count of 2 only updates the banner through InitItem below, while
        // 3 unlocks and selects the card.
        if (data.RVsWatched >= data.RVsNeededToUnlock)
        {
            data.isUnlocked = true;
            set.SetActiveItem(this);
            set.ShowUnlock(this);
        }
        InitItem(set);
    }

    public void Shake()
    {
        var r = cardTransform;
        if (r == null) return;
        // Stops a shake still running, so two tweens never drive the same rotation.
        Runtime.Tweens.KillTarget(r);
        r.Rotation = -5f;
        // Six yoyo passes of 0.05 s last 0.3 s and end back at -5 degrees, hence the reset to 0 on
        // completion.
        Runtime.Tweens.Float(() => r.Rotation, v => r.Rotation = v, 5f, 0.05f).SetEase(Ease.Linear)
            .SetLoops(6, LoopKind.Yoyo).SetTarget(r).OnComplete(() => r.Rotation = 0f);
    }
}
