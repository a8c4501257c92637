using System.Collections;
using System.Globalization;
using Sinkhole.Engine;
using Sinkhole.Game.Services;
using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Flow;

public sealed partial class GameManager
{
    /// <summary>Runs when the controller first becomes active: sets up the home screen of the level.</summary>
    IEnumerator StartRoutineBody()
    {
        // the level manager chooses and spawns the level during these two frames
        yield return null;
        yield return null;

        pc!.floatingJoystick!.Dynamic = true;
        homescreenGemRVButton?.SetActive(false);

        pc._hapticDelay = 0.1f;
        bool canShowBanner = false;

        int level = LevelNumber;
        if (!isBonusLevel)
        {
            bool needsRv = ABTest.instance?.boss_battle_needs_rv ?? false;
            if (!needsRv || isLevel0)
            {
                if (level != 1) isBossLevel = true;
                canShowBanner = true;
            }
            else
            {
                int current = SaveManager.LoadInt(KEY_CURRENTBOSSLEVEL, -1);
                if (current == level) isBossLevel = SaveManager.LoadInt(KEY_BOSSLEVELACTIVE, 0) == 1;
                else
                {
                    SaveManager.SaveInt(KEY_CURRENTBOSSLEVEL, level);
                    SaveManager.SaveInt(KEY_BOSSLEVELACTIVE, 0);
                    ShowBossLevelClaimPanel();
                }
            }
        }

        holeSizeupThresholdMultiplier = holeProgression;
        playerHoleSizeUpThreshold *= holeProgression;
        for (int i = 0; i < upgradeRequirement.Length; i++) upgradeRequirement[i] = (int)(upgradeRequirement[i] * holeProgression);

        canCollectWeapons = true;

        if (isBonusLevel)
        {
            attackPowerSlider?.SceneObject.SetActive(false);
            bestAttackPowerSlider?.SceneObject.SetActive(false);
            if (bonusLevelText != null)
            {
                bonusLevelText.SceneObject.SetActive(true);
                // the title above already reads "LEVEL n"; this line says what kind of level it is
                Loc.Bind(bonusLevelText, () => Loc.T("BonusLevel"));
            }
        }

        if (sizeTestLevel != -1 && !SaveManager.KeyExists(KEY_LALA))
        {
            sizeUpgrade!.SetValue(sizeTestLevel);
            SaveManager.SaveInt(KEY_LALA, 1);
        }

        int sizeIndex = level < 4 ? 0 : Math.Min(level / 4 - 1, bonusLevelHoleSizeLevels.Length - 1);
        sizeIndex = Math.Max(0, sizeIndex);

        if (ABTest.instance?.slideLevels == true)
        {
            while (levelManager!.levelData == null) yield return null;
            // a sliding level may ask for a starting hole of at least some size
            int mini = levelManager.levelData.miniSizeUpgrade;
            if (sizeUpgrade!.GetLevel() < mini) sizeUpgrade.SetValue(mini);
        }

        float initialScale = isBonusLevel && bonusLevelHoleSizeLevels.Length > 0
            ? SizeUpgradeValueAt(bonusLevelHoleSizeLevels[sizeIndex])
            : SizeUpgradeCurrentValue();
        pc.SetInitialScale(initialScale);

        previousStartCount = SaveManager.LoadInt(KEY_GAMESESSIONS, 0);
        SaveManager.SaveInt(KEY_GAMESESSIONS, Counting.Next(previousStartCount));

        CheckPlaySession(LocalNow);

        if (!isBonusLevel) upgradePanel?.SetActive(true);
        SetShopsVisible(true, true);
        _tutorialCanvas?.SetActive(false);
        fortuneWheelButton?.SetActive(false);
        chestRewardButton?.SetActive(false);

        if (isLevel0)
        {
            time = totalTime = 99999f;
            level0Ground?.SetActive(true);
            levelGround?.SetActive(false);
            coinDisplay?.SetActive(false);
            diamondDisplay?.SetActive(false);
            zoomButton?.SetActive(false);
            upgradePanel?.SetActive(false);
            powerupPanel?.SetActive(false);
            powerupPopup?.SetActive(false);
            SetShopsVisible(false, false);
            _firstTutorialSetup?.SetActive(true);
            _firstTutorialCanvas?.SetActive(true);
            GameServices.Design("FTUE:BeforeVideoTutorial");
            timerTransform?.SceneObject.SetActive(false);
            GameServices.Design("GameLaunched");
        }
        else
        {
            if (SaveManager.LoadInt(KEY_ISFIRSTLAUNCH, 1) == 1)
            {
                powerupPanel?.SetActive(false);
                powerupPopup?.SetActive(false);
                SetShopsVisible(false, false);
                SaveManager.SaveInt(KEY_ISFIRSTLAUNCH, 0);
            }
            else if (previousStartCount != 1 && onboardingManager!.IsOnboardingDone())
            {
                PrepareDailyRewards();
                fortuneWheelButton?.SetActive(FortuneWheelAvailable);
                chestRewardButton?.SetActive(ChestAvailable);
                if (!isBonusLevel) upgradePanel?.SetActive(true);
                powerupPanel?.SetActive(previousStartCount + 1 >= powerupOnboarding);
                // from that start on until it has been shown once (a start spent on the guided steps must not skip it)
                if (previousStartCount + 1 >= powerupOnboarding) onboardingManager.ShowPowerupOnboarding();
                SetShopsVisible(SaveManager.LoadInt(Economy.ShopManager.KEY_UNLOCKPLAYS, 0) > 2, MaxUnlockedLevel() > 1);
                _tutorialCanvas?.SetActive(false);
            }
            else
            {
                if (!isBonusLevel) upgradePanel?.SetActive(true);
                powerupPanel?.SetActive(false);
                powerupPopup?.SetActive(false);
                SetShopsVisible(false, MaxUnlockedLevel() > 1);
                _tutorialCanvas?.SetActive(false);
            }
            onboardingManager!.CheckForOnboarding();
        }

        if (canShowBanner && level == 1) isBossLevel = true;

        canShopShop = holeSkinShopButton?.ActiveSelf ?? false;
        canShowWeaponShop = weaponShopButton?.ActiveSelf ?? false;

        // one offer at a time: the combo offer waits until the boss-level offer opened above is closed
        if (bossLevelClaimPanel is { ActiveSelf: true }) StartRoutine(CheckForPowerupComboAfter(bossLevelClaimPanel));
        else CheckForPowerupCombo();

        time = totalTime = tempTime = TimerUpgradeCurrentValue();

        if (isFuelBased)
        {
            ShowTime();
            if (fuelSlider != null) { fuelSlider.MaxValue = TimerUpgradeMaxValue(); fuelSlider.Value = time; }
            foreach (var o in timerImages) o.SetActive(false);
            foreach (var o in fuelImages) o.SetActive(true);
        }
        else ShowTime();

        if (timerPowerupText != null)
            timerPowerupText.Text = "+" + timerPowerupValue.ToString(CultureInfo.InvariantCulture) + (isFuelBased ? "" : "s");


        // the equipped skin's perks (the timer perk adds its seconds) and the trial skin on the level
        pc.InitSkinPerks();
        SetTrialSkin();
        weaponShopManager!.ApplyLooksToLevel();

        timerFillBar?.SetActive(!isFuelBased);
        fuelFillBar?.SetActive(isFuelBased);

        SetTreasureKey();

        rating!.CheckForRating();

        yield return Wait.Seconds(0.1f);

        _transitionScreen?.SetActive(false);
        // with the rating popup up, the banner comes when it closes
        if (isBonusLevel && !rating.IsShowing && !rating.ShouldShowPopup() && !isPowerupPopupShown) AnimateBonusLevelBanner();

        canStartGameplay = true;
    }

    /// <summary>
    /// A new play session starts when at least 600 s have passed since the last quit ("LogoutTime",
    /// now when absent, so a first launch is no new session).
    /// </summary>
    public void CheckPlaySession(DateTime now)
    {
        var since = now - (SaveManager.LoadDateText(KEY_LOGOUTTIME, DateFormat) ?? now);
        if (since.TotalSeconds >= 600)
        {
            int session = Counting.Next(SaveManager.LoadInt(KEY_SESSION, 0));
            SaveManager.SaveInt(KEY_SESSION, session);
            if (session <= 99) GameServices.Design("Session:" + session + ":Started", (float)since.TotalSeconds);
        }
        StartFirstSessionRv();
    }

    // ---- values other systems supply; the defaults hold until those systems exist ----

    /// <summary>The saved level number of this attempt (the level manager sets it).</summary>
    public int LevelNumber { get => attempt.Level; set => attempt.Level = value; }

    /// <summary>The fortune wheel offers a spin on the home screen.</summary>
    public bool FortuneWheelAvailable { get; set; }

    /// <summary>The treasure chest can be opened from the home screen.</summary>
    public bool ChestAvailable { get; set; }

    /// <summary>Timer upgrade's current value in seconds (fuel units in the fuel mode).</summary>
    public float TimerUpgradeCurrentValue() => timerUpgrade!.GetValue();
    public float TimerUpgradeMaxValue() => timerUpgrade!.GetMaxValue();
    /// <summary>Size upgrade's current hole scale.</summary>
    public float SizeUpgradeCurrentValue() => sizeUpgrade!.GetValue();
    /// <summary>Hole scale of size upgrade level <paramref name="level"/> (1-based).</summary>
    public float SizeUpgradeValueAt(int level) => sizeUpgrade!.GetLevelValue(level - 1);
    public int MaxUnlockedLevel() => Levels.LevelManager.GetMaxUnlockedLevel();
    /// <summary>Weapons of the level not swallowed yet.</summary>
    public int RemainingWeaponCount() => levelManager!.weapons.Count;
    bool HighValueAdsEnabled() => ABTest.instance?.highValueAds ?? false;
}
