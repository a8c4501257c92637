using System.Collections;
using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

// The end of an attempt: reports it, labels it, pays the swallowed weapons' coins into the level's
// earnings, hands over to the end-of-level phase, then turns the phase's multiplier into the reward.
public sealed partial class GameManager
{
    // ---- wallets ----
    /// <summary>The coin wallet.</summary>
    public CurrencyManager? coinManager;
    /// <summary>The gem wallet ("Diamonds" in analytics).</summary>
    public CurrencyManager? diamondManager;
    /// <summary>The not-enough-gems popup the shops open.</summary>
    public CurrencyRVPopup? gemRVPopup;

    // ---- finish UI ----
    /// <summary>The sliding end label panel (anchored x 3000 off screen, slides to 0).</summary>
    public UiRect? timeUpText;
    /// <summary>The end label's text.</summary>
    public UiLabel? timeUpLabel;
    /// <summary>The end label's own localization (the time-up message); switched off for "WellDone".</summary>
    public LocalizedText? timeUpLocalization;
    /// <summary>The canvas of the end screen.</summary>
    public Canvas? winCanvas;
    /// <summary>The end screen's confetti.</summary>
    public ParticleEmitter? confettiFx;
    /// <summary>The boss fight's unlock confetti (its gravity is cleared with <see cref="SetCanvasPos"/>).</summary>
    public ParticleEmitter? unlockConfettiFx;

    // ---- outcome state ----
    /// <summary>Visual level numbers that send an attribution event when won.</summary>
    public List<int> levelsAttributionEvents = new() { 5, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 130, 160, 190, 250, 300, 400, 500, 600, 700 };
    /// <summary>Attack-bar percentage at the moment of a revive; −1 unless one was taken.</summary>
    public int percentBeforeRevive = -1;
    /// <summary>The revive offer is open; the finish sequence waits while it is.</summary>
    public bool isReviveActive;
    /// <summary>A revive was already offered this attempt (it is offered once).</summary>
    public bool isReviveGranted;

    float PowerNow => attempt.Power;
    bool PowerReached => PowerNow >= powerRequiredForThisLevel;
    bool CustomLevel => attempt.IsCustom;

    /// <summary>Attack-bar percentage, whole (a level that asks for nothing counts as full).</summary>
    int PercentOfTarget() => powerRequiredForThisLevel <= 0 ? 100 : (int)Math.Floor(PowerNow / powerRequiredForThisLevel * 100.0);

    /// <summary>Started by <see cref="GameOver"/>: ends the attempt and hands over to what follows.</summary>
    public void StartFinishSequence(bool timeup) => StartRoutine(FinishSequence(timeup));

    IEnumerator FinishSequence(bool timeup)
    {
        int v = visualLevelNumber;
        int a = SaveManager.LoadInt(KEY_LEVELATTEMPTS, 1);

        isGameplayDone = true;
        pc!.DisableMagnet();
        powerupPanel?.SetActive(false);

        if (isLevel0) GameServices.Design("FTUE:AfterPlayableTutorial");
        GameServices.Design("Gameplay:Level_" + v + ":Attempt_" + a + ":PercentCompleted_" + PercentOfTarget());

        GameServices.Design("Gameplay:TimeSpentMoving:Level_" + v + ":Attempt_" + a, pc.timeSpentMoving);
        GameServices.Design("Gameplay:TimeSpentIdle:Level_" + v + ":Attempt_" + a, pc.timeSpentIdle);
        GameServices.Design("Gameplay:TimeSpentNotStarted:Level_" + v + ":Attempt_" + a, pc.timeSpentNotStarted);
        pc.ResetMovingTimers();

        ShowEndLabel(timeup);
        timeUpText?.MoveAnchoredTo(new System.Numerics.Vector2(0, timeUpText.AnchoredPosition.Y), 0.4f).SetEase(Ease.OutQuad);
        if (timerTransform != null)
        {
            var timer = timerTransform;
            Runtime.Tweens.KillTarget(timer);
            Runtime.Tweens.KillTarget(timer.Transform);
            timer.Transform.ScaleTo(0f, 0.5f).SetEase(Ease.InBack).OnComplete(() => timer.SceneObject.SetActive(false));
        }

        yield return Wait.Seconds(1f);
        canCollectWeapons = false;

        if (!isBonusLevel && timeup && !isReviveGranted && !PowerReached)
        {
            isReviveActive = true;
            OpenReviveOffer();
            while (isReviveActive) yield return null;
        }
        // a revive resumes play; the next GameOver runs the sequence again
        if (hasPlayerRevived) yield break;

        // once the attempt is over for good, so a revived attempt reports each kind once, with its totals
        ReportWeapons(weaponsOnLevel, "Gameplay:ItemsLeft:Level_" + v + ":Attemp_" + a + ":");
        weaponsOnLevel.Clear();
        ReportWeapons(weaponsEaten, "Gameplay:ItemsEaten:Level_" + v + ":Attemp_" + a + ":");
        ClearWeaponsEaten();

        SaveManager.SaveInt(KEY_POWERUPCOMBOATTEMPTS, PowerReached ? 0 : Counting.Next(SaveManager.LoadInt(KEY_POWERUPCOMBOATTEMPTS, 0)));

        fightGround?.SetActive(true);
        levelGround?.SetActive(false);
        timeUpText?.MoveAnchoredTo(new System.Numerics.Vector2(3000, timeUpText.AnchoredPosition.Y), 0.4f).SetEase(Ease.InQuad);
        cam!.Enabled = false;

        CalculateMoneyEarned();

        OfferInterstitial(InterstitialMoment.TimerUp);

        if (isBonusLevel)
        {
            yield return Wait.Seconds(0.3f);
            LoadBonusRewardScreen();
        }
        else if (isBossLevel) bossBattleManager!.InitBattle();
        else eolManager!.StartTransition();
    }

    static void ReportWeapons(Dictionary<string, List<Weapon>> weapons, string prefix)
    {
        // the maps are keyed by the kind's full name, so each kind reports once under its own name
        foreach (var (name, list) in weapons) GameServices.Design(prefix + name, list.Count);
    }

    void ShowEndLabel(bool timeup)
    {
        if (timeUpText == null) return;
        timeUpText.SceneObject.SetActive(true);
        if (timeUpLabel == null) return;
        if (!timeup || PowerReached)
        {
            if (timeUpLocalization != null) timeUpLocalization.Enabled = false;
            timeUpLabel.Text = LocalizationManager.Instance?.GetTextInCurrentLanguage("WellDone") is { Length: > 0 } t ? t : "Well Done!";
        }
        else if (isFuelBased)
        {
            if (timeUpLocalization != null) timeUpLocalization.Enabled = false;
            timeUpLabel.Text = Loc.T("OutOfFuel");
        }
    }

    /// <summary>Adds the swallowed weapons' coins to this level's earnings (paid later by the payout).</summary>
    public void CalculateMoneyEarned()
    {
        foreach (var w in pc!.collectedWeapons)
            coinManager!.UpdateCurrency(isBonusLevel ? w.bonusScore : w.collectibleCoinsValue, false, true, false);
    }

    /// <summary>The end-of-level phase is over: turns its multiplier into the reward and opens the end screen (once).</summary>
    public void ShowEndScreen(bool isWin, float delay, float multiplier)
    {
        if (isRoundDone) return;
        AudioManager.instance?.ChangeBgMusic(false, delay);
        OfferInterstitial(InterstitialMoment.EndScreen);
        weaponsPanel?.SetActive(false);
        isRoundDone = true;
        // one value for what the end screen counts to, what it pays and what the run report records: the
        // phase's multiplier rounded to the tenth the counter steps in (the tutorial pays its own)
        percentCompleted = isLevel0 ? RoundedMultiplier(level0_multiplier) : RoundedMultiplier(multiplier);
        multiplier = percentCompleted;
        RunStats.Current.CurrentAttempt["multiplier"] = multiplier;
        this.isWin = isWin;
        if (isLevel0)
        {
            this.isWin = true;
            attempt.Power = powerRequiredForThisLevel;
        }
        int v = visualLevelNumber;
        int a = SaveManager.LoadInt(KEY_LEVELATTEMPTS, 1);
        GameServices.Design("Level:" + v + "_Attempt:" + a, PercentOfTarget());
        if (this.isWin) StartRoutine(LevelComplete(delay, multiplier, true));
        else StartRoutine(LevelFailed(delay, multiplier, false));
    }

    /// <summary>The multiplier rounded to one decimal, halves to even (1.25 → 1.2).</summary>
    public static float RoundedMultiplier(float multiplier)
        => (float)(Math.Round(multiplier * 10.0, MidpointRounding.ToEven) / 10.0);

    /// <summary>The coin reward of <paramref name="percent"/> × the table entry, halves to even.</summary>
    public static long RewardFor(float percent, int entry) => (long)Math.Round((double)percent * entry, MidpointRounding.ToEven);

    /// <summary>The won level: reports it, resets the per-level upgrades, opens the end screen and advances the level.</summary>
    public IEnumerator LevelComplete(float delay, float multiplier, bool isWin)
    {
        yield return Wait.Seconds(delay);
        int v = visualLevelNumber;
        int a = SaveManager.LoadInt(KEY_LEVELATTEMPTS, 1);
        if (percentBeforeRevive != -1) GameServices.Design("Level:" + v + "_Attempt:" + a + "_Revive:", percentBeforeRevive);
        if (!CustomLevel)
        {
            GameServices.Analytics?.LevelCompleted(v);
            GameServices.Design("Levels:Attempts:" + v, a);
            if (levelsAttributionEvents.Contains(v)) GameServices.Analytics?.AttributionEvent("Level_achieved_" + v);
            if (a > 1) SaveManager.DeleteKey(KEY_LEVELATTEMPTS);
        }
        ResetUpgrades();
        onboardingManager!.ResetStoredSessionsWithoutUpgrade();
        rewardsList = LoadRewards();
        if (isLevel0) coinDisplay?.SetActive(true);
        int entry = isLevel0 ? level0_reward : RewardEntry();
        long reward = RewardFor(percentCompleted, entry);
        RecordReward(entry, reward);
        RunStats.Current.CompletedLevels++;
        winPanel!.ShowBanner(LevelNumber, reward, multiplier, isWin, attempt.GemsCollected);
        if (!CustomLevel) levelManager!.IncreaseLevel();
    }

    /// <summary>The lost level: counts one more attempt and opens the end screen; the level stays.</summary>
    public IEnumerator LevelFailed(float delay, float multiplier, bool isWin)
    {
        yield return Wait.Seconds(delay);
        if (!CustomLevel)
        {
            GameServices.Analytics?.LevelFailed(visualLevelNumber);
            SaveManager.SaveInt(KEY_LEVELATTEMPTS, Counting.Next(SaveManager.LoadInt(KEY_LEVELATTEMPTS, 1)));
        }
        rewardsList = LoadRewards();
        int entry = RewardEntry();
        long reward = RewardFor(percentCompleted, entry);
        RecordReward(entry, reward);
        RunStats.Current.FailedLevels++;
        winPanel!.ShowBanner(LevelNumber, reward, multiplier, false, 0);
    }

    // the run report keeps the level bonus and the coins it turned into, next to the multiplier
    static void RecordReward(int levelBonus, long reward)
    {
        var a = RunStats.Current.CurrentAttempt;
        a["levelBonus"] = levelBonus;
        a["reward"] = reward;
    }

    // the table entry of this level; levels past the table's end keep its last reward
    int RewardEntry()
    {
        if (rewardsList.Length == 0)
        {
            Log.Warning("GameManager: the reward table is empty; the level pays nothing");
            return 0;
        }
        int index = attempt.LevelIndex - 1;
        return rewardsList[Math.Clamp(index, 0, rewardsList.Length - 1)];
    }

    /// <summary>The reward table: the A/B text when it parses to a non-empty list, else the scene's table.</summary>
    public int[] LoadRewards()
    {
        string text = ABTest.instance?.levelwise_rewards ?? "";
        if (!string.IsNullOrWhiteSpace(text))
        {
            try
            {
                var data = JsonSerializer.Deserialize<LevelRewardData>(text, Services.SaveJson.Plain);
                if (data?.rewardsList is { Length: > 0 } list) return list;
            }
            catch (JsonException ex)
            {
                Log.Warning($"GameManager: reward table text is not valid ({ex.Message}); using the built-in table");
            }
        }
        return rewardsList;
    }

    /// <summary>The end of a bonus level: the reward screen with this attempt's coin earnings.</summary>
    public void LoadBonusRewardScreen()
    {
        int v = visualLevelNumber;
        if (!CustomLevel)
        {
            GameServices.Analytics?.LevelCompleted(v);
            GameServices.Design("Levels:Attempts:" + v, 1);
            GameServices.Design("Rank:" + v + ":True:Bonus");
        }
        bonusLevelText?.SceneObject.SetActive(false);
        levelManager!.MarkBonusLevelComplete();
        if (winCanvas != null) winCanvas.PlaneDistance = 0.5f;
        RunStats.Current.BonusLevels++;
        winPanel!.ShowBanner(-1, coinManager!._currencyEarnedThisLevel, 1f, false, 0);
        if (!CustomLevel) levelManager.IncreaseLevel();
    }

    /// <summary>Sets the size, timer and power upgrades back to their base for the next level.</summary>
    public void ResetUpgrades()
    {
        timerUpgrade!.ResetUpgrade();
        sizeUpgrade!.ResetUpgrade();
        powerUpgrade!.ResetUpgrade();
    }

    /// <summary>Pays <paramref name="value"/> coins into the wallet with the fly-to-counter animation, then loads the next attempt.</summary>
    public void GrantCoins(long value) => StartRoutine(GrantCoinsRoutine(value));

    IEnumerator GrantCoinsRoutine(long value)
    {
        // saved now; the coins that fly in half a second later only show it
        long credited = coinManager!.Credit(value);
        yield return Wait.Seconds(0.5f);
        coinManager.FlyCredited2D(System.Numerics.Vector3.Zero, credited);
        yield return Wait.Seconds(1.5f);
        OfferInterstitial(InterstitialMoment.LevelEnd);
        SaveManager.SaveInt(KEY_LEVEL0, 1);
        RestartGame();
    }

    /// <summary>For the boss fight: the end canvas close to the camera, confetti without gravity.</summary>
    public void SetCanvasPos()
    {
        if (winCanvas != null) winCanvas.PlaneDistance = 0.1f;
        if (confettiFx != null) confettiFx.GravityModifier = 0f;
        if (unlockConfettiFx != null) unlockConfettiFx.GravityModifier = 0f;
    }

    /// <summary>Shows the end screen's confetti (drifting slowly on a bonus level).</summary>
    public void ShowConfetti()
    {
        if (confettiFx == null) return;
        if (isBonusLevel) confettiFx.GravityModifier = 0.025f;
        confettiFx.SceneObject.SetActive(true);
    }
}
