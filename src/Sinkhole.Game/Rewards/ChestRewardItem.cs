using System.Globalization;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Rewards;

/// <summary>One chest of the chest panel: closed until picked, then open with its reward on show.</summary>
public sealed class ChestRewardItem : Component
{
    /// <summary>The closed chest.</summary>
    public SceneObject? _notCollectedPanel;
    /// <summary>The opened chest with the reward.</summary>
    public SceneObject? _collectedPanel;
    /// <summary>The reward's icon.</summary>
    public UiImage? _collectItemIcon;
    /// <summary>The reward's amount.</summary>
    public UiLabel? _collectedItemAmountText;
    /// <summary>The chest's button.</summary>
    public UiButton? button;
    /// <summary>The reward shown, once picked.</summary>
    public RewardData? rewardData;

    /// <summary>Opens the chest on <paramref name="data"/> with <paramref name="icon"/>.</summary>
    public void ShowRewardData(RewardData data, Sprite? icon)
    {
        rewardData = data;
        if (_collectItemIcon != null) _collectItemIcon.Sprite = icon;
        if (_collectedItemAmountText != null) _collectedItemAmountText.Text = data.rewardAmount.ToString(CultureInfo.InvariantCulture);
        if (button != null) button.Interactable = false;
        _notCollectedPanel?.SetActive(false);
        _collectedPanel?.SetActive(true);
    }

    Action? _wired;

    /// <summary>Makes a click run <paramref name="action"/> alone (the previous listener is removed).</summary>
    public void WireClick(Action action)
    {
        if (button == null) return;
        if (_wired != null) button.Clicked -= _wired;
        _wired = action;
        button.Clicked += action;
    }

    /// <summary>Closes the chest again for a new opening.</summary>
    public void ResetItem()
    {
        rewardData = null;
        if (button != null) button.Interactable = true;
        _notCollectedPanel?.SetActive(true);
        _collectedPanel?.SetActive(false);
    }
}
