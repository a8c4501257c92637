using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>
/// One powerup button (extra time, magnet or speed): keeps a stored count of owned uses. A tap spends an
/// owned use, or asks for a rewarded video when none is owned; either way the powerup activates once per
/// attempt through <see cref="callback"/>.
/// </summary>
public sealed class Powerup : Component
{
    /// <summary>Name of the powerup; forms the stored key and the ad placement.</summary>
    public string placementID = "";
    /// <summary>Store key of the owned uses.</summary>
    public string KEY_POWERUPS_OWNED = "";
    /// <summary>Owned uses.</summary>
    public int powerupsOwned;
    /// <summary>The powerup was used in this attempt.</summary>
    public bool isUpgradeUsed;
    /// <summary>The onboarding offers this powerup for free.</summary>
    public bool isOnboarding;
    /// <summary>What activating the powerup does in the level.</summary>
    public Action? callback;

    /// <summary>The owned-count badge.</summary>
    public SceneObject? ownedCountTextObject;
    /// <summary>The owned-count text ("x2").</summary>
    public UiLabel? ownedCountText;
    /// <summary>The watch-a-video badge.</summary>
    public SceneObject? rvText;
    /// <summary>The onboarding's free badge.</summary>
    public SceneObject? freeText;
    /// <summary>A price badge this button only hides.</summary>
    public SceneObject? gemsText;
    /// <summary>Loading cover of the video offer.</summary>
    public RVLoadingOverlay? rvLoadingOverlay;
    /// <summary>Shown once the powerup is used.</summary>
    public SceneObject? buttonOverlay;
    /// <summary>The press feedback of the button; locked once used.</summary>
    public ButtonAnimator? buttonAnimator;

    /// <summary>Elements of the powerup popup this button also controls.</summary>
    public SceneObject? popupButton, popupHand, popupOverlay, popupButtonOverlay;
    /// <summary>Loading cover of the popup's video offer.</summary>
    public RVLoadingOverlay? popupRvLoadingOverlay;

    /// <summary>Prefix of the stored key.</summary>
    public const string KeyPrefix = "PowerupsOwned_";
    /// <summary>Prefix of the ad placement.</summary>
    public const string PlacementPrefix = "PowerUp_";

    Tween? _shake;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (string.IsNullOrEmpty(placementID)) Log.Warning("Powerup: a button has no placement id; its count is stored under \"" + KeyPrefix + "\"");
        KEY_POWERUPS_OWNED = KeyPrefix + placementID;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        powerupsOwned = SaveManager.LoadInt(KEY_POWERUPS_OWNED, 0);
        gemsText?.SetActive(false);
        UpdateOwnedCount(0);
    }

    /// <summary>Adds <paramref name="value"/> (negative spends) to the stored count and refreshes the badges.</summary>
    public void UpdateOwnedCount(int value)
    {
        // never below zero, whatever a caller asks for
        powerupsOwned = Math.Max(0, Counting.Add(SaveManager.LoadInt(KEY_POWERUPS_OWNED, 0), value));
        SaveManager.SaveInt(KEY_POWERUPS_OWNED, powerupsOwned);
        if (ownedCountText != null) ownedCountText.Text = "x" + powerupsOwned.ToString(CultureInfo.InvariantCulture);
        UpdateOwnedPopwerupVisuals();
    }

    /// <summary>Shows the video badge with no owned use, the count badge otherwise.</summary>
    public void UpdateOwnedPopwerupVisuals()
    {
        if (isOnboarding) return;
        // once used, the "active" badge takes the price badges' place
        if (isUpgradeUsed) { rvText?.SetActive(false); ownedCountTextObject?.SetActive(false); return; }
        bool owned = powerupsOwned > 0;
        rvText?.SetActive(!owned);
        ownedCountTextObject?.SetActive(owned);
        if (rvLoadingOverlay == null) return;
        rvLoadingOverlay.canCheck = !owned && !isUpgradeUsed;
        rvLoadingOverlay.CheckIfRVIsAvailable();
    }

    /// <summary>The button's action: spends an owned use or asks for a video, then activates.</summary>
    public void PowerupClicked()
    {
        var gm = GameManager.gm;
        if (isUpgradeUsed) return;
        if (freeText != null && freeText.ActiveSelf)
        {
            gemsText?.SetActive(false);
            freeText.SetActive(false);
            isOnboarding = false;
            UpdateOwnedPopwerupVisuals();
            isOnboarding = true;
        }
        // the onboarding's use is free
        if (isOnboarding) { }
        else if (powerupsOwned <= 0)
        {
            if (gm == null) { Log.Warning("Powerup: no session controller to show a video for " + placementID); return; }
            rvLoadingOverlay?.ShowShakeFeedback();
            gm.ShowRV(RVCallback, PlacementPrefix + placementID);
            return;
        }
        else UpdateOwnedCount(-1);
        RVCallback();
    }

    /// <summary>Activates the powerup (also the rewarded video's success action); once per attempt.</summary>
    public void RVCallback()
    {
        if (isUpgradeUsed) return;
        popupButton?.SetActive(false);
        popupHand?.SetActive(false);
        popupOverlay?.SetActive(false);
        popupButtonOverlay?.SetActive(true);
        popupRvLoadingOverlay?.SceneObject.SetActive(false);
        buttonOverlay?.SetActive(true);
        if (rvLoadingOverlay != null)
        {
            rvLoadingOverlay.canCheck = false;
            rvLoadingOverlay.CheckIfRVIsAvailable();
        }
        GameManager.gm?.PowerupPopupClosed();
        isUpgradeUsed = true;
        rvText?.SetActive(false);
        ownedCountTextObject?.SetActive(false);
        freeText?.SetActive(false);
        if (buttonAnimator != null) buttonAnimator.canBeClicked = false;
        try { callback?.Invoke(); }
        catch (Exception ex) { GameLoop.ReportException(ex, this, "powerup " + placementID); }
    }

    /// <summary>Offers this powerup for free in the onboarding, drawn above the onboarding's overlay.</summary>
    public void InitForOnboarding()
    {
        if (freeText != null)
        {
            rvText?.SetActive(false);
            gemsText?.SetActive(false);
            freeText.SetActive(true);
        }
        if (rvLoadingOverlay != null)
        {
            rvLoadingOverlay.canCheck = false;
            rvLoadingOverlay.CheckIfRVIsAvailable();
        }
        isOnboarding = true;
        Transform.SetAsLastSibling();
    }

    /// <summary>A short wiggle about the z axis.</summary>
    public void Shake()
    {
        var t = Transform;
        _shake?.Kill();
        SetZ(t, -5f);
        _shake = t.LocalRotateTo(new Vector3(0, 0, 5f), 0.05f).SetEase(Ease.Linear).SetLoops(3, LoopKind.Yoyo)
            .OnComplete(() => SetZ(t, 0f));
    }

    static void SetZ(Transform t, float z)
    {
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }
}
