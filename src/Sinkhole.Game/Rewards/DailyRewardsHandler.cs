using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// The daily rewards: a cycle of cards, one claimable per day. The next card is due once a whole day
/// (24 h) has passed since the last claim; missed days never skip cards; after the last card the cycle
/// starts over with skin cards on their alternates.
/// </summary>
public sealed class DailyRewardsHandler : Component
{
    /// <summary>First evaluation ever (its presence marks a started cycle).</summary>
    public const string KEY_START_DATE = "StartDate";
    /// <summary>Index of the next card to claim.</summary>
    public const string KEY_DAILY_LOGIN_COUNT = "DailyLoginCount";
    /// <summary>UTC time of the last claim.</summary>
    public const string KEY_LAST_LOGIN_DATE = "LastDailyLoginDate";
    /// <summary>The current day's card was claimed.</summary>
    public const string KEY_COLLECT_TODAY = "CollectRewardToday";
    /// <summary>Claims ever.</summary>
    public const string KEY_TOTAL_LOGIN_COUNT = "TotalLoginCount";
    /// <summary>The cycle wrapped around at least once.</summary>
    public const string KEY_HAS_RESET_REWARDS = "HasResetRewards";

    /// <summary>Icons per reward kind.</summary>
    public RewardIconData[] rewardIcons = Array.Empty<RewardIconData>();
    /// <summary>The badge on the home-screen button.</summary>
    public SceneObject? _newRewardAlert;
    /// <summary>"Come back tomorrow" once today's card is claimed.</summary>
    public SceneObject? _claimedText;
    /// <summary>The panel's big claim button.</summary>
    public UiButton? _claimRewardButton;
    /// <summary>Its press feedback.</summary>
    public ButtonAnimator? _claimRewardButtonAnimator;
    /// <summary>The cards, day 1 first.</summary>
    public DailyRewardItem[] _rewardItems = Array.Empty<DailyRewardItem>();
    /// <summary>The panel.</summary>
    public Transform? _rewardsPanel;
    /// <summary>The card inside the panel that scales in (none: the panel alone).</summary>
    public Transform? _rewardsCard;
    /// <summary>Cards in the cycle (7 until initialised).</summary>
    public int _maxRewardDays = 7;
    /// <summary>Whole days since the last claim at the last evaluation.</summary>
    public int _totalDays;
    /// <summary>The hole-skin shop (the session controller's when none).</summary>
    public ShopManager? shop;
    /// <summary>Wallets paid into (the session controller's when none).</summary>
    public CurrencyManager? coinWallet, gemWallet;
    /// <summary>The current UTC time, the game calendar's (the set-up hands it over; tests set their own).</summary>
    public Func<DateTime> Now = null!;

    ShopManager? Shop => shop ?? GameManager.gm?.shopManager;

    /// <summary>Index of the card due now, or -1 when nothing is due.</summary>
    public int DueIndex
    {
        get
        {
            for (int i = 0; i < _rewardItems.Length; i++) if (_rewardItems[i]._isInteractable) return i;
            return -1;
        }
    }

    /// <summary>Whether the panel is showing.</summary>
    public bool IsPanelOpen => _rewardsPanel?.SceneObject.ActiveSelf ?? false;

    /// <summary>Sets the cards up and evaluates the day (skipped on a first-time set-up).</summary>
    public void Init(bool isFirstTime)
    {
        _maxRewardDays = _rewardItems.Length;
        foreach (var item in _rewardItems)
        {
            item._handler ??= this;
            item.ToggleRewardInteractability(false);
        }
        if (!isFirstTime) EvaluateDay();
        InitAllItems();
    }

    /// <summary>Refreshes every card (after a skin unlock, an owned skin's card shows its alternate).</summary>
    public void InitAllItems()
    {
        foreach (var item in _rewardItems) item.InitItem();
    }

    /// <summary>Decides which card is due now and shows the cards accordingly.</summary>
    public void EvaluateDay()
    {
        var now = Now();
        foreach (var item in _rewardItems)
        {
            item.ToggleRewardInteractability(false);
            item.SetItemActive(false);
            item.SetCollected(false);
        }
        _claimedText?.SetActive(false);
        SetClaimButton(false);
        if (_rewardItems.Length == 0)
        {
            Log.Warning("DailyRewardsHandler: no reward cards; nothing to claim");
            return;
        }

        if (!SaveManager.KeyExists(KEY_START_DATE))
        {
            SaveManager.SaveDate(KEY_START_DATE, now);
            SaveManager.SaveBool(KEY_COLLECT_TODAY, false);
            _totalDays = 1;
            _newRewardAlert?.SetActive(true);
            int first = Math.Clamp(SaveManager.LoadInt(KEY_DAILY_LOGIN_COUNT, 0), 0, _rewardItems.Length - 1);
            _rewardItems[first].ToggleRewardInteractability(true);
            _rewardItems[first].SetItemActive(true);
            SetClaimButton(true);
            Log.Info("Today");
            return;
        }

        int c = Math.Max(0, SaveManager.LoadInt(KEY_DAILY_LOGIN_COUNT, 0));
        var last = UtcDates.AsUtc(SaveManager.KeyExists(KEY_LAST_LOGIN_DATE) ? SaveManager.LoadDate(KEY_LAST_LOGIN_DATE) : now);
        _totalDays = (int)Math.Truncate((now - last).TotalDays);

        if (_totalDays <= 0 && SaveManager.LoadBool(KEY_COLLECT_TODAY))
        {
            _newRewardAlert?.SetActive(false);
            for (int i = 0; i < Math.Min(c, _rewardItems.Length); i++) _rewardItems[i].SetCollected(true);
            if (c >= 1 && c - 1 < _rewardItems.Length) _rewardItems[c - 1].EnableCurrentCollectedItem();
            SetClaimButton(false);
            _claimedText?.SetActive(true);
            Log.Info("Already Collected");
            return;
        }

        SaveManager.SaveBool(KEY_COLLECT_TODAY, false);
        if (c >= _maxRewardDays)
        {
            SaveManager.SaveInt(KEY_DAILY_LOGIN_COUNT, 0);
            SaveManager.SaveBool(KEY_HAS_RESET_REWARDS, true);
            c = 0;
            InitAllItems();
        }
        _newRewardAlert?.SetActive(true);
        _rewardItems[c].ToggleRewardInteractability(true);
        for (int i = 0; i < c; i++) _rewardItems[i].SetCollected(true);
        _rewardItems[c].SetItemActive(true);
        SetClaimButton(true);
        Log.Info(string.Format("More than {0} day", _totalDays));
    }


    void SetClaimButton(bool on)
    {
        if (_claimRewardButton != null)
        {
            _claimRewardButton.Interactable = on;
            _claimRewardButton.SceneObject.SetActive(on);
        }
        if (_claimRewardButtonAnimator != null) _claimRewardButtonAnimator.canBeClicked = on;
    }

    /// <summary>The panel's claim button: claims the due card.</summary>
    public void ClaimButtonClicked()
    {
        int i = DueIndex;
        if (i >= 0) _rewardItems[i].RewardClicked();
    }

    /// <summary>A due card was tapped: books the claim and pays the reward.</summary>
    public void ClaimCurrentReward(RewardData data)
    {
        _newRewardAlert?.SetActive(false);
        _claimedText?.SetActive(true);
        SaveManager.SaveBool(KEY_COLLECT_TODAY, true);
        SaveManager.SaveDate(KEY_LAST_LOGIN_DATE, Now());
        int i = SaveManager.LoadInt(KEY_DAILY_LOGIN_COUNT, 0);
        bool inRange = i >= 0 && i < _rewardItems.Length;
        if (inRange)
        {
            _rewardItems[i].SetCollected(true);
            _rewardItems[i].SetItemActive(false);
        }
        foreach (var item in _rewardItems) item.ToggleRewardInteractability(false);
        if (inRange) _rewardItems[i].EnableCurrentCollectedItem();
        SetClaimButton(false);
        SaveManager.SaveInt(KEY_DAILY_LOGIN_COUNT, i + 1);
        SaveManager.SaveInt(KEY_TOTAL_LOGIN_COUNT, Counting.Next(SaveManager.LoadInt(KEY_TOTAL_LOGIN_COUNT, 0)));

        switch (data.rewardType)
        {
            case RewardType.Skin: UnlockSkinAsReward(data.rewardAmount); break;
            case RewardType.Coins:
            case RewardType.Gems: RewardGrant.Pay(data, "DailyReward", coinWallet, gemWallet); break;
        }
    }

    /// <summary>The icon of a reward: the skin's own for skins, else the last icon of its kind (the first icon if none).</summary>
    public Sprite? FetchRewardSprite(RewardData data)
    {
        if (data.rewardType is RewardType.Skin or RewardType.SkinTrial) return Shop?.FetchSkinIcon(data.rewardAmount);
        Sprite? found = null;
        bool any = false;
        foreach (var icon in rewardIcons)
            if (icon.type == data.rewardType) { found = icon.sprite; any = true; }
        return any ? found : rewardIcons.Length > 0 ? rewardIcons[0].sprite : null;
    }

    /// <summary>Whether the player owns the skin at <paramref name="index"/>.</summary>
    public bool IsSkinOwned(int index)
    {
        var s = Shop;
        if (s == null) return false;
        s.EnsureLoaded();
        return index >= 0 && index < s.shopItems.Count && s.shopItems[index].IsOwned;
    }

    /// <summary>Unlocks and equips the skin at <paramref name="index"/>.</summary>
    void UnlockSkinAsReward(int index)
    {
        var s = Shop;
        if (s == null) { Log.Warning($"DailyRewardsHandler: no skin shop in this scene; skin {index} not given"); return; }
        s.EnsureLoaded();
        if (index < 0 || index >= s.shopItems.Count) { Log.Warning($"DailyRewardsHandler: there is no skin {index}; nothing given"); return; }
        var item = s.shopItems[index];
        item.data.isUnlocked = true;
        s.Save();
        s.SetActiveItem(item);
        InitAllItems();
    }

    /// <summary>The home-screen button: shows the panel (and evaluates the day) or hides it.</summary>
    public void OnOpenRewardPanelButtonClicked()
    {
        if (_rewardsPanel == null) return;
        if (_rewardsPanel.SceneObject.ActiveSelf)
        {
            _rewardsPanel.SceneObject.SetActive(false);
            return;
        }
        _rewardsPanel.SceneObject.SetActive(true);
        if (_rewardsCard is { } card)
        {
            card.LocalScale = System.Numerics.Vector3.Zero;
            card.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetTarget(card);
        }
        EvaluateDay();
    }
}
