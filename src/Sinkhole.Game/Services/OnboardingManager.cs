using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Levels;
using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Services;

/// <summary>
/// Teaches the home screen between levels: walks a new player through each upgrade button once (a darkening
/// overlay, a pointing hand, only that button pressable, the step free), then nudges players who stop
/// upgrading onto the cheapest upgrade they can afford, and once offers the magnet powerup for free. Each
/// guided step is reported with its duration. Lives as long as one game scene.
/// </summary>
public sealed class OnboardingManager : Component, Scenes.IComposed
{
    public const string KEY_ONBOARDING = "Onboarding";
    public const string KEY_POWERUP_ONBOARDING = "OnboardingPowerup";
    public const string KEY_SESSIONS_WITHOUT_UPGRADE = "SessionsWithoutUpgrade";
    public const string KEY_UPGRADE_FORCED_COUNT = "UpgradeForcedCount";

    /// <summary>Darkens everything but the guided button (a child of the upgrade panel, covering the screen).</summary>
    public SceneObject? onboardingOverlayPanel;
    /// <summary>The hand pointing at the guided button.</summary>
    public UiRect? onboardingOverlayPanelHand;
    /// <summary>The upgrade buttons; their order is the order of the guided steps.</summary>
    public IncrementalUpgrade[] upgradeButtons = Array.Empty<IncrementalUpgrade>();
    public SceneObject? powerupOverlayPanel;
    public UiRect? powerupOverlayPanelHand;
    public Powerup? magnetPowerup;
    /// <summary>The session controller's home-screen panels.</summary>
    public SceneObject? upgradePanel, powerupPanel;
    public CurrencyManager? coinWallet;
    public LevelManager? levelManager;
    public ABTest? abTest;

    public int sessionsWithoutUpgrade;
    public bool hasUpgradedThisSession, hasShownForcedUpgrade, completeCurrentUpgradeSet;
    /// <summary>Name of the running guided step.</summary>
    public string tutorialStep = "Tutorial";
    /// <summary>Whole seconds the running guided step has been shown.</summary>
    public int stepDuration;

    /// <summary>Height of the hand over the button row, in the upgrade panel's units.</summary>
    public const float HandY = 250f;
    const string StepClock = "OnboardingStepClock";

    IncrementalUpgrade? _highlighted;
    bool _guided;
    Tween? _handBob, _powerupHandBob;

    public void DeclareNeeds(Scenes.Needs n)
    {
        n.Have(onboardingOverlayPanel, "the darkening overlay").Have(onboardingOverlayPanelHand, "the pointing hand")
         .Have(powerupOverlayPanel, "the powerup overlay").Have(powerupOverlayPanelHand, "the powerup hand")
         .Have(magnetPowerup, "the magnet powerup").Have(upgradePanel, "the upgrade panel").Have(powerupPanel, "the powerup panel")
         .Have(coinWallet, "the coin wallet").Have(levelManager, "the level manager").Have(abTest, "the A/B values");
        if (upgradeButtons.Length == 0) n.Have(null, "the upgrade buttons");
        foreach (var b in upgradeButtons) n.Have(b, "an upgrade button");
    }

    /// <summary>The button the overlay points at, or null when no overlay is shown.</summary>
    public IncrementalUpgrade? HighlightedButton => onboardingOverlayPanel is { ActiveSelf: true } ? _highlighted : null;
    /// <summary>The overlay shows a guided (free) step rather than a forced upgrade.</summary>
    public bool IsGuidedStep => HighlightedButton != null && _guided;
    /// <summary>The magnet powerup's one-time onboarding is on screen.</summary>
    public bool IsPowerupOnboardingShown => powerupOverlayPanel is { ActiveSelf: true };

    /// <summary>True once every upgrade button had its guided step.</summary>
    public bool IsOnboardingDone() => SaveManager.LoadInt(KEY_ONBOARDING, 0) >= upgradeButtons.Length;

    /// <summary>Decides what the home screen shows: the next guided step, a forced upgrade, or nothing.</summary>
    public void CheckForOnboarding()
    {
        sessionsWithoutUpgrade = SaveManager.LoadInt(KEY_SESSIONS_WITHOUT_UPGRADE, 0);
        // the panel is hidden on bonus levels and the tutorial: nothing to point at
        if (!upgradePanel!.ActiveSelf) { DisableOverlay(); return; }

        int step = Math.Max(0, SaveManager.LoadInt(KEY_ONBOARDING, 0));
        if (step < upgradeButtons.Length)
        {
            var button = upgradeButtons[step];
            tutorialStep = button.upgradeName;
            GameServices.Design("Tutorial:" + tutorialStep + ":Started", SecondsSinceFirstLaunch());
            CancelScheduled(StepClock);
            stepDuration = 0;
            ScheduleRepeating(StepClock, 1f, 1f, () => stepDuration++);
            Highlight(button, guided: true);
            RunStats.CountFlow("onboardingStep");
            return;
        }

        var cheapest = FetchCheapestUpgrade();
        if (!ForcedUpgradeDue() || cheapest == null || cheapest.GetCost() > coinWallet!.GetTotalCurrencyOwned())
        {
            DisableOverlay();
            return;
        }
        if (!hasShownForcedUpgrade)
        {
            SaveManager.SaveInt(KEY_UPGRADE_FORCED_COUNT, Counting.Next(SaveManager.LoadInt(KEY_UPGRADE_FORCED_COUNT, 0)));
            RunStats.CountFlow("forcedUpgrade");
        }
        hasShownForcedUpgrade = true;
        completeCurrentUpgradeSet = true;
        Highlight(cheapest, guided: false);
    }

    // the remote rules of the nudge, checked after the counter of plays without an upgrade
    bool ForcedUpgradeDue()
    {
        var ab = abTest!;
        if (sessionsWithoutUpgrade < ab.forced_upgrade_frequency) return false;
        return ab.forced_upgrade_type switch
        {
            2 => levelManager!.level <= ab.forced_upgrade_max_levels,
            1 => SaveManager.LoadInt(KEY_UPGRADE_FORCED_COUNT, 0) < ab.forced_upgrade_max_times || completeCurrentUpgradeSet,
            _ => true,
        };
    }

    /// <summary>The cheapest button not at its maximum (ties keep the earlier one), or null when all are at their maximum.</summary>
    public IncrementalUpgrade? FetchCheapestUpgrade()
    {
        if (upgradeButtons.Length == 0) return null;
        var choice = upgradeButtons[0];
        for (int i = 1; i < upgradeButtons.Length; i++)
        {
            var b = upgradeButtons[i];
            if (b.GetCost() < choice.GetCost() || choice.IsMaxLevel()) choice = b;
        }
        return choice.IsMaxLevel() ? null : choice;
    }

    void Highlight(IncrementalUpgrade button, bool guided)
    {
        if (_highlighted != null && _highlighted != button && _highlighted.isOnboarding) _highlighted.StopOnboarding();
        _highlighted = button;
        _guided = guided;
        // the panel over the rest of the HUD, the overlay over the panel, the button and the hand over the overlay
        upgradePanel!.Transform.SetAsLastSibling();
        var overlay = onboardingOverlayPanel!;
        overlay.SetActive(true);
        overlay.Transform.SetAsLastSibling();
        button.InitForOnboarding(guided);
        button.Transform.SetAsLastSibling();
        var hand = onboardingOverlayPanelHand!;
        hand.SceneObject.SetActive(true);
        hand.Transform.SetAsLastSibling();
        float x = button.SceneObject.GetComponent<UiRect>()?.AnchoredPosition.X ?? 0f;
        _handBob = Bob(hand, new Vector2(x, HandY), _handBob);
    }

    static Tween Bob(UiRect hand, Vector2 at, Tween? running)
    {
        running?.Kill();
        hand.AnchoredPosition = at;
        return hand.MoveAnchoredTo(at + new Vector2(0, -40), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.Yoyo);
    }

    /// <summary>Hides the overlay and the hand; an upgrade bought in this scene clears the stored counter.</summary>
    public void DisableOverlay()
    {
        if (_highlighted is { isOnboarding: true, IsDestroyed: false } h) h.StopOnboarding();
        _highlighted = null;
        _handBob?.Kill();
        _handBob = null;
        onboardingOverlayPanel!.SetActive(false);
        onboardingOverlayPanelHand!.SceneObject.SetActive(false);
        if (hasUpgradedThisSession)
        {
            sessionsWithoutUpgrade = 0;
            SaveManager.SaveInt(KEY_SESSIONS_WITHOUT_UPGRADE, 0);
        }
    }

    /// <summary>The guided upgrade has been bought: the step is done, the next one (or a forced upgrade) follows.</summary>
    public void IncrementOnboarding()
    {
        int step = Math.Max(0, SaveManager.LoadInt(KEY_ONBOARDING, 0));
        if (step < upgradeButtons.Length) upgradeButtons[step].StopOnboarding();
        SaveManager.SaveInt(KEY_ONBOARDING, step + 1);
        GameServices.Design("Tutorial:" + tutorialStep + ":Completed", stepDuration);
        CancelScheduled(StepClock);
        stepDuration = 0;
        CheckForOnboarding();
    }

    /// <summary>The player bought an upgrade: no nudge is due any more in this scene.</summary>
    public void ResetSessionsWithoutUpgrade()
    {
        hasUpgradedThisSession = true;
        CheckForOnboarding();
    }

    /// <summary>An upgrade button stepped up (coins, video or a free step); the set-up routes every button's effect here.</summary>
    public void UpgradeBought(IncrementalUpgrade button)
    {
        if (IsGuidedStep && button == _highlighted)
        {
            hasUpgradedThisSession = true;
            IncrementOnboarding();
        }
        else ResetSessionsWithoutUpgrade();
    }

    /// <summary>Play was pressed: one more attempt without an upgrade, unless one was bought in this scene.</summary>
    public void IncrementSessionsWithoutUpgrade()
    {
        if (hasUpgradedThisSession) return;
        sessionsWithoutUpgrade = SaveManager.LoadInt(KEY_SESSIONS_WITHOUT_UPGRADE, 0) + 1;
        SaveManager.SaveInt(KEY_SESSIONS_WITHOUT_UPGRADE, sessionsWithoutUpgrade);
    }

    /// <summary>A level was completed: the counter starts again.</summary>
    public void ResetStoredSessionsWithoutUpgrade()
    {
        sessionsWithoutUpgrade = 0;
        SaveManager.SaveInt(KEY_SESSIONS_WITHOUT_UPGRADE, 0);
    }

    /// <summary>Once, after the guided steps: the magnet powerup offered for free under an overlay.</summary>
    public void ShowPowerupOnboarding()
    {
        if (!IsOnboardingDone() || SaveManager.LoadInt(KEY_POWERUP_ONBOARDING, 0) != 0) return;
        powerupPanel!.SetActive(true);
        powerupPanel.Transform.SetAsLastSibling();
        var overlay = powerupOverlayPanel!;
        overlay.SetActive(true);
        overlay.Transform.SetAsLastSibling();
        magnetPowerup!.InitForOnboarding();
        var hand = powerupOverlayPanelHand!;
        hand.SceneObject.SetActive(true);
        hand.Transform.SetAsLastSibling();
        float x = magnetPowerup.SceneObject.GetComponent<UiRect>()?.AnchoredPosition.X ?? 0f;
        _powerupHandBob = Bob(hand, new Vector2(x, HandY * 0.6f), _powerupHandBob);
        RunStats.CountFlow("powerupOnboarding");
    }

    /// <summary>The magnet was taken: the onboarding is never shown again.</summary>
    public void HidePowerupOnboarding()
    {
        SaveManager.SaveInt(KEY_POWERUP_ONBOARDING, 1);
        _powerupHandBob?.Kill();
        _powerupHandBob = null;
        powerupOverlayPanel!.SetActive(false);
        powerupOverlayPanelHand!.SceneObject.SetActive(false);
    }

    /// <summary>Play started with the free magnet still offered (a key can start it): the overlay goes, to come back next start.</summary>
    /// <remarks>Left up, the overlay would take every press of the attempt and the hole could not be steered.</remarks>
    public void LeavePowerupOnboarding()
    {
        if (powerupOverlayPanel is not { ActiveSelf: true }) return;
        _powerupHandBob?.Kill();
        _powerupHandBob = null;
        powerupOverlayPanel.SetActive(false);
        powerupOverlayPanelHand?.SceneObject.SetActive(false);
    }

    // from the first launch's stored time (now when it is missing or unreadable)
    static float SecondsSinceFirstLaunch()
    {
        var now = GameCalendar.Of(Runtime.Loop).LocalNow;
        string? stored = SaveManager.KeyExists(GameManager.KEY_FIRSTLAUNCHTIME) ? SaveManager.LoadString(GameManager.KEY_FIRSTLAUNCHTIME, "") : null;
        return (float)Math.Max(0, (now - GameManager.ParseDate(stored, now)).TotalSeconds);
    }

    protected override void OnDestroyed()
    {
        _handBob?.Kill();
        _powerupHandBob?.Kill();
    }
}
