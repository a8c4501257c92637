using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Rewards;

/// <summary>One day's card of the daily rewards: its reward, the alternate, and its looks (due, ticked, claimed).</summary>
public sealed class DailyRewardItem : Component
{
    /// <summary>The handler the card reports its claim to.</summary>
    public DailyRewardsHandler? _handler;
    /// <summary>The card's reward.</summary>
    public RewardData _rewardData = new();
    /// <summary>Given instead of a skin that is owned, or of a skin once the cycle wrapped.</summary>
    public RewardData _alternateRewardData = new();
    /// <summary>Background of the due card.</summary>
    public SceneObject? _activeBg;
    /// <summary>Background of the other cards.</summary>
    public SceneObject? _inactiveBg;
    /// <summary>Frame of the due or just-claimed card; its first child is the highlight.</summary>
    public SceneObject? _activeImage;
    /// <summary>The reward's icon.</summary>
    public UiImage? _icon;
    /// <summary>The reward's amount (or the localized "Skin", "TRIAL").</summary>
    public UiLabel? _amountText;
    /// <summary>The tick of a claimed card.</summary>
    public SceneObject? _tick;
    /// <summary>The press feedback of the card's button.</summary>
    public ButtonAnimator? _buttonAnimator;
    /// <summary>The card can be claimed now.</summary>
    public bool _isInteractable;

    Vector2 _iconSize;
    bool _iconSizeKnown;

    /// <summary>The reward this card gives now (after alternates were applied).</summary>
    public RewardData CurrentReward => _rewardData;

    /// <summary>Whether the card shows its tick.</summary>
    public bool IsCollected => _tick?.ActiveSelf ?? false;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (LocalizationManager.Instance is { } loc) { loc.OnLanguageChanged -= UpdateLocalizationText; loc.OnLanguageChanged += UpdateLocalizationText; }
        UpdateLocalizationText();
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (LocalizationManager.Instance is { } loc) loc.OnLanguageChanged -= UpdateLocalizationText;
    }

    /// <summary>Refreshes the reward (alternates for wrapped cycles and owned skins), its icon and its label.</summary>
    public void InitItem()
    {
        if (SaveManager.LoadBool(DailyRewardsHandler.KEY_HAS_RESET_REWARDS) && _rewardData.rewardType == RewardType.Skin)
            _rewardData = _alternateRewardData;
        if (_rewardData.rewardType is RewardType.Skin or RewardType.SkinTrial
            && (_handler?.IsSkinOwned(_rewardData.rewardAmount) ?? false))
            _rewardData = _alternateRewardData;

        if (_icon != null)
        {
            if (!_iconSizeKnown) { _iconSize = _icon.Rect.SizeDelta; _iconSizeKnown = true; }
            _icon.Sprite = _handler?.FetchRewardSprite(_rewardData);
            _icon.Rect.SizeDelta = _rewardData.rewardType is RewardType.Skin or RewardType.SkinTrial ? _iconSize * 1.05f : _iconSize;
        }
        UpdateLocalizationText();
    }

    /// <summary>Writes the amount, or the localized skin caption.</summary>
    public void UpdateLocalizationText()
    {
        if (_amountText == null) return;
        _amountText.Text = _rewardData.rewardType switch
        {
            RewardType.Skin => LocalizationManager.Instance?.GetTextInCurrentLanguage("Skin") ?? "Skin",
            RewardType.SkinTrial => Loc.T("Trial"),
            _ => "+" + _rewardData.rewardAmount.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The card's button: claims the reward when the card is due.</summary>
    public void RewardClicked()
    {
        if (!_isInteractable) return;
        _handler?.ClaimCurrentReward(_rewardData);
    }

    /// <summary>The due look (true) or the plain one (false).</summary>
    public void SetItemActive(bool value)
    {
        _activeImage?.SetActive(value);
        if (value && _activeImage is { } frame && frame.Transform.ChildCount > 0) frame.Transform.GetChild(0).SceneObject.SetActive(true);
        _activeBg?.SetActive(value);
        _inactiveBg?.SetActive(!value);
        if (value) UpdateLocalizationText();
    }

    /// <summary>Shows or hides the tick.</summary>
    public void SetCollected(bool value) => _tick?.SetActive(value);

    /// <summary>The look of the card claimed today: framed without the highlight, plain background.</summary>
    public void EnableCurrentCollectedItem()
    {
        _activeImage?.SetActive(true);
        if (_activeImage is { } frame && frame.Transform.ChildCount > 0) frame.Transform.GetChild(0).SceneObject.SetActive(false);
        _activeBg?.SetActive(false);
        _inactiveBg?.SetActive(true);
    }

    /// <summary>Makes the card claimable or not.</summary>
    public void ToggleRewardInteractability(bool state)
    {
        _isInteractable = state;
        if (_buttonAnimator != null) _buttonAnimator.canBeClicked = state;
    }
}
