using System.Collections;
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>
/// One home-screen upgrade button (timer, size or power). Its level starts at 1 and rises by paying
/// coins, by a rewarded video when the coins are short, or by a free onboarding step. The level is
/// stored under <see cref="KEY_UPGRADE_LEVEL"/>; the effect of a step is left to <see cref="upgradeCallback"/>.
/// </summary>
public sealed class IncrementalUpgrade : Component
{
    /// <summary>Store key of this button's level.</summary>
    public string KEY_UPGRADE_LEVEL = "UpgradeLevel";
    /// <summary>Name in the ad placement and analytics ("Upgrade_" + name).</summary>
    public string upgradeName = "";
    /// <summary>The cost and value table.</summary>
    public UpgradeSO data = new();
    /// <summary>The size button.</summary>
    public bool isSizeUpgrade;
    /// <summary>The power button (neither flag: the timer button).</summary>
    public bool isPowerUpgrade;
    /// <summary>Title prefix, followed by the level.</summary>
    public string headerTextPrefix = "";
    /// <summary>Title prefix of the timer button in the fuel mode.</summary>
    public string alternateHeaderTextPrefix = "";
    /// <summary>Title label.</summary>
    public UiLabel? headerText;
    /// <summary>Price label ("&lt;sprite=0&gt;" + price, or "MAX").</summary>
    public UiLabel? upgradeCostText;
    /// <summary>Gain label.</summary>
    public UiLabel? upgradeValueText;
    /// <summary>Level label ("LVL n").</summary>
    public UiLabel? upgradeLevelText;
    /// <summary>When set, the title uses the localized text of its key.</summary>
    public LocalizedText? localizer;
    /// <summary>The watch-a-video badge that replaces the price.</summary>
    public SceneObject? adText;
    /// <summary>Cover shown over the video offer while no video is ready.</summary>
    public RVLoadingOverlay? rvLoadingOverlay;
    /// <summary>Effect switched on at each upgrade.</summary>
    public SceneObject? upgradeVFX;
    /// <summary>Press feedback; its <c>canBeClicked</c> decides between upgrading and shaking.</summary>
    public ButtonAnimator? buttonAnimator;
    /// <summary>Dims the button while it cannot be tapped; its first child image's alpha is set here.</summary>
    public SceneObject? _greyOverlay;
    /// <summary>Runs after every step up (the effect on the timer or the hole).</summary>
    public Action? upgradeCallback;

    /// <summary>Current level (1 … number of rows).</summary>
    public int upgradeLevel = 1;
    /// <summary>The onboarding highlights this button.</summary>
    public bool isOnboarding;
    /// <summary>The onboarding offers a free step.</summary>
    public bool isFree;
    /// <summary>The button is currently offered for a video.</summary>
    public bool isRvUpgrade;
    /// <summary>The video offer is on display.</summary>
    public bool rvShown;
    /// <summary>The rewarded-ad-suggested event was sent for the current level.</summary>
    public bool hasSuggestedRV;
    /// <summary>The pending delayed video offer, if any.</summary>
    public Routine? rvRoutine;

    /// <summary>Video offer alpha of the grey overlay's inner image.</summary>
    public const float OfferAlpha = 0.39f;
    /// <summary>Inner image alpha once the attempt's one video upgrade is spent.</summary>
    public const float SpentAlpha = 0.01f;
    /// <summary>Currency name of resource events.</summary>
    public const string CoinsCurrency = "Coins";

    string? _freeText;
    bool _started;

    /// <summary>Number of rows: the maximum level.</summary>
    public int MaxLevel => Math.Max(1, data.Length);

    static bool SlideLevels => ABTest.instance?.slideLevels ?? false;
    static bool OncePerAttempt => ABTest.instance?.upgrade_rv_once_per_attempt ?? false;
    static float RvDelay => ABTest.instance?.upgrade_rv_delay ?? 0f;
    static bool RvUpgradeUsed => GameManager.gm?.rvUpgradeUsed ?? false;
    bool IsFuelTimer => !isSizeUpgrade && !isPowerUpgrade && (GameManager.gm?.isFuelBased ?? false);

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // the session controller reads the level before the panel may ever be shown
        LoadLevel();
        if (LocalizationManager.Instance is { } lm) lm.OnLanguageChanged += OnLanguageChanged;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        _started = true;
        LoadLevel();
        UpdateVisuals();
        FetchLocalizedFreeText();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (LocalizationManager.Instance is { } lm) lm.OnLanguageChanged -= OnLanguageChanged;
    }

    void OnLanguageChanged()
    {
        if (IsDestroyed) return;
        FetchLocalizedFreeText();
        if (_started) UpdateVisuals();
    }

    void LoadLevel()
    {
        int stored = SaveManager.LoadInt(KEY_UPGRADE_LEVEL, 1);
        int clamped = Math.Clamp(stored, 1, MaxLevel);
        if (clamped != stored)
            Log.Warning($"IncrementalUpgrade: stored level {stored} under '{KEY_UPGRADE_LEVEL}' is outside 1..{MaxLevel}; using {clamped}");
        upgradeLevel = clamped;
    }

    // ---- accessors ----

    /// <summary>Price of the next step.</summary>
    public float GetCost() => data.GetCost(Math.Clamp(upgradeLevel, 0, MaxLevel - 1));

    /// <summary>Value at the current level.</summary>
    public float GetValue() => data.GetValue(Math.Clamp(upgradeLevel - 1, 0, MaxLevel - 1));

    /// <summary>Current level, 1 … number of rows.</summary>
    public int GetLevel() => Math.Clamp(upgradeLevel, 1, MaxLevel);

    /// <summary>Value of the table row at <paramref name="level"/> (row index, so level − 1 for a level).</summary>
    public float GetLevelValue(int level) => data.GetValue(Math.Clamp(level, 0, MaxLevel - 1));

    /// <summary>Value at the maximum level.</summary>
    public float GetMaxValue() => data.GetValue(MaxLevel - 1);

    /// <summary>True at the last level.</summary>
    public bool IsMaxLevel() => upgradeLevel >= MaxLevel;

    // ---- operations ----

    /// <summary>Reloads the level from the store and refreshes.</summary>
    public void InitUpgrade()
    {
        LoadLevel();
        UpdateVisuals();
    }

    /// <summary>Sets, stores and shows a level.</summary>
    public void SetValue(int newLevel)
    {
        int level = Math.Clamp(newLevel, 1, MaxLevel);
        if (level != newLevel) Log.Warning($"IncrementalUpgrade '{upgradeName}': level {newLevel} is outside 1..{MaxLevel}; using {level}");
        upgradeLevel = level;
        SaveManager.SaveInt(KEY_UPGRADE_LEVEL, level);
        UpdateVisuals();
    }

    /// <summary>Back to level 1 after a won level, except in custom levels and the sliding-levels mode.</summary>
    public void ResetUpgrade()
    {
        if (GameManager.gm?.attempt.IsCustom == true || SlideLevels) return;
        SaveManager.SaveInt(KEY_UPGRADE_LEVEL, 1);
        upgradeLevel = 1;
    }

    /// <summary>Refreshes the labels, the video offer and whether a tap upgrades.</summary>
    public void UpdateVisuals()
    {
        if (!IsActiveAndEnabled) return;
        int level = GetLevel();
        int max = MaxLevel;
        isRvUpgrade = false;
        bool canClick = isOnboarding || level < max;
        SetCanClick(canClick);

        SetText(headerText, Title(level));

        if (level < max)
        {
            if (isOnboarding) SetCanClick(true);
            else
            {
                float cost = GetCost(level);
                float owned = GameManager.gm?.coinManager?.GetTotalCurrencyOwned() ?? 0;
                if (!rvShown || cost <= owned)
                {
                    ShowPrice();
                    StopRvOffer();
                    rvShown = false;
                    if (cost <= owned) SetCanClick(true);
                    else
                    {
                        SetCanClick(isFree);
                        if (!isFree)
                        {
                            isRvUpgrade = true;
                            StartRvOffer();
                        }
                    }
                }
                else
                {
                    isRvUpgrade = true;
                    StartRvOffer();
                }
            }

            SetText(upgradeLevelText, Loc.T("Lvl") + " " + level.ToString(CultureInfo.InvariantCulture));
            if (isOnboarding && isFree)
            {
                adText?.SetActive(false);
                HideLoadingOverlay();
                upgradeCostText?.SceneObject.SetActive(true); // a video offer may have hidden it
                SetText(upgradeCostText, FreeText);
            }
            else SetText(upgradeCostText, "<sprite=0>" + Plain(GetCost(level)));
            SetText(upgradeValueText, isSizeUpgrade ? Growth(GetValue(level - 1), GetValue(level)) : Gain(GetValue(level) - GetValue(level - 1)));
            if (isRvUpgrade && RvUpgradeUsed && OncePerAttempt) SetText(upgradeCostText, Loc.T("Max"));
        }
        else
        {
            ShowPrice();
            SetText(upgradeLevelText, Loc.T("Lvl") + " " + level.ToString(CultureInfo.InvariantCulture));
            SetText(upgradeCostText, Loc.T("Max"));
            SetText(upgradeValueText, isSizeUpgrade ? Growth(GetValue(0), GetValue(level - 1)) : Plain(GetValue(level - 1)));
            SetCanClick(false);
        }

        _greyOverlay?.SetActive(!CanClick);
    }

    /// <summary>A tap that got through the press feedback: one step up by coins, a video or a free step.</summary>
    public void UpgradeClicked()
    {
        int level = GetLevel();
        if (level >= MaxLevel) return;
        var gm = GameManager.gm;

        if (isOnboarding && isFree)
        {
            isOnboarding = false;
            isFree = false;
        }
        else
        {
            float cost = GetCost(level);
            var wallet = gm?.coinManager;
            long owned = wallet?.GetTotalCurrencyOwned() ?? 0;
            if (cost > owned)
            {
                if (gm != null) gm.ShowRV(UpgradeRVCallback, Placement);
                else Log.Warning($"IncrementalUpgrade '{upgradeName}': no session controller to show a video");
                return;
            }
            wallet?.UpdateCurrency(-(long)cost, true, false, false);
            gm?.TrackResourceEvent(ResourceFlow.Sink, CoinsCurrency, cost, "Upgrade", upgradeName);
        }

        upgradeLevel = level + 1;
        isOnboarding = false;
        isFree = false;
        ShowUpgradeVfx();
        SaveManager.SaveInt(KEY_UPGRADE_LEVEL, upgradeLevel);
        rvShown = false;
        StopRvOffer();
        hasSuggestedRV = false;
        UpdateVisuals();
        upgradeCallback!.Invoke();
    }

    /// <summary>The video paid out: one step up without coins.</summary>
    public void UpgradeRVCallback()
    {
        if (IsDestroyed) return;
        upgradeLevel = Math.Max(1, Math.Min(GetLevel() + 1, MaxLevel));
        ShowUpgradeVfx();
        SaveManager.SaveInt(KEY_UPGRADE_LEVEL, upgradeLevel);
        hasSuggestedRV = false;
        UpdateVisuals();
        upgradeCallback!.Invoke();
        var gm = GameManager.gm;
        if (gm == null) return;
        gm.rvUpgradeUsed = true;
        if (OncePerAttempt) gm.updateUpgradeVisuals();
    }

    /// <summary>The onboarding highlights this button; with <paramref name="free"/> the next step costs nothing.</summary>
    public void InitForOnboarding(bool free)
    {
        StopRvOffer();
        isOnboarding = true;
        isFree = free;
        UpdateVisuals();
    }

    /// <summary>Ends the onboarding highlight.</summary>
    public void StopOnboarding()
    {
        isOnboarding = false;
        Runtime.Tweens.KillTarget(Transform);
        UpdateVisuals();
    }

    /// <summary>Looks up the localized "Free" and shows it while a free step is offered.</summary>
    public void FetchLocalizedFreeText()
    {
        _freeText = LocalizationManager.Instance?.GetTextInCurrentLanguage("Free");
        if (isOnboarding && isFree) SetText(upgradeCostText, FreeText);
    }

    /// <summary>The refused-tap wiggle: −5° to +5° and back three times, then straight.</summary>
    public void ShowShakeFeedback()
    {
        var t = Transform;
        SetZ(t, -5f);
        t.LocalRotateTo(new Vector3(0, 0, 5f), 0.05f).SetEase(Ease.Linear).SetLoops(3, LoopKind.Yoyo)
            .OnComplete(() => { if (!t.SceneObject.IsDestroyed) SetZ(t, 0f); });
    }

    // ---- the delayed video offer ----

    string Placement => "Upgrade_" + upgradeName;

    void StartRvOffer()
    {
        StopRvOffer();
        rvRoutine = StartRoutine(RvOffer());
    }

    void StopRvOffer()
    {
        rvRoutine?.Stop();
        rvRoutine = null;
    }

    IEnumerator RvOffer()
    {
        SetOverlayAlpha(OfferAlpha);
        if (RvUpgradeUsed && OncePerAttempt)
        {
            ShowPrice();
            SetCanClick(false);
            _greyOverlay?.SetActive(true);
            SetOverlayAlpha(SpentAlpha);
            SetText(upgradeCostText, Loc.T("Max"));
            yield break;
        }
        // always at least one frame, so the refresh that started this finishes first
        yield return Wait.Seconds(Math.Max(0f, RvDelay));
        rvShown = true;
        SetCanClick(true);
        _greyOverlay?.SetActive(false);
        adText?.SetActive(true);
        upgradeCostText?.SceneObject.SetActive(false);
        if (rvLoadingOverlay != null)
        {
            rvLoadingOverlay.canCheck = true;
            rvLoadingOverlay.CheckIfRVIsAvailable();
        }
        if (!(GameManager.gm?.isLevel0 ?? false) && !hasSuggestedRV)
        {
            GameServices.Analytics?.SuggestedRewardedVideo(Placement);
            hasSuggestedRV = true;
        }
        rvRoutine = null;
    }

    // ---- helpers ----

    float GetCost(int index) => data.GetCost(index);
    float GetValue(int index) => data.GetValue(index);

    bool CanClick => buttonAnimator?.canBeClicked ?? _canClick;
    bool _canClick = true;

    void SetCanClick(bool value)
    {
        _canClick = value;
        if (buttonAnimator != null) buttonAnimator.canBeClicked = value;
    }

    void ShowPrice()
    {
        adText?.SetActive(false);
        upgradeCostText?.SceneObject.SetActive(true);
        HideLoadingOverlay();
    }

    void HideLoadingOverlay()
    {
        if (rvLoadingOverlay == null) return;
        rvLoadingOverlay.canCheck = false;
        rvLoadingOverlay.CheckIfRVIsAvailable();
    }

    void SetOverlayAlpha(float alpha)
    {
        if (_greyOverlay == null || _greyOverlay.Transform.ChildCount == 0) return;
        var img = _greyOverlay.Transform.GetChild(0).SceneObject.GetComponent<UiImage>();
        if (img == null) return;
        var c = img.Color;
        img.Color = new Color4(c.R, c.G, c.B, alpha);
    }

    string FreeText => string.IsNullOrEmpty(_freeText) ? "FREE" : _freeText!;

    string Title(int level)
    {
        string n = level.ToString(CultureInfo.InvariantCulture);
        if (IsFuelTimer) return alternateHeaderTextPrefix + n;
        if (localizer != null)
        {
            string? text = LocalizationManager.Instance?.GetTextInCurrentLanguage(localizer.Key);
            if (!string.IsNullOrEmpty(text)) return text + " " + n;
        }
        return headerTextPrefix + n;
    }

    // the hole's scale is no number a player knows: say how much wider the hole gets
    static string Growth(float from, float to)
    {
        if (from <= 0f) return "+" + Plain(to);
        int percent = (int)MathF.Round((to / from - 1f) * 100f);
        return "+" + percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    string Gain(float d)
    {
        if (isPowerUpgrade) return "+" + Plain(d) + "%";
        return "+" + Plain(d) + (IsFuelTimer ? "" : "s");
    }

    static string Plain(float v) => v.ToString(CultureInfo.InvariantCulture);

    static void SetText(UiLabel? label, string text)
    {
        if (label != null && !label.IsDestroyed) label.Text = text;
    }

    void ShowUpgradeVfx()
    {
        var fx = upgradeVFX;
        if (fx == null || fx.IsDestroyed) return;
        fx.SetActive(false);
        fx.SetActive(true);
        var t = fx.Transform;
        Runtime.Tweens.KillTarget(t);
        t.LocalScale = new Vector3(0.6f);
        t.ScaleTo(1.25f, 0.35f).SetEase(Ease.OutQuad)
            .OnComplete(() => { if (!fx.IsDestroyed) fx.SetActive(false); });
    }

    static void SetZ(Transform t, float z)
    {
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }
}
