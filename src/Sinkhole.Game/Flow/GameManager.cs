using System.Collections;
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

/// <summary>
/// The controller of one level attempt: prepares the home screen, starts play on the first tap, counts
/// the level's time down (or burns fuel) and ends the attempt. Every other component reaches it through
/// <see cref="gm"/>. One lives exactly as long as one game scene.
/// </summary>
public sealed partial class GameManager : Component, Scenes.IComposed
{
    /// <summary>The systems of the game scene the session flow drives; the scene build fails without any of them.</summary>
    public void DeclareNeeds(Scenes.Needs n)
    {
        n.Have(pc, "the hole (PlayerController)").Have(cam, "the camera controller")
         .Have(levelManager, "the level manager").Have(levelMenuManager, "the level menu manager")
         .Have(environmentHandler, "the environment handler").Have(weaponSizeChecker, "the weapon size checker")
         .Have(coinManager, "the coin wallet").Have(diamondManager, "the gem wallet")
         .Have(timerUpgrade, "the timer upgrade").Have(sizeUpgrade, "the size upgrade").Have(powerUpgrade, "the power upgrade")
         .Have(timerPowerup, "the timer powerup").Have(magnetPowerup, "the magnet powerup").Have(speedPowerup, "the speed powerup")
         .Have(chestRewardHandler, "the treasure chest").Have(treasureKey, "the treasure key").Have(treasureKeyPlacement, "the treasure key placement").Have(dailyRewardHandler, "the daily rewards").Have(fortuneWheel, "the fortune wheel")
         .Have(bossBattleManager, "the boss fight").Have(eolManager, "the runner course")
         .Have(winPanel, "the end screen").Have(losePanel, "the fail end screen")
         .Have(revivePanel, "the revive offer").Have(ads, "the advertising controller")
         .Have(onboardingManager, "the onboarding").Have(starSystem, "the level stars")
         .Have(shopManager, "the hole-skin shop").Have(weaponShopManager, "the weapon skin shop")
         .Have(holeSkinShopButton, "the hole-skin shop button").Have(weaponShopButton, "the weapon shop button")
         .Have(trialSkin, "the trial skin pickup").Have(trialSkinPopup, "the trial skin claim popup")
         .Have(calendar, "the game calendar")
         .Have(desktopInput, "the desktop input");
    }

    /// <summary>The one instance of the current loop's game scene.</summary>
    public static GameManager? gm => LoopInstance.Get<GameManager>();

    /// <summary>The facts of this attempt; the level and the hole write them, the later phases read them.</summary>
    public AttemptState attempt { get; } = new();

    // ---- tuning fixed in the controller (not remote) ----
    /// <summary>Applied once per attempt to the hole's size-up requirements.</summary>
    public float holeProgression = 1.4f;
    /// <summary>Applied once per attempt to the hole's base speed.</summary>
    public float holeSpeed = 1.3f;
    /// <summary>Seconds before the decline button of an offer panel shows.</summary>
    public float noThanksDelay = 2f;
    /// <summary>Game-scene start count from which the in-level powerup panel shows.</summary>
    public int powerupOnboarding = 6;
    public int gemsReward = 2;
    public int gemsFrequency = 3;
    public int rvGems = 2;
    /// <summary>Seconds (or fuel units) left.</summary>
    public float time = 30f;

    // ---- tuning shared with the hole ----
    public const float sizeUpScale = 0.08f;
    public static readonly IReadOnlyList<float> upgradeScales = Array.AsReadOnly(new[] { 0.12f, 0.16f, 0.25f, 0.35f });
    public const float holeForceMultiplier = 1.2f;

    // ---- scene settings ----
    public int[] upgradeRequirement = { 12, 40, 60, 84, 110, 140, 170, 200, 230, 260 };
    public float gravity = 10f;
    public int sizeTestLevel = -1;
    public float playerHoleSizeUpThreshold = 300f;
    public float holeSizeupThresholdMultiplier = 1f;
    public bool isFuelBased;
    public int[] bonusLevelHoleSizeLevels = { 2, 3, 4, 5 };
    public int[] powerRequiredList = (int[])Content.Tables.LevelTables.powerRequiredList.Clone();
    public int[] rewardsList = Array.Empty<int>();
    public int level0_reward = 100;
    public float level0_multiplier = 1f;

    // ---- state of the attempt ----
    public bool canStartGameplay;
    public bool started;
    public bool gameOver;
    public bool canCollectWeapons;
    public bool isGameplayDone;
    public bool isRoundDone;
    public bool isWin;
    public bool isLevel0 { get => attempt.IsTutorial; set => attempt.IsTutorial = value; }
    public bool isBonusLevel { get => attempt.IsBonus; set => attempt.IsBonus = value; }
    public bool isBossLevel { get => attempt.IsBoss; set => attempt.IsBoss = value; }
    public int visualLevelNumber { get => attempt.VisualLevel; set => attempt.VisualLevel = value; }
    public float totalTime;
    public float tempTime;
    public float gameplayDuration;
    public float totalGameplayInSeconds;
    public bool isTimerBeeping;
    public bool hasColorChanged;
    public int maxLevelPower;
    public int powerRequiredForThisLevel { get => attempt.PowerRequired; set => attempt.PowerRequired = value; }
    public bool targetPowerReached;
    public float percentCompleted;
    public Action? currentRvCallback;

    /// <summary>Raised whenever rewarded-video availability may have changed.</summary>
    public event Action? OnRVAvailabiltyChanged;

    // ---- managers of the scene (each system's set-up wires its own) ----
    /// <summary>The menu component; registers itself when created.</summary>
    public MenuManager? ui;
    /// <summary>Keyboard and gamepad: the start keys.</summary>
    public DesktopInput? desktopInput;

    // ---- home screen and HUD references (the scene wires them) ----
    public SceneObject? _transitionScreen;
    public SceneObject? homescreenGemRVButton;
    public SceneObject? gemPlusButton;
    public SceneObject? fortuneWheelButton;
    public SceneObject? chestRewardButton;
    public SceneObject? upgradePanel;
    public SceneObject? powerupPanel;
    public SceneObject? powerupPopup;
    public SceneObject? _tutorialCanvas;
    public SceneObject? _firstTutorialSetup;
    public SceneObject? _firstTutorialCanvas;
    public SceneObject? startPanel;
    public SceneObject? restartButton;
    public SceneObject? zoomButton;
    public SceneObject? gameStartBlocker;
    public SceneObject? floatingJoystick;
    public SceneObject? coinDisplay;
    public SceneObject? diamondDisplay;
    public SceneObject? levelGround;
    public SceneObject? level0Ground;
    public SceneObject? fightGround;
    public SceneObject? timerFillBar;
    public SceneObject? fuelFillBar;
    public SceneObject? weaponsPanel;
    public List<SceneObject> objectsToDisable = new();
    public List<SceneObject> timerImages = new();
    public List<SceneObject> fuelImages = new();
    public UiRect? timerTransform;
    public UiImage? timerFillImage;
    public UiLabel? levelTimerText;
    public UiLabel? fuelText;
    public UiSlider? fuelSlider;
    public UiLabel? timerPowerupText;
    public UiSlider? attackPowerSlider;
    public UiSlider? bestAttackPowerSlider;
    public UiLabel? bonusLevelText;
    public CanvasGroup? _firstTutorialCanvasGroup;

    /// <summary>Seconds the timer powerup adds (shown on its button).</summary>
    public float timerPowerupValue = 10f;

    // ---- constants of the timer tints ----
    public static readonly Color4 TimerYellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color4 TimerGreen = new(0f, 1f, 0f, 1f);
    public static readonly Color4 TimerRed = new(1f, 0f, 0f, 1f);

    /// <summary>Time stamps are written in one invariant text format this program parses back.</summary>
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    // ---- persisted keys ----
    public const string KEY_FIRSTLAUNCHTIME = "FirstLaunchTime";
    public const string KEY_GAMESESSIONS = "GameSessions";
    public const string KEY_LOGOUTTIME = "LogoutTime";
    public const string KEY_SESSION = "Session";
    public const string KEY_PAUSETIME = "PauseTime";
    public const string KEY_ISFIRSTLAUNCH = "IsFirstLaunch";
    public const string KEY_LEVELATTEMPTS = "LevelAttempts";
    public const string KEY_CURRENTBOSSLEVEL = "CurrentBossLevel";
    public const string KEY_BOSSLEVELACTIVE = "BossLevelActive";
    public const string KEY_TRIALSKINLEVEL = "TrialSkinLevel";
    public const string KEY_CHESTKEYLEVEL = "ChestKeyLevel";
    public const string KEY_LEVEL0 = "Level0";
    public const string KEY_POWERUPCOMBOATTEMPTS = "PowerupComboAttempts";
    public const string KEY_LALA = "Lala";

    Tween? _timerFillTween;
    Tween? _timerPulse;
    Tween? _timerTint;
    bool _arePowerupsActive;

    /// <summary>"Now" of the play-session rule and the stored launch, pause and quit times (the scene hands it over).</summary>
    public Services.GameCalendar? calendar;

    DateTime LocalNow => calendar!.LocalNow;

    /// <summary>The previous game-scene start count, read in the start routine.</summary>
    public int previousStartCount;

    protected override void OnCreated()
    {
        LoopInstance.TakeIfFree(this);
        if (!SaveManager.KeyExists(KEY_FIRSTLAUNCHTIME)) SaveManager.SaveString(KEY_FIRSTLAUNCHTIME, FormatDate(LocalNow));

        var clock = Runtime.Clock;
        clock.TargetFrameRate = 60;
        clock.VSync = false;
        var loop = Runtime.Loop;
        if ((float)loop.ScreenHeight / Math.Max(1, loop.ScreenWidth) > 1.9f) TallScreenFovBonus = 10f;
        clock.TimeScale = 1f;

        totalTime = time;
        gameplayDuration = 0;
        totalGameplayInSeconds = 0;
        ScheduleRepeating("CountGameplaySeconds", 1f, 1f, () => totalGameplayInSeconds += 1);
        _transitionScreen?.SetActive(true);
    }

    /// <summary>Degrees added to the main camera's field of view on tall windows (the camera reads it).</summary>
    public float TallScreenFovBonus { get; private set; }

    protected override void OnDestroyed()
    {
        LoopInstance.Release(this);
    }

    protected override void OnStarted() => StartRoutine(StartRoutineBody());

    protected override void OnUpdate()
    {
        if (!canStartGameplay) return;
        var input = Runtime.Input;

        if (input.KeyPressed(Key.R) && DevelopmentKeys) { RestartGame(); return; }

        if (!started)
        {
            // a tap on an ad or the privacy screen is theirs, not a tap to play
            if (input.PointerPressed && !input.PressTakenByOverlay && !IsPointerOnUI() || desktopInput!.StartPressed())
            {
                GameServices.Analytics?.LevelStarted(visualLevelNumber);
                started = true;
                Play();
            }
            // the key that started play must not also end it
            return;
        }
        if (gameOver) return;

        // the tutorial has no time limit and shows no timer
        if (!isLevel0 && time > totalTime - 1 && levelTimerText != null)
            levelTimerText.SceneObject.Transform.Parent?.SceneObject.SetActive(true);

        if (isFuelBased && pc!.isInteracting)
        {
            if (!isLevel0) time -= Runtime.Clock.DeltaTime;
            if (fuelSlider != null) fuelSlider.Value = time;
            fuelText?.SetCounter("", Math.Clamp(time, 0f, 9999f), "F1", ""); // every frame: no string each time
            if (tempTime - time > 1f || time <= 0f)
            {
                tempTime -= 1f;
                UpdateTimer();
            }
        }

        if (input.KeyPressed(Key.Space) && DevelopmentKeys)
        {
            GameOver(true);
            CancelScheduled(nameof(UpdateTimer));
        }
    }

    /// <summary>A press of R restarts and of Space ends the attempt; only in --verbose runs.</summary>
    public static bool DevelopmentKeys => GameLoop.Current?.Services.Find<LaunchOptions>() is { Verbose: true };

    /// <summary>Starts play. Called on the first tap and by the menu's start button.</summary>
    public void Play()
    {
        tempTime = time;
        gameStartBlocker?.SetActive(false);
        GameServices.Design("GamePlay_Started", totalGameplayInSeconds);
        gemPlusButton?.SetActive(false);
        homescreenGemRVButton?.SetActive(false);
        fortuneWheelButton?.SetActive(false);
        chestRewardButton?.SetActive(false);
        CloseHomeScreenExtras();
        HideShops();
        CancelScheduled("CountGameplayDuration");
        ScheduleRepeating("CountGameplayDuration", 1f, 1f, () => gameplayDuration += 1);

        started = true;
        startPanel?.SetActive(false);
        upgradePanel?.SetActive(false);
        _tutorialCanvas?.SetActive(false);
        if (!isLevel0) restartButton?.SetActive(true);
        foreach (var o in objectsToDisable) o.SetActive(false);

        powerupPopup?.SetActive(false);
        _arePowerupsActive = powerupPanel?.ActiveSelf ?? false;
        onboardingManager!.IncrementSessionsWithoutUpgrade();
        onboardingManager.LeavePowerupOnboarding();

        if (!isLevel0)
        {
            CancelScheduled(nameof(UpdateTimer));
            ScheduleRepeating(nameof(UpdateTimer), 0f, 1f, UpdateTimer);
            if (timerFillImage != null)
            {
                timerFillImage.FillAmount = 1f;
                _timerFillTween = Runtime.Tweens.Float(() => timerFillImage.FillAmount, v => timerFillImage.FillAmount = v, 0f, Math.Max(0.01f, time))
                    .SetEase(Ease.Linear).SetTarget(timerFillImage);
            }
        }
        UpgradePower();
        if (canEnableMagnet)
        {
            // a magnet taken on the home screen switches on with play
            pc.isMagnetActive = true;
            pc.magnetVFX?.SetActive(true);
        }
    }

    /// <summary>The once-a-second timer tick (and one per whole fuel unit burned while steering).</summary>
    public void UpdateTimer()
    {
        startPanel?.SetActive(false);
        upgradePanel?.SetActive(false);
        _tutorialCanvas?.SetActive(false);
        gemPlusButton?.SetActive(false);
        fortuneWheelButton?.SetActive(false);

        ShowTime();

        float warn = MathF.Min(totalTime * 0.3f, 10f);
        if (time > warn && isTimerBeeping)
        {
            isTimerBeeping = false;
            StopTimerTweens();
            if (timerTransform != null)
                Runtime.Tweens.Vector3(timerTransform.Transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, Vector3.One, 0.1f).SetTarget(timerTransform);
            TintTimer(TimerYellow, 0.1f);
        }
        if (time > totalTime * 0.6f && hasColorChanged)
        {
            hasColorChanged = false;
            TintTimer(TimerGreen, 0.1f);
        }
        if (time <= warn && !isTimerBeeping)
        {
            isTimerBeeping = true;
            if (timerTransform != null)
                _timerPulse = Runtime.Tweens.Vector3(timerTransform.Transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, new Vector3(1.08f), 0.1f)
                    .SetEase(Ease.Linear).SetLoops(-1, LoopKind.Yoyo).SetTarget(timerTransform);
            TintTimer(TimerRed, 0.5f);
        }
        if (time <= totalTime * 0.6f && !hasColorChanged)
        {
            hasColorChanged = true;
            TintTimer(TimerYellow, 0.5f);
        }
        if (time <= 0f)
        {
            pc?.DisableMagnet();
            powerupPanel?.SetActive(false);
            if (isFuelBased)
            {
                if (levelTimerText != null) levelTimerText.Text = "0.0";
                if (fuelText != null) fuelText.Text = "0.0";
            }
            else if (levelTimerText != null) levelTimerText.Text = "0:00";
            _timerFillTween?.Kill();
            if (timerFillImage != null) timerFillImage.FillAmount = 0f;
            GameOver(true);
            CancelScheduled(nameof(UpdateTimer));
        }
        time -= 1f;
    }

    /// <summary>Writes <see cref="time"/> into the timer texts in the mode's format.</summary>
    public void ShowTime()
    {
        // written every second of play: the labels take the characters, no string is made
        if (isFuelBased)
        {
            levelTimerText?.SetCounter("", time, "F1", "");
            fuelText?.SetCounter("", time, "F1", "");
        }
        else if (levelTimerText != null)
        {
            Span<char> clock = stackalloc char[24];
            levelTimerText.SetText(clock[..FormatTimer(time, clock)]);
        }
    }

    /// <summary>Minutes and seconds, "{0:0}:{1:00}" of the whole part of the seconds.</summary>
    public static string FormatTimer(float seconds)
    {
        Span<char> clock = stackalloc char[24];
        return new string(clock[..FormatTimer(seconds, clock)]);
    }

    /// <summary>Writes <see cref="FormatTimer(float)"/>'s text into <paramref name="into"/>; its length.</summary>
    public static int FormatTimer(float seconds, Span<char> into)
    {
        int whole = (int)seconds;
        int n = 0;
        (whole / 60).TryFormat(into, out int m, "0", CultureInfo.InvariantCulture);
        n += m;
        into[n++] = ':';
        (whole % 60).TryFormat(into[n..], out int sec, "00", CultureInfo.InvariantCulture);
        return n + sec;
    }

    void StopTimerTweens()
    {
        _timerPulse?.Kill();
        _timerPulse = null;
        if (timerTransform != null) Runtime.Tweens.KillTarget(timerTransform);
    }

    void TintTimer(Color4 color, float duration)
    {
        if (timerFillImage == null) return;
        var img = timerFillImage;
        // a newer tint replaces a running one so the last colour asked for is the one shown
        _timerTint?.Kill();
        _timerTint = Runtime.Tweens.Color(img, static i => i.Color, static (i, c) => i.Color = c, color, duration).SetTarget(img);
    }

    /// <summary>Ends the attempt once; <paramref name="timeup"/> is true when time or fuel ran out.</summary>
    public void GameOver(bool timeup)
    {
        if (gameOver) return;
        CancelScheduled("CountGameplayDuration");
        gameOver = true;
        hasPlayerRevived = false;
        floatingJoystick?.SetActive(false);
        restartButton?.SetActive(false);
        zoomButton?.SetActive(false);
        LastEndWasTimeUp = timeup;
        StartFinishSequence(timeup);
    }

    /// <summary>Whether the last <see cref="GameOver"/> was a time-up (tests and the bot read it).</summary>
    public bool LastEndWasTimeUp { get; private set; }

    /// <summary>Set by the revive flow; cleared by <see cref="GameOver"/>.</summary>
    public bool hasPlayerRevived;

    /// <summary>Called each time a weapon has fallen through: a level with no weapon left is cleared.</summary>
    public void CheckForLevelComplete()
    {
        if (RemainingWeaponCount() == 0)
        {
            GameOver(false);
            CancelScheduled(nameof(UpdateTimer));
        }
    }

    /// <summary>Ends the attempt as cleared at once.</summary>
    public void LevelComplete()
    {
        pc?.DisableMagnet();
        powerupPanel?.SetActive(false);
        CancelScheduled(nameof(UpdateTimer));
        GameOver(false);
    }

    // ---- restarting ----

    /// <summary>Counts the attempt and reloads the game scene through "Empty".</summary>
    public void RestartGame()
    {
        if (gameOver) Autoplay.RunStats.Current.Attempts++;
        CountAttemptForAds();
        if (isWin)
        {
            rating!.IncrementLevel();
            SaveManager.SaveInt(KEY_TRIALSKINLEVEL, -1);
            SaveManager.SaveInt(KEY_CHESTKEYLEVEL, -1);
        }
        Runtime.Tweens.KillAll();
        // the loading card from the first frame of the reload to the new level's first
        _transitionScreen?.SetActive(true);
        SceneLoadingController.LoadScene(Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>The restart button during play.</summary>
    public void RestartGameClicked()
    {
        GameServices.Design("Gameplay:RestartClicked:Level_" + visualLevelNumber + ":Attempt_" + SaveManager.LoadInt(KEY_LEVELATTEMPTS, 1));
        RestartGame();
    }

    /// <summary>Reloads for a custom level; no counters change.</summary>
    public void RestartGameForCustomLevel()
    {
        Runtime.Tweens.KillAll();
        SceneLoadingController.LoadScene(Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>The OK button of the first-tutorial panel.</summary>
    public void FirstTutorialOkayClicked()
    {
        GameServices.Design("FTUE:BeforePlayableTutorial");
        _tutorialCanvas?.SetActive(true);
        void Done()
        {
            _firstTutorialCanvas?.SetActive(false);
            _firstTutorialSetup?.SetActive(false);
            GameServices.Design("FTUE:AfterVideoTutorial");
        }
        var group = _firstTutorialCanvasGroup;
        if (group == null) { Done(); return; }
        Runtime.Tweens.Float(() => group.Alpha, a => group.Alpha = a, 0f, 0.2f).SetEase(Ease.Linear).SetTarget(group).OnComplete(Done);
    }

    // ---- rewarded videos ----

    /// <summary>Requests a rewarded video; <paramref name="callback"/> runs when it pays out.</summary>
    public void ShowRV(Action callback, string placement)
    {
        if (!CheckForRvOrHighValueAdAvailable())
        {
            OnRVAvailabiltyChanged?.Invoke();
            StartRoutine(AvailabilityWatch());
            return;
        }
        currentRvCallback = callback;
        ShowRewardedAdFor(placement);
        OnRVAvailabiltyChanged?.Invoke();
    }

    IEnumerator AvailabilityWatch()
    {
        while (!CheckForRvOrHighValueAdAvailable()) yield return Wait.Seconds(3f);
        OnRVAvailabiltyChanged?.Invoke();
    }

    /// <summary>Called when a rewarded video has paid out: runs the stored callback.</summary>
    public void RVSuccessCallback()
    {
        try { currentRvCallback?.Invoke(); }
        catch (Exception ex) { GameLoop.ReportException(ex, this, "rewarded video callback"); }
    }

    /// <summary>True when a rewarded video, or (with high-value ads on) a high-value rewarded video, is ready.</summary>
    /// <remarks>Only videos count: a ready interstitial would clear the loading overlay with nothing to show.</remarks>
    public bool CheckForRvOrHighValueAdAvailable()
    {
        var service = GameServices.Ads;
        if (service == null) return false;
        if (service.IsRewardedVideoReady()) return true;
        return HighValueAdsEnabled() && service.IsHighValueRewardedVideoReady();
    }

    /// <summary>True when the pointer is over a UI element on the "UpgradeButton" layer.</summary>
    /// <remarks>A press that a button takes (or anything on the "UpgradeButton" layer) never starts play.</remarks>
    public bool IsPointerOnUI()
    {
        var ui = UiSystem.Current;
        if (ui == null || !ui.IsPointerOverUi(out var hit)) return false;
        if (hit.LayerName == "UpgradeButton") return true;
        return hit.SceneObject.GetComponentInParent<UiButton>() is { IsActiveAndEnabled: true, Interactable: true };
    }

    /// <summary>Forwards a resource event (currency names "Coins" and "Diamonds").</summary>
    public void TrackResourceEvent(ResourceFlow flowType, string currency, float amount, string itemType, string itemId)
        => GameServices.Analytics?.ResourceEvent(flowType, currency, amount, itemType, itemId);

    /// <summary>Moves and turns the camera rig to a target's local pose, out-quad.</summary>
    public void CameraTransitionLocal(Transform target, float duration)
    {
        var rig = CameraRig;
        if (rig == null) return;
        Runtime.Tweens.KillTarget(rig);
        rig.LocalMoveTo(target.LocalPosition, duration).SetEase(Ease.OutQuad);
        rig.LocalRotateTo(target.LocalRotation, duration).SetEase(Ease.OutQuad);
    }

    /// <summary>The camera rig the transitions move (set by the camera set-up).</summary>
    public Transform? CameraRig;

    // ---- pause, focus and quit ----

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            GameServices.Design("paused:True");
            SaveManager.SaveString(KEY_PAUSETIME, FormatDate(LocalNow));
        }
        else if (SaveManager.KeyExists(KEY_PAUSETIME))
        {
            var now = LocalNow;
            var since = now - (SaveManager.LoadDateText(KEY_PAUSETIME, DateFormat) ?? now);
            if (since.TotalSeconds < 600) GameServices.Design("paused:False");
        }
    }

    protected override void OnApplicationQuit() => SaveManager.SaveString(KEY_LOGOUTTIME, FormatDate(LocalNow));

    /// <summary>Local time in the stored format.</summary>
    public static string FormatDate(DateTime t) => t.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>A stored time; a missing or unparsable one counts as <paramref name="now"/>.</summary>
    public static DateTime ParseDate(string? text, DateTime now)
        => DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : now;
}
