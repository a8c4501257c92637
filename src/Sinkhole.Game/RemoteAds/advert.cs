using System.Globalization;
using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The one component that talks to the ads service: shows rewarded videos and reports their payout, paces
/// interstitials, keeps the banner up, stops game time and sound while an ad covers the screen, sends the
/// watched-ads milestones and counts the days the game was played. One persistent instance.
/// </summary>
/// <remarks>
/// The session controller is reached only through the static hooks below (<see cref="OnRewardPaidToGame"/>,
/// <see cref="CurrentLevelIndex"/>, <see cref="CanShowInterstitialGate"/>, <see cref="RewardedAvailableCheck"/>,
/// <see cref="OnRVAvailabiltyChanged"/>); the session controller sets them when its scene starts.
/// </remarks>
#pragma warning disable CS8981 // the game has always called it this
public sealed class advert : Component
#pragma warning restore CS8981
{
    /// <summary>The live instance, or null before the first one is created.</summary>
    public static advert? instance { get => LoopInstance.Get<advert>(); set => LoopInstance.Set(value); }

    // ---- hooks the session controller sets (per loop: two loops never call each other's) ----

    sealed class Hooks
    {
        public Action? OnRewardPaidToGame;
        public Func<int>? CurrentLevelIndex;
        public Func<bool>? CanShowInterstitialGate;
        public Func<bool>? RewardedAvailableCheck;
        public Action? RVAvailabilityChanged;
        public Func<DateTime> LocalNow = static () => DateTime.Now;
    }

    static Hooks? LoopHooks => GameLoop.Current?.Services.Find<Hooks>();
    static Hooks NewHooks => (GameLoop.Current ?? throw new InvalidOperationException("No game loop is running")).Services.Ensure<Hooks>();

    /// <summary>Runs when a rewarded video paid out: the session controller grants the stored reward here.</summary>
    public static Action? OnRewardPaidToGame { get => LoopHooks?.OnRewardPaidToGame; set => NewHooks.OnRewardPaidToGame = value; }

    /// <summary>The level index used by the per-attempt pacing; 0 when not set.</summary>
    public static Func<int>? CurrentLevelIndex { get => LoopHooks?.CurrentLevelIndex; set => NewHooks.CurrentLevelIndex = value; }

    /// <summary>The rating prompt's interstitial gate of the end-screen and level-end moments; allowed when not set.</summary>
    public static Func<bool>? CanShowInterstitialGate { get => LoopHooks?.CanShowInterstitialGate; set => NewHooks.CanShowInterstitialGate = value; }

    /// <summary>
    /// Whether a rewarded video can be shown now, as the session controller answers it; when not set,
    /// a rewarded video or (with high-value ads on) a high-value rewarded video is ready.
    /// </summary>
    public static Func<bool>? RewardedAvailableCheck { get => LoopHooks?.RewardedAvailableCheck; set => NewHooks.RewardedAvailableCheck = value; }

    /// <summary>Raised whenever rewarded-video availability may have changed (ads service report, or a request).</summary>
    public static event Action? OnRVAvailabiltyChanged
    {
        add => NewHooks.RVAvailabilityChanged += value;
        remove { if (LoopHooks is { } h) h.RVAvailabilityChanged -= value; }
    }

    /// <summary>Drops every hook and listener of the current loop.</summary>
    internal static void ResetHooks() => GameLoop.Current?.Services.Remove<Hooks>();

    /// <summary>Clock of the day counter; tests replace it.</summary>
    internal static Func<DateTime> LocalNow { get => LoopHooks?.LocalNow ?? (static () => DateTime.Now); set => NewHooks.LocalNow = value; }

    // ---- keys ----

    /// <summary>Key of the flag set at the first paid-out rewarded video ever.</summary>
    public string KEY_FIRSTRV = "FirstRV";
    /// <summary>Key of the flag set at the first paid-out rewarded video of a play session.</summary>
    public string KEY_FIRSTSESSIONRV = "FirstSessionRV";
    /// <summary>Attempts played (persistent store).</summary>
    public const string KEY_ATTEMPTS = "attempts";
    /// <summary>Attempts played when the last interstitial closed (persistent store).</summary>
    public const string KEY_ATTEMPTSATLASTIS = "attemptsAtLastIS";
    /// <summary>Rewarded videos paid out, ever (persistent store).</summary>
    public const string KEY_TOTALRVS = "TotalNumberOfRvsWatched";
    /// <summary>Interstitials closed, ever (persistent store).</summary>
    public const string KEY_TOTALIS = "TotalNumberOfISWatched";
    /// <summary>Local date of the last play day as decimal ticks (preference store).</summary>
    public const string KEY_LASTDAYPLAYED = "LastDayPlayed";
    /// <summary>Play-day index last given to <see cref="currentDay"/> (preference store).</summary>
    public const string KEY_CURRENTDAY = "CurrentDay";

    /// <summary>Seconds before interstitials that failed to load are asked for again.</summary>
    public const float InterstitialRetrySeconds = 5f;

    // ---- state ----

    /// <summary>Seconds between interstitials in timer pacing; recomputed by <see cref="SetISDelay"/>.</summary>
    public float interstitialDelay = 30f;
    /// <summary>Seconds without interstitials after a rewarded video pays out.</summary>
    public float rvCooldown = 30f;
    /// <summary>Attempts before the first interstitial may show.</summary>
    public int first_is;
    /// <summary>Attempts played so far; loaded from "attempts" at start, raised and saved by the session controller.</summary>
    public int attempts;
    /// <summary>Seconds since the last interstitial or paid-out rewarded video; stops growing at <see cref="interstitialDelay"/>.</summary>
    public float timer;
    /// <summary>Seconds left of the rewarded-video cooldown; interstitials wait while it is above 0.</summary>
    public float _rvCooldownTimer;
    /// <summary>Index of the current play day, 0 on the first day.</summary>
    public int currentDay;
    /// <summary>Paid-out rewarded-video counts that send a milestone.</summary>
    public List<int> rvAttributionEvents = new() { 2, 5, 10, 20, 30, 40, 50, 60, 70 };
    /// <summary>Closed-interstitial counts that send a milestone.</summary>
    public List<int> isAttributionEvents = new() { 1, 2, 3, 5, 10, 15, 20, 25, 30, 40, 50, 60, 70, 80 };

    GameLoop? _loop;
    IAdsService? _ads;
    bool _live;
    bool _wired;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        var loop = GameLoop.Current;
        // an instance of an earlier loop (a previous test, a restarted host) no longer counts
        if (instance != null && instance != this && !instance.IsDestroyed && instance._loop == loop)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        _loop = loop;
        _live = true;
        SceneObject.KeepAcrossScenes();
        SetCurrentDay();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!_live || _wired) return;
        _wired = true;
        _ads = GameServices.Ads;
        if (_ads == null)
        {
            Log.Warning("advert: no ads service is installed; ads are off");
            return;
        }
        _ads.RewardedVideoRewarded += OnRewardedVideoAdRewardedEvent;
        _ads.RewardedVideoStarted += OnRewardedVideoAdStartedEvent;
        _ads.RewardedVideoClosed += OnRewardedVideoAdClosedEvent;
        _ads.RewardedVideoShowFailed += OnRewardedVideoAdShowFailedEvent;
        _ads.RewardedVideoAvailabilityChanged += OnRewardedVideoAvailabilityChangedEvent;
        _ads.InterstitialOpened += OnInterstitialAdOpenedEvent;
        _ads.InterstitialClosed += OnInterstitialAdClosedEvent;
        _ads.InterstitialLoadFailed += OnInterstitialAdLoadFailedEvent;
        _ads.BannerLoaded += OnBannerAdLoadedEvent;
        _ads.LoadBanner();
        _ads.LoadHighValueRewardedVideo();
        _ads.LoadHighValueInterstitial();
        // our ads service keeps only its rewarded videos loaded by itself
        _ads.LoadInterstitial();
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (!_live) return;
        attempts = SaveManager.LoadInt(KEY_ATTEMPTS, 0);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!_live) return;
        float dt = Runtime.Clock.DeltaTime;
        if (timer < interstitialDelay) timer += dt;
        if (_rvCooldownTimer >= 0) _rvCooldownTimer -= dt;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_ads != null)
        {
            _ads.RewardedVideoRewarded -= OnRewardedVideoAdRewardedEvent;
            _ads.RewardedVideoStarted -= OnRewardedVideoAdStartedEvent;
            _ads.RewardedVideoClosed -= OnRewardedVideoAdClosedEvent;
            _ads.RewardedVideoShowFailed -= OnRewardedVideoAdShowFailedEvent;
            _ads.RewardedVideoAvailabilityChanged -= OnRewardedVideoAvailabilityChangedEvent;
            _ads.InterstitialOpened -= OnInterstitialAdOpenedEvent;
            _ads.InterstitialClosed -= OnInterstitialAdClosedEvent;
            _ads.InterstitialLoadFailed -= OnInterstitialAdLoadFailedEvent;
            _ads.BannerLoaded -= OnBannerAdLoadedEvent;
            _ads = null;
        }
        if (instance == this) instance = null;
    }

    // ---- configuration ----

    /// <summary>Copies the cooldown and first-interstitial values from the A/B values, then sets the delay.</summary>
    public void FetchABValues()
    {
        var ab = ABTest.instance;
        if (ab != null)
        {
            rvCooldown = ab.rv_cooldown;
            first_is = ab.first_is;
        }
        SetISDelay();
    }

    /// <summary>Sets <see cref="interstitialDelay"/> from the interval and the per-day flags (falling or rising over the first days).</summary>
    public void SetISDelay()
    {
        var ab = ABTest.instance;
        interstitialDelay = ab?.is_interval ?? 40;
        if (ab == null) return;
        if (ab.evolutiveIsPerDayHighToLow)
            interstitialDelay = currentDay switch { 0 => 20, 1 => 30, _ => 40 };
        else if (ab.evolutiveIsPerDayLowToHigh)
            interstitialDelay = currentDay switch { 0 => 60, 1 => 50, _ => 40 };
    }

    /// <summary>Advances the play-day index by one on the first start of each calendar day.</summary>
    public void SetCurrentDay()
    {
        var prefs = GameServices.Preferences;
        if (prefs == null) { currentDay = 0; return; }
        DateTime today = LocalNow().Date;
        string todayText = today.Ticks.ToString(CultureInfo.InvariantCulture);
        if (!prefs.HasKey(KEY_LASTDAYPLAYED))
        {
            currentDay = 0;
            prefs.SetText(KEY_LASTDAYPLAYED, todayText);
            prefs.SetInt(KEY_CURRENTDAY, 0);
            return;
        }
        string stored = prefs.GetText(KEY_LASTDAYPLAYED, "");
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            // only we write it; if it is damaged anyway, keep the day count and start from today
            Log.Warning($"advert: LastDayPlayed '{stored}' is not a tick count; counting from today");
            currentDay = prefs.GetInt(KEY_CURRENTDAY, 0);
            prefs.SetText(KEY_LASTDAYPLAYED, todayText);
            return;
        }
        if (today > new DateTime(ticks).Date)
        {
            currentDay = prefs.GetInt(KEY_CURRENTDAY, 0) + 1;
            prefs.SetText(KEY_LASTDAYPLAYED, todayText);
            prefs.SetInt(KEY_CURRENTDAY, currentDay);
        }
        else
        {
            currentDay = prefs.GetInt(KEY_CURRENTDAY, 0);
        }
    }

    // ---- interstitials ----

    /// <summary>Offers an interstitial at an end-of-level moment: shown only if pacing allows.</summary>
    public void ShowInterstitial(string placementName)
    {
        if (SaveManager.LoadInt(KEY_ATTEMPTS, 0) < first_is) return;
        var ab = ABTest.instance;
        int n = ab?.isByAttempt ?? -1;
        if (n >= 1) { ShowInterstitialWithAttempts(placementName, n); return; }
        int level = CurrentLevelIndex?.Invoke() ?? 0;
        if (ab != null && ab.evolutiveIsPerAttemptHighToLow)
            ShowInterstitialWithAttempts(placementName, level <= 3 ? 1 : level <= 6 ? 2 : 3);
        else if (ab != null && ab.evolutiveIsPerAttemptLowToHigh)
            ShowInterstitialWithAttempts(placementName, level <= 3 ? 3 : level <= 6 ? 2 : 1);
        else
            ShowInterstitialWithTimer(placementName);
    }

    /// <summary>Shows an interstitial if at least <paramref name="attemptsBetweenIs"/> attempts passed since the last one and no cooldown runs.</summary>
    public void ShowInterstitialWithAttempts(string placementName, int attemptsBetweenIs)
    {
        if (attempts - SaveManager.LoadInt(KEY_ATTEMPTSATLASTIS, 0) >= attemptsBetweenIs && _rvCooldownTimer <= 0)
            ShowInterstitialNow(placementName);
    }

    /// <summary>Shows an interstitial if <see cref="interstitialDelay"/> passed and no cooldown runs; restarts the timer.</summary>
    public void ShowInterstitialWithTimer(string placementName)
    {
        if (timer >= interstitialDelay && _rvCooldownTimer <= 0)
        {
            timer = 0;
            ShowInterstitialNow(placementName);
        }
    }

    /// <summary>
    /// The end-of-level route: offers an interstitial at <paramref name="moment"/> when it is the moment the
    /// A/B values chose, with the rating prompt's gate at the end-screen and level-end moments.
    /// </summary>
    /// <returns>True when the moment was the chosen one and its gate let the request through (pacing may still hold it back).</returns>
    public bool OfferEndOfLevelInterstitial(InterstitialMoment moment)
    {
        int chosen = ABTest.instance?.interstitial_placement ?? 0;
        if ((int)moment != chosen) return false;
        string placement;
        switch (moment)
        {
            case InterstitialMoment.TimerUp: placement = "TimerUp"; break;
            case InterstitialMoment.EndScreen: placement = "BossFightEnd"; break;
            case InterstitialMoment.LevelEnd: placement = "LevelEnd"; break;
            default: return false;
        }
        if (moment != InterstitialMoment.TimerUp && !(CanShowInterstitialGate?.Invoke() ?? true)) return false;
        ShowInterstitial(placement);
        return true;
    }

    void ShowInterstitialNow(string placementName)
    {
        var ads = _ads ?? GameServices.Ads;
        if (ads == null) return;
        if (ads.IsHighValueInterstitialReady()) { ads.ShowHighValueInterstitial(placementName); return; }
        ads.ShowInterstitial(placementName);
    }

    // ---- rewarded videos ----

    /// <summary>Shows one rewarded video for <paramref name="placement"/>: the high-value one when allowed and ready, else an ordinary one if ready.</summary>
    public void showRewardedAd(string placement)
    {
        var ads = _ads ?? GameServices.Ads;
        if (ads == null) return;
        bool highValue = ABTest.instance?.highValueAds ?? true;
        if (highValue && ads.IsHighValueRewardedVideoReady()) ads.ShowHighValueRewardedVideo(placement);
        else if (ads.IsRewardedVideoReady()) ads.ShowRewardedVideo(placement);
    }

    /// <summary>Whether a rewarded video can be shown now (the session controller's answer when it set <see cref="RewardedAvailableCheck"/>).</summary>
    public static bool IsRewardedVideoAvailable()
    {
        if (RewardedAvailableCheck != null) return RewardedAvailableCheck();
        var ads = GameServices.Ads;
        if (ads == null) return false;
        bool highValue = ABTest.instance?.highValueAds ?? true;
        return ads.IsRewardedVideoReady() || (highValue && ads.IsHighValueRewardedVideoReady());
    }

    /// <summary>Tells every listener that rewarded-video availability may have changed.</summary>
    public static void RaiseRVAvailabilityChanged() => LoopHooks?.RVAvailabilityChanged?.Invoke();

    // ---- ad on screen ----

    /// <summary>"open" stops game time and sound; "close" brings both back; any other text does nothing.</summary>
    public void adState(string state)
    {
        float value;
        if (state == "open") value = 0f;
        else if (state == "close") value = 1f;
        else return;
        var loop = GameLoop.Current;
        if (loop == null) return;
        loop.Clock.TimeScale = value;
        if (loop.Services.Find<AudioSystem>() is { } audio) audio.MasterVolume = value;
    }

    // ---- ads service handlers ----

    void OnRewardedVideoAdRewardedEvent(string placement)
    {
        timer = 0;
        _rvCooldownTimer = rvCooldown;
        if (_loop != null) AdStats.Of(_loop).rewardedPaid++;
        try { OnRewardPaidToGame?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"granting the reward of '{placement}'"); }
        if (!SaveManager.KeyExists(KEY_FIRSTRV)) SaveManager.SaveInt(KEY_FIRSTRV, 1);
        if (SaveManager.LoadInt(KEY_FIRSTSESSIONRV, 0) == 0) SaveManager.SaveInt(KEY_FIRSTSESSIONRV, 1);
        int count = SaveManager.LoadInt(KEY_TOTALRVS, 0) + 1;
        if (rvAttributionEvents.Contains(count)) GameServices.Analytics?.AttributionEvent("RV_watched_" + count.ToString(CultureInfo.InvariantCulture));
        SaveManager.SaveInt(KEY_TOTALRVS, count);
    }

    void OnRewardedVideoAdStartedEvent(string placement)
    {
        if (_loop != null) AdStats.Of(_loop).rewardedShown++;
        adState("open");
    }

    void OnRewardedVideoAdClosedEvent(string placement) => adState("close");

    void OnRewardedVideoAdShowFailedEvent(string reason) { }

    void OnRewardedVideoAvailabilityChangedEvent(bool available) => RaiseRVAvailabilityChanged();

    void OnInterstitialAdOpenedEvent(string placement)
    {
        if (_loop != null) AdStats.Of(_loop).interstitialsShown++;
        adState("open");
    }

    void OnInterstitialAdClosedEvent(string placement)
    {
        timer = 0;
        adState("close");
        int count = SaveManager.LoadInt(KEY_TOTALIS, 0) + 1;
        if (isAttributionEvents.Contains(count)) GameServices.Analytics?.AttributionEvent("IS_watched_" + count.ToString(CultureInfo.InvariantCulture));
        SaveManager.SaveInt(KEY_TOTALIS, count);
        SaveManager.SaveInt(KEY_ATTEMPTSATLASTIS, attempts);
    }

    // our ads service retries only its rewarded videos; without this one no-fill would end interstitials for the run
    void OnInterstitialAdLoadFailedEvent(string reason)
    {
        if (IsScheduled("ReloadInterstitials")) return;
        Schedule("ReloadInterstitials", InterstitialRetrySeconds, () =>
        {
            _ads?.LoadInterstitial();
            _ads?.LoadHighValueInterstitial();
        });
    }

    void OnBannerAdLoadedEvent() => _ads?.ShowBanner();
}
