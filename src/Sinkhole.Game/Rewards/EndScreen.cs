using System.Collections;
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Boss;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Runner;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// The panel after every attempt. Win mode reveals, one after the other, the banner, the level bonus, the
/// coins, the counter of the runner multiplier or of the boss damage, the gems and the progress of the next
/// plays skin (with its claim offer on the skin's last play), then starts the reward multiplier, whose
/// buttons pay out. Fail mode shows "TRY AGAIN!" and pays the coins by itself.
/// </summary>
public sealed class EndScreen : Component, IComposed
{
    /// <summary>Win-screen showings so far.</summary>
    public const string KEY_UNLOCKPLAYS = ShopManager.KEY_UNLOCKPLAYS;
    /// <summary>Ad placement of the skin claim button.</summary>
    public const string SkinClaimPlacement = "RewardPanel_ClaimSkin";

    // ---- banner and layout ----
    /// <summary>The screen's object, shown by <see cref="ShowBanner"/>.</summary>
    public Transform? panel;
    /// <summary>Canvas group of the whole screen.</summary>
    public CanvasGroup? rootCanvasGroup;
    /// <summary>The ribbon banner.</summary>
    public UiRect? banner;
    /// <summary>Text of the banner.</summary>
    public UiLabel? bannerText;
    /// <summary>Canvas group of the banner (fail mode fades it in).</summary>
    public CanvasGroup? bannerCanvasGroup;
    /// <summary>Container that fail mode pops from 1.15 to 1.</summary>
    public Transform? scaleContainer;
    /// <summary>Fail mode's continue button, revealed last.</summary>
    public Transform? interactionButton;
    /// <summary>Decorations behind and over the banner.</summary>
    public SceneObject? glow, scrollingShine;

    // ---- earnings ----
    /// <summary>Revealed parent of the level bonus.</summary>
    public Transform? levelBonusTransform;
    /// <summary>Level bonus ("BONUS LEVEL" on bonus levels).</summary>
    public UiLabel? levelBonusText;
    /// <summary>Revealed parent of the coins earned.</summary>
    public UiRect? moneyEarnedTransform;
    /// <summary>Coins earned.</summary>
    public UiLabel? moneyEarnedText;
    /// <summary>Gems earned (hidden unless some were).</summary>
    public UiLabel? gemsEarnedText;
    /// <summary>Background of the earnings; grows to 180 high when gems show.</summary>
    public UiRect? earningsBg;
    /// <summary>Revealed parent of the runner multiplier counter.</summary>
    public Transform? multiplierParent;
    /// <summary>The runner multiplier counter ("x1.5").</summary>
    public UiLabel? multiplierText;
    /// <summary>Revealed parent of the boss damage counter.</summary>
    public Transform? bossDamageParent;
    /// <summary>The boss damage counter ("37%").</summary>
    public UiLabel? bossDamageText;

    // ---- skin progress ----
    /// <summary>Panel of the next plays skin's progress.</summary>
    public SceneObject? skinUnlockPanel, skinUnlockGlow;
    /// <summary>The skin's icon: greyed under the fill, and the fill itself.</summary>
    public UiImage? currentSkinImage, currentSkinFill;
    /// <summary>Percentage of the fill, and the caption ("UNLOCKED" on the last play).</summary>
    public UiLabel? currentSkinFillLabel, skinUnlockText;
    /// <summary>Buttons of the claim offer.</summary>
    public SceneObject? skinClaimButton, skinNoThanksButton;
    /// <summary>The claim offer.</summary>
    public SceneObject? claimPanel;
    /// <summary>Canvas group of the claim offer.</summary>
    public CanvasGroup? claimPanelCanvasGroup;
    /// <summary>The shop button the claimed skin flies into.</summary>
    public SceneObject? shopButton;
    /// <summary>The skin's icon on the claim offer.</summary>
    public UiImage? claimSkinIcon;
    /// <summary>Container of the claim icon and where it flies to.</summary>
    public UiRect? skinContainer, skinContainerTarget;

    /// <summary>Win mode (true) or fail mode.</summary>
    public bool isWinScreen = true;
    /// <summary>The reward multiplier, inactive until the end of the win sequence.</summary>
    public RewardMultiplier? rewardMultiplier;
    /// <summary>Confetti drawn over the screen, thrown with the world's confetti.</summary>
    public SceneObject? uiConfetti;
    /// <summary>The runner's swerve tutorial hint, hidden when the screen opens.</summary>
    public SceneObject? swerveTutorialHint;

    // ---- collaborators (the scene set-up hands them over) ----
    /// <summary>The session controller: level flags, rewards table, confetti, videos and the payout.</summary>
    public GameManager? gm;
    /// <summary>The facts of this attempt: the level index of the level bonus.</summary>
    public AttemptState? attempt;
    /// <summary>The runner course, which keeps the steps the counter crossed.</summary>
    public EOLManager? eolManager;
    /// <summary>The boss fight, asked for the damage dealt.</summary>
    public BossBattle? bossBattle;

    // ---- runtime ----
    /// <summary>Gate of the sequence; false while the skin claim offer is open.</summary>
    public bool canShowReward;
    /// <summary>The plays skin shown in the progress panel, or none.</summary>
    public ShopItem? skin;
    /// <summary>Tenths the runner multiplier is above 1 (what the counter steps through).</summary>
    public int multiplierCrossed;
    /// <summary>The banner sequence has run to its end.</summary>
    public bool IsSequenceDone { get; private set; }
    /// <summary>The claim offer of this showing was settled with a claim.</summary>
    public bool? LastSkinClaimed { get; private set; }

    float _multiplierValue = 1f;
    int _bossDamageValue;
    bool _claimOfferOpen;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    GameManager Gm => gm!;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n)
    {
        n.Have(gm, "the session controller").Have(attempt, "the attempt state");
        if (!isWinScreen) return;
        n.Have(eolManager, "the runner course").Have(bossBattle, "the boss fight")
            .Have(gm?.shopManager, "the hole-skin shop").Have(swerveTutorialHint, "the runner's swerve hint");
    }

    /// <summary>
    /// Opens the screen: <paramref name="levelNumber"/> (−1 on a bonus level), the coins to pay, the
    /// phase's multiplier, whether the level was won and the gems collected in the end phase.
    /// </summary>
    public void ShowBanner(int levelNumber, long coinsEarned, float multiplier, bool isWin, int gemsEarned)
    {
        // a trial skin worn in this attempt is settled first; the popup opens this screen again
        if (isWinScreen && Gm.isHoleSkinTrialActive)
        {
            Gm.ShowTrialSkinClaimPopup(levelNumber, coinsEarned, multiplier, isWin, gemsEarned);
            return;
        }
        SceneObject.SetActive(true);
        panel?.SceneObject.SetActive(true);
        StartRoutine(BannerSequence(levelNumber, coinsEarned, multiplier, isWin, gemsEarned));
    }

    IEnumerator BannerSequence(int levelNumber, long coinsEarned, float multiplier, bool isWin, int gemsEarned)
    {
        var gm = Gm;
        bool bonus = gm.isBonusLevel;
        IsSequenceDone = false;
        if (rootCanvasGroup != null) rootCanvasGroup.Alpha = 0f;

        // the labels lay themselves out again once the screen is up
        var labels = panel?.SceneObject.GetComponentsInChildren<UiLabel>(includeInactive: true) ?? new List<UiLabel>();
        foreach (var l in labels) l.FontSize -= 1f;
        if (gm.winCanvas != null) gm.winCanvas.PlaneDistance = 0.5f;
        yield return null;
        if (gm.winCanvas != null) gm.winCanvas.PlaneDistance = 0.1f;
        foreach (var l in labels) l.FontSize += 1f;

        if (multiplierText != null) multiplierText.Text = "x" + multiplier.ToString("F1", Inv);
        if (moneyEarnedText != null) moneyEarnedText.Text = "+ <sprite=0>" + coinsEarned.ToString(Inv);
        if (bonus)
        {
            skinUnlockPanel?.SetActive(false);
            multiplierText?.SceneObject.SetActive(false);
        }
        int levelBonus = LevelBonus(gm);

        rootCanvasGroup?.FadeTo(1f, 0.15f).SetEase(Ease.Linear);
        AudioManager.instance?.PlayAudio(AudioType.Success);

        if (!isWinScreen)
        {
            yield return FailSequence(coinsEarned);
            yield break;
        }

        swerveTutorialHint!.SetActive(false);
        // the finish sequence passes the saved level number, which counts from 0; the player saw it + 1
        if (bannerText != null)
            bannerText.Text = isWin && !bonus
                ? Text("Level", "LEVEL") + " " + (levelNumber + 1) + "\n" + Text("Complete", "COMPLETE!")
                : Text("WellDoneBanner", "WELL DONE!");
        if (levelBonusText != null)
        {
            if (bonus)
            {
                levelBonusText.Text = Text("BonusLevel", "BONUS LEVEL");
                if (levelBonusText.SceneObject.Transform.Parent?.SceneObject.GetComponent<UiRect>() is { } parent)
                    parent.AnchoredPosition = new Vector2(0, 105);
            }
            else levelBonusText.Text = "<sprite=0>" + levelBonus.ToString(Inv);
        }

        if (rewardMultiplier != null) rewardMultiplier.baseCoinsEarned = coinsEarned;
        canShowReward = true;
        Haptic(HapticPreset.Success);
        gm.ShowConfetti();
        uiConfetti?.SetActive(true);

        if (!bonus) ShowSkinProgress(levelNumber);

        while (!canShowReward) yield return null;

        SaveManager.SaveInt(KEY_UNLOCKPLAYS, Counting.Next(SaveManager.LoadInt(KEY_UNLOCKPLAYS, 0)));
        yield return Wait.Seconds(0.15f);

        _multiplierValue = 1f;
        if (multiplierText != null) multiplierText.Text = "x" + 1f.ToString("F1", Inv);
        bool boss = !bonus && gm.isBossLevel;
        var seq = Runtime.Tweens.Sequence();
        if (levelBonusTransform != null) seq.Append(levelBonusTransform.ScaleTo(1f, 0.15f).SetEase(Ease.OutBack));
        if (boss)
        {
            _bossDamageValue = 0;
            if (bossDamageText != null) bossDamageText.Text = "0%";
            if (bossDamageParent != null) seq.Append(bossDamageParent.ScaleTo(1f, 0.15f).SetEase(Ease.OutBack));
        }
        else if (multiplierParent != null) seq.Append(multiplierParent.ScaleTo(1f, 0.15f).SetEase(Ease.OutBack));
        bool revealed = false;
        seq.OnComplete(() => revealed = true);
        while (!revealed && seq.IsActive) yield return null;

        if (!bonus)
        {
            // the multiplier the finish sequence paid from: the counter ends on exactly that value
            multiplierCrossed = MultiplierCrossed(multiplier);
            eolManager!.multiplierCrossed = multiplierCrossed;
            if (boss)
            {
                int n = bossBattle!.FetchPercentDamage();
                yield return BossDamageCount(n, v =>
                {
                    _bossDamageValue = v;
                    if (bossDamageText != null) bossDamageText.Text = v.ToString(Inv) + "%";
                });
            }
            else
            {
                yield return MultiplierCount(multiplierCrossed, v =>
                {
                    _multiplierValue = v;
                    if (multiplierText != null) multiplierText.Text = "x" + v.ToString("F1", Inv);
                });
                RunStats.Current.CurrentAttempt["shownMultiplier"] = _multiplierValue;
            }
            yield return null;
        }

        if (gemsEarned > 0 && gemsEarnedText != null)
        {
            gemsEarnedText.SceneObject.SetActive(true);
            gemsEarnedText.Text = "+ <sprite=0>" + gemsEarned.ToString(Inv);
            if (earningsBg != null) earningsBg.SizeDelta = new Vector2(earningsBg.SizeDelta.X, 180);
            if (moneyEarnedText != null) moneyEarnedText.Rect.AnchoredPosition = new Vector2(0, 40);
        }

        moneyEarnedTransform?.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutQuad);
        yield return Wait.Seconds(0.7f);

        rewardMultiplier?.SceneObject.SetActive(true);
        yield return Wait.Seconds(1f);
        IsSequenceDone = true;
    }

    /// <summary>Tenths of the multiplier above 1, rounded with halves to even (1.5 → 5, 1.25 → 2).</summary>
    public static int MultiplierCrossed(float multiplierValue)
        => (int)MathF.Round(multiplierValue * 10f - 10f, MidpointRounding.ToEven);

    /// <summary>Counts the boss damage up one percent a step, waiting 0.01 s after every second step.</summary>
    public static IEnumerator BossDamageCount(int percent, Action<int> write)
    {
        int value = 0;
        for (int i = 0; i < percent; i++)
        {
            value += 1;
            write(value);
            if (i % 2 == 0) yield return Wait.Seconds(0.01f);
        }
    }

    /// <summary>Counts the multiplier up from 1 by 0.1 a step, waiting 0.025 s after each.</summary>
    public static IEnumerator MultiplierCount(int steps, Action<float> write)
    {
        for (int i = 1; i <= steps; i++)
        {
            // from the step count, not by adding tenths, so the last label is the exact tenth
            float value = (10 + i) / 10f;
            write(value);
            yield return Wait.Seconds(0.025f);
        }
    }

    // the tutorial level has its own reward; others take their table entry, clamped to the table
    int LevelBonus(GameManager gm)
    {
        if (gm.isLevel0) return gm.level0_reward;
        var list = gm.rewardsList;
        if (list.Length == 0) return 0;
        int index = attempt!.LevelIndex - 1;
        return list[Math.Clamp(index, 0, list.Length - 1)];
    }

    void ShowSkinProgress(int level)
    {
        skin = Gm.shopManager!.FetchPlaysUnlockableSkin();
        if (skin == null)
        {
            skinUnlockPanel?.SetActive(false);
            return;
        }
        skinUnlockPanel?.SetActive(true);
        float old = skin.FetchCompletionPercent(level);
        if (currentSkinImage != null) currentSkinImage.Sprite = skin.icon;
        if (currentSkinFill != null)
        {
            currentSkinFill.Sprite = skin.icon;
            currentSkinFill.FillAmount = old / 100f;
        }
        if (currentSkinFillLabel != null) currentSkinFillLabel.Text = old.ToString("F0", Inv) + "%";
        float increment = skin.FetchIncrementPercent();
        float fillTo = Math.Clamp(old / 100f + increment / 100f, 0f, 1f);
        if (skin.data.playsToUnlock == SaveManager.LoadInt(KEY_UNLOCKPLAYS, 0) + 1)
        {
            fillTo = 1f;
            if (skinUnlockText != null) skinUnlockText.Text = Text("Unlocked", "UNLOCKED");
            if (currentSkinFillLabel != null) currentSkinFillLabel.Text = "";
            canShowReward = false;
        }
        bool last = fillTo >= 1f;
        var label = currentSkinFillLabel;
        float shown = old;
        Runtime.Tweens.Float(() => shown, v =>
            {
                shown = v;
                if (label != null) label.Text = v.ToString("F0", Inv) + "%";
            }, fillTo * 100f + increment / 100f, 0.5f)
            .SetDelay(0.5f).SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(() => { if (last && label != null) label.Text = ""; });
        var fill = currentSkinFill;
        if (fill == null)
        {
            if (last) Schedule("SkinFillDone", 1f, StartClaimOffer);
            return;
        }
        fill.FillTo(fillTo, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (!last) return;
            var t = fill.Transform;
            t.ScaleTo(1.1f, 0.1f).SetEase(Ease.Linear).OnComplete(() => t.ScaleTo(1f, 0.1f).SetEase(Ease.Linear));
            skinUnlockGlow?.SetActive(true);
            StartClaimOffer();
        });
    }

    void StartClaimOffer()
    {
        if (_claimOfferOpen) return;
        _claimOfferOpen = true;
        StartRoutine(ClaimOfferOpen());
    }

    IEnumerator ClaimOfferOpen()
    {
        claimPanel?.SetActive(true);
        if (claimSkinIcon != null && skin != null) claimSkinIcon.Sprite = skin.icon;
        if (claimPanelCanvasGroup != null)
        {
            claimPanelCanvasGroup.Alpha = 0f;
            claimPanelCanvasGroup.FadeTo(1f, 0.2f).SetEase(Ease.Linear);
        }
        yield return Wait.Seconds(0.2f);
        yield return Wait.Seconds(0.5f);
        skinNoThanksButton?.SetActive(false);
        skinClaimButton?.SetActive(true);
        GameServices.Analytics?.SuggestedRewardedVideo(SkinClaimPlacement);
        Schedule(nameof(EnableNoThanksButton), Gm.noThanksDelay, EnableNoThanksButton);
    }

    /// <summary>Shows the claim offer's no-thanks button (called after the delay).</summary>
    public void EnableNoThanksButton() => skinNoThanksButton?.SetActive(true);

    /// <summary>The claim button: a rewarded video whose success claims the skin.</summary>
    public void Skin_ClaimClicked()
    {
        if (!_claimOfferOpen || _closing) return;
        Gm.ShowRV(SkinClaimRVCallback, SkinClaimPlacement);
    }

    /// <summary>The claim video paid out: the skin is claimed and equipped.</summary>
    public void SkinClaimRVCallback()
    {
        if (!_claimOfferOpen || _closing) return;
        StartRoutine(CloseClaimOffer(true));
    }

    /// <summary>The offer's no-thanks button.</summary>
    public void Skin_NoThanksClicked()
    {
        if (!_claimOfferOpen || _closing) return;
        skinClaimButton?.SetActive(false);
        StartRoutine(CloseClaimOffer(false));
    }

    bool _closing;

    IEnumerator CloseClaimOffer(bool claim)
    {
        _closing = true;
        CancelScheduled(nameof(EnableNoThanksButton));
        skinClaimButton?.SetActive(false);
        skinNoThanksButton?.SetActive(false);
        shopButton?.SetActive(true);
        yield return Wait.Seconds(0.5f);

        var seq = Runtime.Tweens.Sequence();
        if (skinContainer != null)
        {
            var c = skinContainer;
            seq.Append(c.Transform.ScaleTo(0.2f, 0.3f).SetEase(Ease.Linear));
            var to = c.AnchoredPosition + (skinContainerTarget != null ? CanvasOffset(c, skinContainerTarget) : Vector2.Zero);
            seq.Append(c.MoveAnchoredTo(to, 0.3f).SetEase(Ease.Linear));
            seq.Append(c.Transform.ScaleTo(0f, 0.15f).SetEase(Ease.Linear));
        }
        if (shopButton != null)
        {
            var s = shopButton.Transform;
            seq.Insert(0.6f, s.ScaleTo(1.2f, 0.2f).SetEase(Ease.Linear));
            seq.Insert(1.0f, s.ScaleTo(1f, 0.2f).SetEase(Ease.Linear));
        }
        yield return Wait.Seconds(1.5f);

        SettleSkin(claim);

        claimPanelCanvasGroup?.FadeTo(0f, 0.2f).SetEase(Ease.Linear);
        yield return Wait.Seconds(0.2f);
        claimPanel?.SetActive(false);
        LastSkinClaimed = claim;
        _claimOfferOpen = false;
        _closing = false;
        canShowReward = true;
    }

    void SettleSkin(bool claim)
    {
        var shop = Gm.shopManager!;
        if (skin != null)
        {
            var data = skin.data;
            if (claim)
            {
                data.isUnlocked = true;
                shop.SetActiveItem(skin);
            }
            else if (ABTest.instance?.hole_skin_auto_claim ?? false) data.isUnlocked = true;
            else
            {
                data.itemType = ShopItemType.CurrencyUnlockable;
                data.unlockCost = 1;
            }
        }
        shop.EnableNewItemBadge();
    }

    // how far the pivot of `to` lies from the pivot of `from`, in the space of `from`'s parent
    static Vector2 CanvasOffset(UiRect from, UiRect to)
    {
        var a = Vector2.Transform(Vector2.Zero, from.CanvasMatrix);
        var b = Vector2.Transform(Vector2.Zero, to.CanvasMatrix);
        var parent = from.ParentRect;
        if (parent == null || !parent.CanvasToLocal(a, out var la) || !parent.CanvasToLocal(b, out var lb)) return b - a;
        return lb - la;
    }

    IEnumerator FailSequence(long coinsEarned)
    {
        if (bannerText != null) bannerText.Text = Text("TryAgain", "TRY AGAIN!");
        if (bannerCanvasGroup != null) bannerCanvasGroup.Alpha = 0f;
        var seq = Runtime.Tweens.Sequence();
        if (rootCanvasGroup != null)
        {
            // fail mode fades the screen in its own, slower way
            Runtime.Tweens.KillTarget(rootCanvasGroup);
            rootCanvasGroup.Alpha = 0f;
            seq.Append(rootCanvasGroup.FadeTo(1f, 0.3f).SetEase(Ease.Linear));
        }
        if (banner != null) seq.Append(banner.MoveAnchoredTo(new Vector2(0, banner.AnchoredPosition.Y), 0.35f).SetEase(Ease.OutQuad));
        seq.AppendCallback(() =>
        {
            if (scaleContainer != null) scaleContainer.LocalScale = new Vector3(1.15f);
            Haptic(HapticPreset.Failure);
            moneyEarnedTransform?.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
        });
        bool paid = false;
        void Pay()
        {
            if (paid) return;
            paid = true;
            Gm.GrantCoins(coinsEarned);
        }
        if (scaleContainer != null) seq.Append(scaleContainer.ScaleTo(1f, 0.35f).SetEase(Ease.Linear));
        if (bannerCanvasGroup != null) seq.Join(bannerCanvasGroup.FadeTo(1f, 0.35f).SetEase(Ease.Linear).OnComplete(Pay));
        else seq.AppendCallback(Pay);
        if (interactionButton != null) seq.Append(interactionButton.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetDelay(2f));
        yield return Wait.Seconds(1f);
        IsSequenceDone = true;
    }

    static void Haptic(HapticPreset preset) => GameLoop.Current?.Services.Find<HapticsService>()?.Play(preset);

    static string Text(string key, string english)
        => LocalizationManager.Instance?.GetTextInCurrentLanguage(key) is { Length: > 0 } t ? t : english;
}
