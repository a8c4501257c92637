using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>
/// The not-enough-gems popup the shops open: offers gems for a rewarded video, stays open after a reward
/// so the player may watch again, and shows its close button only after the remote delay.
/// </summary>
public sealed class CurrencyRVPopup : Component
{
    /// <summary>Placement of the video the claim button requests.</summary>
    public const string Placement = "NotEnoughGemsPopup";

    /// <summary>The full-screen panel.</summary>
    public SceneObject? _RVPanel;
    /// <summary>The popup card (scaled in and out).</summary>
    public Transform? _RVPopup;
    /// <summary>The offer text.</summary>
    public UiLabel? _RVPopupText;
    /// <summary>Swallows touches while the reward flies.</summary>
    public SceneObject? _touchBlocker;
    /// <summary>The close button.</summary>
    public SceneObject? _closeButton;

    static int GemsValue => ABTest.instance?.homescreen_gems_rv_value ?? 1;

    /// <summary>Opens the popup; <paramref name="source"/> names the shop ("Skins" or "Weapons").</summary>
    public void EnableRVPopup(string source)
    {
        if (_RVPopupText != null)
            _RVPopupText.Text = "<size=90>+" + GemsValue.ToString(CultureInfo.InvariantCulture) + "</size> <sprite=0>";
        GameServices.Analytics?.SuggestedRewardedVideo(Placement + "_" + source);
        if (_RVPopup != null)
        {
            _RVPopup.LocalScale = Vector3.Zero;
            _RVPopup.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        }
        _RVPanel?.SetActive(true);
        _touchBlocker?.SetActive(false);
        Schedule(nameof(EnableCloseButton), ABTest.instance?.iap_close_button_delay ?? 2f, EnableCloseButton);
    }

    /// <summary>Shows the close button, scaling it in (closing leaves it at zero scale).</summary>
    public void EnableCloseButton()
    {
        if (_closeButton == null) return;
        _closeButton.SetActive(true);
        _closeButton.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
    }

    /// <summary>The claim button: asks for a rewarded video that pays the gems.</summary>
    public void RVPopupClaimClicked() => GameManager.gm?.ShowRV(RVPopupCallback, Placement);

    /// <summary>The video paid out: the gems fly into the gem wallet behind a short touch block.</summary>
    public void RVPopupCallback()
    {
        _touchBlocker?.SetActive(true);
        GameManager.gm?.diamondManager?.SpawnCoins2D(Vector3.Zero, GemsValue);
        Schedule(nameof(DisablePanel), 0.8f, DisablePanel);
    }

    /// <summary>Lifts the touch block after a reward.</summary>
    public void DisablePanel() => _touchBlocker?.SetActive(false);

    /// <summary>The close button: the card scales out, then the panel closes.</summary>
    public void CloseButtonClicked()
    {
        CancelScheduled(nameof(EnableCloseButton));
        void Close()
        {
            _RVPanel?.SetActive(false);
            if (_closeButton != null)
            {
                _closeButton.SetActive(false);
                _closeButton.Transform.LocalScale = Vector3.Zero;
            }
        }
        if (_RVPopup == null) { Close(); return; }
        _RVPopup.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).OnComplete(Close);
    }
}
