using System.Collections;
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

// The revive: when time runs out short of the target, one offer per attempt to play on with fresh time,
// for a video, an owned revive or gems.
public sealed partial class GameManager
{
    /// <summary>Store key of the owned revives.</summary>
    public const string KEY_REVIVESOWNED = "RevivesOwned";
    /// <summary>Ad placement of the revive's video.</summary>
    public const string RevivePlacement = "Revive";

    /// <summary>Owned revives (mirror of the store).</summary>
    public int revivesOwned;
    /// <summary>Seconds (or fuel units) a revive grants this time.</summary>
    public float reviveValue;
    /// <summary>Seconds the offer stays open.</summary>
    public float reviveTimer = 5f;
    /// <summary>The offer panel.</summary>
    public CanvasGroup? revivePanel;
    /// <summary>The offer's card, scaled in and out.</summary>
    public SceneObject? revivePopup;
    /// <summary>Input blocker over the panel while it animates.</summary>
    public SceneObject? reviveBlocker;
    /// <summary>Watch-video or use-owned button.</summary>
    public SceneObject? reviveButton;
    /// <summary>Pay-with-gems button.</summary>
    public SceneObject? reviveButtonGems;
    /// <summary>The decline button, shown after <see cref="noThanksDelay"/>.</summary>
    public SceneObject? reviveNoThanksButton;
    /// <summary>Countdown bar.</summary>
    public UiImage? reviveFillBar;
    /// <summary>Shows the time granted.</summary>
    public UiLabel? reviveValueText;
    /// <summary>Owned-count text ("x2").</summary>
    public UiLabel? revivesOwnedText;
    /// <summary>Owned-count badge.</summary>
    public SceneObject? revivesOwnedObject;
    /// <summary>The video icon of the revive button.</summary>
    public SceneObject? revivesRVObject;
    /// <summary>The video icon's loading state.</summary>
    public SceneObject? revivesRVLoading;
    /// <summary>The running offer.</summary>
    public Routine? reviveRoutine;
    /// <summary>The magnet was on when time ran out.</summary>
    public bool wasMagnetActive;

    Tween? _reviveBarTween;

    /// <summary>Time a revive grants at <paramref name="ratio"/> of the target: more the further from it.</summary>
    public static float ReviveValueFor(float ratio, ABTest? ab)
    {
        if (ratio <= 0.25f) return ab?.revive_duration_25 ?? 15;
        if (ratio <= 0.5f) return ab?.revive_duration_50 ?? 10;
        if (ratio <= 0.75f) return ab?.revive_duration_75 ?? 8;
        return ab?.revive_duration_100 ?? 5;
    }

    /// <summary>Opens the offer (the finish sequence waits while <see cref="isReviveActive"/> is set).</summary>
    public void OpenReviveOffer()
    {
        if (ABTest.instance is { can_show_revive: false } || revivePanel == null)
        {
            isReviveActive = false;
            return;
        }
        StopRoutine(reviveRoutine);
        reviveRoutine = StartRoutine(ReviveOffer());
    }

    IEnumerator ReviveOffer()
    {
        // the magnet powerup lasts the whole attempt, so it was on at the time-up when it had been taken
        wasMagnetActive = wasMagnetActive || magnetPowerupTaken;
        float ratio = powerRequiredForThisLevel <= 0 ? 1f : PowerNow / powerRequiredForThisLevel;
        reviveValue = ReviveValueFor(ratio, ABTest.instance);
        if (reviveValueText != null)
            reviveValueText.Text = "+" + reviveValue.ToString(CultureInfo.InvariantCulture) + (isFuelBased ? "<sprite=0>" : "s");
        GameServices.Analytics?.SuggestedRewardedVideo(RevivePlacement);
        if (reviveButtonGems?.Transform.Find("Label")?.SceneObject.GetComponent<UiLabel>() is { } price)
            price.Text = (ABTest.instance?.powerups_gems_cost ?? 1).ToString(CultureInfo.InvariantCulture) + " <sprite=2>";

        reviveBlocker?.SetActive(true);
        reviveButton?.SetActive(false);
        reviveNoThanksButton?.SetActive(false);
        if (revivePanel != null)
        {
            revivePanel.SceneObject.SetActive(true);
            revivePanel.Alpha = 1f;
        }
        var card = RevivePopupTransform;
        if (card != null)
        {
            Runtime.Tweens.KillTarget(card);
            card.LocalScale = Vector3.Zero;
            card.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetTarget(card);
        }
        if (reviveFillBar != null) reviveFillBar.FillAmount = 1f;

        revivesOwned = SaveManager.LoadInt(KEY_REVIVESOWNED, 0);
        bool owned = revivesOwned > 0;
        revivesOwnedObject?.SetActive(owned);
        if (owned && revivesOwnedText != null) revivesOwnedText.Text = "x" + revivesOwned.ToString(CultureInfo.InvariantCulture);
        revivesRVObject?.SetActive(!owned);
        revivesRVLoading?.SetActive(!owned && !CheckForRvOrHighValueAdAvailable());

        yield return Wait.Seconds(0.5f);

        reviveBlocker?.SetActive(false);
        if (reviveFillBar != null)
        {
            var bar = reviveFillBar;
            _reviveBarTween = Runtime.Tweens.Float(() => bar.FillAmount, v => bar.FillAmount = v, 0f, Math.Max(0.01f, reviveTimer))
                .SetEase(Ease.Linear).SetTarget(bar);
        }
        reviveButton?.SetActive(true);
        Schedule(nameof(ShowReviveNoThanks), noThanksDelay, ShowReviveNoThanks);

        yield return Wait.Seconds(reviveTimer);

        CloseRevivePanel();
        yield return Wait.Seconds(0.3f);
        isReviveActive = false;
    }

    Transform? RevivePopupTransform => (revivePopup ?? revivePanel?.SceneObject)?.Transform;

    void ShowReviveNoThanks() => reviveNoThanksButton?.SetActive(true);

    // blocks input, stops the countdown and scales the card out; the panel hides when it is gone
    void CloseRevivePanel()
    {
        CancelScheduled(nameof(ShowReviveNoThanks));
        reviveBlocker?.SetActive(true);
        _reviveBarTween?.Kill();
        var panel = revivePanel;
        var card = RevivePopupTransform;
        if (card == null) { panel?.SceneObject.SetActive(false); return; }
        Runtime.Tweens.KillTarget(card);
        card.ScaleTo(0f, 0.3f).SetEase(Ease.InBack).SetTarget(card).OnComplete(() => panel?.SceneObject.SetActive(false));
    }

    bool ReviveOfferOpen => isReviveActive && !hasPlayerRevived && reviveRoutine is { IsRunning: true };

    /// <summary>The watch-video / use-owned button.</summary>
    public void ReviveClicked()
    {
        if (!ReviveOfferOpen) return;
        if (SaveManager.LoadInt(KEY_REVIVESOWNED, 0) <= 0)
        {
            ShowRV(ReviveRVCallback, RevivePlacement);
            return;
        }
        revivesOwned = SaveManager.LoadInt(KEY_REVIVESOWNED, 0) - 1;
        SaveManager.SaveInt(KEY_REVIVESOWNED, revivesOwned);
        GrantRevive();
    }

    /// <summary>The revive's video paid out.</summary>
    public void ReviveRVCallback()
    {
        // a video that ends after the offer closed pays nothing: the attempt has moved on
        if (!ReviveOfferOpen)
        {
            Log.Info("GameManager: the revive video finished after the offer closed; no revive");
            return;
        }
        GrantRevive();
    }

    /// <summary>The pay-with-gems button: nothing when the wallet holds too few.</summary>
    public void ReviveGemsClicked()
    {
        if (!ReviveOfferOpen || diamondManager == null) return;
        int cost = ABTest.instance?.powerups_gems_cost ?? 1;
        if (diamondManager.GetTotalCurrencyOwned() < cost) return;
        diamondManager.UpdateCurrency(-cost, true, false, false);
        GrantRevive();
    }

    /// <summary>The decline button: the finish sequence goes on at once.</summary>
    public void ReviveNoThanksClicked()
    {
        if (!ReviveOfferOpen) return;
        StopRoutine(reviveRoutine);
        isReviveActive = false;
        CloseRevivePanel();
    }

    void GrantRevive()
    {
        isReviveGranted = true;
        hasPlayerRevived = true;
        StartRoutine(RevivePlayer());
    }

    /// <summary>Adds owned revives.</summary>
    public void GrantRevives(int amount)
    {
        revivesOwned = Math.Max(0, Counting.Add(SaveManager.LoadInt(KEY_REVIVESOWNED, 0), amount));
        SaveManager.SaveInt(KEY_REVIVESOWNED, revivesOwned);
    }

    /// <summary>Resumes play with the revive's time.</summary>
    public IEnumerator RevivePlayer()
    {
        GameServices.Design("Booster:Revive_Level:" + LevelAttemptTag);
        percentBeforeRevive = PercentOfTarget();
        StopRoutine(reviveRoutine);
        // the waiting finish sequence sees the revive and ends itself
        isReviveActive = false;

        reviveButton?.SetActive(false);
        reviveButtonGems?.SetActive(false);
        reviveNoThanksButton?.SetActive(false);
        CloseRevivePanel();
        if (timeUpText != null)
        {
            Runtime.Tweens.KillTarget(timeUpText);
            timeUpText.SceneObject.SetActive(false);
            timeUpText.AnchoredPosition = new Vector2(-2000, timeUpText.AnchoredPosition.Y);
        }

        yield return Wait.Seconds(0.3f);

        time = totalTime = tempTime = reviveValue;
        if (wasMagnetActive) SwitchMagnetOn();

        if (isFuelBased)
        {
            if (fuelText != null) fuelText.Text = time.ToString("F1", CultureInfo.InvariantCulture);
            if (fuelSlider != null) fuelSlider.Value = time;
        }
        else
        {
            CancelScheduled(nameof(UpdateTimer));
            ScheduleRepeating(nameof(UpdateTimer), 0f, 1f, UpdateTimer);
        }

        isTimerBeeping = false;
        hasColorChanged = false;
        if (timerTransform != null)
        {
            var timer = timerTransform;
            timer.SceneObject.SetActive(true);
            StopTimerTweens();
            Runtime.Tweens.KillTarget(timer.Transform);
            timer.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack).SetTarget(timer.Transform);
        }
        if (timerFillImage != null)
        {
            var fill = timerFillImage;
            _timerTint?.Kill();
            _timerFillTween?.Kill();
            Runtime.Tweens.KillTarget(fill);
            fill.Color = TimerGreen;
            fill.FillAmount = 1f;
            _timerFillTween = Runtime.Tweens.Float(() => fill.FillAmount, v => fill.FillAmount = v, 0f, Math.Max(0.01f, time))
                .SetEase(Ease.Linear).SetTarget(fill);
        }

        gameOver = false;
        canCollectWeapons = true;
        if (floatingJoystick != null)
        {
            floatingJoystick.SetActive(true);
            floatingJoystick.GetComponent<Joystick>()?.Release();
        }
        restartButton?.SetActive(true);
        zoomButton?.SetActive(true);
        powerupPanel?.SetActive(_arePowerupsActive);
        CancelScheduled("CountGameplayDuration");
        ScheduleRepeating("CountGameplayDuration", 1f, 1f, () => gameplayDuration += 1);
    }
}
