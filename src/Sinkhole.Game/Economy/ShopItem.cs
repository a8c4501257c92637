using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>A lock banner of a card: the object shown while locked and its text.</summary>
public sealed class ShopItemBanner
{
    public SceneObject? bannerObject;
    public UiLabel? bannerText;

    public void Show(bool on, string text = "")
    {
        bannerObject?.SetActive(on);
        if (on && bannerText != null) bannerText.Text = text;
    }
}

/// <summary>
/// One hole skin of the shop: its unlock record, icon, tab and perks, the card's banners, progress bar and
/// outline, and the progress measures the end screen fills its bar with. After the shop has loaded,
/// <see cref="data"/> is the very record held in the saved list, so a change here is a change to what is saved.
/// </summary>
public sealed class ShopItem : Component
{
    /// <summary>The unlock record (authoring values until the shop loads the saved one).</summary>
    public ShopItemData data = new();
    /// <summary>Shop tab the card lies on.</summary>
    public int tabIndex;
    /// <summary>The authored skin: name (its "HoleSkins/" model), colours, shape.</summary>
    public HoleSkin? look;
    /// <summary>Bonuses while the skin is worn.</summary>
    public SkinPerks skinPerks;
    /// <summary>The skin's icon.</summary>
    public Sprite? icon;
    /// <summary>The card's image of the icon (none without a panel).</summary>
    public UiImage? itemImage;
    /// <summary>Shown on the equipped card.</summary>
    public SceneObject? activeOutline;
    /// <summary>The perk line of the card and its two texts (the fuel variant in the fuel mode).</summary>
    public UiLabel? perkText;
    public string perkDescription = "", perkDescription_Fuel = "";
    /// <summary>Lock banners by unlock type (plays skins use the level banner).</summary>
    public readonly ShopItemBanner _banner_levelUnlockable = new(), _banner_currencyUnlockable = new(), _banner_rvUnlockable = new();
    /// <summary>Progress of video and plays skins: the bar and its fill.</summary>
    public SceneObject? progressBar;
    public UiImage? progressFill;
    /// <summary>A gem skin the remote variable may turn into a video skin.</summary>
    public bool _canBeRVBased;
    /// <summary>Available to every player without being unlocked; its record is never changed for it.</summary>
    public bool isAlwaysUnlocked;
    /// <summary>The gem skin currently behaves as a video skin.</summary>
    public bool _isTemporarilyRVBased;
    /// <summary>The card's rectangle (shaken, scaled by the unlock effect).</summary>
    public UiRect? cardTransform;

    ShopManager? _manager;

    /// <summary>Owned: unlocked or always unlocked.</summary>
    public bool IsOwned => data.isUnlocked || isAlwaysUnlocked;

    /// <summary>Position in the shop order (−1 before the shop has taken the card).</summary>
    public int Index => _manager?.shopItems.IndexOf(this) ?? -1;

    /// <summary>Unlocked by a rewarded video now (a video skin, or a gem skin the remote variable turned into one).</summary>
    public bool IsVideoSkin => data.itemType == ShopItemType.RvUnlockable || _isTemporarilyRVBased;

    /// <summary>Refreshes the card: equips itself when it is the active item, re-derives its unlock, shows its banner.</summary>
    public void InitItem(ShopManager manager)
    {
        _manager = manager;
        if (manager.activeItemIndex == Index) manager.SetActiveItem(this);
        InitLevelUnlock();
        _banner_levelUnlockable.Show(false);
        _banner_currencyUnlockable.Show(false);
        _banner_rvUnlockable.Show(false);
        progressBar?.SetActive(false);
        bool locked = !IsOwned;
        switch (data.itemType)
        {
            case ShopItemType.LevelUnlockable:
                _banner_levelUnlockable.Show(locked, ShopText.Get("Lvl", "LVL") + " " + data.unlocksAtLevel.ToString(CultureInfo.InvariantCulture));
                break;
            case ShopItemType.CurrencyUnlockable:
                if (_canBeRVBased && manager.SkinsRvBased)
                {
                    _isTemporarilyRVBased = true;
                    data.RVsNeededToUnlock = manager.SkinsRvsRequired;
                    if (data.RVsWatched >= data.RVsNeededToUnlock) data.isUnlocked = true;
                    ShowVideoBanner();
                }
                else _banner_currencyUnlockable.Show(locked, "<sprite=2> " + data.unlockCost.ToString(CultureInfo.InvariantCulture));
                break;
            case ShopItemType.RvUnlockable:
                ShowVideoBanner();
                break;
            case ShopItemType.PlaysUnlockable:
            {
                int n = data.playsToUnlock - SaveManager.LoadInt(ShopManager.KEY_UNLOCKPLAYS, 0);
                _banner_levelUnlockable.Show(locked, ShopText.PlaysLeft(n));
                ShowProgress(locked, SaveManager.LoadInt(ShopManager.KEY_UNLOCKPLAYS, 0) - (data.unlockStartsFromPlay - 1),
                    data.playsToUnlock - (data.unlockStartsFromPlay - 1));
                break;
            }
        }
        if (perkText != null) perkText.Text = manager.IsFuelMode ? perkDescription_Fuel : perkDescription;
        if (isAlwaysUnlocked)
        {
            _banner_levelUnlockable.Show(false);
            _banner_currencyUnlockable.Show(false);
            _banner_rvUnlockable.Show(false);
            progressBar?.SetActive(false);
        }
        if (itemImage != null)
        {
            if (icon != null) itemImage.Sprite = icon;
            itemImage.Color = IsOwned ? Color4.White : ShopManager.LockedTint;
        }
    }

    void ShowVideoBanner()
    {
        bool locked = !IsOwned;
        _banner_rvUnlockable.Show(locked, "<sprite=3> " + data.RVsWatched.ToString(CultureInfo.InvariantCulture) + "/" + data.RVsNeededToUnlock.ToString(CultureInfo.InvariantCulture));
        ShowProgress(locked, data.RVsWatched, data.RVsNeededToUnlock);
    }

    void ShowProgress(bool locked, int done, int needed)
    {
        if (progressBar == null) return;
        progressBar.SetActive(locked && needed > 0);
        if (progressFill != null) progressFill.FillAmount = needed > 0 ? Math.Clamp((float)done / needed, 0f, 1f) : 0f;
    }

    /// <summary>Level and plays skins are unlocked exactly while their rule holds; the stored flag follows it.</summary>
    public void InitLevelUnlock() => data.UnlockByProgress();

    /// <summary>The card was tapped: equip, watch a video, buy with gems, or refuse with a shake.</summary>
    public void ItemClicked()
    {
        var m = _manager;
        if (m == null) return;
        if (IsOwned)
        {
            m.SetActiveItem(this);
            return;
        }
        if (IsVideoSkin)
        {
            m.RequestVideo(ShopRVCallback, "ShopSkin_" + SceneObject.Name);
            return;
        }
        if (data.itemType is ShopItemType.LevelUnlockable or ShopItemType.PlaysUnlockable)
        {
            Shake();
            return;
        }
        m.BuyWithGems(this);
    }

    /// <summary>A video of this card paid out: one more watched, unlocked and equipped on the last.</summary>
    public void ShopRVCallback()
    {
        var m = _manager;
        data.RVsWatched = Counting.Next(data.RVsWatched);
        if (data.RVsWatched >= data.RVsNeededToUnlock && m != null)
        {
            data.isUnlocked = true;
            m.SetActiveItem(this);
            m.SkinUnlocked(this);
        }
        if (m != null) InitItem(m);
    }

    /// <summary>The refusal shake: −5° to +5° three times, then straight.</summary>
    public void Shake()
    {
        var r = cardTransform;
        if (r == null) return;
        Runtime.Tweens.KillTarget(r);
        r.Rotation = -5f;
        Runtime.Tweens.Float(() => r.Rotation, v => r.Rotation = v, 5f, 0.05f).SetEase(Ease.Linear)
            .SetLoops(6, LoopKind.Yoyo).SetTarget(r).OnComplete(() => r.Rotation = 0f);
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
